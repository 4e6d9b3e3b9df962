using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>Where frames come from and go to: a window, or nothing at all when headless.</summary>
public interface IHost : IDisposable
{
    IClock Clock { get; }
    /// <summary>Window events, screen size and the user's input, queued before the frame.</summary>
    void BeginFrame(Engine engine);
    /// <summary>Draws the frame the engine just ran.</summary>
    void Draw(Engine engine);
    /// <summary>Shows the frame.</summary>
    void Present();
    /// <summary>Holds the frame rate (a window waits for the next frame's time).</summary>
    void WaitForNextFrame();
    bool CloseRequested { get; }
    /// <summary>Saves what is on screen as a PNG; returns an error message or null.</summary>
    string? SaveScreenshot(string path);
    /// <summary>Adds what the host knows to the report (the window's font).</summary>
    void Describe(IDictionary<string, object?> report, IEnumerable<string> visibleTexts);
}

/// <summary>No window: a fixed 1/125 s step, a virtual screen of the chosen size, nothing drawn.</summary>
public sealed class HeadlessHost(int width, int height) : IHost
{
    public const float Step = 1f / 125f;

    public IClock Clock { get; } = new FixedClock(Step);
    public bool CloseRequested => false;

    public void BeginFrame(Engine engine)
    {
        Screen.Width = width;
        Screen.Height = height;
    }

    public void Draw(Engine engine) { }
    public void Present() { }
    public void WaitForNextFrame() { }
    public string? SaveScreenshot(string path) => "--screenshot needs a window (run without --headless, e.g. under xvfb-run)";
    public void Describe(IDictionary<string, object?> report, IEnumerable<string> visibleTexts) { }
    public void Dispose() { }
}
