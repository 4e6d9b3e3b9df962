using System.Text.Encodings.Web;
using System.Text.Json;
using Kessi.Game;
using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>The JSON summary written by <c>--report</c>.</summary>
public static class RunReport
{
    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        // keep accents and quotes readable in the file
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The most resident memory the process has had (Linux's VmHWM), or null where the system does not say.</summary>
    static double? PeakRssMb()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return Math.Round(long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }

    public static Dictionary<string, object?> Build(Engine engine, RunStats stats, Options options, IHost? host = null)
    {
        var r = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.ActiveName,
            ["outcome"] = "running",
            ["seconds"] = Math.Round(stats.Seconds, 6),
            ["frames"] = stats.Frames,
            ["headless"] = options.Headless,
            ["size"] = $"{Screen.Width}x{Screen.Height}",
            ["seed"] = options.Seed,
            ["startup_ms"] = Math.Round(stats.StartupMs, 1),
            ["startup_phases"] = stats.StartupSteps.Select(p => (object?)new Dictionary<string, object?>
            {
                ["step"] = p.Name,
                ["start_ms"] = Math.Round(System.Diagnostics.Stopwatch.GetElapsedTime(stats.StartupOrigin, p.Start).TotalMilliseconds, 1),
                ["ms"] = Math.Round(p.Ms, 1),
                ["thread"] = p.Background ? "background" : "main",
                ["rss_mb"] = p.Background ? null : Math.Round(p.RssBytes / 1048576.0, 1),
            }).ToList(),
            ["peak_rss_mb"] = PeakRssMb(),
            ["art"] = new Dictionary<string, object?>
            {
                ["sprites"] = Kessi.Game.Art.ArtPreload.SpritesFrom, ["sounds"] = Kessi.Game.Art.ArtPreload.SoundsFrom,
                ["pixel_bytes"] = Sprite.PixelBytesMade, ["sample_bytes"] = AudioClip.SampleBytesMade,
            },
            ["wall_ms"] = Math.Round(stats.WallMs, 3),
            ["fps"] = Math.Round(stats.Fps, 1),
            ["fps_steady"] = stats.SteadyFps is double f ? Math.Round(f, 1) : null,
            ["frame_ms_p50"] = Math.Round(stats.FrameTimes.Quantile(0.50), 3),
            ["frame_ms_p99"] = Math.Round(stats.FrameTimes.Quantile(0.99), 3),
            ["alloc_bytes_per_frame"] = stats.AllocBytesPerFrame is double a ? Math.Round(a, 2) : null,
            ["input_events"] = stats.InputEvents,
            ["record"] = new SortedDictionary<string, string>(engine.Settings.All.ToDictionary(kv => kv.Key, kv => kv.Value), StringComparer.Ordinal),
            ["errors"] = engine.Errors.ToList(),
            ["ui"] = UiTree(engine),
            // the button the keyboard would press (its handler), so scripts can drive the keys
            ["focus"] = engine.Ui.Focus.Focused?.HandlerName,
        };
        if (!options.Headless)
        {
            r["present_ms_p50"] = Math.Round(stats.PresentTimes.Quantile(0.50), 3);
            r["present_ms_p99"] = Math.Round(stats.PresentTimes.Quantile(0.99), 3);
            r["total_ms_p50"] = Math.Round(stats.TotalTimes.Quantile(0.50), 3);
            r["total_ms_p99"] = Math.Round(stats.TotalTimes.Quantile(0.99), 3);
        }
        // each run end: the frame that ran the bookkeeping and the ten after it (engine, and whole frame)
        r["run_end_frames"] = stats.RunEnds.Select(e => (object?)new Dictionary<string, object?>
        {
            ["engine_ms"] = e.Select(f => Math.Round(f.Engine, 3)).ToList(),
            ["frame_ms"] = e.Select(f => Math.Round(f.Frame, 3)).ToList(),
        }).ToList();
        // whole frames while the game is in a phase worth watching: how many, typical, 99th and heaviest
        r["phases"] = stats.Phases.ToDictionary(kv => kv.Key, kv => (object?)new Dictionary<string, object?>
        {
            ["frames"] = kv.Value.Count,
            ["frame_ms_p50"] = Math.Round(kv.Value.Quantile(0.50), 3),
            ["frame_ms_p99"] = Math.Round(kv.Value.Quantile(0.99), 3),
            ["frame_ms_max"] = Math.Round(kv.Value.Quantile(1.0), 3),
        });
                // the renderer's cost: draws handed to Raylib and the GPU batches they made, per frame
        var window = host as WindowHost;
        r["draw_calls"] = window == null ? null : Math.Round(window.DrawCallsPerFrame, 1);
        r["draw_calls_max"] = window?.DrawCallsMax;
        r["draw_batches"] = window == null ? null : Math.Round(window.DrawBatchesPerFrame, 1);
        // pixels filled, in screens per frame: what software GL's time goes on
        r["fill_screens"] = window == null ? null : Math.Round(window.FillScreensPerFrame, 2);
        r["fill_screens_max"] = window == null ? null : Math.Round(window.FillScreensMax, 2);
        host?.Describe(r, ((List<Dictionary<string, object?>>)r["ui"]!).Select(e => (string)e["text"]!));
        // the game's own figures come last and may override ours (e.g. the outcome)
        GameApp.FillReport(r);
        return r;
    }

    public static void Write(string path, Dictionary<string, object?> report)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, JsonSerializer.Serialize(report, Json) + "\n");
    }

    /// <summary>Every visible text and button on screen, canvases in drawing order, parents before children.</summary>
    public static List<Dictionary<string, object?>> UiTree(Engine engine)
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var canvas in engine.Ui.Canvases)
            if (canvas.IsActiveAndEnabled) Walk(canvas.GameObject, list);
        return list;
    }

    static void Walk(GameObject go, List<Dictionary<string, object?>> into) =>
        Walk(go, into, new Rect(0, 0, Screen.Width, Screen.Height));

    // clip: the screen, or the box of the page scroller the element is in (pages outside it are hidden)
    static void Walk(GameObject go, List<Dictionary<string, object?>> into, Rect clip)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var el = go.GetComponent<UiElement>();
        if (el != null)
        {
            var rect = el.ScreenRect;
            bool onScreen = rect.Right > clip.X && rect.Bottom > clip.Y && rect.X < clip.Right && rect.Y < clip.Bottom && rect.Width > 0 && rect.Height > 0;
            var button = go.GetComponent<Button>();
            if (onScreen && button != null && button.IsActiveAndEnabled)
            {
                var e = Entry("button", LabelOf(go), rect, clip);
                e["handler"] = button.HandlerName;
                e["clickable"] = button.Interactable && button.IsActiveAndEnabled;
                e["focused"] = ReferenceEquals(Engine.Current?.Ui.Focus.Focused, button);
                into.Add(e);
            }
            var text = go.GetComponent<Text>();
            if (onScreen && text != null && text.IsActiveAndEnabled && text.Alpha > 0.01f && text.Plain.Length > 0)
                into.Add(Entry("text", text.Plain, rect, clip));
            if (go.GetComponent<PageScroller>() is { IsActiveAndEnabled: true })
            {
                float x = MathF.Max(clip.X, rect.X), y = MathF.Max(clip.Y, rect.Y);
                clip = new Rect(x, y, MathF.Max(0, MathF.Min(clip.Right, rect.Right) - x), MathF.Max(0, MathF.Min(clip.Bottom, rect.Bottom) - y));
            }
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject, into, clip);
    }

    static string LabelOf(GameObject button)
    {
        var t = button.GetComponentInChildren<Text>();
        return t != null && t.IsActiveAndEnabled ? t.Plain : "";
    }

    static Dictionary<string, object?> Entry(string kind, string text, Rect r, Rect clip) => new()
    {
        ["kind"] = kind,
        ["text"] = text,
        ["x"] = Math.Round(r.X, 1),
        ["y"] = Math.Round(r.Y, 1),
        ["w"] = Math.Round(r.Width, 1),
        ["h"] = Math.Round(r.Height, 1),
        // part of its box lies off the screen (or out of its pager's box): a layout too big for the window
        ["clipped"] = r.X < clip.X - 1 || r.Y < clip.Y - 1 || r.Right > clip.Right + 1 || r.Bottom > clip.Bottom + 1,
    };
}
