using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The main scene: the menu panels and the whole survival run.</summary>
public static class MenuScene
{
    public static SurvivalObjects? Survival { get; private set; }

    public static void Build()
    {
        Obj("Traduction").AddComponent<TraductionHost>();

        // the menu's own view; the run brings its camera when it is shown
        var menu = Obj("Menu");
        Obj("Menu Camera", menu.Transform, 0, 0, -25).AddComponent<Camera>();
        Starfield.Build(menu.Transform, 0);
        var canvas = CanvasObj("Canvas", menu.Transform);
        Label("Title", canvas.Transform, Center, V(0, -120), V(1200, 200), "Kessi", 150, TextAlign.Center, UiColors.Text).Bold = true;
        var line = Label("Line", canvas.Transform, Center, V(0, 60), V(1400, 120), "", 40, TextAlign.Center, UiColors.TextDim);
        line.GameObject.AddComponent<FirstLine>().text = line;

        Survival = SurvivalRun.Build(null);

        var services = Obj("PlayGames");
        services.AddComponent<PlayGamesScript>();

        var sw = Obj("SurvivalSwitch").AddComponent<SurvivalSwitch>();
        sw.run = Survival.Root;
        sw.menu = menu;

        BuildLoadingOverlay();
    }

    public static Canvas BuildLoadingOverlay()
    {
        var go = Obj("LoadingDisplay", null, 0, 0, 0, LoadingOverlay.Tag);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = 1000;
        c.Enabled = false;
        var back = Stretch("Cover", go.Transform).GameObject.AddComponent<Image>();
        back.Color = new Color(0.02f, 0.03f, 0.08f, 0.92f);
        var t = Label("Loading", go.Transform, BottomRight, V(-40, -40), V(600, 80), "", 44, TextAlign.Right, UiColors.Text);
        t.GameObject.AddComponent<LoadingText>().text = t;
        return c;
    }
}

/// <summary>Creates the string table when the scene starts.</summary>
public sealed class TraductionHost : Behaviour
{
    protected override void Awake() => _ = new Traduction();
}

public sealed class LoadingText : Behaviour
{
    public Text? text;
    protected override void OnEnable() { if (text != null) text.Value = Traduction.chargement; }
}

public sealed class FirstLine : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        var story = Traduction.histoire;
        int cut = story.IndexOf('\r');
        if (text != null) text.Value = cut > 0 ? story[..cut] : story;
    }
}

/// <summary>
/// Shows the survival run's objects while the main scene's panel number says a run is on (3),
/// and restarts the attempt after its end-of-run bookkeeping.
/// </summary>
public sealed class SurvivalSwitch : Behaviour
{
    public GameObject? run;
    public GameObject? menu;
    bool restartPending;

    /// <summary>Attempts that ended in death (for reports).</summary>
    public static int Deaths;

    protected override void OnEnable() => SaveGPGMort.RunEnded += OnRunEnded;
    protected override void OnDisable() => SaveGPGMort.RunEnded -= OnRunEnded;

    void OnRunEnded()
    {
        if (MenuChangement.camactuelle != 3) return;
        if (SaveGPGMort.mort) Deaths++;
        SaveGPGMort.Outcome = SaveGPGMort.mort ? "death" : "win";
        restartPending = true;
    }

    protected override void Update()
    {
        if (run == null) return;
        bool want = MenuChangement.camactuelle == 3;
        if (restartPending && want)
        {
            restartPending = false;
            Restart();
            return;
        }
        if (want != run.ActiveSelf)
        {
            run.SetActive(want);
            menu?.SetActive(!want);
        }
    }

    /// <summary>A new attempt: the run objects are enabled again, as the replay button does.</summary>
    public void Restart()
    {
        if (run == null) return;
        MenuEnJeu.isPaused = false;
        BonusTemps.moderalenti = true;
        Score.timer = 0;
        run.SetActive(false);
        run.SetActive(true);
    }
}
