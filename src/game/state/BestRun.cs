using System.Globalization;

namespace Kessi.Game;

/// <summary>
/// The best survival run, kept in the preferences: each finished run is compared with it, and the
/// results and the main menu show it.
/// </summary>
public static class BestRun
{
    sealed class Shared
    {
        public bool NewScore, NewDistance;
        public string? scoreLine, distanceLine, menuLine;
        public (bool, int, string) scoreKey, distanceKey;
        public (int, int, string) menuKey;
    }
    static readonly int slot = Kessi.Platform.Engine.TakeSlot();
    static Shared S => (Shared)(Kessi.Platform.Engine.Slots[slot] ??= new Shared());

    /// <summary>The last finished run beat the best score, or the best distance.</summary>
    public static ref bool NewScore => ref S.NewScore;
    public static ref bool NewDistance => ref S.NewDistance;

    public static void Take(int score, int distance) =>
        (NewScore, NewDistance) = Preferences.Current.RecordRun(score, distance, Kessi.Platform.Engine.Require().Settings);

    // the lines are rebuilt only when what they show changes

    /// <summary>"New best!" when the run beat the best score, else "Best 12345".</summary>
    public static string ScoreLine() { var s = S; return Line(s.NewScore, Preferences.Current.BestScore, ref s.scoreLine, ref s.scoreKey); }

    /// <summary>The same for the distance.</summary>
    public static string DistanceLine() { var s = S; return Line(s.NewDistance, Preferences.Current.BestDistance, ref s.distanceLine, ref s.distanceKey); }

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
        var s = S;
        var key = (p.BestScore, p.BestDistance, Traduction.langage);
        if (s.menuLine == null || key != s.menuKey)
        {
            s.menuKey = key;
            s.menuLine = p.BestScore == 0 && p.BestDistance == 0 ? ""
                : UiTexts.Best.Now + " " + Number(p.BestScore) + "  ·  " + Traduction.distance + " " + Number(p.BestDistance);
        }
        return s.menuLine;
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
