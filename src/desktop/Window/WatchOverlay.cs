using System.Numerics;
using Kessi.Game.Replays;
using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>
/// The controls of a watched replay, drawn over it by the window itself (the watched game takes no
/// input but its own): pause, 1×, 2×, 4×, ten seconds forward, close, and how far it has come.
/// Keys: Space pauses, 1, 2 and 4 pick the speed, Right goes ten seconds on, Escape closes.
/// </summary>
public sealed class WatchOverlay
{
    const int Bar = 64, Pad = 10, ButtonW = 96, ButtonH = 44;
    static readonly string[] Labels = ["||", "1x", "2x", "4x", ">> 10 s", "Esc"];
    // the labels' widths, measured once
    readonly int[] widths = new int[Labels.Length];
    static readonly string[] Clock = BuildClock();
    public bool Closed { get; private set; }

    public WatchOverlay()
    {
        for (int i = 0; i < Labels.Length; i++) widths[i] = Raylib.MeasureText(Labels[i], 20);
    }

    // "m:ss" for every second of two hours, made once: drawing the time makes nothing
    static string[] BuildClock()
    {
        var c = new string[2 * 3600 + 1];
        for (int s = 0; s < c.Length; s++) c[s] = $"{s / 60}:{s % 60:00}";
        return c;
    }

    Rectangle ButtonAt(int i, int height) => new(Pad + i * (ButtonW + Pad) + (i > 4 ? 30 : 0), height - Bar + (Bar - ButtonH) / 2, i == 4 ? ButtonW + 30 : ButtonW, ButtonH);

    /// <summary>Reads the keys and a click on a button.</summary>
    public void Handle(ReplayWatch watch, int height)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) watch.Paused = !watch.Paused;
        if (Raylib.IsKeyPressed(KeyboardKey.One)) watch.SetSpeed(1);
        if (Raylib.IsKeyPressed(KeyboardKey.Two)) watch.SetSpeed(2);
        if (Raylib.IsKeyPressed(KeyboardKey.Four)) watch.SetSpeed(4);
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) watch.Scrub(10);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) Closed = true;
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        var m = Raylib.GetMousePosition();
        for (int i = 0; i < Labels.Length; i++)
        {
            var r = ButtonAt(i, height);
            if (m.X < r.X || m.Y < r.Y || m.X > r.X + r.Width || m.Y > r.Y + r.Height) continue;
            switch (i)
            {
                case 0: watch.Paused = !watch.Paused; break;
                case 1: watch.SetSpeed(1); break;
                case 2: watch.SetSpeed(2); break;
                case 3: watch.SetSpeed(4); break;
                case 4: watch.Scrub(10); break;
                default: Closed = true; break;
            }
        }
    }

    public void Draw(ReplayWatch watch, int width, int height)
    {
        Raylib.DrawRectangle(0, height - Bar, width, Bar, new Color(4, 8, 20, 200));
        for (int i = 0; i < Labels.Length; i++)
        {
            var r = ButtonAt(i, height);
            bool on = i == 0 ? watch.Paused : i is >= 1 and <= 3 && watch.Speed == ReplayWatch.Speeds[i - 1];
            Raylib.DrawRectangleRounded(r, 0.3f, 6, on ? new Color(60, 170, 230, 255) : new Color(28, 44, 84, 255));
            Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 6, 2, new Color(90, 200, 255, 255));
            Raylib.DrawText(Labels[i], (int)(r.X + (r.Width - widths[i]) / 2), (int)(r.Y + (r.Height - 20) / 2), 20, Color.White);
        }
        // how far: a bar, and the time in and of the attempt
        int x0 = Pad + 6 * (ButtonW + Pad) + 30, x1 = width - 170;
        int y = height - Bar / 2 - 4;
        if (x1 > x0)
        {
            Raylib.DrawRectangle(x0, y, x1 - x0, 8, new Color(40, 60, 100, 255));
            Raylib.DrawRectangle(x0, y, (int)((x1 - x0) * watch.Progress), 8, new Color(90, 200, 255, 255));
        }
        int a = Math.Clamp((int)watch.SecondsIn, 0, Clock.Length - 1), b = Math.Clamp((int)watch.Seconds, 0, Clock.Length - 1);
        Raylib.DrawText(Clock[a], width - 160, y - 6, 20, Color.White);
        Raylib.DrawText(Clock[b], width - 80, y - 6, 20, new Color(150, 170, 200, 255));
    }
}
