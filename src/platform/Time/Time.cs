namespace Kessi.Platform;

/// <summary>
/// Game time. Scaled values follow <see cref="TimeScale"/> (0 freezes physics steps and scaled waits);
/// real values do not. The host steps frames with a chosen delta, so tests and the headless runner
/// are deterministic.
/// </summary>
public static class Time
{
    internal static bool inFixedStep;
    internal static double fixedTime;
    static double time, realtime;
    static float delta, unscaledDelta;

    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game will simulate; a stall beyond it is dropped.</summary>
    public static float MaxDeltaTime { get; set; } = 0.1f;
    public static float TimeScale { get; set; } = 1f;
    public static int TargetFrameRate { get; set; } = 125;
    public static int FrameCount { get; private set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => inFixedStep ? FixedDeltaTime : delta;
    public static float UnscaledDeltaTime => unscaledDelta;
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)time;
    /// <summary>Real seconds since start.</summary>
    public static float Realtime => (float)realtime;
    public static float FixedTime => (float)fixedTime;

    internal static double TimeSinceStartExact => time;
    internal static double RealtimeExact => realtime;
    internal static double DeltaTimeExact => delta;

    internal static void BeginFrame(float unscaled)
    {
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        if (unscaled > MaxDeltaTime) unscaled = MaxDeltaTime;
        FrameCount++;
        unscaledDelta = unscaled;
        delta = unscaled * Math.Max(0f, TimeScale);
        realtime += unscaled;
        time += delta;
    }
}

/// <summary>Where real frame time comes from (a stopwatch in the window, a fixed step headless).</summary>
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
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static bool FullScreen { get; set; }
    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
