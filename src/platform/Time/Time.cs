namespace Kessi.Platform;

/// <summary>
/// Game time. Scaled values follow <see cref="TimeScale"/> (0 freezes physics steps and scaled waits);
/// real values do not. The host steps frames with a chosen delta, so tests and the headless runner
/// are deterministic.
/// </summary>
public static class Time
{
    /// <summary>One game's clock (the engine owns it).</summary>
    internal sealed class State
    {
        internal bool inFixedStep;
        internal double fixedTime;
        internal double time, realtime;
        internal float delta, unscaledDelta;
        internal float maxDeltaTime = 0.1f;
        internal float timeScale = 1f;
        internal int targetFrameRate = 125;
        internal int frameCount;

        internal void BeginFrame(float unscaled)
        {
            if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
            if (unscaled > maxDeltaTime) unscaled = maxDeltaTime;
            frameCount++;
            unscaledDelta = unscaled;
            delta = unscaled * Math.Max(0f, timeScale);
            realtime += unscaled;
            time += delta;
        }
    }

    static State S => Engine.Here.time;

    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game will simulate; a stall beyond it is dropped.</summary>
    public static float MaxDeltaTime { get => S.maxDeltaTime; set => S.maxDeltaTime = value; }
    public static float TimeScale { get => S.timeScale; set => S.timeScale = value; }
    public static int TargetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static int FrameCount => S.frameCount;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime { get { var s = S; return s.inFixedStep ? FixedDeltaTime : s.delta; } }
    public static float UnscaledDeltaTime => S.unscaledDelta;
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)S.time;
    /// <summary>Real seconds since start.</summary>
    public static float Realtime => (float)S.realtime;
    public static float FixedTime => (float)S.fixedTime;

    internal static double TimeSinceStartExact => S.time;
    internal static double RealtimeExact => S.realtime;
}

/// <summary>Where real frame time comes from (a stopwatch in the window, a fixed step headless).</summary>
/// <summary>The clocks and the random source of a game at one moment (the random source's whole state).</summary>
public sealed record ClockState(double Time, double Realtime, double FixedTime, double FixedAccumulator, float TimeScale,
    int FrameCount, float Delta, float UnscaledDelta, int[] Random);

public interface IClock
{
    /// <summary>Seconds elapsed since the previous call.</summary>
    float NextDelta();
}

public sealed class FixedClock(float delta) : IClock
{
    public float NextDelta() => delta;
}

public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    double last;

    public float NextDelta()
    {
        var now = watch.Elapsed.TotalSeconds;
        var d = now - last;
        last = now;
        return (float)d;
    }
}

/// <summary>The window in pixels (the virtual screen when headless).</summary>
public static class Screen
{
    /// <summary>One game's screen (the engine owns it).</summary>
    internal sealed class State
    {
        internal int width = 1280, height = 720;
        internal bool fullScreen;
    }

    static State S => Engine.Here.screen;

    public static int Width { get => S.width; set => S.width = value; }
    public static int Height { get => S.height; set => S.height = value; }
    public static bool FullScreen { get => S.fullScreen; set => S.fullScreen = value; }
    public static float Aspect { get { var s = S; return s.height == 0 ? 1f : (float)s.width / s.height; } }
}
