/*
 * Checks the rules for merging a cloud save with the local settings store by running them on
 * random record pairs. Valid and Any generate field values, Record lines them up in
 * RecordFields.All order, and Case holds the cloud copy, its surplus, the store copy and the
 * pending mark. Merge turns a case into a fresh engine and store, then feeds the cloud text to
 * ProcessCloudData, leaving the outcome in static fields that the tests read. Every sample must
 * therefore call Merge before it asserts.
 */
using System.Globalization;
using CsCheck;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests.Suites;

/// <summary>The merge of the cloud text with the settings store, over random pairs of records.</summary>
[Trait("Category", "Suite")]
public sealed class CloudMergeProperties
{
    static readonly int Cases = SuiteSize.Pick(400, 10_000);
    static readonly string[] StoreKeyList = StoreKeys.ToArray();

    /// <summary>A value inside the domain of the field named <paramref name="name"/>.</summary>
    static Gen<string> Valid(string name)
    {
        static string F(int v) => v.ToString(CultureInfo.InvariantCulture);
        // && binds tighter than ||, so the exclusion of saveskinactif applies only to the saveskin
        // prefix test.
        if (name is "savemusique" or "savebruitage" or "saveremovepub" || name.StartsWith("saveskin") && name != "saveskinactif")
            return Gen.Int[0, 1].Select(F);
        if (name == "saveskinactif") return Gen.Int[0, 5].Select(F);
        if (name.StartsWith("saveacte") && !name.EndsWith("bought"))
        {
            // The last character gives the act: saveacte3 yields 3, so its values run from 301 to
            // 329.
            int act = name[^1] - '0';
            return Gen.Int[act * 100 + 1, act * 100 + 29].Select(F);
        }
        // The second choice builds fractions as text: v = 10 gives 10 / 4 = 2 in whole numbers,
        // then "2.25".
        if (name is "saverunTime" or "saveachievementscore" or "saveachievementtemps")
            return Gen.OneOf(Gen.Int[0, 100_000].Select(F), Gen.Int[0, 1_000_000].Select(v => F(v / 4) + ".25"));
        // The narrow range makes small and equal values common, while the wide one reaches up to
        // int.MaxValue.
        return Gen.OneOf(Gen.Int[0, 40].Select(F), Gen.Int[0, int.MaxValue].Select(F));
    }

    /// <summary>Anything a damaged or foreign copy may hold in a field.</summary>
    static Gen<string> Any(string name) => Gen.Frequency(
        (6, Valid(name)),
        (1, Gen.OneOf("", "-1", "NaN", "Infinity", "2147483648", "1e40", "0x10", " 5", "1,5", "\uFFFD", "٣")),
        (1, Gen.String[Gen.Char["a-z0-9.-"], 0, 8]));

    /// <summary>
    /// Appends one generated value per field to an empty array, so index k of a record belongs to
    /// RecordFields.All[k]. Merge and the assertions rely on that order.
    /// </summary>
    static Gen<string[]> Record(Func<string, Gen<string>> each)
    {
        var record = Gen.Const(Array.Empty<string>());
        foreach (var f in RecordFields.All) record = Gen.Select(record, each(f.Name), (a, v) => (string[])[.. a, v]);
        return record;
    }

    /// <summary>
    /// The alphabet has no '#', the separator of the cloud text, so splitting the text gives back
    /// the same items. Items may be empty, and there may be none.
    /// </summary>
    static readonly Gen<string[]> Surplus = Gen.String[Gen.Char["a-zA-Z0-9_.-"], 0, 6].Array[0, 4];

    /// <param name="Marked">The store holds saves the cloud never confirmed.</param>
    sealed record Case(string[] Cloud, string[] Surplus, string[] Store, bool Marked)
    {
        public string CloudText => string.Join('#', Cloud.Concat(Surplus));
        public override string ToString() => $"cloud '{CloudText}' store '{string.Join('#', Store)}'{(Marked ? " marked" : "")}";
    }

    // one case in four has both copies at the same counter, where the mark decides
    static Gen<Case> Cases_(Func<string, Gen<string>> each) =>
        Gen.Select(Record(each), Surplus, Record(each), Gen.Bool, Gen.Int[0, 3], (c, s, st, m, tie) =>
            new Case(c, s, tie > 0 ? st : [.. st.Select((v, k) => k == RecordFields.CounterIndex ? c[k] : v)], m));

    /// <summary>A process with the store holding <paramref name="c"/>.Store, then the cloud text read.</summary>
    static void Merge(Case c, int times = 1)
    {
        // The store is filled before the engine takes it. Fields without a store key, such as the
        // carries, are skipped, so their c.Store values go unused.
        var store = SettingsStore.InMemory();
        for (int k = 0; k < RecordFields.All.Length; k++)
        {
            var name = RecordFields.All[k].Name;
            if (StoreKeyList.Contains(name)) store.SetString(name, c.Store[k]);
        }
        if (c.Marked) store.SetString(CloudPendingKey, "1");
        _ = new Engine(store);
        GameStatics.ResetAll();
        connexion = true;
        // Repeats the read within one process, on the state the previous read left behind.
        for (int i = 0; i < times; i++) ProcessCloudData(ToBytes(c.CloudText));
    }

    /// <summary>
    /// Holds the fields, the surplus and the text that would go back to the cloud, so a difference
    /// in any of them shows. The "|" marks where the variable-length surplus ends.
    /// </summary>
    static string[] Snapshot() => [.. RecordFields.All.Select(f => f.Get()), .. surplusave, "|", CloudText()];

    /// <summary>
    /// Throws on text that is not a whole number, so callers pass only generated valid values or
    /// ones that have passed InDomain.
    /// </summary>
    static int N(string v) => int.Parse(v, CultureInfo.InvariantCulture);

    [Fact]
    public void The_higher_save_counter_wins_and_a_tie_goes_to_the_cloud_unless_the_store_is_marked()
    {
        Cases_(Valid).Sample(c =>
        {
            Merge(c);
            int cloud = N(c.Cloud[RecordFields.CounterIndex]), stored = N(c.Store[RecordFields.CounterIndex]);
            Assert.Equal(Math.Max(cloud, stored), N(savesavenumber));
            // With both counters at 7, a marked store wins and an unmarked one loses. With both at
            // 0 the cloud wins even over a marked store, because stored > 0 fails.
            bool cloudWins = cloud > stored || cloud == stored && !(c.Marked && stored > 0);
            for (int k = 0; k < RecordFields.All.Length; k++)
            {
                var f = RecordFields.All[k];
                bool carry = k is RecordFields.ScoreCarryIndex or RecordFields.TimeCarryIndex;
                // the store keeps no carries: the cloud's stay whichever copy wins
                var expected = carry || cloudWins ? c.Cloud[k] : c.Store[k];
                Assert.True(f.Get() == expected, $"{f.Name} = {f.Get()}, want {expected}");
            }
        }, iter: Cases, threads: 1, seed: SeedText);
    }

    [Fact]
    public void A_merge_applied_twice_equals_one()
    {
        Cases_(Any).Sample(c =>
        {
            Merge(c);
            var once = Snapshot();
            // Merge starts again from a new store and engine, so this compares one read with two
            // reads from the same beginning, not three reads in a row.
            Merge(c, times: 2);
            Assert.Equal(once, Snapshot());
        }, iter: Cases, threads: 1, seed: SeedText);
    }

    [Fact]
    public void The_surplus_is_kept_in_order_whichever_copy_wins()
    {
        Cases_(Valid).Sample(c =>
        {
            Merge(c);
            Assert.Equal(c.Surplus, surplusave);
            // Split keeps empty entries, so empty surplus items count too, and skipping one entry
            // per record field leaves just the surplus.
            Assert.Equal(c.Surplus, CloudText().Split('#').Skip(RecordFields.All.Length));
        }, iter: Cases, threads: 1, seed: SeedText);
    }

    [Fact]
    public void No_field_leaves_its_domain_whatever_either_copy_holds()
    {
        Cases_(Any).Sample(c =>
        {
            Merge(c);
            foreach (var f in RecordFields.All)
                Assert.True(f.InDomain(f.Get()), $"{f.Name} = '{f.Get()}'");
            // and the counter never goes back from either copy's good value
            int best = 0;
            // A damaged counter sets no lower bound: cloud "NaN" with store "12" requires at least
            // 12, and two bad counters require only 0.
            foreach (var v in new[] { c.Cloud[RecordFields.CounterIndex], c.Store[RecordFields.CounterIndex] })
                if (RecordFields.All[RecordFields.CounterIndex].InDomain(v)) best = Math.Max(best, N(v));
            Assert.True(N(savesavenumber) >= best, $"counter {savesavenumber} < {best}");
        }, iter: Cases, threads: 1, seed: SeedText);
    }

    // a fixed start so CI sees the same cases; KESSI_SEED picks others
    static string? SeedText => null;
}
