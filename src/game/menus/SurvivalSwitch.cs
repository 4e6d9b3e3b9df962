using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// The one component that shows the survival run or the menu, by the main scene's panel number
/// (3 is a run), and the results panel when an attempt ends. Play again re-enables the run
/// objects, which restarts every one of them; Menu hides the run.
/// </summary>
public sealed class SurvivalSwitch : Behaviour
{
    public GameObject? run, menu, results, hud;
    public MenuMort? panel;
    public CameraAvancement? advance;
    public MenuChangement? changement;

    sealed class Shared
    {
        public int Deaths;
        public SurvivalSwitch? current;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Attempts of this game that ended in death (for reports).</summary>
    public static ref int Deaths => ref S.Deaths;
    static ref SurvivalSwitch? current => ref S.current;

    public bool ResultsShowing => results is { ActiveSelf: true };

    protected override void OnEnable()
    {
        current = this;
        SaveGPGMort.RunEnded += OnRunEnded;
        if (panel != null) panel.Rejoue += Replay;
    }

    protected override void OnDisable()
    {
        SaveGPGMort.RunEnded -= OnRunEnded;
        if (panel != null) panel.Rejoue -= Replay;
        if (current == this) current = null;
    }

    void OnRunEnded()
    {
        if (MenuChangement.camactuelle != Panel.Run) return;
        if (SaveGPGMort.mort) Deaths++;
        SaveGPGMort.Outcome = SaveGPGMort.mort ? "death" : "win";
        // the shown figures: the bookkeeping reuses its own numbers for the achievements
        BestRun.Take(GPG_CloudSaveSystem.Int(SaveGPGMort.niceTime), GPG_CloudSaveSystem.Int(SaveGPGMort.distance));
        // the course stops where it was, behind the panel, and the panel's figures are the only ones
        if (advance != null) advance.Enabled = false;
        hud?.SetActive(false);
        results?.SetActive(true);
        LoadingOverlay.Hide();
    }

    void Replay()
    {
        if (run == null || MenuChangement.camactuelle != Panel.Run) return;
        results?.SetActive(false);
        run.SetActive(false);
        Unfreeze();
        run.SetActive(true);
        SaveGPGMort.Outcome = "running";
    }

    protected override void Update()
    {
        if (run == null) return;
        bool want = MenuChangement.camactuelle == Panel.Run;
        if (!want && ResultsShowing) results!.SetActive(false);
        if (want == run.ActiveSelf) return;
        run.SetActive(want);
        if (!want) Unfreeze();
        menu?.SetActive(!want);
    }

    // while the run is off, so nothing wakes up twice
    void Unfreeze()
    {
        if (advance != null) advance.Enabled = true;
        hud?.SetActive(true);
    }

    /// <summary>What the player sees: "menu", "stats", "shop", "credits", "run", "results", "story" or "levelselect".</summary>
    public static string Screen()
    {
        var scene = Engine.Current?.Scenes.ActiveName ?? "";
        switch (scene)
        {
            case RunContext.StoryScene: return "story";
            case RunContext.LevelSelectScene: return "levelselect";
            case RunContext.SurvivalScene:
                var s = current;
                if (s == null) return "menu";
                if (s.ResultsShowing) return "results";
                if (s.run is { ActiveSelf: true }) return "run";
                return s.changement?.Visible ?? "menu";
            default:
                return MenuChangementNiveau.camactuelle == Panel.Results ? "results" : "run";
        }
    }
}
