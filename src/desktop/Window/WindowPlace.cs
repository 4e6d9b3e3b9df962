using Kessi.Game;
using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>The window's size, place and full-screen state, kept in the preferences from one quit to the next launch.</summary>
public static class WindowPlace
{
    /// <summary>Fills what the command line left open from the last session.</summary>
    public static void Recall(Options o, Preferences p)
    {
        if (!o.SizeGiven && p.WindowWidth >= 320 && p.WindowHeight >= 180)
        {
            (o.Width, o.Height) = (p.WindowWidth, p.WindowHeight);
            (o.WindowX, o.WindowY) = (p.WindowX, p.WindowY);
        }
        if (!o.ModeGiven) o.Fullscreen = p.FullScreen;
    }

    /// <summary>Moves the window, kept on its monitor so a monitor that has gone cannot hide it.</summary>
    public static void Move(int x, int y)
    {
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int cx = Math.Clamp(x, (int)origin.X, (int)origin.X + Math.Max(0, mw - Math.Min(w, mw)));
        int cy = Math.Clamp(y, (int)origin.Y, (int)origin.Y + Math.Max(0, mh - Math.Min(h, mh)));
        Raylib.SetWindowPosition(cx, cy);
    }

    /// <summary>Writes the window as it is now (the windowed size and place are kept while full screen).</summary>
    public static void Remember(Preferences p)
    {
        if (!Raylib.IsWindowReady()) return;
        p.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!p.FullScreen)
        {
            p.WindowWidth = Raylib.GetScreenWidth();
            p.WindowHeight = Raylib.GetScreenHeight();
            var at = Raylib.GetWindowPosition();
            p.WindowX = (int)at.X;
            p.WindowY = (int)at.Y;
        }
        p.Save();
    }
}
