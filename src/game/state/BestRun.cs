using System.Globalization;

namespace Kessi.Game;

/// <summary>
/// The best survival run, kept in the preferences: each finished run is compared with it, and the
/// results and the main menu show it.
/// </summary>
public static class BestRun
{
    /// <summary>The last finished run beat the best score, or the best distance.</summary>
    public static bool NewScore, NewDistance;

    public static void Take(int score, int distance) =>
        (NewScore, NewDistance) = Preferences.Current.RecordRun(score, distance, Kessi.Platform.Engine.Require().Settings);

    // the lines are rebuilt only when what they show changes
    static string? scoreLine, distanceLine, menuLine;
    static (bool, int, string) scoreKey, distanceKey;
    static (int, int, string) menuKey;

    /// <summary>"New best!" when the run beat the best score, else "Best 12345".</summary>
    public static string ScoreLine() => Line(NewScore, Preferences.Current.BestScore, ref scoreLine, ref scoreKey);

    /// <summary>The same for the distance.</summary>
    public static string DistanceLine() => Line(NewDistance, Preferences.Current.BestDistance, ref distanceLine, ref distanceKey);

    static string Line(bool isNew, int best, ref string? line, ref (bool, int, string) shownKey)
    {
        var key = (isNew, best, Traduction.langage);
        if (line == null || key != shownKey)
        {
            shownKey = key;
            line = isNew ? UiTexts.NewBest.Now : UiTexts.Best.Now + " " + Number(best);
        }
        return line;
    }

    /// <summary>The main menu's line under the survival button: empty before the first run.</summary>
    public static string MenuLine()
    {
        var p = Preferences.Current;
        var key = (p.BestScore, p.BestDistance, Traduction.langage);
        if (menuLine == null || key != menuKey)
        {
            menuKey = key;
            menuLine = p.BestScore == 0 && p.BestDistance == 0 ? ""
                : UiTexts.Best.Now + " " + Number(p.BestScore) + "  ·  " + Traduction.distance + " " + Number(p.BestDistance);
        }
        return menuLine;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The best run under the main menu's survival button.</summary>
public sealed class BestRunLine : Kessi.Platform.Behaviour
{
    public Kessi.Platform.Text? text;

    protected override void Update()
    {
        if (text != null) text.Value = BestRun.MenuLine();
    }
}
