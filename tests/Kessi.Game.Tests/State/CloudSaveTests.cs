using System.Text;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

/// <summary>The local service with one saved-game step made to fail, as a flaky network would.</summary>
public sealed class FaultyService(IGameService inner) : IGameService, IDisposable
{
    public void Dispose() => (inner as IDisposable)?.Dispose();

    /// <summary>"open", "read", "no content", "commit", "gone" (a commit that never reaches the service and is
    /// never answered, as when the process dies), or "silent" (a sign-in never answered); null lets everything through.</summary>
    public string? Fail;
    public int Commits;

    public bool IsAuthenticated => inner.IsAuthenticated;
    public void Authenticate(Action<bool> done)
    {
        if (Fail != "silent") inner.Authenticate(done);
    }
    public void IncrementAchievement(string id, int steps, Action<bool>? done = null) => inner.IncrementAchievement(id, steps, done);
    public void ReportProgress(string id, double progress, Action<bool>? done = null) => inner.ReportProgress(id, progress, done);
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => inner.ReportScore(leaderboardId, score, done);
    public void ShowAchievementsUI() => inner.ShowAchievementsUI();
    public void ShowLeaderboardsUI() => inner.ShowLeaderboardsUI();

    public void OpenSavedGame(string name, SavedGameSource source, ConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> done)
    {
        if (Fail == "open") MainThread.Post(() => done(SavedGameStatus.Failed, null));
        else inner.OpenSavedGame(name, source, strategy, done);
    }

    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]?> done)
    {
        if (Fail == "read") MainThread.Post(() => done(SavedGameStatus.Failed, null));
        else if (Fail == "no content") MainThread.Post(() => done(SavedGameStatus.Success, null));
        else inner.ReadSavedGame(game, done);
    }

    public void CommitSavedGame(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done)
    {
        Commits++;
        if (Fail == "gone") return;
        if (Fail == "commit") MainThread.Post(() => done(SavedGameStatus.Failed, null));
        else inner.CommitSavedGame(game, update, data, done);
    }
}

public sealed class CloudSaveTests : IDisposable
{
    readonly TempDirs temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>A cloud record that differs from the defaults in every field; element 27 is the counter.</summary>
    static string[] CloudRecord(string counter) =>
    [
        "0", "0", "12", "3400", "99000", "800", "650", "120", "215", "305", "402", "1234.5", "7",
        "1", "1", "1", "0", "0.25", "0.5", "1", "2", "1", "1", "3", "1", "0", "0", counter,
    ];

    static string Join(IEnumerable<string> e) => string.Join('#', e);

    /// <summary>Puts <paramref name="text"/> in the service store of <paramref name="serviceDir"/> (null: leaves it with no saved game).</summary>
    static void SeedCloud(string serviceDir, string? text)
    {
        if (text == null) return;
        Aside(() => SeedCloudNow(serviceDir, text));
    }

    /// <summary>Runs <paramref name="work"/> as a game of its own on a thread of its own, so the game under test stays this thread's.</summary>
    static T Aside<T>(Func<T> work)
    {
        T result = default!;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failed = null;
        var t = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        });
        t.Start();
        t.Join();
        failed?.Throw();
        return result;
    }

    static bool SeedCloudNow(string serviceDir, string text)
    {
        var engine = new Engine();
        using var s = new LocalGameService(serviceDir);
        SavedGame? game = null;
        s.Authenticate(_ => { });
        engine.Frame(0.01f);
        s.OpenSavedGame(CloudSaveName, SavedGameSource.ReadCacheOrNetwork, ConflictStrategy.UseLongestPlaytime, (_, g) => game = g);
        engine.Frame(0.01f);
        bool done = false;
        s.CommitSavedGame(game!, SavedGameUpdate.None, Encoding.UTF8.GetBytes(text), (st, _) => done = st == SavedGameStatus.Success);
        engine.Frame(0.01f);
        Assert.True(done);
        return done;
    }

    /// <summary>What the service store of <paramref name="serviceDir"/> holds as the cloud text, and its revision.</summary>
    static (string Text, long Revision) ReadCloud(string serviceDir) => Aside(() => ReadCloudNow(serviceDir));

    static (string Text, long Revision) ReadCloudNow(string serviceDir)
    {
        var engine = new Engine();
        using var s = new LocalGameService(serviceDir);
        SavedGame? game = null;
        byte[]? data = null;
        s.Authenticate(_ => { });
        engine.Frame(0.01f);
        s.OpenSavedGame(CloudSaveName, SavedGameSource.ReadCacheOrNetwork, ConflictStrategy.UseLongestPlaytime, (_, g) => game = g);
        engine.Frame(0.01f);
        s.ReadSavedGame(game!, (_, d) => data = d);
        engine.Frame(0.01f);
        return (Encoding.UTF8.GetString(data!), game!.Revision);
    }

    static string StoredRecord(string dir, params (string Key, string Value)[] values)
    {
        var store = SettingsStore.Open(dir);
        foreach (var (k, v) in values) store.SetString(k, v);
        Assert.True(store.Save());
        return dir;
    }

    /// <summary>Boots the menu on a data folder and a service store, and lets sign-in and the cloud load finish.</summary>
    static GameHarness SignIn(string dataDir, string serviceDir, FaultyService? faulty = null, string? fail = null)
    {
        var service = new LocalGameService(serviceDir);
        var wrapped = faulty ?? new FaultyService(service);
        wrapped.Fail = fail;
        var h = new GameHarness(new GameOptions { ServiceDir = serviceDir }, wrapped, dataDir);
        h.Step(12);
        Assert.False(LoadingOverlay.Showing);
        return h;
    }

    string NewDir() => temp.New();

    static readonly (string, string)[] Store7 = [("savegold", "40"), ("saveMort", "2"), ("savemusique", "1"), ("savesavenumber", "7")];

    public static TheoryData<string, string?, (string, string)[]> Cases => new()
    {
        // store newer: its record is loaded and pushed, counter 7 in element 27, the cloud's carries kept
        { "store 7, cloud 5", Join(CloudRecord("5")), Store7 },
        // equal counters: the cloud wins, achievement carries included
        { "store 5, cloud 5", Join(CloudRecord("5")), [("savegold", "40"), ("savesavenumber", "5")] },
        { "30 elements, store newer", Join(CloudRecord("5").Append("x28").Append("x29")), Store7 },
        { "30 elements, cloud wins", Join(CloudRecord("5").Append("x28").Append("x29")), [] },
        { "empty element 0", Join(CloudRecord("5").Skip(1).Prepend("")), [] },
        { "20 elements", Join(CloudRecord("5").Take(20)), [] },
        { "empty saved game, new player", "", [] },
        // nothing in the cloud to win with: a store that was never counted still gives its record
        { "empty saved game, store without a counter", "", [("savegold", "40")] },
        { "no saved game yet, new player", null, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_save_counters_decide_which_copy_fills_the_record(string name, string? cloud, (string, string)[] stored)
    {
        string data = StoredRecord(NewDir(), stored), services = NewDir();
        SeedCloud(services, cloud);
        var before = cloud == null ? default : ReadCloud(services);
        using var h = SignIn(data, services);
        var cloudRecord = CloudRecord("5");
        var (after, _) = ReadCloud(services);
        switch (name)
        {
            case "store 7, cloud 5":
            case "30 elements, store newer":
                Assert.Equal(("40", "2", "1", "7"), (savegold, saveMort, savemusique, savesavenumber));
                var pushed = after.Split('#');
                Assert.Equal("7", pushed[27]);
                Assert.Equal(("40", "2", "1"), (pushed[6], pushed[2], pushed[0]));
                Assert.Equal(("0.25", "0.5"), (pushed[17], pushed[18]));
                Assert.Equal(name.StartsWith("30") ? ["x28", "x29"] : Array.Empty<string>(), pushed.Skip(28));
                break;
            case "store 5, cloud 5":
            case "30 elements, cloud wins":
                Assert.Equal(cloudRecord, RecordFields.All.Select(f => f.Get()));
                Assert.Equal(("0.25", "0.5"), (saveachievementscore, saveachievementtemps));
                Assert.Equal(cloud, after);
                if (name.StartsWith("30")) Assert.Equal(["x28", "x29"], surplusave);
                break;
            case "empty element 0":
                Assert.Equal("1", savemusique);
                Assert.Equal(cloudRecord.Skip(1), RecordFields.All.Skip(1).Select(f => f.Get()));
                break;
            case "20 elements":
                Assert.Equal(cloudRecord.Take(20), RecordFields.All.Take(20).Select(f => f.Get()));
                // skins 2 to 6, the chosen skin, deaths on frontiers and the counter keep their values
                Assert.All(RecordFields.All.Skip(20), f => Assert.Equal("0", f.Get()));
                break;
            default:
                Assert.Equal((stored.Length > 0 ? "40" : "0", "101", "0", "1"), (savegold, saveacte1, savesavenumber, savemusique));
                // nothing newer to push
                Assert.Equal("", after);
                if (cloud != null) Assert.Equal(before.Revision, ReadCloud(services).Revision);
                break;
        }
        Assert.Empty(RejectedFromCloud);
    }

    [Fact]
    public void A_settings_file_whose_checksum_name_and_a_value_are_damaged_takes_the_newer_cloud_copy_not_the_older_backup()
    {
        // the previous copy holds 15 002 lifetime shards, the file and the cloud the newer 15 004 (a push not yet confirmed)
        var data = NewDir();
        StoredRecord(data, ("savegoldtotal", "15002"), ("savesavenumber", "5"), (CloudPendingKey, "1"));
        StoredRecord(data, ("savegoldtotal", "15004"), ("savesavenumber", "6"), (CloudPendingKey, "1"));
        var cloud = CloudRecord("6");
        cloud[5] = "15004";
        var services = NewDir();
        SeedCloud(services, Join(cloud));
        // one bit of the checksum's name and a letter in the shards: the file is damaged
        var main = Path.Combine(data, SettingsStore.FileName);
        var text = File.ReadAllText(main);
        Assert.Contains("\"#sum\"", text);
        File.WriteAllText(main, text.Replace("\"#sum\"", "\"#sue\"").Replace("\"15004\"", "\"15O04\""));

        using var h = SignIn(data, services);
        Assert.Equal(("15004", "6"), (savegoldtotal, savesavenumber));
    }

    [Fact]
    public void A_cloud_copy_with_a_flipped_bit_is_not_applied_and_the_local_record_replaces_it()
    {
        // equal counters and no unconfirmed save: an intact cloud copy would win
        string data = StoredRecord(NewDir(), ("saveremovepub", "1"), ("savegold", "40"), ("savesavenumber", "5")), services = NewDir();
        var cloud = CloudRecord("5");
        var text = Join(cloud);
        SeedCloud(services, text);
        // one bit of the database file: element 19 (the advert removal) "1" becomes "0", and the file still checks whole
        var db = Path.Combine(services, LocalGameService.FileName);
        var bytes = File.ReadAllBytes(db);
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
        Assert.True(at >= 0);
        at += cloud.Take(19).Sum(e => e.Length + 1);
        Assert.Equal((byte)'1', bytes[at]);
        bytes[at] ^= 1;
        File.WriteAllBytes(db, bytes);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        using var h = SignIn(data, services);
        Assert.Equal(("1", "40", "5"), (saveremovepub, savegold, savesavenumber));
        Assert.Contains(h.Engine.Errors, e => e.Contains("does not match its checksum"));
        // the local record is pushed over it, and what was damaged is kept aside in the database
        var pushed = ReadCloud(services).Text.Split('#');
        Assert.Equal(("1", "40", "5"), (pushed[19], pushed[6], pushed[27]));
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var kept = c.CreateCommand();
            kept.CommandText = "SELECT data FROM saved_games_damaged;";
            var damaged = text.ToCharArray();
            damaged[cloud.Take(19).Sum(e => e.Length + 1)] = '0';
            Assert.Equal(new string(damaged), Encoding.UTF8.GetString((byte[])kept.ExecuteScalar()!));
        }
    }

    public static TheoryData<string, string, string> LostPushes => new()
    {
        // how the session with two run ends (13, then 14 deaths) ends; the deaths and counter the next signed-in start loads
        { "every push lands", "14", "6" },
        { "killed before the last push", "14", "6" },
        { "last push refused", "14", "6" },
        { "quit right after the last save", "14", "6" },
        // then an offline session adds a run end (15 deaths) that only the store holds
        { "killed, then an offline session", "15", "7" },
        // then another device starts from the cloud's older copy and saves past it: its newer copy wins
        { "killed, then another device saves", "13", "7" },
    };

    [Theory]
    [MemberData(nameof(LostPushes))]
    public void A_session_whose_last_push_never_landed_keeps_its_runs(string how, string deaths, string counter)
    {
        string data = NewDir(), services = NewDir();
        SeedCloud(services, Join(CloudRecord("5")));
        var faulty = new FaultyService(new LocalGameService(services));
        var h = SignIn(data, services, faulty);
        saveMort = "13";
        savestore();
        h.Step(4);
        Assert.Equal(1, faulty.Commits);
        faulty.Fail = how == "last push refused" ? "commit" : how.StartsWith("killed") ? "gone" : null;
        saveMort = "14";
        savestore();
        bool? marked = null;
        if (how.StartsWith("quit"))
        {
            // a normal quit lets the push land before the service closes
            GameApp.Shutdown();
            Assert.Equal("14", ReadCloud(services).Text.Split('#')[2]);
        }
        else
        {
            h.Step(4);
            h.Store.Flush();
            // the store is marked as holding runs the cloud lacks until a push of its latest save is confirmed
            marked = h.Store.HasKey(CloudPendingKey);
        }
        if (how.EndsWith("offline session"))
        {
            var offline = new GameHarness(new GameOptions { ServiceDir = services, Offline = true }, null, data);
            offline.Step(12);
            Assert.Equal("14", saveMort);
            saveMort = "15";
            savestore();
            offline.Engine.Settings.Flush();
        }
        if (how.EndsWith("another device saves"))
        {
            using var other = SignIn(NewDir(), services);
            Assert.Equal(("13", "6"), (saveMort, savesavenumber));
            savegold = "777";
            savestore();
            other.Step(4);
        }

        using var next = SignIn(data, services);
        Assert.Equal((deaths, counter), (saveMort, savesavenumber));
        Assert.Equal(how.EndsWith("another device saves") ? "777" : "650", savegold);
        // and the cloud has it now, for whichever device starts next
        var cloud = ReadCloud(services).Text.Split('#');
        Assert.Equal((deaths, counter), (cloud[2], cloud[27]));
        if (marked != null) Assert.Equal(how != "every push lands", marked);
    }

    [Theory]
    [InlineData("open")]
    [InlineData("read")]
    [InlineData("no content")]
    public void A_cloud_copy_that_cannot_be_read_loads_the_store(string fail)
    {
        string data = StoredRecord(NewDir(), ("savegold", "40"), ("saveacte1", "118"), ("savesavenumber", "3")), services = NewDir();
        SeedCloud(services, Join(CloudRecord("9")));
        var faulty = new FaultyService(new LocalGameService(services));
        using var h = SignIn(data, services, faulty, fail);
        Assert.Equal(("40", "118", "3"), (savegold, saveacte1, savesavenumber));
        // a copy this process could not read is never written over, not even at the next save
        savestore();
        h.Step(4);
        Assert.Equal(0, faulty.Commits);
        Assert.Equal(Join(CloudRecord("9")), ReadCloud(services).Text);
    }

    [Fact]
    public void A_failed_push_hides_the_overlay_and_the_cloud_keeps_its_older_copy()
    {
        string data = StoredRecord(NewDir(), Store7), services = NewDir();
        SeedCloud(services, Join(CloudRecord("5")));
        var faulty = new FaultyService(new LocalGameService(services));
        using var h = SignIn(data, services, faulty, "commit");
        Assert.Equal(1, faulty.Commits);
        Assert.Equal(("40", "7"), (savegold, savesavenumber));
        Assert.Equal(Join(CloudRecord("5")), ReadCloud(services).Text);
    }

    [Fact]
    public void Cloud_elements_outside_their_domain_keep_the_field_value()
    {
        string data = StoredRecord(NewDir()), services = NewDir();
        var damaged = CloudRecord("4");
        (damaged[6], damaged[7], damaged[20], damaged[11]) = ("-5", "999", "9", "NaN");
        SeedCloud(services, Join(damaged));
        using var h = SignIn(data, services);
        Assert.Equal(("0", "101", "0", "0"), (savegold, saveacte1, saveskinactif, saverunTime));
        Assert.Equal(("12", "4"), (saveMort, savesavenumber));
        Assert.Equal(["savegold", "saveacte1", "saverunTime", "saveskinactif"], RejectedFromCloud);
    }

    [Fact]
    public void Progress_made_with_one_data_folder_appears_in_a_fresh_one_sharing_the_service()
    {
        string a = NewDir(), b = NewDir(), services = NewDir();
        using (var first = SignIn(a, services))
        {
            // a run ends: its record goes to the store and, this process having read the cloud, to the cloud
            savegold = "900";
            saveacte1 = "112";
            saveachievementscore = "0.75";
            savestore();
            first.Step(4);
        }
        using var second = SignIn(b, services);
        Assert.Equal(("900", "112", "0.75", "1"), (savegold, saveacte1, saveachievementscore, savesavenumber));
        // and folder B's own store gets it at its next saving moment
        savestore();
        Assert.Equal("900", SettingsStore.Open(b).GetString("savegold"));
    }

    public static TheoryData<string, string?> FirstScenes => new()
    {
        // the cloud's copy is newer than the settings file: the level's record is the cloud's
        { "105", null },
        { "menu-niveau", null },
        { "101-1", null },
        // a service that never answers: the settings file's record, not the defaults
        { "105", "silent" },
    };

    [Theory]
    [MemberData(nameof(FirstScenes))]
    public void A_start_in_another_scene_than_the_menu_loads_the_record_before_building_it(string scene, string? fail)
    {
        string data = StoredRecord(NewDir(), Store7), services = NewDir();
        SeedCloud(services, Join(CloudRecord("9")));
        var wrapped = new FaultyService(new LocalGameService(services)) { Fail = fail };
        using var h = new GameHarness(new GameOptions { ServiceDir = services }, wrapped, data, load: false);
        GameApp.LoadRecordAtStart(scene);
        Assert.True(RecordLoaded);
        if (fail == null) Assert.Equal(CloudRecord("9"), RecordFields.All.Select(f => f.Get()));
        else Assert.Equal(("40", "2", "7"), (savegold, saveMort, savesavenumber));

        // a run end adds to that record, and the menu reached later does not sign in a second time
        h.Engine.LoadSceneNow(scene);
        saveMort = Add(saveMort, 1);
        savestore();
        h.Step(4);
        Assert.Equal(fail == null ? "13" : "3", SettingsStore.Open(data).GetString("saveMort"));
        h.Engine.LoadSceneNow(GameApp.FirstScene);
        h.Step(12);
        Assert.Equal(fail == null ? "13" : "3", saveMort);
        Assert.False(LoadingOverlay.Showing);
    }
}
