using System.Globalization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The goals of the levels, as their files set them, and the fragments held at the end line.</summary>
public static class LevelGoals
{
    /// <summary>The goal of a level scene, from its file; a scene without a playable file has none.</summary>
    public static LevelGoal For(string scene) => Levels.LevelCatalog.Get(scene)?.Goal ?? LevelGoal.None;

    sealed class Shared { public int? FragmentsAtEnd; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Fragments held when the end line was last reached (for reports: the win clears the count).</summary>
    public static ref int? FragmentsAtEnd => ref S.FragmentsAtEnd;

}
