namespace Kessi.Game;

/// <summary>How many pick-ups of each kind the hero has taken since start (for reports).</summary>
public static class BonusTally
{
    public static readonly string[] Tags = ["disbuffbig", "buffpetit", "bonusglisse", "bufftemps", "buffniveau", "pickup"];
    public static int[] counts = new int[6];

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
