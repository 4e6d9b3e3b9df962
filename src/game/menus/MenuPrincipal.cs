using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The main menu panel: labels its buttons from the string table, shows the game-service sign-in
/// state, and holds the handlers of its buttons.
/// </summary>
public sealed class MenuPrincipal : Behaviour
{
    /// <summary>The key that puts the record into the "three acts done" state, with --dev only.</summary>
    public const string DevSaveKey = "f9";

    public const string ConnectedColour = "<color=#00FF24>", DisconnectedColour = "<color=#FF1100>";

    public GameObject? tuto, effet, musique, credit, boutique, succes, stats, classement;
    public Text? statusco;
    /// <summary>"Watch best": shown once survival has a kept best run.</summary>
    public GameObject? regarderMeilleur;

    // how often the data folder is asked for a best run while there is none yet (it is written beside the frame)
    const int BestLookEvery = 120;
    int bestLookIn;
    string? bestFile;

    // the status line is rebuilt only when the sign-in state or the wording changes
    bool? shownState;
    string? shownWord;

    protected override void Awake()
    {
        // a phone game goes full screen here; on the desktop the window's own options decide
        if (statusco != null) statusco.Value = "";
        // the button opens the story, and says so: "Tutorial" promised lessons it does not give
        SetLabel(tuto, UiTexts.Story.Now);
        SetLabel(effet, Traduction.effets);
        SetLabel(musique, Traduction.musique);
        SetLabel(credit, Traduction.credits);
        SetLabel(boutique, Traduction.boutique);
        SetLabel(succes, Traduction.succes);
        SetLabel(stats, Traduction.statistiques);
        SetLabel(classement, Traduction.classement);
    }

    static void SetLabel(GameObject? button, string text)
    {
        var label = button?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = text;
    }

    // back on the menu (a run just ended): look for a best run at once
    protected override void OnEnable() => bestLookIn = 0;

    protected override void Update()
    {
        bool on = PlayGamesScript.lesuccess;
        string word = on ? Traduction.connecte : Traduction.deconnecte;
        if (statusco != null && (shownState != on || !ReferenceEquals(shownWord, word)))
        {
            statusco.Value = StatusLine(on);
            shownState = on;
            shownWord = word;
        }
        if (GameApp.Options.Dev && Input.KeyPressed(DevSaveKey)) save();
        if (regarderMeilleur is { ActiveSelf: false } && --bestLookIn <= 0)
        {
            bestLookIn = BestLookEvery;
            bestFile ??= BestFile();
            if (bestFile != null && File.Exists(bestFile)) regarderMeilleur.SetActive(true);
        }
    }

    static string? BestFile() => GameApp.Options.DataDir.Length > 0
        ? Replays.ReplayStore.PathOf(GameApp.Options.DataDir, Replays.ReplayStore.SurvivalKey, best: true) : null;

    /// <summary>Watch best: the kept best survival run, shown again in the window; the record stays as it is.</summary>
    public void regardermeilleur()
    {
        if (BestFile() is not string file) return;
        var best = Replays.ReplayStore.TryLoad(file, out _, out var problem);
        if (best == null) { Engine.Require().ReportProblem($"the best survival run cannot be watched: {problem}"); return; }
        GameApp.RequestWatch(best);
    }

    /// <summary>The sign-in line: green when signed in, red otherwise, with a blank after the tag.</summary>
    public static string StatusLine(bool signedIn) => signedIn
        ? ConnectedColour + Traduction.connecte + "</color> "
        : DisconnectedColour + Traduction.deconnecte + "</color> ";

    /// <summary>Adventure: the level select, behind the loading overlay.</summary>
    public void unjouer()
    {
        LoadingOverlay.Show();
        Engine.Require().Scenes.Load(RunContext.LevelSelectScene);
    }

    public void unjouersurvie()
    {
        Score.timer = 0;
        BonusTemps.moderalenti = true;
        MenuChangement.camactuelle = Panel.Run;
    }

    public void unehistoire()
    {
        LoadingOverlay.Show();
        Engine.Require().Scenes.Load(RunContext.StoryScene);
    }

    public void unshop() => MenuChangement.camactuelle = Panel.Shop;

    public void unestats() => MenuChangement.camactuelle = Panel.Statistics;

    public void uncredit() => MenuChangement.camactuelle = Panel.Credits;

    /// <summary>
    /// Acts 1 to 3 done and 20000 shards, in memory only (the next save writes it). A tester's
    /// shortcut, never offered to players.
    /// </summary>
    public void save()
    {
        GPG_CloudSaveSystem.saveacte1 = GPG_CloudSaveSystem.Fmt(Levels.LevelCatalog.Act(1).Last + 1);
        GPG_CloudSaveSystem.saveacte2 = GPG_CloudSaveSystem.Fmt(Levels.LevelCatalog.Act(2).Last + 1);
        // act III's first page won: its second page stands open
        GPG_CloudSaveSystem.saveacte3 = GPG_CloudSaveSystem.Fmt(Levels.LevelCatalog.Act(3).PageStarts[1]);
        GPG_CloudSaveSystem.savegold = "20000";
    }
}

/// <summary>The credits panel: the credits scroll and its back button.</summary>
public sealed class MenuCreditBouton : Behaviour
{
    public Text? retour, credit;

    protected override void Awake()
    {
        if (credit != null) credit.Value = Traduction.textcredit;
    }

    public void unretour() => MenuChangement.camactuelle = Panel.Menu;
}
