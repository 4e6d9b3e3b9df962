using System.Buffers.Binary;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Replays;

/// <summary>
/// Records what the host feeds the game, frame by frame, from each scene's build; at every run
/// end the scene's frames so far become a replay of that attempt, kept as the last and, when it
/// ranks higher, the best (<see cref="ReplayStore"/>). The frame buffer is made once and grows
/// by doubling, so a steady run records without garbage.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder
{
    /// <summary>A scene recorded past this stops recording: its later attempts are not kept.</summary>
    public const int MaxBytes = 6 << 20;

    byte[] buffer = new byte[64 << 10];
    int length;
    // the frame being fed: its delta and events, encoded when the next one starts
    bool framePending;
    float frameDelta, lastDelta = 1f / 125;
    readonly List<InputEvent> events = new(32);
    int runAt = -1;
    int frames, attemptStart, seenBookkeepings;
    bool overflow, recording;
    string scene = "";
    string[] record = [];
    ClockState? start;
    bool survivalStart;

    /// <summary>The last attempt kept (in memory), for the results panel's "watch".</summary>
    public Replay? LastKept { get; private set; }

    /// <summary>Frames recorded since the scene's build.</summary>
    public int Frames => frames;

    /// <summary>Where a replay is kept; null keeps nothing on disk (still <see cref="LastKept"/>).</summary>
    public string? Folder { get; set; }

    public void Attach(Engine engine)
    {
        engine.Recorder = this;
        engine.SceneBuilding += SceneBuilding;
    }

    void SceneBuilding(string name)
    {
        Settle();
        scene = name;
        length = 0;
        frames = 0;
        attemptStart = 0;
        framePending = false;
        runAt = -1;
        lastDelta = 1f / 125;
        overflow = false;
        // only what a player attempts is recorded: the levels, and the menu that holds the survival run
        recording = name == GameApp.FirstScene || Levels.LevelCatalog.Status(name) == Levels.LevelStatus.Ready;
        if (!recording) return;
        start = Engine.Require().CaptureClocks();
        record = new string[RecordFields.All.Length];
        for (int i = 0; i < record.Length; i++) record[i] = RecordFields.All[i].Get();
        survivalStart = CommandLineStart.Pending;
        seenBookkeepings = SaveGPGMort.Bookkeepings;
    }

    public void BeginFrame(float unscaledDelta)
    {
        if (!recording) return;
        // the last frame ended a run: its attempt is complete
        if (SaveGPGMort.Bookkeepings != seenBookkeepings) Settle();
        Flush();
        framePending = true;
        frameDelta = unscaledDelta;
        events.Clear();
        frames++;
    }

    public void Event(in InputEvent e)
    {
        if (recording && framePending) events.Add(e);
    }

    /// <summary>Keeps the attempt a run end finished (called before each frame, and when the game stops).</summary>
    public void Settle()
    {
        if (!recording || SaveGPGMort.Bookkeepings == seenBookkeepings) return;
        seenBookkeepings = SaveGPGMort.Bookkeepings;
        Flush();
        // a practice run resumes from its checkpoints and counts for nothing: it is no attempt to keep
        if (!overflow && frames > attemptStart && start != null && !LevelAttempt.Practice) Keep();
        attemptStart = frames;
    }

    void Keep()
    {
        var ctx = RunContext.Current;
        var replay = new Replay
        {
            Scene = scene, Seed = GameApp.Options.Seed,
            Control = ctx.IsSurvival ? "survival" : ctx.Control == ControlScheme.Drag ? "drag" : "teleport",
            SurvivalStart = survivalStart, Lang = GameApp.Options.Lang ?? "", NoAds = GameApp.Options.NoAds,
            Width = Screen.Width, Height = Screen.Height, Record = record, Start = start!,
            AttemptStartFrame = attemptStart, Frames = frames,
            Outcome = SaveGPGMort.mort ? "died" : "won", Score = SaveGPGMort.score, Distance = SaveGPGMort.score2,
            StateHash = Game.StateHash.Now(), FrameData = buffer.AsSpan(0, length).ToArray(),
        };
        LastKept = replay;
        if (Folder != null) ReplayStore.Keep(Folder, ctx.IsSurvival ? ReplayStore.SurvivalKey : scene, replay);
    }

    /// <summary>Encodes the frame being fed.</summary>
    void Flush()
    {
        if (!framePending) return;
        framePending = false;
        if (overflow) return;
        bool sameDelta = BitConverter.SingleToInt32Bits(frameDelta) == BitConverter.SingleToInt32Bits(lastDelta);
        if (events.Count == 0 && sameDelta)
        {
            // one more frame in the current run of quiet frames
            if (runAt >= 0 && buffer[runAt] < 0xFF) { buffer[runAt]++; return; }
            if (!Room(1)) return;
            runAt = length;
            buffer[length++] = 0x80;
            return;
        }
        runAt = -1;
        int count = Math.Min(events.Count, Replay.MaxEventsPerFrame);
        if (!Room(6 + count * 13)) return;
        int head = count >= 63 ? 63 : count;
        buffer[length++] = (byte)(head | (sameDelta ? 0 : 0x40));
        if (count >= 63) buffer[length++] = (byte)(count - 63);
        if (!sameDelta)
        {
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), frameDelta);
            length += 4;
            lastDelta = frameDelta;
        }
        for (int i = 0; i < count; i++) Write(events[i]);
    }

    void Write(in InputEvent e)
    {
        buffer[length++] = (byte)e.Kind;
        switch (e.Kind)
        {
            case InputEventKind.Press:
            case InputEventKind.Move:
                Coordinates(e);
                break;
            case InputEventKind.Touch:
                buffer[length++] = (byte)Math.Clamp(e.Id, 0, 31);
                Coordinates(e);
                break;
            case InputEventKind.Lift:
                buffer[length++] = (byte)Math.Clamp(e.Id, 0, 31);
                break;
            case InputEventKind.PadDown:
            case InputEventKind.PadUp:
                buffer[length++] = (byte)Math.Clamp(e.Id, 0, Replay.PadButtons - 1);
                break;
            case InputEventKind.Stick:
                buffer[length++] = (byte)(e.Id == 0 ? 0 : 1);
                BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), Math.Clamp(e.Position.X, -1f, 1f));
                BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length + 4), Math.Clamp(e.Position.Y, -1f, 1f));
                length += 8;
                break;
            case InputEventKind.Key:
            case InputEventKind.KeyUp:
            {
                int n = Math.Min(e.Key.Length, FrameCodec.MaxKeyLength);
                buffer[length++] = (byte)n;
                for (int i = 0; i < n; i++) buffer[length++] = (byte)e.Key[i];
                break;
            }
        }
    }

    void Coordinates(in InputEvent e)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), Math.Clamp(e.Position.X, -FrameCodec.MaxCoordinate, FrameCodec.MaxCoordinate));
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length + 4), Math.Clamp(e.Position.Y, -FrameCodec.MaxCoordinate, FrameCodec.MaxCoordinate));
        length += 8;
    }

    bool Room(int bytes)
    {
        if (length + bytes <= buffer.Length) return true;
        if (length + bytes > MaxBytes || frames > Replay.MaxFrames) { overflow = true; return false; }
        Array.Resize(ref buffer, Math.Min(MaxBytes, Math.Max(buffer.Length * 2, length + bytes)));
        return true;
    }
}
