using System.Diagnostics;
using Kessi.Desktop;
using Kessi.Game;
using Kessi.Platform;
using Raylib_cs;

namespace Kessi.DrawBench;

/// <summary>
/// Whole-frame times of one side, in ms, and the medians of its parts: the game's input and update
/// (none on the bare side), issuing the draw calls, and the buffer swap.
/// </summary>
public sealed record SideFigures(int Frames, double P50, double P99, double Over8Share, double Mean, double UpdateP50, double DrawP50, double SwapP50);

/// <param name="PixelsDiffering">The most pixels that differed between a recorded frame and its replay.</param>
/// <param name="Calls">Every call of the recorded frames by kind, e.g. "Texture 3000, Flush 10".</param>
public sealed record SceneFigures(string Scene, SideFigures Game, SideFigures Bare, double RatioP50, double RatioP99,
    double DrawsPerFrame, int Recordings, double TextureUpdatesPerFrame, int PixelsDiffering, string Calls);

/// <summary>Collects one side's frames: the whole frame, and its parts.</summary>
sealed class Side
{
    readonly DurationHistogram whole = new(), update = new(), draw = new(), swap = new();
    int over8;
    double sum;

    public void Add(in FrameTimes t)
    {
        double ms = t.Update + t.Draw + t.Swap;
        whole.Add(ms);
        update.Add(t.Update);
        draw.Add(t.Draw);
        swap.Add(t.Swap);
        sum += ms;
        if (ms > 8.0) over8++;
    }

    public SideFigures Figures() => new(whole.Count, whole.Quantile(0.5), whole.Quantile(0.99),
        whole.Count == 0 ? 0 : (double)over8 / whole.Count, whole.Count == 0 ? 0 : sum / whole.Count,
        update.Quantile(0.5), draw.Quantile(0.5), swap.Quantile(0.5));
}

/// <summary>One frame's parts, in ms.</summary>
struct FrameTimes
{
    public double Update, Draw, Swap;
}

/// <summary>
/// One scene in the real window: the game's own frame (input, update, drawing, swap) and a bare
/// replay of the frame it last drew, in turn.
/// </summary>
sealed unsafe class SceneBench : IDisposable
{
    const float Step = 1f / 125f;
    static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;

    readonly string scene;
    readonly string dataDir;
    readonly Engine engine;
    readonly WindowHost host;
    readonly RaylibAudio? audio;
    readonly DrawList list = new();
    readonly long[] calls = new long[Enum.GetValues<DrawOp>().Length];
    int recordings, mostDiffering;
    long draws;

    /// <param name="scene">"menu", "survival" (the survival run with the bot) or a level's scene (played by the level bot).</param>
    public SceneBench(string scene, int width, int height, bool hitBoxes)
    {
        this.scene = scene;
        dataDir = Directory.CreateTempSubdirectory("kessi-drawbench-").FullName;
        var args = new List<string> { "--data-dir", dataDir, "--size", $"{width}x{height}", "--windowed", "--seed", "0" };
        if (scene == "survival") args.AddRange(["--survival", "--bot"]);
        else if (scene != "menu") args.AddRange(["--scene", scene, "--bot"]);
        var o = CommandLine.Parse(args);
        var store = SettingsStore.Open(dataDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        audio = RaylibAudio.TryOpen();
        engine = new Engine(store, audio, o.Seed);
        MainThread.WaitForWorkers = false;
        Screen.Width = o.Width;
        Screen.Height = o.Height;
        GameApp.Boot(engine, App.GameOptionsFor(o, store));
        Preferences.Current.ShowHitBoxes = hitBoxes;
        if (!engine.Scenes.Exists(o.Scene)) throw new ArgumentException($"no scene named '{o.Scene}'");
        host = new WindowHost(o, hostInput: false, engine);
        engine.LoadSceneNow(o.Scene);
    }

    /// <summary>
    /// The game's frame as its loop runs it, without the wait that holds the frame rate. The bot's
    /// turn is left out of the time: it stands in for a player, and its planning would otherwise
    /// be the teleport levels' worst frames.
    /// </summary>
    FrameTimes GameFrame(Action? beforeSwap = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.BeginFrame(engine);
        long botFrom = Stopwatch.GetTimestamp();
        GameApp.BeforeFrame();
        long botTo = Stopwatch.GetTimestamp();
        engine.Frame(Step);
        long t1 = Stopwatch.GetTimestamp();
        host.Draw(engine);
        long t2 = Stopwatch.GetTimestamp();
        return new FrameTimes
        {
            Update = (t1 - t0 - (botTo - botFrom)) * TicksToMs,
            Draw = (t2 - t1) * TicksToMs,
            Swap = Swap(game: true, beforeSwap),
        };
    }

    FrameTimes BareFrame(Action? beforeSwap = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        BareReplay.Draw(list);
        long t1 = Stopwatch.GetTimestamp();
        return new FrameTimes { Draw = (t1 - t0) * TicksToMs, Swap = Swap(game: false, beforeSwap) };
    }

    /// <summary>The buffer swap, timed; <paramref name="beforeSwap"/> (a read-back) runs untimed before it.</summary>
    double Swap(bool game, Action? beforeSwap)
    {
        beforeSwap?.Invoke();
        long t0 = Stopwatch.GetTimestamp();
        if (game) host.Present();
        else Raylib.EndDrawing();
        return (Stopwatch.GetTimestamp() - t0) * TicksToMs;
    }

    /// <summary>
    /// An untimed game frame written into the list, which the bare side replays from now on. Both
    /// that frame and its replay are read back and compared: a call that went past the recorder
    /// shows as pixels that differ.
    /// </summary>
    void Record()
    {
        byte[]? drawn = null, replayed = null;
        host.RecordNextFrame(list);
        GameFrame(() => drawn = ReadScreen());
        if (list.Overflowed) throw new InvalidOperationException("the frame drew more than the draw list holds");
        BareFrame(() => replayed = ReadScreen());
        int differing = 0;
        for (int i = 0; i < drawn!.Length; i += 4)
            if (drawn[i] != replayed![i] || drawn[i + 1] != replayed[i + 1] || drawn[i + 2] != replayed[i + 2]) differing++;
        mostDiffering = Math.Max(mostDiffering, differing);
        recordings++;
        draws += list.Draws;
        foreach (ref readonly var c in list.Commands) calls[(int)c.Op]++;
    }

    string Calls() => string.Join(", ", Enum.GetValues<DrawOp>().Where(op => calls[(int)op] > 0).Select(op => $"{op} {calls[(int)op]}"));

    /// <summary>Plays <paramref name="frames"/> game frames, recording and checking one every <paramref name="every"/>.</summary>
    public SceneFigures Check(int frames, int every)
    {
        Record();
        for (int i = 1; i < frames; i++)
        {
            if (every > 0 && i % every == 0) Record();
            else GameFrame();
        }
        var none = new SideFigures(0, 0, 0, 0, 0, 0, 0, 0);
        return new SceneFigures(scene, none, none, 0, 0, (double)draws / recordings, recordings, 0, mostDiffering, Calls());
    }

    static byte[] ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }

    public void WarmUp(int frames)
    {
        for (int i = 0; i < frames; i++) GameFrame();
    }

    /// <summary>
    /// <paramref name="frames"/> game frames and as many bare ones, in turn (GB BG GB ...); the list is recorded
    /// afresh every <paramref name="recordEvery"/> pairs (0: once) so the bare side follows the scene.
    /// </summary>
    public SceneFigures Measure(int frames, int recordEvery)
    {
        var game = new Side();
        var bare = new Side();
        long updates0 = host.TextureUpdates;
        Record();
        // the replay's own first use out of the way
        for (int i = 0; i < 20; i++) BareFrame();
        for (int i = 0; i < frames; i++)
        {
            if (recordEvery > 0 && i > 0 && i % recordEvery == 0) Record();
            // game-bare, then bare-game: neither side always runs right after the other
            if ((i & 1) == 0) game.Add(GameFrame());
            bare.Add(BareFrame());
            if ((i & 1) == 1) game.Add(GameFrame());
        }
        var g = game.Figures();
        var b = bare.Figures();
        return new SceneFigures(scene, g, b, Ratio(g.P50, b.P50), Ratio(g.P99, b.P99),
            recordings == 0 ? 0 : (double)draws / recordings, recordings,
            (double)(host.TextureUpdates - updates0) / (frames + recordings), mostDiffering, Calls());
    }

    static double Ratio(double a, double b) => b <= 0 ? double.NaN : a / b;

    public void Dispose()
    {
        host.Dispose();
        GameApp.Shutdown();
        audio?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
