using System.Reflection;
using System.Runtime.CompilerServices;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Compiles the code of a run's end (the bookkeeping, the record's and the preferences' writes,
/// the service's batch, the results, the advert card) on a background thread from the first frame
/// on, so the first death of a session does not pay for it in its frame.
/// </summary>
public static class WarmUp
{
    static readonly Type[] RunEnd =
    [
        typeof(SaveGPGMort), typeof(GPG_CloudSaveSystem), typeof(RecordFields), typeof(ServiceJournal), typeof(AttemptEnd),
        typeof(PlayGamesScript), typeof(LocalGameService), typeof(Achievements), typeof(AchievementInfo), typeof(LeaderboardInfo),
        typeof(Localized), typeof(ServiceCall), typeof(SavedGame), typeof(SavedGameUpdate),
        typeof(SettingsStore), typeof(AtomicFile), typeof(SerialWorker), typeof(MainThread), typeof(StorageNotices), typeof(BestRun), typeof(Preferences),
        typeof(MenuMort), typeof(MenuMortTexte), typeof(MenuMortTexteNiveau), typeof(StorageNoticeLine), typeof(ResultsScreens),
        typeof(Scenes.SurvivalSwitch), typeof(Scenes.LevelRun), typeof(Score), typeof(timer), typeof(LoadingOverlay),
        typeof(LevelRecords), typeof(LevelRecord), typeof(LevelAttempt), typeof(CardTexts),
        typeof(AdsButton), typeof(TimerPub), typeof(LocalAdService), typeof(AdvertCard), typeof(BackKey), typeof(MenuBoutique),
        typeof(UiElement), typeof(AudioSource),
    ];

    [KeptAcrossRuns("the process compiles its run end once, whatever engines come after")]
    static int started;

    public static void Start()
    {
        if (Volatile.Read(ref started) == 1 || Interlocked.Exchange(ref started, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            // only ever a head start: whatever fails here compiles in its frame as it always did
            try
            {
                Compile(RunEnd);
                Rehearse();
            }
            catch (Exception) { }
        });
    }

    static void Compile(IEnumerable<Type> types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException) { }
            }
            // lambdas, their closures and iterators live in nested types
            Compile(t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic));
        }
    }

    /// <summary>
    /// Runs the library code of a save (sorting, JSON, hex) once on values of its own: generic code
    /// shared between types compiles only when it runs. Nothing here touches the game's state.
    /// </summary>
    static void Rehearse()
    {
        var store = SettingsStore.InMemory();
        for (int i = 0; i < 32; i++) store.SetString("key" + i, "0");
        store.SetString("servicejournal", Guid.NewGuid().ToString("N") + " i 1 x|u 0 y");
        store.Serialize();
        var prefs = new Preferences();
        PreferencesReader.Read(prefs.Serialize(), out _);
    }
}
