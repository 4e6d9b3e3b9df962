using Kessi.Platform;

namespace Kessi.Game.Replays;

/// <summary>
/// A replay watched: played on a game of its own (in memory: nothing of the player's changes),
/// from the kept attempt's start, at 1×, 2× or 4×, paused or scrubbed forward; after its last frame
/// it runs on for a few seconds with no input, so it ends on its own results, then holds.
/// </summary>
public sealed class ReplayWatch
{
    public static readonly int[] Speeds = [1, 2, 4];
    /// <summary>Frames run after the replay's end: the results panel grows in.</summary>
    public const int ResultsFrames = 3 * 125;

    readonly Engine back;
    readonly ReplayPlayer player;
    readonly Replay replay;
    int after;

    public Engine Engine => player.Engine;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; set; }
    /// <summary>The replay is over and its results are up.</summary>
    public bool Over => player.Done && after >= ResultsFrames;
    /// <summary>How far into the kept attempt, 0 to 1.</summary>
    public float Progress => Math.Clamp((player.Frame - replay.AttemptStartFrame) / (float)Math.Max(1, replay.Frames - replay.AttemptStartFrame), 0, 1);
    public float SecondsIn => Math.Max(0, player.Frame - replay.AttemptStartFrame) / 125f;
    public float Seconds => (replay.Frames - replay.AttemptStartFrame) / 125f;

    ReplayWatch(Engine back, Replay replay)
    {
        this.back = back;
        this.replay = replay;
        player = ReplayPlayer.Start(replay);
        // earlier attempts of the same scene are not what was asked for: they pass unseen
        while (player.Frame < replay.AttemptStartFrame && player.Step()) { }
    }

    /// <summary>Starts watching; the game that asked stays as it is until <see cref="Close"/>.</summary>
    public static ReplayWatch Open(Replay replay) => new(Engine.Require(), replay);

    public void SetSpeed(int speed) { if (Array.IndexOf(Speeds, speed) >= 0) Speed = speed; }

    /// <summary>One shown frame: as many frames of the replay as the speed says (none while paused).</summary>
    public void Frame()
    {
        Engine.MakeCurrent();
        if (Paused) return;
        for (int i = 0; i < Speed; i++) StepOne();
    }

    /// <summary>Jumps <paramref name="seconds"/> forward (never back: the game runs only forward).</summary>
    public void Scrub(float seconds)
    {
        Engine.MakeCurrent();
        int frames = (int)MathF.Round(seconds * 125);
        for (int i = 0; i < frames && !Over; i++) StepOne();
    }

    void StepOne()
    {
        if (player.Step()) return;
        if (after >= ResultsFrames) return;
        GameApp.BeforeFrame();
        Engine.Frame(1f / 125);
        after++;
    }

    /// <summary>Back to the game that asked, as it was.</summary>
    public void Close() => back.MakeCurrent();
}
