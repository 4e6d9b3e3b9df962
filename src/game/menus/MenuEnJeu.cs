using System.Collections;
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// The pause menu of a run. The back key (P or the pad's Start too, on a desktop), a lost focus or a
/// pad pulled out raises
/// <see cref="isPaused"/>; while it is up game time stands still and every sound waits. Continue
/// resumes after a 3-2-1 countdown in real time; quit ends the run without results.
/// </summary>
public sealed class MenuEnJeu : Behaviour
{
    sealed class Shared
    {
        public bool isPaused = false;
        public bool reprise = false;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The run is paused.</summary>
    public static ref bool isPaused => ref S.isPaused;
    /// <summary>The resume countdown is running.</summary>
    public static ref bool reprise => ref S.reprise;

    /// <summary>The pause panel with its buttons, and the countdown display.</summary>
    public GameObject? bmenu, compte;
    public Text? compteur, musique, effet, continu, quitter;
    /// <summary>In a level: what the Restart button does (the attempt starts again at once).</summary>
    public Action? restart;
    /// <summary>What the pause panel's Quit does (the pad's B takes it there).</summary>
    public Action? quit;

    protected override void Awake()
    {
        if (musique != null) musique.Value = Traduction.musique;
        if (effet != null) effet.Value = Traduction.effets;
        if (continu != null) continu.Value = Traduction.continuer;
        if (quitter != null) quitter.Value = Traduction.quitter;
    }

    protected override void OnEnable()
    {
        bmenu?.SetActive(false);
        compte?.SetActive(false);
        if (compteur != null) compteur.Value = "";
        isPaused = false;
        reprise = false;
        Audio.Paused = false;
    }

    protected override void Update()
    {
        bool padQuit = Input.PadPressed(PadButton.B);
        // a pad pulled out mid-run pauses it, as a lost focus does
        bool back = Input.BackPressed || Input.KeyPressed("p") || Input.PadPressed(PadButton.Start) || Input.PadWentAway;
        // a pop-up over the pause panel (the settings) takes the back key itself
        if (back && bmenu is { ActiveSelf: true } && !Engine.Require().Ui.Reachable(bmenu)) back = false;
        if (back && bmenu is { ActiveSelf: true } && isPaused && !reprise && padQuit && quit != null)
        {
            // the pad resumes with Start, so its B on the pause panel backs out of the run
            Input.ConsumeKey("escape");
            quit();
            return;
        }
        if (back && bmenu is { ActiveSelf: true } && isPaused && !reprise)
        {
            // on the pause panel the back key means "carry on"
            Input.ConsumeKey("escape");
            Input.ConsumePad(PadButton.Start);
            if (!Input.PadWentAway) clickcontinuer();
            back = false;
        }
        // once the hero is dead the death runs its course into the results: a pause (and its quit)
        // would switch the run off before the death reached the bookkeeping
        if (back && !Player.dead) isPaused = true;
        Time.TimeScale = isPaused ? 0f : 1f;
        // during the countdown the game stays paused but the panel stays away
        if (isPaused && !reprise)
        {
            bmenu?.SetActive(true);
            Audio.Paused = true;
        }
    }

    /// <summary>Continue: the panel goes and the countdown starts.</summary>
    public void clickcontinuer()
    {
        bmenu?.SetActive(false);
        StartSequence(nameof(continuer), continuer());
    }

    // real-time waits: game time stands still until the very end
    IEnumerator continuer()
    {
        reprise = true;
        compte?.SetActive(true);
        SetCount("3...");
        yield return Wait.Realtime(1f);
        SetCount("2..");
        yield return Wait.Realtime(1f);
        SetCount("1.");
        yield return Wait.Realtime(1f);
        SetCount("");
        compte?.SetActive(false);
        isPaused = false;
        reprise = false;
        Audio.Paused = false;
    }

    void SetCount(string s) { if (compteur != null) compteur.Value = s; }

    /// <summary>Restart, in a level: the attempt starts again at once, without results.</summary>
    public void clickrecommencer() => restart?.Invoke();

    /// <summary>Quit in survival: the field goes back to its start state and the main menu shows; no results, no shards.</summary>
    public void clickquitter()
    {
        // the survival field stays loaded: what the attempt took comes back
        Restore(PlasmaShield.bonus);
        Restore(Pickups.bonus);
        PlasmaShield.bonus.Clear();
        Pickups.bonus.Clear();
        LeaveRun();
        MenuChangement.camactuelle = Panel.Menu;
    }

    /// <summary>Quit in a level: back to the level select, which opens this level's act. The level scene goes away with its lists.</summary>
    public void clickquitteraventure()
    {
        var engine = Engine.Require();
        MenuAventure.scenedavant = engine.Scenes.ActiveName;
        LeaveRun();
        LoadingOverlay.Show();
        engine.Scenes.Load(RunContext.LevelSelectScene);
    }

    /// <summary>What every quit from a run does: the shared run flags go back, time and sound run again, the panels go.</summary>
    public void LeaveRun()
    {
        BonusNiveau.mondestopvelocity = false;
        isPaused = false;
        AttemptEnd.ResetShared();
        Player.paralleleanime = false;
        Audio.Paused = false;
        Time.TimeScale = 1f;
        Player.dead = false;
        HidePanels();
    }

    static void Restore(List<GameObject> taken)
    {
        foreach (var go in taken)
            if (!go.IsDestroyed) go.SetActive(true);
    }

    void HidePanels()
    {
        bmenu?.SetActive(false);
        compte?.SetActive(false);
        SetCount("");
    }
}

/// <summary>Builds a run's pause menu on its interface canvas.</summary>
public static class PauseMenu
{
    static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.62f);

    /// <summary>
    /// The pause panel (continue, quit, the two switches) and the countdown, under the run's canvas.
    /// <paramref name="cam"/> holds the run music; <paramref name="inLevel"/> binds quit to the level
    /// select instead of the main menu. There is no pause button on screen: a press anywhere in a run
    /// teleports the hero, so the back key (and focus loss) are the way in.
    /// </summary>
    public static MenuEnJeu Build(Transform canvas, GameObject cam, bool inLevel = false)
    {
        var root = Stretch("MenuEnJeu", canvas);
        var menu = root.GameObject.AddComponent<MenuEnJeu>();

        var bmenu = Stretch("bmenu", root.Transform).GameObject;
        bmenu.SetActive(false);
        var dim = Stretch("dim", bmenu.Transform).GameObject.AddComponent<Image>();
        dim.Color = Dim;
        // a level's panel has one more button, Restart
        float row = inLevel ? 140 : 0;
        var panel = Picture("panel", bmenu.Transform, Center, Vector2.Zero, V(760, 900 + row), SpriteCatalog.Get("ui_panel"));
        panel.PreserveAspect = false;
        panel.CornerRadius = 28;
        Picture("icon", panel.Transform, Top, V(0, 40), V(120, 120), SpriteCatalog.Get("icon_pause"), UiColors.Accent, Top);

        menu.continu = WideButton("continuer", panel.Transform, 190, menu.clickcontinuer, nameof(MenuEnJeu.clickcontinuer));
        if (inLevel) LocalLabel.On(WideButton("recommencer", panel.Transform, 330, menu.clickrecommencer, nameof(MenuEnJeu.clickrecommencer)), () => CardTexts.Restart.Now);
        var settings = SettingsScreen.Build(canvas, inRun: true);
        LocalLabel.On(WideButton("reglages", panel.Transform, 330 + row, settings.open, nameof(SettingsPanel.open)), () => UiTexts.Settings.Now);
        menu.quit = inLevel ? menu.clickquitteraventure : menu.clickquitter;
        menu.quitter = inLevel
            ? WideButton("quitter", panel.Transform, 470 + row, menu.clickquitteraventure, nameof(MenuEnJeu.clickquitteraventure))
            : WideButton("quitter", panel.Transform, 470, menu.clickquitter, nameof(MenuEnJeu.clickquitter));
        AudioSwitches.BuildPausePanel(panel.Transform, V(0, 640 + row), cam, out menu.musique, out menu.effet);

        var compte = Stretch("compte", root.Transform).GameObject;
        compte.SetActive(false);
        // above the middle, so the hero stays in sight while the player gets ready
        var count = Label("compteur", compte.Transform, Center, V(0, -230), V(900, 300), "", 220, TextAlign.Center, UiColors.Text);
        count.Bold = true;
        count.MinFontSize = 120;

        menu.bmenu = bmenu;
        menu.compte = compte;
        menu.compteur = count;
        return menu;
    }

    static Text WideButton(string name, Transform panel, float y, Action handler, string handlerName)
    {
        var box = Picture(name, panel, Top, V(0, y), V(540, 118), SpriteCatalog.Get("ui_button"), null, Top);
        box.PreserveAspect = false;
        box.CornerRadius = 18;
        var button = box.GameObject.AddComponent<Button>();
        button.Bind(handler, handlerName);
        button.IsDefault = name == "continuer";
        var caption = Label("caption", box.Transform, Center, Vector2.Zero, V(500, 100), "", 52, TextAlign.Center, UiColors.Text);
        caption.Bold = true;
        return caption;
    }
}
