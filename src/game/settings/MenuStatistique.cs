using System.Globalization;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game;

/// <summary>
/// The statistics panel: the player's lifetime figures from the record, read each time the panel
/// opens. It changes nothing in the record.
/// </summary>
public sealed class MenuStatistique : Behaviour
{
    public const string Separator = " : ";

    public Text? tscoretotal, tdisttotal, tnbdefaiteAV, tnbvictoireAV, tgoldtotal, ttempsjouer, tpourcentage;

    public static string scoretotal = "", distancetotal = "";
    public static int mort, victoireAV, goldtotal;
    public static float playtime;
    public string nicetime = "";

    protected override void OnEnable()
    {
        scoretotal = Plain(saveScoretotal);
        Set(tscoretotal, Traduction.scoretotal + Separator + scoretotal);
        distancetotal = Plain(saveDistancetotal);
        Set(tdisttotal, Traduction.disttotale + Separator + distancetotal);
        mort = Int(saveMort);
        Set(tnbdefaiteAV, Traduction.defaite + Separator + Fmt(mort));
        goldtotal = Int(savegoldtotal);
        Set(tgoldtotal, Traduction.goldtotal + Separator + Fmt(goldtotal));
        playtime = Float(saverunTime);
        nicetime = PlayTime(playtime);
        Set(ttempsjouer, Traduction.tempsdejeu + Separator + nicetime);
        victoireAV = Int(saveVictoire);
        Set(tnbvictoireAV, Traduction.victoire + Separator + Fmt(victoireAV));
        Set(tpourcentage, Completion());
    }

    static void Set(Text? t, string s) { if (t != null) t.Value = s; }

    /// <summary>A stored total in plain digits, whatever number style it was written in.</summary>
    static string Plain(string stored) =>
        decimal.Parse(stored, NumberStyles.Any, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    /// <summary>Hours (two digits at least), minutes and seconds: 3725.4 s is 01:02:05.</summary>
    public static string PlayTime(float seconds)
    {
        int totalMinutes = (int)MathF.Floor(seconds / 60);
        int s = (int)MathF.Floor(seconds - 60 * totalMinutes);
        int h = totalMinutes / 60;
        int m = totalMinutes - 60 * h;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", h, m, s);
    }

    /// <summary>"Game completed at 45.92% with 12 deaths." in the player's language.</summary>
    public static string Completion()
    {
        double p = Math.Round((double)SaveGPGMort.AdventureProgress(), 2, MidpointRounding.ToEven);
        return Traduction.pourcentageterminer + " " + p.ToString(CultureInfo.CurrentCulture) + "%"
            + Traduction.avec + Fmt(Int(saveratio)) + Traduction.ratio;
    }

    public void unretour() => MenuChangement.camactuelle = Panel.Menu;
}
