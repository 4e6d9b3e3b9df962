using System.Reflection;
using System.Runtime.CompilerServices;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Compiles the code of a run's end (the bookkeeping, the record's write, the results) on a
/// background thread at start-up, so the first death of a session does not pay for it in its frame.
/// </summary>
public static class WarmUp
{
    static readonly Type[] RunEnd =
    [
        typeof(SaveGPGMort), typeof(GPG_CloudSaveSystem), typeof(ServiceJournal), typeof(AttemptEnd), typeof(PlayGamesScript),
        typeof(SettingsStore), typeof(AtomicFile), typeof(SerialWorker), typeof(StorageNotices), typeof(BestRun), typeof(Preferences),
        typeof(MenuMort), typeof(MenuMortTexte), typeof(Score), typeof(timer), typeof(LoadingOverlay),
    ];

    public static void Start() => ThreadPool.QueueUserWorkItem(_ => Compile(RunEnd));

    static void Compile(IEnumerable<Type> types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in types)
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException) { }
            }
    }
}
