using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Puts every class-level field of the game back to its process-start value (tests, a fresh boot).
/// The values are recorded when the game's assembly is loaded, before any of its code runs; a field
/// that must outlive a run (a cache) says so with <see cref="KeptAcrossRunsAttribute"/>.
/// </summary>
public static class GameStatics
{
    [KeptAcrossRuns("the record of the process-start values itself")]
    static StaticFields? start;

#pragma warning disable CA2255 // the game's own start-up: the values must be recorded before anything runs
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RecordStart() => start ??= StaticFields.Capture(typeof(GameStatics).Assembly);

    /// <summary>The fields that <see cref="ResetAll"/> restores.</summary>
    public static IReadOnlyList<System.Reflection.FieldInfo> Covered => Start.Covered;

    /// <summary>The game's types whose class initialiser threw at the start (none in a sound build).</summary>
    public static IReadOnlyList<(Type Type, Exception Error)> Broken => Start.Broken;

    static StaticFields Start => start ?? throw new InvalidOperationException("the game's start values were not recorded");

    public static void ResetAll()
    {
        Start.Restore();
        Engine.Current?.ResetSlots();
    }
}
