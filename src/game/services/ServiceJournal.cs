using System.Text.Json;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The game service is credited with a run only once the record holding that run is saved, and
/// never twice. Achievement and leaderboard calls wait here until the record's next write; they
/// are written with it, as an entry under <see cref="StoreKey"/> in the same atomic file, and then
/// sent as one batch under the entry's id. The service applies a batch id at most once and in one
/// transaction. A kill before the write loses the run from both; a kill after it leaves the entry
/// in the file, and the next sign-in sends it again.
/// </summary>
public static class ServiceJournal
{
    public const string StoreKey = "servicejournal";
    /// <summary>Entries kept while the service cannot take them; the oldest go first.</summary>
    public const int MaxEntries = 20;

    sealed class Entry(string id, ServiceCall[] calls)
    {
        public string Id { get; } = id;
        public ServiceCall[] Calls { get; } = calls;
        /// <summary>Sent and not yet answered.</summary>
        public bool InFlight;
    }

    // calls made since the last write of the record
    static readonly List<ServiceCall> pending = new();
    // written with the record, not yet confirmed by the service
    static readonly List<Entry> unconfirmed = new();

    /// <summary>Calls waiting for the next write of the record.</summary>
    public static int Pending => pending.Count;

    /// <summary>Entries written with the record that the service has not confirmed.</summary>
    public static int Unconfirmed => unconfirmed.Count;

    /// <summary>Keeps a call for the record's next write; without a signed-in service there is nobody to tell.</summary>
    public static void Add(ServiceCallKind kind, string id, long amount)
    {
        if (GameServices.Service is { IsAuthenticated: true }) pending.Add(new ServiceCall(kind, id, amount));
    }

    /// <summary>Just before the record is written: the calls since the last write become an entry written with it.</summary>
    public static void BeforeSave(SettingsStore store)
    {
        if (pending.Count > 0)
        {
            unconfirmed.Add(new Entry(Guid.NewGuid().ToString("N"), pending.ToArray()));
            pending.Clear();
        }
        if (unconfirmed.Count > MaxEntries) unconfirmed.RemoveRange(0, unconfirmed.Count - MaxEntries);
        store.SetString(StoreKey, unconfirmed.Count == 0 ? "" : JsonSerializer.Serialize(unconfirmed.Select(e => new Stored(e.Id, e.Calls))));
    }

    /// <summary>After the write: once the entries are on disk, the service may have them.</summary>
    public static void AfterSave(bool saved)
    {
        if (saved) Send();
    }

    /// <summary>At sign-in: the entries the saved record holds, which the service may not have yet.</summary>
    public static void Replay(SettingsStore store)
    {
        foreach (var s in Read(store.GetString(StoreKey)))
            if (!unconfirmed.Any(e => e.Id == s.Id)) unconfirmed.Add(new Entry(s.Id, s.Calls));
        Send();
    }

    static void Send()
    {
        var service = GameServices.Service;
        if (service is not { IsAuthenticated: true }) return;
        foreach (var e in unconfirmed)
        {
            if (e.InFlight) continue;
            e.InFlight = true;
            service.ApplyBatch(e.Id, e.Calls, ok =>
            {
                e.InFlight = false;
                // a refused batch waits for the next write or sign-in
                if (ok) unconfirmed.Remove(e);
            });
        }
    }

    sealed record Stored(string Id, ServiceCall[] Calls);

    /// <summary>The entries of a stored text; a damaged one reads as none (the run's record is what matters).</summary>
    static IEnumerable<Stored> Read(string text)
    {
        if (text.Length == 0) return [];
        try
        {
            var list = JsonSerializer.Deserialize<List<Stored>>(text);
            return list?.Where(s => s is { Id.Length: > 0, Calls: not null } && s.Calls.All(c => c.Id != null)).ToList() ?? [];
        }
        catch (JsonException) { return []; }
    }
}
