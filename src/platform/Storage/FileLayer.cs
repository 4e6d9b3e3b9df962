namespace Kessi.Platform;

/// <summary>
/// The steps every save and read of the game's own files goes through, named, so that a test can
/// make the disk fail at any one of them (full, read-only, an I/O error) and see what is left.
/// </summary>
public static class FileLayer
{
    /// <summary>
    /// Called before each step with its name ("create", "write", "flush", "move", "read", "db") and
    /// its file; a test's hook throws there what the layer below would. Null in the game.
    /// </summary>
    public static Action<string, string>? BeforeStep;

    public static void Step(string step, string path) => BeforeStep?.Invoke(step, path);
}
