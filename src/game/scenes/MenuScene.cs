using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// The main scene: the menu panels (main menu, statistics, shop, credits, the audio switches) on the
/// menu canvas, and the whole survival run with its results panel.
/// </summary>
public static class MenuScene
{
    sealed class Shared
    {
        public SurvivalObjects? Survival;
        public SettingsPanel? Settings;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The survival run of this game's main scene, once built.</summary>
    public static SurvivalObjects? Survival { get => S.Survival; private set => S.Survival = value; }
    /// <summary>The main menu's settings panel.</summary>
    public static SettingsPanel? Settings { get => S.Settings; private set => S.Settings = value; }

    /// <summary>Width of the centred panels: clear of the audio switches in the top-right corner.</summary>
    public const float PanelWidth = 980;

    public static void Build()
    {
        RunContext.Enter(RunContext.ForScene(RunContext.SurvivalScene));
        Obj("Traduction").AddComponent<TraductionHost>();

        // the menu's own view; the run brings its camera when it is shown
        var menu = Obj("Menu");
        var menuCam = Obj("Menu Camera", menu.Transform, 0, 0, -25).AddComponent<Camera>();
        Kessi.Game.Scenery.SpaceScenery.AddToMenu(menu.Transform, menuCam);
        var canvas = CanvasObj("Canvas", menu.Transform);
        var changement = canvas.GameObject.AddComponent<MenuChangement>();
        // a language chosen during a run is put on once the menu is back
        menu.AddComponent<LanguageWatch>();

        var services = Obj("PlayGames");
        var playGames = services.AddComponent<PlayGamesScript>();
        // the small file save beside the settings: written at every start, read back at the next
        Obj("Save").AddComponent<Save>();
        // the advert timer counts from the first scene to the end of the process
        TimerPub.AddTo();

        var (fond, principal, survivalButton) = MainPanel(canvas.Transform, playGames);
        Kessi.Game.Scenery.MenuDecor.Build(menu.Transform, principal.stats, principal.credit, principal.classement, principal.succes, principal.boutique);
        changement.fond = fond;
        changement.fond1 = StatsPanel(canvas.Transform);
        var shop = ShopPanel.Build(canvas.Transform);
        changement.shop = shop.Panel;
        changement.credit = CreditsPanel(canvas.Transform);
        // the music and effects switches go here; sized for their row of two captioned buttons
        changement.menumusique = Ui("menumusique", canvas.Transform, TopRight, V(-20, 20), V(520, 184)).GameObject;
        var switches = AudioSwitches.BuildMenuPanel(changement.menumusique.Transform);
        principal.musique = switches.bmusique!.Transform.Parent!.GameObject;
        principal.effet = switches.bbruitage!.Transform.Parent!.GameObject;
        QuitPanel(canvas.Transform, fond);
        var ads = Obj("Ads").AddComponent<AdsButton>();
        ads.adButton = shop.WatchButton;
        shop.WatchButton.Bind(ads.bouton2, nameof(AdsButton.bouton2));
        Settings = SettingsScreen.Build(canvas.Transform, inRun: false);
        ErrorPanel(canvas.Transform, playGames);
        principal.GameObject.AddComponent<CommandLineStart>().survie = survivalButton;

        Survival = SurvivalRun.Build(null);
        // the results sit over the run, which stays in view behind them, frozen
        var resultsCanvas = CanvasObj("ResultsCanvas", Survival.Root.Transform, 20);
        resultsCanvas.WorldCamera = Survival.Camera;
        var results = ResultsScreens.BuildSurvival(resultsCanvas.Transform);

        var sw = Obj("SurvivalSwitch").AddComponent<SurvivalSwitch>();
        sw.run = Survival.Root;
        sw.menu = menu;
        sw.results = results.Root;
        sw.panel = results.Panel;
        sw.advance = Survival.Camera.GetComponent<CameraAvancement>();
        sw.hud = Survival.Hud.GameObject;
        sw.changement = changement;

        BuildLoadingOverlay();
    }

    static (GameObject Panel, MenuPrincipal Menu, Button Survival) MainPanel(Transform canvas, PlayGamesScript playGames)
    {
        var fond = Stretch("fond", canvas).GameObject;
        var m = fond.AddComponent<MenuPrincipal>();

        var glow = Picture("glow", fond.Transform, Center, V(0, -175), V(1100, 420), SpriteCatalog.Get("glow_soft"), UiColors.Accent.WithAlpha(0.22f));
        glow.PreserveAspect = false;
        var title = Label("Title", fond.Transform, Center, V(0, -175), V(1000, 260), "Kessi", 230, TextAlign.Center, UiColors.Text);
        title.Bold = true;
        title.MinFontSize = 150;
        var hero = Picture("hero", fond.Transform, Center, V(430, -250), V(150, 150), SpriteCatalog.Get("hero0"));
        hero.GameObject.AddComponent<Bob>();
        SkinPicture.On(hero);

        MenuUi.TextButton("aventure", fond.Transform, Center, V(-290, 95), V(540, 150), MenuUi.Look.Gold,
            m.unjouer, nameof(MenuPrincipal.unjouer), out var adventureText, 60);
        LocalLabel.On(adventureText, () => Traduction.aventure);
        var survival = MenuUi.TextButton("survie", fond.Transform, Center, V(290, 95), V(540, 150), MenuUi.Look.Primary,
            m.unjouersurvie, nameof(MenuPrincipal.unjouersurvie), out var survivalText, 60);
        LocalLabel.On(survivalText, () => Traduction.survie);
        var best = Label("meilleur", fond.Transform, Center, V(290, 198), V(620, 48), "", 34, TextAlign.Center, UiColors.Gold);
        best.MinFontSize = 22;
        best.GameObject.AddComponent<BestRunLine>().text = best;
        // beside Survival, once a best run is kept: it comes while the menu is up, so it leaves the focus on Survival
        var watchBest = MenuUi.TextButton("regardermeilleur", fond.Transform, Center, V(730, 95), V(300, 100), MenuUi.Look.Secondary,
            m.regardermeilleur, nameof(MenuPrincipal.regardermeilleur), out var watchText, 40);
        watchText.MinFontSize = 24;
        LocalLabel.On(watchText, () => CardTexts.WatchBest.Now);
        watchBest.TakesFocusOnArrival = false;
        watchBest.GameObject.SetActive(false);
        m.regarderMeilleur = watchBest.GameObject;

        // the six smaller ways, in one row
        const float Step = 220, Side = 130;
        (string Name, string Icon, Action Handler, string HandlerName)[] row =
        [
            ("tuto", "icon_story", m.unehistoire, nameof(MenuPrincipal.unehistoire)),
            ("boutique", "icon_shop", m.unshop, nameof(MenuPrincipal.unshop)),
            ("stats", "icon_stats", m.unestats, nameof(MenuPrincipal.unestats)),
            ("credit", "icon_credits", m.uncredit, nameof(MenuPrincipal.uncredit)),
            ("succes", "icon_trophy", playGames.ShowAchievementsUI, nameof(PlayGamesScript.ShowAchievementsUI)),
            ("classement", "icon_leaderboard", playGames.ShowLeaderboardsUI, nameof(PlayGamesScript.ShowLeaderboardsUI)),
        ];
        var buttons = new GameObject[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            var (name, icon, handler, handlerName) = row[i];
            // the five floating items rise 50 units above where they are built; the tutorial stands still
            buttons[i] = MenuUi.IconButton(name, fond.Transform, Center, V((i - 2.5f) * Step, i == 0 ? 300 : 350), Side, SpriteCatalog.Get(icon),
                handler, handlerName, out _, Step - 14).GameObject;
        }
        (m.tuto, m.boutique, m.stats, m.credit, m.succes, m.classement) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);

        // the desktop's way out; Escape on this screen asks the same question
        var quit = MenuUi.TextButton("quitter", fond.Transform, BottomRight, V(-36, -22), V(290, 88), MenuUi.Look.Secondary,
            () => fond.GetComponent<QuitQuestion>()!.ask(), nameof(QuitQuestion.ask), out var quitText, 44, BottomRight);
        LocalLabel.On(quitText, () => Traduction.quitter);
        _ = quit;
        MenuUi.TextButton("reglages", fond.Transform, BottomRight, V(-346, -22), V(290, 88), MenuUi.Look.Secondary,
            () => Settings?.open(), nameof(SettingsPanel.open), out var settingsText, 44, BottomRight);
        LocalLabel.On(settingsText, () => UiTexts.Settings.Now);
        // a new level of one's own, in the editor
        MenuUi.TextButton("creer", fond.Transform, BottomRight, V(-656, -22), V(290, 88), MenuUi.Look.Secondary,
            CreateLevel, nameof(CreateLevel), out var createText, 44, BottomRight);
        LocalLabel.On(createText, () => EditorTexts.Create.Now);

        var status = Label("statusco", fond.Transform, BottomLeft, V(40, -30), V(700, 52), "", 34, TextAlign.Left, UiColors.Text, BottomLeft);
        status.MinFontSize = 24;
        m.statusco = status;

        Picture("shard", fond.Transform, TopLeft, V(36, 34), V(60, 60), SpriteCatalog.Get("icon_shard"), null, TopLeft);
        var balance = Label("savegold", fond.Transform, TopLeft, V(106, 36), V(420, 56), "", 44, TextAlign.Left, UiColors.Gold, TopLeft);
        balance.Bold = true;
        balance.MinFontSize = 28;
        balance.GameObject.AddComponent<ShardBalance>().text = balance;
        return (fond, m, survival);
    }

    static GameObject StatsPanel(Transform canvas)
    {
        var panel = MenuUi.Panel("fond1", canvas, Center, Vector2.Zero, V(PanelWidth, 940));
        var go = panel.GameObject;
        var stats = go.AddComponent<MenuStatistique>();
        Picture("icon", go.Transform, Top, V(-380, 40), V(76, 76), SpriteCatalog.Get("icon_stats"), UiColors.Accent, Top);
        MenuUi.Title(go.Transform, 30, 640, () => Traduction.statistiques);
        var lines = new Text[7];
        for (int i = 0; i < lines.Length; i++)
        {
            var row = MenuUi.Box("row" + i, go.Transform, Top, V(0, 150 + i * 80), V(PanelWidth - 80, 72), i % 2 == 0 ? MenuUi.Stripe : Color.Clear, 16, Top);
            var t = Label("line", row.Transform, Center, V(0, 0), V(PanelWidth - 140, 66), "", 38, TextAlign.Left, UiColors.Text);
            t.MinFontSize = 26;
            lines[i] = t;
        }
        // score, distance, defeats, victories, shards, time, completion
        (stats.tscoretotal, stats.tdisttotal, stats.tnbdefaiteAV, stats.tnbvictoireAV, stats.tgoldtotal, stats.ttempsjouer, stats.tpourcentage) =
            (lines[0], lines[1], lines[2], lines[3], lines[4], lines[5], lines[6]);
        lines[6].Color = UiColors.Accent;
        // the record to and from a file the player can carry, either side of the back button
        var note = Label("tprogression", go.Transform, Bottom, V(0, -158), V(PanelWidth - 80, 60), "", 28, TextAlign.Center, UiColors.TextDim, Bottom);
        note.MinFontSize = 18;
        stats.tprogression = note;
        MenuUi.TextButton("exporter", go.Transform, Bottom, V(-335, -34), V(230, 110), MenuUi.Look.Secondary, stats.exporter, nameof(MenuStatistique.exporter), out var exportText, 40, Bottom);
        LocalLabel.On(exportText, () => ProgressTexts.Export.Now);
        MenuUi.TextButton("importer", go.Transform, Bottom, V(335, -34), V(230, 110), MenuUi.Look.Secondary, stats.importer, nameof(MenuStatistique.importer), out var importText, 40, Bottom);
        LocalLabel.On(importText, () => ProgressTexts.Import.Now);
        var back = MenuUi.BackButton(go.Transform, Bottom, V(0, -34), stats.unretour, nameof(MenuStatistique.unretour), out _, Bottom);
        // the way back stays where the keyboard starts, with the file buttons either side
        back.IsDefault = true;
        go.AddComponent<BackKey>().button = back;
        return go;
    }

    static GameObject CreditsPanel(Transform canvas)
    {
        var panel = MenuUi.Panel("credit", canvas, Center, Vector2.Zero, V(PanelWidth, 940));
        var go = panel.GameObject;
        var credits = go.AddComponent<MenuCreditBouton>();
        Picture("icon", go.Transform, Top, V(-380, 40), V(76, 76), SpriteCatalog.Get("icon_credits"), UiColors.Accent, Top);
        MenuUi.Title(go.Transform, 30, 640, () => Traduction.credits);

        // the window clips the roll; its one page holds the texts
        var view = Ui("window", go.Transform, Top, V(0, 140), V(PanelWidth - 80, 630), Top);
        var pager = view.GameObject.AddComponent<PageScroller>();
        pager.ShowDots = false;
        var page = Ui("page", view.Transform, Center, Vector2.Zero, view.Size);
        var content = Ui("content", page.Transform, Top, Vector2.Zero, V(PanelWidth - 140, 100), Top);
        var credit = Label("textcredit", content.Transform, Top, Vector2.Zero, V(PanelWidth - 140, 100), "", 38, TextAlign.Top, UiColors.Text, Top);
        credit.MinFontSize = 26;
        credits.credit = credit;
        var libraries = Label("libraries", content.Transform, Top, Vector2.Zero, V(PanelWidth - 140, 100), "", 34, TextAlign.Top, UiColors.TextDim, Top);
        libraries.MinFontSize = 24;
        LocalLabel.On(libraries, () => Traduction.lesreference.ToUpperInvariant() + "\r\n\r\n" + Traduction.LibrariesCredit);
        var roll = go.AddComponent<CreditRoll>();
        (roll.content, roll.view, roll.pager, roll.texts) = (content, view, pager, [credit, libraries]);

        var back = MenuUi.BackButton(go.Transform, Bottom, V(0, -34), credits.unretour, nameof(MenuCreditBouton.unretour), out var backText, Bottom);
        credits.retour = backText;
        go.AddComponent<BackKey>().button = back;
        return go;
    }

    /// <summary>"Quit the game?" over the main menu: yes closes the game, no (and Escape) goes back.</summary>
    static void QuitPanel(Transform canvas, GameObject fond)
    {
        var question = fond.AddComponent<QuitQuestion>();
        var root = Stretch("quitquestion", canvas).GameObject;
        root.AddComponent<Modal>();
        root.AddComponent<Image>().Color = new Color(0.01f, 0.02f, 0.06f, 0.6f);
        var box = MenuUi.Panel("message", root.Transform, Center, Vector2.Zero, V(860, 400));
        var text = Label("question", box.Transform, Top, V(0, 60), V(760, 120), "", 60, TextAlign.Center, UiColors.Text, Top);
        text.Bold = true;
        text.MinFontSize = 36;
        LocalLabel.On(text, () => UiTexts.QuitQuestion.Now);
        MenuUi.TextButton("oui", box.Transform, Bottom, V(-190, -40), V(320, 110), MenuUi.Look.Secondary, question.oui, nameof(QuitQuestion.oui), out var yes, 48, Bottom);
        LocalLabel.On(yes, () => Traduction.oui);
        // the safe answer is the one the keyboard starts on
        var no = MenuUi.TextButton("non", box.Transform, Bottom, V(190, -40), V(320, 110), MenuUi.Look.Primary, question.non, nameof(QuitQuestion.non), out var noText, 48, Bottom);
        LocalLabel.On(noText, () => Traduction.non);
        root.AddComponent<BackKey>().button = no;
        question.dialog = root;
        root.SetActive(false);
    }

    /// <summary>The game service's "could not sign in" message, over the whole menu.</summary>
    static void ErrorPanel(Transform canvas, PlayGamesScript playGames)
    {
        var erreur = Stretch("erreur", canvas).GameObject;
        // a press anywhere outside the message closes it too
        var cover = erreur.AddComponent<Image>();
        cover.Color = new Color(0.01f, 0.02f, 0.06f, 0.6f);
        erreur.AddComponent<Button>().Bind(playGames.ok, nameof(PlayGamesScript.ok));
        erreur.GetComponent<Button>()!.Focusable = false;
        erreur.AddComponent<Modal>();
        var box = MenuUi.Panel("message", erreur.Transform, Center, Vector2.Zero, V(920, 460));
        Picture("icon", box.Transform, Top, V(0, 36), V(90, 90), ResultArt.Defeat, UiColors.Danger, Top);
        var text = Label("erreurb", box.Transform, Top, V(0, 140), V(820, 150), "", 44, TextAlign.Center, UiColors.Text, Top);
        text.MinFontSize = 30;
        var ok = MenuUi.TextButton("ok", box.Transform, Bottom, V(-200, -36), V(340, 110), MenuUi.Look.Primary, playGames.ok, nameof(PlayGamesScript.ok), out var okText, 48, Bottom);
        okText.Value = "OK";
        MenuUi.TextButton("google", box.Transform, Bottom, V(200, -36), V(340, 110), MenuUi.Look.Secondary, playGames.google, nameof(PlayGamesScript.google), out var serviceText, 40, Bottom);
        LocalLabel.On(serviceText, () => Traduction.googleplay);
        erreur.AddComponent<BackKey>().button = ok;
        playGames.erreur = erreur;
        playGames.erreurb = text;
    }

    /// <summary>The scene's loading overlay; <paramref name="shown"/> when the scene starts covered and uncovers itself once ready.</summary>
    static void CreateLevel()
    {
        if (Editor.UserLevels.NewPath() is string path) Editor.EditorView.OpenFromGame(path);
    }

    public static Canvas BuildLoadingOverlay(bool shown = false)
    {
        var go = Obj("LoadingDisplay", null, 0, 0, 0, LoadingOverlay.Tag);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = 1000;
        if (!shown) c.Enabled = false;
        var back = Stretch("Cover", go.Transform).GameObject.AddComponent<Image>();
        back.Color = new Color(0.02f, 0.03f, 0.08f, 0.92f);
        var t = Label("Loading", go.Transform, BottomRight, V(-40, -40), V(600, 80), "", 44, TextAlign.Right, UiColors.Text);
        t.GameObject.AddComponent<LoadingText>().text = t;
        return c;
    }
}
