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
    /// <summary>The result of the last export or import.</summary>
    public Text? tprogression;

    sealed class Shared
    {
        public string scoretotal = "", distancetotal = "";
        public int mort, victoireAV, goldtotal;
        public float playtime;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref string scoretotal => ref S.scoretotal;
    public static ref string distancetotal => ref S.distancetotal;
    public static ref int mort => ref S.mort;
    public static ref int victoireAV => ref S.victoireAV;
    public static ref int goldtotal => ref S.goldtotal;
    public static ref float playtime => ref S.playtime;
    public string nicetime = "";

    protected override void OnEnable()
    {
        if (tprogression != null) tprogression.Value = "";
        Fill();
    }

    void Fill()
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

    bool asking;

    /// <summary>Where the buttons write and read without a file dialog: a fixed file in the data folder.</summary>
    static string? FixedFile =>
        Engine.Current?.Settings.Folder is { Length: > 0 } dir ? Path.Combine(dir, ProgressFile.DefaultFileName) : null;

    /// <summary>Export button: the record to a file the player picks, or to the fixed file.</summary>
    public void exporter()
    {
        if (asking) return;
        var dialog = Os.FileDialog;
        if (dialog == null) { ExportTo(FixedFile); return; }
        asking = true;
        dialog.AskSave(ProgressTexts.ExportTitle.Now, "kessi-progress.json", choice =>
        {
            asking = false;
            if (choice.Unavailable) ExportTo(FixedFile);
            else if (choice.Path != null) ExportTo(choice.Path);
        });
    }

    /// <summary>Import button: a file the player picks, or the fixed file; all of it or nothing.</summary>
    public void importer()
    {
        if (asking) return;
        var dialog = Os.FileDialog;
        if (dialog == null) { ImportFrom(FixedFile); return; }
        asking = true;
        dialog.AskOpen(ProgressTexts.ImportTitle.Now, choice =>
        {
            asking = false;
            if (choice.Unavailable) ImportFrom(FixedFile);
            else if (choice.Path != null) ImportFrom(choice.Path);
        });
    }

    void ExportTo(string? path)
    {
        if (path == null) return;
        Say(ProgressFile.TryExport(path, out var error) ? ProgressTexts.Exported : ProgressTexts.ExportFailed, path, error);
    }

    void ImportFrom(string? path)
    {
        if (path == null) return;
        // a good file is told once the disk has it (in a window, a moment later)
        if (!ProgressFile.TryImport(path, out var problem, failed =>
            {
                Say(failed == null ? ProgressTexts.Imported : ProgressTexts.ImportNotKept, path, failed);
                // the panel shows the record it now holds
                Fill();
            }))
            Say(ProgressTexts.Refused, path, ProgressTexts.Reason(problem!));
    }

    void Say(Words template, string path, string? reason)
    {
        if (tprogression != null) tprogression.Value = string.Format(CultureInfo.CurrentCulture, template.Now, path, reason);
    }
}
