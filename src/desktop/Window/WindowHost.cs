using System.Diagnostics;
using System.Numerics;
using System.Text;
using Kessi.Game;
using Kessi.Platform;
using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>
/// The game in a Raylib window: resizable, F11 for borderless full screen, Escape handed to the
/// game as the back key, mouse and touch mapped onto the engine's pointer and touch list.
/// </summary>
public sealed partial class WindowHost : IHost
{
    static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();

    readonly TextureCache textures = new();
    readonly FillMeter fill = new();
    readonly Occluders hidden = new();
    readonly Painter pen = new();
    DrawList? recordNext;
    readonly FontLibrary fonts;
    readonly WorldRenderer world;
    readonly UiRenderer ui;
    bool hostInput;

    /// <summary>Whether the mouse, touches and keys reach the game (off while a script, or a watched replay, feeds it).</summary>
    public bool HostInput { get => hostInput; set => hostInput = value; }
    readonly int[] touchIds = new int[10];
    readonly Vector2[] touchAt = new Vector2[10];
    readonly int[] seenIds = new int[10];
    int touchCount;
    readonly PadReader pad = new();
    Vector2 lastMouse = new(float.NaN);
    bool focused = true, minimised;
    int targetFps, shownFrames;
    long deadline;

    public IClock Clock { get; }
    public bool CloseRequested { get; private set; }
    public FontLibrary Fonts => fonts;

    long drawCalls, drawBatches;
    int drawnFrames;

    /// <summary>Sprites, glyphs and shapes handed to Raylib per drawn frame, on average and at most.</summary>
    public double DrawCallsPerFrame => drawnFrames == 0 ? 0 : (double)drawCalls / drawnFrames;
    public int DrawCallsMax { get; private set; }
    /// <summary>Batches per frame: runs of draws that share a texture, blend mode and clip (the GPU's own draw calls).</summary>
    public double DrawBatchesPerFrame => drawnFrames == 0 ? 0 : (double)drawBatches / drawnFrames;
    /// <summary>Screens of pixels covered by the frame's draws, on average and at most.</summary>
    public double FillScreensPerFrame => fill.MeanScreens;
    public double FillScreensMax => fill.MaxScreens;

    /// <param name="hostInput">False while an input script drives the game, so a stray mouse cannot change the replay.</param>
    public WindowHost(Options o, bool hostInput, Engine engine)
    {
        this.hostInput = hostInput;
        Clock = o.FixedStep ? new FixedClock(HeadlessHost.Step) : new StopwatchClock();
        // keep running while minimised so the game hears about it and pauses the run
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(o.Width, o.Height, "Kessi");
        if (!Raylib.IsWindowReady())
            throw new WindowException("cannot open a window (no display?). Run under xvfb-run, or use --headless");
        // Escape is the game's back key, never a way out
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // frames are paced here against absolute deadlines: Raylib's own wait drifts to ~122 fps
        Raylib.SetTargetFPS(0);
        targetFps = Time.TargetFrameRate;
        if (o.WindowX is int x && o.WindowY is int y) WindowPlace.Move(x, y);
        if (o.Fullscreen) ToggleFullscreen();
        StartupTimeline.Mark("window");
        fonts = FontLibrary.Create();
        world = new WorldRenderer(textures, fill, pen);
        ui = new UiRenderer(textures, fonts, fill, pen);
        engine.SceneLoaded += _ =>
        {
            ui.Forget();
            // not before the first frame: the start uploads only the faces its menu draws, the
            // others follow one a frame
            if (shownFrames > 0) fonts.UploadAllReady();
        };
        SyncScreen();
        WarmUp();
        StartupTimeline.Mark("gl warm-up");
    }

    /// <summary>
    /// One throw-away frame before the game's first: software GL compiles its pipelines on first
    /// use (about 50 ms), which would otherwise be the first frame's hitch.
    /// </summary>
    void WarmUp()
    {
        var face = fonts.RaylibFaceFor(false, 32);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(face.Font.Texture, new Rectangle(0, 0, 8, 8), new Rectangle(0, 0, 8, 8), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawCircleSector(new Vector2(8, 8), 4, 0, 90, 8, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    static (KeyboardKey, string)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Escape, "escape"), (KeyboardKey.F9, "f9"), (KeyboardKey.Space, "space"), (KeyboardKey.Enter, "enter"),
            (KeyboardKey.KpEnter, "enter"), (KeyboardKey.Backspace, "backspace"), (KeyboardKey.Tab, "tab"),
            (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"), (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"),
            (KeyboardKey.LeftShift, "shift"), (KeyboardKey.RightShift, "shift"),
            (KeyboardKey.LeftControl, "ctrl"), (KeyboardKey.RightControl, "ctrl"), (KeyboardKey.Delete, "delete"),
            (KeyboardKey.PageUp, "pageup"), (KeyboardKey.PageDown, "pagedown"), (KeyboardKey.Minus, "minus"), (KeyboardKey.KpSubtract, "minus"),
            (KeyboardKey.Equal, "plus"), (KeyboardKey.KpAdd, "plus"),
        };
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) list.Add((k, ((char)('a' + (k - KeyboardKey.A))).ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) list.Add((k, ((char)('0' + (k - KeyboardKey.Zero))).ToString()));
        return list.ToArray();
    }

    static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    void SyncScreen()
    {
        Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    public void BeginFrame(Engine engine)
    {
        if (shownFrames > 0) fonts.UploadReady();
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        SyncScreen();
        targetFps = Time.TargetFrameRate;

        bool f = Raylib.IsWindowFocused();
        if (f != focused) { focused = f; engine.NotifyFocus(f); }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimised) { minimised = m; engine.NotifyPause(m); }

        if (!hostInput) return;
        int touches = Raylib.GetTouchPointCount();
        if (touches > 0 || touchCount > 0) MapTouches(Math.Min(touches, touchIds.Length));
        else MapMouse();
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, name) = Keys[i];
            if (Raylib.IsKeyPressed(key)) Input.Key(name);
            if (Raylib.IsKeyReleased(key)) Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: name));
        }
        pad.Read();
    }

    void MapMouse()
    {
        var p = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pressed) Input.Press(p);
        else if (p != lastMouse) Input.Move(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Input.Release();
        lastMouse = p;
    }

    void MapTouches(int n)
    {
        // new and moved fingers
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            seenIds[i] = id;
            int k = IndexOfTouch(id);
            if (k < 0 && touchCount < touchIds.Length)
            {
                touchIds[touchCount] = id;
                touchAt[touchCount++] = p;
                Input.Enqueue(new InputEvent(InputEventKind.Touch, p, id));
            }
            else if (k >= 0 && touchAt[k] != p)
            {
                touchAt[k] = p;
                Input.Enqueue(new InputEvent(InputEventKind.Touch, p, id));
            }
        }
        // lifted fingers
        for (int k = touchCount - 1; k >= 0; k--)
        {
            bool still = false;
            for (int i = 0; i < n; i++) if (seenIds[i] == touchIds[k]) { still = true; break; }
            if (still) continue;
            Input.Enqueue(new InputEvent(InputEventKind.Lift, Id: touchIds[k]));
            touchCount--;
            touchIds[k] = touchIds[touchCount];
            touchAt[k] = touchAt[touchCount];
        }
    }

    int IndexOfTouch(int id)
    {
        for (int i = 0; i < touchCount; i++) if (touchIds[i] == id) return i;
        return -1;
    }

    /// <summary>Writes the next drawn frame, every call of it, into <paramref name="list"/> (cleared first).</summary>
    public void RecordNextFrame(DrawList list) => recordNext = list;

    /// <summary>Sprite pixels sent to the GPU again (a changed sprite) since the window opened.</summary>
    public long TextureUpdates => textures.Updates;

    public void Draw(Engine engine)
    {
        Raylib.BeginDrawing();
        if (recordNext != null)
        {
            recordNext.Clear();
            pen.RecordInto(recordNext);
            recordNext = null;
        }
        fill.BeginFrame(Screen.Width, Screen.Height);
        ui.CollectOpaque(engine, hidden);
        world.Draw(engine, hidden);
        ui.Draw(engine);
        fill.EndFrame();
        int calls = world.LastDrawn + ui.LastDraws;
        drawCalls += calls;
        drawBatches += world.LastBatches + ui.LastBatches;
        drawnFrames++;
        if (calls > DrawCallsMax) DrawCallsMax = calls;
        textures.EndFrame();
        // hand the batch to GL now so the frame's drawing cost is counted with the frame
        pen.Flush();
        pen.RecordInto(null);
    }

    public void Present()
    {
        Raylib.EndDrawing();
        shownFrames++;
    }

    /// <summary>Waits for the next frame's deadline, so the frame rate holds on average.</summary>
    public void WaitForNextFrame()
    {
        if (targetFps <= 0) return;
        long period = Stopwatch.Frequency / targetFps;
        long now = Stopwatch.GetTimestamp();
        deadline = deadline == 0 ? now + period : deadline + period;
        // a late frame is made up by the next ones; after a real stall the schedule starts afresh
        if (deadline < now - 4 * period)
        {
            deadline = now;
            return;
        }
        long sleepMargin = Stopwatch.Frequency / 500; // 2 ms: sleep until close, then spin
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            if (left > sleepMargin) Thread.Sleep(1);
            else Thread.SpinWait(64);
        }
    }

    public string? SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"could not write the screenshot to {full}";
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Describe(IDictionary<string, object?> report, IEnumerable<string> visibleTexts)
    {
        var face = fonts.RaylibFaceFor(false, 32);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in visibleTexts)
            foreach (var rune in t.EnumerateRunes())
                if (!Rune.IsWhiteSpace(rune) && !face.Has(rune.Value)) missing.Add(rune.ToString());
        report["font"] = new Dictionary<string, object?>
        {
            ["file"] = fonts.UsingBuiltin ? null : fonts.RegularFile,
            ["bold_file"] = fonts.UsingBuiltin ? null : fonts.BoldFile,
            ["builtin"] = fonts.UsingBuiltin,
            // letters on screen that the font cannot draw (they show as '?')
            ["missing"] = missing.ToList(),
        };
    }

    public void Dispose()
    {
        WindowPlace.Remember(Preferences.Current);
        textures.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}

public sealed class WindowException(string message) : Exception(message);

public sealed partial class WindowHost
{
    public const string NoDisplayMessage = "no display: run with --headless, or under xvfb-run";

    /// <summary>
    /// Why no window can open here, or null when one can. On Linux the window needs an X display it
    /// can connect to (the native window library crashes the process without one), so this asks Xlib.
    /// </summary>
    public static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return NoDisplayMessage + " (DISPLAY is not set)";
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return NoDisplayMessage + $" (cannot connect to display '{Environment.GetEnvironmentVariable("DISPLAY")}')";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return NoDisplayMessage + " (the X library libX11 is missing)";
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
