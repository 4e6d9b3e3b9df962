using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// A fresh game's state for the current engine (tests, a fresh boot): every owner class's state
/// object starts afresh. What a game changes lives in its engine; what outlives a game is marked
/// with <see cref="KeptAcrossRunsAttribute"/>.
/// </summary>
public static class GameStatics
{
    public static void ResetAll() => Engine.Current?.ResetSlots();
}
