namespace Kessi.Platform;

/// <summary>
/// The steps every save and read of the game's own files goes through, named, so that a test can
/// make the disk fail at any one of them (full, read-only, an I/O error) and see what is left.
/// </summary>
public static class FileLayer
{
    /// <summary>
    /// Called before each step with its name ("create", "write", "flush", "move", "read", "db") and
    /// its file; a test's hook throws there what the layer below would. Null in the game. Each game
    /// has its own: a worker's steps for a game go through that game's hook.
    /// </summary>
    public static Action<string, string>? BeforeStep
    {
        get => Engine.Here.fileHook;
        set => Engine.Here.fileHook = value;
    }

    public static void Step(string step, string path) => MainThread.Game?.fileHook?.Invoke(step, path);
}
