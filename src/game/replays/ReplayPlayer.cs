using Kessi.Platform;

namespace Kessi.Game.Replays;

/// <summary>How a replay played back went.</summary>
public sealed record ReplayCheck(bool Reproduces, string Expected, string Got, int Frames, string? Problem);

/// <summary>
/// Plays a replay on a game of its own, in memory (the player's record and files are never
/// touched): the game is booted as the recorded one was, put where it stood when the scene was
/// built, then fed the recorded frames; the state hash at the end must be the recorded one.
/// </summary>
public sealed class ReplayPlayer
{
    readonly Replay replay;
    FrameReader reader;
    public Engine Engine { get; }
    public int Frame { get; private set; }
    public bool Done => Frame >= replay.Frames;

    ReplayPlayer(Replay replay, Engine engine)
    {
        this.replay = replay;
        reader = new FrameReader(replay.FrameData);
        Engine = engine;
    }

    /// <summary>A game set up to play <paramref name="replay"/>; null with the reason when its scene is not one this game has.</summary>
    public static ReplayPlayer Start(Replay replay, GameOptions? extra = null, SettingsStore? store = null)
    {
        var engine = new Engine(store ?? SettingsStore.InMemory(), null, replay.Seed);
        MainThread.WaitForWorkers = true;
        Screen.Width = replay.Width;
        Screen.Height = replay.Height;
        var o = extra ?? new GameOptions();
        o.Seed = replay.Seed;
        o.Survival = replay.SurvivalStart;
        o.Lang = replay.Lang.Length > 0 ? replay.Lang : null;
        o.NoAds = replay.NoAds;
        o.Offline = true;
        o.Bot = false;
        o.ArtSizesOnly = o.ArtCacheDir == null;
        GameApp.Boot(engine, o);
        if (!engine.Scenes.Exists(replay.Scene)) throw new ReplayFormatException($"the replay's scene '{replay.Scene}' is not one this game has");
        GameApp.LoadRecordAtStart(replay.Scene);
        for (int i = 0; i < replay.Record.Length; i++) RecordFields.All[i].Set(replay.Record[i]);
        engine.RestoreClocks(replay.Start);
        engine.LoadSceneNow(replay.Scene);
        return new ReplayPlayer(replay, engine);
    }

    /// <summary>Feeds and runs the next recorded frame; false when there is none.</summary>
    public bool Step()
    {
        if (!reader.Next(out float delta)) { Frame = replay.Frames; return false; }
        while (reader.NextEvent(out var e)) Input.Enqueue(e);
        GameApp.BeforeFrame();
        Engine.Frame(delta);
        Frame++;
        return true;
    }

    /// <summary>Plays every frame and compares the hash.</summary>
    public ReplayCheck Finish()
    {
        while (Step()) { }
        var got = StateHash.Now();
        return new ReplayCheck(got == replay.StateHash, replay.StateHash, got, Frame, null);
    }

    /// <summary>Plays a whole replay headless and says whether it reproduces.</summary>
    public static ReplayCheck Check(Replay replay) => Start(replay).Finish();
}
