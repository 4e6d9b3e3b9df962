using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// The operating system taking the game away: losing the focus, being minimised or closed while a
/// run is on raises the pause flag, so the run waits frozen behind the pause menu when the player
/// comes back. Nothing is saved here; the record is written only at the end of a run.
/// </summary>
public sealed class AppPaused : Behaviour
{
    sealed class Shared { public int compteConnexion = 0; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>1 once this game has tried to sign in (the menu then leaves it alone).</summary>
    public static ref int compteConnexion => ref S.compteConnexion;

    /// <summary>The loading overlay's text, labelled once.</summary>
    public Text? textLoading;

    protected override void Awake()
    {
        if (textLoading != null) textLoading.Value = Traduction.chargement;
    }

    // coming back (focus gained, resumed) changes nothing: only the pause menu resumes a run
    protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus) PauseRun(); }
    protected override void OnApplicationPause(bool paused) { if (paused) PauseRun(); }
    protected override void OnApplicationQuit() => PauseRun();

    /// <summary>Pauses a run in progress; the level select and the story have none and clear the flag.</summary>
    public static void PauseRun()
    {
        var run = RunContext.Current;
        if (run.Scene is RunContext.StoryScene or RunContext.LevelSelectScene) MenuEnJeu.isPaused = false;
        else if (Player.dead) { } // a death runs its course into the results, focus or not
        else if (run.IsSurvival && MenuChangement.camactuelle != Panel.Run) { } // a menu panel: leave the flag as it is
        else MenuEnJeu.isPaused = true;
    }

    /// <summary>
    /// Adds the component on an object of its own under <paramref name="parent"/> (a scene root is
    /// best: it hears the window only while its object is active).
    /// </summary>
    public static AppPaused AddTo(Transform? parent, Text? textLoading = null)
    {
        var app = Obj("AppPaused", parent).AddComponent<AppPaused>();
        app.textLoading = textLoading;
        return app;
    }
}
