using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Where the game's online services are plugged in (the host or a test sets them at boot).</summary>
public static class GameServices
{
    sealed class Shared
    {
        public IGameService? Service;
        public IAdService? Ads;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static IGameService? Service { get => S.Service; set => S.Service = value; }
    public static IAdService? Ads { get => S.Ads; set => S.Ads = value; }
}

/// <summary>
/// Signs in once per process when the menu scene is first created, loads the record accordingly,
/// and reports achievements and scores for the rest of the game.
/// </summary>
public sealed partial class PlayGamesScript : Behaviour
{
    public GameObject? erreur;
    public Text? erreurb;
    public Text? letext;

    /// <summary>What the sign-in keeps for one game.</summary>
    sealed class Shared
    {
        public bool lesuccess = false;
        public int ErrorShown;
        public int signIns;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool lesuccess => ref S.lesuccess;

    /// <summary>Sign-in error panel shows, for reports.</summary>
    public static ref int ErrorShown => ref S.ErrorShown;

    protected override void Awake()
    {
        erreur?.SetActive(false);
        if (erreurb != null) erreurb.Value = Traduction.echec;
        LoadingOverlay.Hide();
        if (AppPaused.compteConnexion != 0) return;
        LoadingOverlay.Show();
        lesuccess = false;
        SignIn();
    }

    public void SignIn() => SignIn(this);

    /// <summary>
    /// The sign-in of a start in another scene than the menu (a level, the level select): the record
    /// is loaded the same way, so that scene's run ends add to it; a failure has no panel to show.
    /// </summary>
    public static void SignInWithoutMenu()
    {
        if (AppPaused.compteConnexion != 0) return;
        lesuccess = false;
        SignIn(null);
    }

    /// <summary>
    /// A start that could wait no longer for the sign-in plays on signed out, with the settings file's
    /// record; the answer that comes later is dropped, as it would load the record over runs played since.
    /// </summary>
    public static void GiveUpSignIn()
    {
        signIns++;
        lesuccess = false;
        GPG_CloudSaveSystem.connexion = false;
        AppPaused.compteConnexion = 1;
        GPG_CloudSaveSystem.loadstore();
    }

    // sign-ins started; an answer to an older one than the last is not for this session
    static ref int signIns => ref S.signIns;

    static void SignIn(PlayGamesScript? menu)
    {
        var service = GameServices.Service;
        int ticket = ++signIns;
        if (service == null) { Completed(false, menu); return; }
        service.Authenticate(ok =>
        {
            if (ticket == signIns) Completed(ok, menu);
        });
    }

    static void Completed(bool success, PlayGamesScript? menu)
    {
        if (success)
        {
            lesuccess = true;
            GPG_CloudSaveSystem.connexion = true;
            // run ends saved with the record but perhaps never applied (a kill)
            ServiceJournal.Replay(Engine.Require().Settings);
            // fills the record from the cloud copy or the store, whichever is newer, and hides the overlay
            GPG_CloudSaveSystem.LoadFromCloud(GPG_CloudSaveSystem.CloudSaveName);
        }
        else
        {
            if (AppPaused.compteConnexion == 0 && menu?.erreur is { } erreur)
            {
                erreur.SetActive(true);
                ErrorShown++;
            }
            GPG_CloudSaveSystem.connexion = false;
            GPG_CloudSaveSystem.loadstore();
        }
        AppPaused.compteConnexion = 1;
    }

    public void ShowAchievementsUI()
    {
        if (lesuccess) GameServices.Service?.ShowAchievementsUI();
        else erreur?.SetActive(true);
    }

    public void ShowLeaderboardsUI()
    {
        if (lesuccess) GameServices.Service?.ShowLeaderboardsUI();
        else erreur?.SetActive(true);
    }

    public void ok() => erreur?.SetActive(false);

    public void google() => Os.OpenUrl(ServicePage);

    /// <summary>The page that explains how to get the game service (a setting).</summary>
    public const string ServicePage = "https://example.org/kessi/game-service";

    // the service hears of these with the record's next write (ServiceJournal)
    public static void UnlockAchievement(string id) => ServiceJournal.Add(ServiceCallKind.Progress, id, 100);

    public static void IncrementAchievement(string id, int stepsToIncrement) => ServiceJournal.Add(ServiceCallKind.Increment, id, stepsToIncrement);

    public static void AddScoreToLeaderboard(string leaderboardId, long score) => ServiceJournal.Add(ServiceCallKind.Score, leaderboardId, score);
}
