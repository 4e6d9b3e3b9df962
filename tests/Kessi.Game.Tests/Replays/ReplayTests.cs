/*
 * Plays levels and survival runs, takes the replay that GameApp.Recorder keeps, and checks that
 * playing it back ends in the same state hash. ReplayTests covers recording, storage and the
 * refusal of altered files, GhostTests the ghost that follows the best attempt, and
 * ReplayWatchTests the watching of a replay from the results, the level card and the menu. A
 * typical test builds a GameHarness, runs frames until the attempt ends, gives the recorder a
 * moment to keep it and then reads LastKept or the file on disk. Seeds and bots make the plays
 * repeatable.
 */
using System.Security.Cryptography;
using Kessi.Game.Replays;
using Kessi.Game.Scenes;
using Kessi.Platform;
using Kessi.Game;

namespace Kessi.Game.Tests.Replays;

/// <summary>
/// The game's state is static, so two of these tests at once would disturb each other. xUnit runs
/// the classes of one collection one after another.
/// </summary>
[Collection("statics")]
public sealed class ReplayTests
{
    /// <summary>Plays until the level's attempt ends (or the frames run out), then keeps it.</summary>
    static Replay PlayLevel(GameHarness h, string level)
    {
        // The level must exist before its result counts, hence the null check first. The limit
        // turns an attempt that never ends into a failure instead of a hang.
        Assert.True(h.RunUntil(() => LevelScene.Current != null && LevelRun.Result != "running", 40_000), "the attempt did not end");
        // The attempt ended in the frame just run, so the recorder must settle before LastKept is
        // read. Other tests step one more frame for the same purpose.
        GameApp.Recorder!.Settle();
        var kept = GameApp.Recorder.LastKept;
        Assert.NotNull(kept);
        Assert.Equal(level, kept!.Scene);
        return kept;
    }

    /// <summary>
    /// Covers the whole way of a replay: the hash in memory, the copy on disk, and a play from
    /// bytes written and read again.
    /// </summary>
    [Fact]
    public void A_bot_play_of_a_level_recorded_plays_back_to_the_same_state_hash_and_is_kept_on_disk()
    {
        using var h = new GameHarness(new GameOptions { Bot = true }, load: false);
        // This call and the load go together in this order wherever a test starts directly in a
        // level, with a harness made with load: false.
        GameApp.LoadRecordAtStart("233");
        h.Engine.LoadSceneNow("233");
        var kept = PlayLevel(h, "233");
        // Compares with the live game, so no frame may run between the end of the attempt and this
        // line.
        Assert.Equal(StateHash.Now(), kept.StateHash);
        var onDisk = ReplayStore.TryLoad(ReplayStore.PathOf(h.DataDir, "233", best: true), out _, out var problem);
        Assert.True(onDisk != null, problem);
        Assert.Equal(kept.StateHash, onDisk!.StateHash);

        var check = ReplayPlayer.Check(Replay.Read(kept.ToBytes()));
        Assert.True(check.Reproduces, $"{check.Expected} != {check.Got}");
    }

    [Fact]
    public void A_level_entered_from_the_menu_after_play_there_reproduces_from_where_the_game_stood()
    {
        // the menu draws from the random source and moves the clocks: the replay must start from them
        using var h = new GameHarness(new GameOptions { Bot = true });
        h.Seconds(3.3f);
        h.Engine.Scenes.Load("105");
        h.Step();
        var kept = PlayLevel(h, "105");
        // 3.3 seconds at 8 ms a frame are about 412 frames, so a start above 400 shows that the
        // menu's frames are part of the starting point.
        Assert.True(kept.Start.FrameCount > 400);
        var check = ReplayPlayer.Check(kept);
        Assert.True(check.Reproduces, $"{check.Expected} != {check.Got}");
    }

    [Fact]
    public void A_survival_attempt_after_an_earlier_one_reproduces_and_the_best_is_kept_apart_from_the_last()
    {
        using var h = GameHarness.Survival(seed: 4);
        // no one steers: the hero meets a rock, the results' R starts again, and it meets another
        Assert.True(h.RunUntil(() => SaveGPGMort.Bookkeepings == 1, 20_000));
        // Up to 60 rounds of one second each. The key goes down just while the hero is dead and
        // comes up a frame later, so that the next round can press it anew.
        for (int tries = 0; tries < 60 && SaveGPGMort.Bookkeepings < 2; tries++)
        {
            h.Seconds(1f);
            if (Player.dead) { Input.Key("r"); h.Step(); Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: "r")); }
        }
        Assert.Equal(2, SaveGPGMort.Bookkeepings);
        h.Step();
        var last = GameApp.Recorder!.LastKept!;
        Assert.Equal("survival", last.Control);
        // A start frame above 0 means the recording reaches back before this attempt, so playing
        // it back runs through those earlier frames first.
        Assert.True(last.AttemptStartFrame > 0, $"the second attempt starts after the first one's frames ({last.AttemptStartFrame} of {last.Frames}, {SaveGPGMort.Bookkeepings})");
        var check = ReplayPlayer.Check(last);
        Assert.True(check.Reproduces, $"{check.Expected} != {check.Got}");

        var best = ReplayStore.TryLoad(ReplayStore.PathOf(h.DataDir, ReplayStore.SurvivalKey, best: true), out _, out _)!;
        var lastOnDisk = ReplayStore.TryLoad(ReplayStore.PathOf(h.DataDir, ReplayStore.SurvivalKey, best: false), out _, out _)!;
        Assert.Equal(last.StateHash, lastOnDisk.StateHash);
        // Best and last are separate files. Whichever attempt did better, the last one must not
        // beat the stored best.
        Assert.False(lastOnDisk.Beats(best));
    }

    [Fact]
    public void A_changed_event_with_a_fresh_checksum_reads_but_does_not_reproduce()
    {
        using var h = new GameHarness(new GameOptions { Bot = true }, load: false);
        GameApp.LoadRecordAtStart("233");
        h.Engine.LoadSceneNow("233");
        var kept = PlayLevel(h, "233");
        // The edited replay passes the checksum, so it takes playing it to tell that it is wrong.
        var changed = WithPressesMoved(kept);
        var read = Replay.Read(changed);
        var check = ReplayPlayer.Check(read);
        Assert.False(check.Reproduces);
        // Expected is the hash stored in the file, which the edit left alone. The moved presses
        // lead the play to another one.
        Assert.Equal(kept.StateHash, check.Expected);
    }

    /// <summary>The file a cheat would make: every press moved 150 pixels down, the checksum made again.</summary>
    internal static byte[] WithPressesMoved(Replay r)
    {
        // The bytes are cloned because the caller goes on to use the unchanged replay.
        var data = (byte[])r.FrameData.Clone();
        int at = 0;
        bool moved = false;
        // Walks the frame data. A byte of 0x80 or more has no events and stands alone. Otherwise
        // bit 0x40 announces four more bytes to skip, and the low six bits count the events. 0x42,
        // for example, means skip four bytes and then read two events.
        while (at < data.Length)
        {
            int b = data[at++];
            if (b >= 0x80) continue;
            if ((b & 0x40) != 0) at += 4;
            int n = b & 0x3F;
            // Six bits end at 63, so 63 means that another byte is to be added: 63 followed by 5
            // gives 68 events.
            if (n == 63) n += data[at++];
            for (int i = 0; i < n; i++)
            {
                var kind = (InputEventKind)data[at++];
                if (kind is InputEventKind.Press)
                {
                    // Here "at" is just past the kind byte. The press holds two floats, x in bytes
                    // 0 to 3 and y in bytes 4 to 7.
                    float y = BitConverter.ToSingle(data, at + 4);
                    BitConverter.GetBytes(y + 150f).CopyTo(data, at + 4);
                    moved = true;
                }
                // Steps over the event's data, whose size depends on its kind. A wrong size would
                // make the walk read data as kinds from there on. A key has a length byte before
                // its name, so a length of 4 takes 5 bytes.
                at += kind switch
                {
                    InputEventKind.Press or InputEventKind.Move => 8,
                    InputEventKind.Touch => 9,
                    InputEventKind.Lift => 1,
                    InputEventKind.Key or InputEventKind.KeyUp => 1 + data[at],
                    _ => 0,
                };
            }
        }
        // A replay without presses would come back unchanged and would prove nothing.
        Assert.True(moved, "the replay has a press to move");
        // Everything but the frame data is copied, the old StateHash included. ToBytes then writes
        // a checksum that fits the new content.
        var edited = new Replay
        {
            GameVersion = r.GameVersion, Scene = r.Scene, Seed = r.Seed, Control = r.Control, SurvivalStart = r.SurvivalStart,
            Lang = r.Lang, NoAds = r.NoAds, Width = r.Width, Height = r.Height, Record = r.Record, Start = r.Start,
            AttemptStartFrame = r.AttemptStartFrame, Frames = r.Frames, Outcome = r.Outcome, Score = r.Score,
            Distance = r.Distance, StateHash = r.StateHash, FrameData = data,
        };
        return edited.ToBytes();
    }

    [Fact]
    public void Damaged_or_foreign_files_are_refused_with_a_reason()
    {
        using var h = new GameHarness(new GameOptions { Bot = true }, load: false);
        GameApp.LoadRecordAtStart("233");
        h.Engine.LoadSceneNow("233");
        var good = PlayLevel(h, "233").ToBytes();
        var flipped = (byte[])good.Clone();
        flipped[good.Length / 2] ^= 0x10;
        // Each case names the reason the message has to contain. Cutting 40 bytes takes the
        // 32-byte checksum and some of the body. The other build's version has the same length as
        // the real one, so nothing after it shifts, and its checksum is made again so that the
        // version is what gets refused.
        var cases = new (string What, byte[] Bytes, string Says)[]
        {
            ("a flipped byte", flipped, "checksum"),
            ("a cut file", good[..(good.Length - 40)], "checksum"),
            ("garbage", RandomNumberGenerator.GetBytes(3000), "not a replay"),
            ("empty", [], "not a replay"),
            ("another build", Resigned(good, g => Replace(g, Replay.CurrentGameVersion, new string('9', Replay.CurrentGameVersion.Length))), "another version"),
        };
        foreach (var (what, bytes, says) in cases)
        {
            var e = Assert.Throws<ReplayFormatException>(() => Replay.Read(bytes));
            Assert.True(e.Message.Contains(says), $"{what}: {e.Message}");
        }
    }

    /// <summary>
    /// Overwrites the first match in a copy and moves nothing. Both strings must therefore have the
    /// same length in bytes, and a text that is not found fails the test.
    /// </summary>
    static byte[] Replace(byte[] b, string from, string to)
    {
        var f = System.Text.Encoding.UTF8.GetBytes(from);
        var t = System.Text.Encoding.UTF8.GetBytes(to);
        int at = b.AsSpan().IndexOf(f);
        Assert.True(at >= 0);
        var c = (byte[])b.Clone();
        t.CopyTo(c, at);
        return c;
    }

    /// <summary>An edit of a replay's body with its checksum made again, as a hostile file would have.</summary>
    internal static byte[] Resigned(byte[] good, Func<byte[], byte[]> edit)
    {
        // The last 32 bytes are the SHA-256 of all that comes before them. The range makes a copy,
        // so the edit cannot touch the caller's array.
        var body = edit(good[..^32]);
        return [.. body, .. SHA256.HashData(body)];
    }
}

/// <summary>
/// Plays the same level twice on one data folder: the first play leaves a best attempt, and the
/// second meets its ghost.
/// </summary>
[Collection("statics")]
public sealed class GhostTests
{
    [Fact]
    public void The_best_attempts_ghost_runs_where_its_hero_ran_and_the_setting_hides_it()
    {
        // The folder is named here because both harnesses need the same one, and the GUID keeps it
        // apart from other runs.
        var dir = Path.Combine(Path.GetTempPath(), "kessi-ghost-" + Guid.NewGuid().ToString("N"));
        var path = new List<System.Numerics.Vector2>();
        // not disposed: that would take the data folder, and the best with it
        var first = new GameHarness(new GameOptions { Bot = true }, dataDir: dir, load: false);
        {
            GameApp.LoadRecordAtStart("205");
            first.Engine.LoadSceneNow("205");
            for (int i = 0; i < 900; i++)
            {
                first.Step();
                // Frames in which the hero is dead or inactive add nothing, so the list is indexed
                // by frames alive. The second loop counts in the same way.
                if (!Player.dead && LevelScene.Current!.Hero.ActiveInHierarchy) { var p = LevelScene.Current.Hero.Transform.Position; path.Add(new(p.X, p.Y)); }
            }
            // The attempt has to finish, since the best file that the ghost needs is written after
            // its end.
            Assert.True(first.RunUntil(() => LevelRun.Result != "running", 40_000));
            first.Step();
            Assert.True(File.Exists(ReplayStore.PathOf(dir, "205", best: true)));
        }
        // the same bot on the same seed plays the same attempt: its ghost must sit on it
        using var second = new GameHarness(new GameOptions { Bot = true }, dataDir: dir, load: false);
        GameApp.LoadRecordAtStart("205");
        second.Engine.LoadSceneNow("205");
        var ghost = LevelScene.Current!.Run.GetComponentInChildren<Ghost>(true)!;
        var look = ghost.look!;
        int seen = 0, alive = 0;
        bool waited = false;
        for (int i = 0; i < 900; i++)
        {
            second.Step();
            if (!waited && ghost.Path is { } made)
            {
                // the path is made beside the game, far faster than a window plays: here the test waits for it
                Assert.True(SpinWait.SpinUntil(() => made.Ready, TimeSpan.FromSeconds(60)), "the ghost's path was never made");
                waited = true;
            }
            if (Player.dead || !LevelScene.Current!.Hero.ActiveInHierarchy) continue;
            // Counted before the ghost's visibility is looked at, so that the index into the path
            // stays in step while the ghost is hidden.
            alive++;
            if (!look.Visible) continue;
            seen++;
            // where the hero was in the same frame of the recorded attempt, or the frame before it (the
            // attempt's first frame can start after the ghost's turn in that frame)
            var g = ghost.Transform.Position;
            var at = new System.Numerics.Vector2(g.X, g.Y);
            // In the first frame alive the ghost must be at path[0]. In the second it may be at
            // path[1] or path[0], and so on. The comparison is exact, with no tolerance for drift.
            Assert.True(at == path[alive - 1] || alive >= 2 && at == path[alive - 2], $"frame {alive}: ghost at {at}, hero was at {path[alive - 1]}");
        }
        // A ghost that never showed would pass the loop without one comparison.
        Assert.True(seen > 300, $"the ghost showed in {seen} frames of {alive}");

        // Turned off in the middle of the attempt, so the ghost has to follow the setting without
        // a reload.
        Preferences.Current.ShowGhosts = false;
        second.Step(5);
        Assert.False(look.Visible);
    }
}

/// <summary>
/// Watches replays while a harness's own game waits, and checks that the waiting game, its record
/// and its files come through unchanged.
/// </summary>
[Collection("statics")]
public sealed class ReplayWatchTests
{
    /// <summary>
    /// Sorted by path so that two snapshots can be compared by index. The lock file is left out.
    /// </summary>
    static byte[][] Files(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("kessi.lock")).Order().Select(File.ReadAllBytes).ToArray();

    [Fact]
    public void Watching_the_attempt_just_ended_at_every_speed_ends_on_its_results_and_leaves_every_file_as_it_was()
    {
        using var h = GameHarness.Survival(seed: 4);
        Assert.True(h.RunUntil(() => SaveGPGMort.Bookkeepings == 1, 20_000));
        h.Step(60);
        // the results' button asks the host to show it
        var panel = GameObject.FindObjectOfType<MenuMort>(true)!;
        // The button leaves a request that TakeWatch hands over once: the second call gives null.
        panel.regarder();
        var asked = GameApp.TakeWatch();
        Assert.NotNull(asked);
        Assert.Same(GameApp.Recorder!.LastKept, asked);
        Assert.Null(GameApp.TakeWatch());
        // Files and record are captured before the replay opens, as the watched attempt ends in
        // the same bookkeeping as a real one.
        var before = Files(h.DataDir);
        var record = RecordFields.All.Select(f => f.Get()).ToArray();

        var watch = ReplayWatch.Open(asked!);
        watch.Frame();
        // One frame has run, so this is the place where the pause has to hold for ten more calls.
        float p0 = watch.Progress;
        watch.Paused = true;
        for (int i = 0; i < 10; i++) watch.Frame();
        Assert.Equal(p0, watch.Progress);
        watch.Paused = false;
        watch.SetSpeed(4);
        watch.Frame();
        Assert.Equal(4, watch.Speed);
        // 3 is not a speed the watch accepts, and asking for it leaves the 4 in place.
        watch.SetSpeed(3);
        Assert.Equal(4, watch.Speed);
        watch.Scrub(1);
        Assert.True(watch.Progress > p0);
        // The guard limits the loop, so a replay that never finishes fails at the assertion below
        // it.
        int guard = 0;
        while (!watch.Over && guard++ < 200_000) watch.Frame();
        Assert.True(watch.Over);
        // it ended where the attempt did: dead, on its own results
        Assert.True(Player.dead);
        // Read before Close, while the static fields still show the watched game.
        Assert.Equal(1, SaveGPGMort.Bookkeepings);
        watch.Close();

        // Closing must hand the current engine back to the game that was waiting.
        Assert.Same(h.Engine, Engine.Current);
        Assert.Equal(record, RecordFields.All.Select(f => f.Get()).ToArray());
        // Thirty more frames give a delayed save the chance to show itself before the files are
        // compared.
        h.Step(30);
        var after = Files(h.DataDir);
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i], after[i]);
    }

    [Fact]
    public void The_level_card_offers_the_best_attempt_once_there_is_one()
    {
        using var h = new GameHarness(new GameOptions { Bot = true }, load: false);
        GameApp.LoadRecordAtStart("205");
        h.Engine.LoadSceneNow("205");
        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 40_000));
        h.Step();
        h.Engine.LoadSceneNow(RunContext.LevelSelectScene);
        h.Step();
        var card = GameObject.FindObjectOfType<LevelCard>(true)!;
        // No attempt at 206 has been recorded, so its card must not offer one. The same card,
        // closed and opened for 205, then has to show the button.
        card.Open("206");
        Assert.False(card.regarderButton!.ActiveSelf);
        card.fermer();
        card.Open("205");
        Assert.True(card.regarderButton.ActiveSelf);
        card.regarder();
        var asked = GameApp.TakeWatch();
        Assert.NotNull(asked);
        Assert.Equal("205", asked!.Scene);
    }

    [Fact]
    public void The_menu_offers_the_best_survival_run_without_taking_the_focus_from_survival_and_watching_it_changes_no_file()
    {
        // no advert on the way back to the menu: the focus is the menu's own
        using var h = new GameHarness(new GameOptions { Survival = true, NoAds = true }, seed: 4);
        Assert.True(h.RunUntil(() => SaveGPGMort.Bookkeepings == 1, 20_000));
        h.Step(10);
        var menu = GameObject.FindObjectOfType<MenuPrincipal>(true)!;
        // The best run already exists here, but the offer must stay hidden until the player goes
        // back to the menu.
        Assert.False(menu.regarderMeilleur!.ActiveSelf);
        GameObject.FindObjectOfType<MenuMort>(true)!.retour();
        Assert.True(h.RunUntil(() => menu.regarderMeilleur.ActiveSelf, 2_000), "Watch best never came");
        Assert.True(h.RunUntil(() => h.Engine.Ui.Focus.Order.Count > 0, 2_000), "the menu never came");
        h.Step(3);
        // the player's focus stays on Survival; the offer is the next stop after it
        Assert.Equal(nameof(MenuPrincipal.unjouersurvie), h.Engine.Ui.Focus.Focused?.HandlerName);
        var order = h.Engine.Ui.Focus.Order.Select(b => b.HandlerName).ToList();
        // The offer has to follow Survival directly in the order in which the focus moves.
        Assert.Equal(order.IndexOf(nameof(MenuPrincipal.unjouersurvie)) + 1, order.IndexOf(nameof(MenuPrincipal.regardermeilleur)));

        var before = Files(h.DataDir);
        var record = RecordFields.All.Select(f => f.Get()).ToArray();
        // The replay offered by the menu is compared by its bytes with the best file, as read
        // before the button is pressed.
        var kept = File.ReadAllBytes(ReplayStore.PathOf(h.DataDir, ReplayStore.SurvivalKey, best: true));
        menu.regardermeilleur();
        var asked = GameApp.TakeWatch();
        Assert.NotNull(asked);
        Assert.Equal(kept, asked!.ToBytes());

        var watch = ReplayWatch.Open(asked);
        watch.SetSpeed(4);
        int guard = 0;
        while (!watch.Over && guard++ < 200_000) watch.Frame();
        Assert.True(watch.Over);
        Assert.True(Player.dead);
        watch.Close();

        Assert.Same(h.Engine, Engine.Current);
        Assert.Equal(record, RecordFields.All.Select(f => f.Get()).ToArray());
        h.Step(30);
        var after = Files(h.DataDir);
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i], after[i]);
    }
}
