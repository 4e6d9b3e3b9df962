using Kessi.Platform;

namespace Kessi.Game;

/// <summary>How many pick-ups of each kind the hero has taken since the game started (for reports).</summary>
public static class BonusTally
{
    public static readonly string[] Tags = ["disbuffbig", "buffpetit", "bonusglisse", "bufftemps", "buffniveau", "pickup"];
    sealed class Shared { public readonly int[] counts = new int[6]; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>This game's count per kind, in the order of <see cref="Tags"/>.</summary>
    public static int[] counts => S.counts;

    public static void Taken(string tag)
    {
        int i = Array.IndexOf(Tags, tag);
        if (i >= 0) counts[i]++;
    }

    public static int Count(string tag)
    {
        int i = Array.IndexOf(Tags, tag);
        return i >= 0 ? counts[i] : 0;
    }
}
