using System.Globalization;
using System.Text;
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

    sealed class Shared
    {
        // calls made since the last write of the record
        public readonly List<ServiceCall> pending = new();
        // written with the record, not yet confirmed by the service
        public readonly List<Entry> unconfirmed = new();
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    static List<ServiceCall> pending => S.pending;
    static List<Entry> unconfirmed => S.unconfirmed;

    /// <summary>Calls waiting for the next write of the record.</summary>
    public static int Pending => pending.Count;

    /// <summary>Entries written with the record that the service has not confirmed.</summary>
    public static int Unconfirmed => unconfirmed.Count;

    /// <summary>Entries sent to the service and not yet answered (a command waits for them before it exits).</summary>
    public static int Sending => unconfirmed.Count(e => e.InFlight);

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
        store.SetString(StoreKey, Write(unconfirmed));
    }

    /// <summary>After the write: once the entries are on disk, the service may have them.</summary>
    public static void AfterSave(bool saved)
    {
        if (saved) Send();
    }

    /// <summary>At sign-in: the entries the saved record holds, which the service may not have yet.</summary>
    public static void Replay(SettingsStore store)
    {
        Join(store.GetString(StoreKey));
        Send();
    }

    /// <summary>Entries of a record found after the load: kept with ours, to be written and sent with the next save.</summary>
    public static void Join(string stored)
    {
        foreach (var (id, calls) in Read(stored))
            if (!unconfirmed.Any(e => e.Id == id)) unconfirmed.Add(new Entry(id, calls));
    }

    /// <summary>The service answers again after a spell away: what it has not confirmed goes now, in order.</summary>
    public static void Resend() => Send();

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

    // One entry a line: its id, then its calls as "kind amount name", separated by '|'. Achievement
    // and board names are the game's own identifiers, without spaces or bars.
    static string Write(List<Entry> entries)
    {
        if (entries.Count == 0) return "";
        var b = new StringBuilder();
        foreach (var e in entries)
        {
            if (b.Length > 0) b.Append('\n');
            b.Append(e.Id);
            foreach (var c in e.Calls)
                b.Append('|').Append((int)c.Kind).Append(' ').Append(c.Amount.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(c.Id);
        }
        return b.ToString();
    }

    /// <summary>The entries of a stored text; a line that does not read whole is left out (the run's record is what matters).</summary>
    static List<(string Id, ServiceCall[] Calls)> Read(string text)
    {
        var entries = new List<(string, ServiceCall[])>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('|');
            if (parts[0].Length == 0) continue;
            var calls = new ServiceCall[parts.Length - 1];
            bool whole = true;
            for (int i = 1; i < parts.Length && whole; i++)
            {
                var f = parts[i].Split(' ');
                whole = f.Length == 3 && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kind)
                        && Enum.IsDefined((ServiceCallKind)kind)
                        && long.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount)
                        && f[2].Length > 0;
                if (whole) calls[i - 1] = new ServiceCall((ServiceCallKind)int.Parse(f[0], CultureInfo.InvariantCulture), f[2], long.Parse(f[1], CultureInfo.InvariantCulture));
            }
            if (whole) entries.Add((parts[0], calls));
        }
        return entries;
    }
}
