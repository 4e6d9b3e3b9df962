/*
 * Exercises LocalGameService against a real SQLite file in the test's own folder, covering
 * sign-in, achievements, leaderboards, saved games and databases it cannot use. Each test sends
 * calls through the inherited helpers, waits for the callback's answer, then compares it with
 * Snapshot or with a saved game read back. Sign-in has to come first, because calls made earlier
 * are refused. Several tests dispose the service and start another on the same file, or write the
 * file with raw SQL beforehand, to check what is stored rather than what is held in memory.
 */
using System.Text;
using System.Text.Json;
using Kessi.Platform;
using Microsoft.Data.Sqlite;

namespace Kessi.Game.Tests.Services;

public sealed class LocalGameServiceTests : ServiceHarness
{
    const string Reaper = GPGSIds.achievement_grim_reaper; // 10 steps
    const string Follower = GPGSIds.achievement_follower;  // unlock only

    /// <summary>
    /// The one expected value covers the callback, the property and the database file, so all three
    /// must agree: offline true gives false for each of them.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Sign_in_succeeds_unless_offline(bool offline, bool expected)
    {
        var s = Service(offline);
        Assert.Equal(expected, Await<bool>(s.Authenticate));
        Assert.Equal(expected, s.IsAuthenticated);
        // offline never even creates the database
        Assert.Equal(expected, File.Exists(Path.Combine(Dir, LocalGameService.FileName)));
    }

    [Fact]
    public void Calls_before_sign_in_fail_and_change_nothing()
    {
        var s = Service();
        Assert.False(Await<bool>(d => s.IncrementAchievement(Reaper, 3, d)));
        Assert.False(Await<bool>(d => s.ReportProgress(Follower, 100, d)));
        Assert.False(Await<bool>(d => s.ReportScore(GPGSIds.leaderboard_game_progress, 50, d)));
        // Saved games answer with a status instead of a bool, so the refusal appears as
        // NotAuthorized.
        Assert.Equal(SavedGameStatus.NotAuthorized, Open(s, "slot").Status);

        var snap = s.Snapshot();
        // Available and SignedIn are separate: a service nobody has signed in to is still
        // available, while one whose database cannot be used reports Available as false.
        Assert.True(snap.Available);
        Assert.False(snap.SignedIn);
        Assert.All(snap.Achievements, a => Assert.True(a.Steps == 0 && !a.Unlocked));
        Assert.All(snap.Leaderboards, b => Assert.Null(b.Best));
        Assert.Empty(snap.SavedGames);
    }

    [Fact]
    public void Increments_accumulate_unlock_at_the_total_and_cap_there()
    {
        // The total is 10 steps. Adding 3, 0 and 6 gives 3, 3 and 9; adding 5 would make 14 but is
        // held at 10 and unlocks; adding 4 more stays at 10. An increment of zero, or one past the
        // total, still reports success.
        var s = SignedIn();
        // (steps sent, steps after, unlocked after)
        (int Add, int Steps, bool Unlocked)[] script = [(3, 3, false), (0, 3, false), (6, 9, false), (5, 10, true), (4, 10, true)];
        DateTime? firstUnlock = null;
        foreach (var (add, steps, unlocked) in script)
        {
            Assert.True(Await<bool>(d => s.IncrementAchievement(Reaper, add, d)));
            var a = State(s.Snapshot(), Reaper);
            Assert.Equal((steps, 10, unlocked), (a.Steps, a.TotalSteps, a.Unlocked));
            // The unlock time must be null exactly as long as the achievement is locked.
            Assert.Equal(unlocked, a.UnlockedUtc != null);
            // This captures the first time that is not null. Until the unlock both sides of the
            // next comparison are null, so it only starts to test something at the fourth entry.
            firstUnlock ??= a.UnlockedUtc;
            // later increments keep the time it was first unlocked
            Assert.Equal(firstUnlock, a.UnlockedUtc);
        }

        // the next session finds the same state in the file
        s.Dispose();
        var again = SignedIn();
        Assert.Equal((10, true), (State(again.Snapshot(), Reaper).Steps, State(again.Snapshot(), Reaper).Unlocked));
    }

    [Theory]
    [InlineData(GPGSIds.achievement_grim_reaper, -1)]           // negative steps
    [InlineData(GPGSIds.achievement_follower, 1)]               // unlock-only achievement
    [InlineData("ach.no_such_thing", 1)]
    public void Bad_increments_fail_and_change_nothing(string id, int steps)
    {
        var s = SignedIn();
        // A valid increment first gives a count of 2 to protect. If the -1 case were applied, the
        // count would drop to 1 and show up below.
        Assert.True(Await<bool>(d => s.IncrementAchievement(Reaper, 2, d)));
        Assert.False(Await<bool>(d => s.IncrementAchievement(id, steps, d)));
        Assert.Equal(2, State(s.Snapshot(), Reaper).Steps);
        Assert.False(State(s.Snapshot(), Follower).Unlocked);
    }

    [Fact]
    public void Progress_100_unlocks_and_fills_incremental_ones()
    {
        var s = SignedIn();
        // Partial progress on an unlock-only achievement is accepted and reports success, but
        // leaves it locked.
        Assert.True(Await<bool>(d => s.ReportProgress(Follower, 50, d)));
        Assert.False(State(s.Snapshot(), Follower).Unlocked);
        Assert.True(Await<bool>(d => s.ReportProgress(Follower, 100, d)));
        // No increments were sent for this one, so the 10 steps checked below come from the
        // progress call alone.
        Assert.True(Await<bool>(d => s.ReportProgress(Reaper, 100, d)));

        var snap = s.Snapshot();
        Assert.True(State(snap, Follower).Unlocked);
        Assert.NotNull(State(snap, Follower).UnlockedUtc);
        Assert.Equal((10, true), (State(snap, Reaper).Steps, State(snap, Reaper).Unlocked));
        Assert.False(State(snap, GPGSIds.achievement_challenger).Unlocked);
    }

    /// <summary>
    /// The first board keeps the highest score and the second the lowest. Both lists send the best
    /// value twice with a worse one between, so the tie rule is tested in each direction.
    /// </summary>
    [Theory]
    [InlineData(GPGSIds.leaderboard_game_progress, new long[] { 10, 40, 25, 40 }, 40)]
    [InlineData(GPGSIds.leaderboard_deaths_to_complete_the_adventure, new long[] { 30, 12, 20, 12 }, 12)]
    public void Leaderboards_keep_the_best_by_their_order(string board, long[] scores, long best)
    {
        var s = SignedIn();
        DateTime? bestTime = null;
        foreach (var score in scores)
        {
            Assert.True(Await<bool>(d => s.ReportScore(board, score, d)));
            var state = s.Snapshot().Leaderboards.Single(b => b.Id == board);
            // Only the first arrival of the best score sets the time. For 10, 40, 25, 40 that is
            // the second report, and the fourth must not move it.
            if (score == best && bestTime == null) bestTime = state.ScoreUtc;
        }
        var final = s.Snapshot().Leaderboards.Single(b => b.Id == board);
        Assert.Equal(best, final.Best);
        // an equal score later does not take the place of the first
        Assert.Equal(bestTime, final.ScoreUtc);
        // Single with != works only while there are exactly two boards; a third would make it
        // throw. It checks that scores for one board do not reach the other.
        Assert.Null(s.Snapshot().Leaderboards.Single(b => b.Id != board).Best);
        Assert.False(Await<bool>(d => s.ReportScore("lb.no_such_board", 1, d)));
    }

    [Fact]
    public void Saved_games_open_empty_then_round_trip_and_overwrite()
    {
        var s = SignedIn();
        // Opening an unknown name creates the game and reports Success. Its content is then an
        // empty array, not null and not NotFound.
        var (status, game) = Open(s, "Tessel_Quarrow_save_v1-1");
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal("Tessel_Quarrow_save_v1-1", game!.Name);
        Assert.Equal((SavedGameStatus.Success, 0), (Read(s, game).Status, Read(s, game).Data!.Length));

        var first = Encoding.UTF8.GetBytes("1#1#4#900");
        var (committed, meta) = Commit(s, game, first, "record", 42);
        Assert.Equal(SavedGameStatus.Success, committed);
        Assert.Equal(("record", TimeSpan.FromSeconds(42)), (meta!.Description, meta.PlayedTime));
        // The handle from before the commit reads the new bytes, so a read is not tied to the
        // revision the handle carries.
        Assert.Equal(first, Read(s, game).Data);

        // reopening finds the existing game; a second commit replaces the content whole
        var (_, reopened) = Open(s, game.Name);
        Assert.Equal(("record", TimeSpan.FromSeconds(42)), (reopened!.Description, reopened.PlayedTime));
        var second = Encoding.UTF8.GetBytes("0#1");
        // The reopened handle holds the current revision, so this commit overwrites. The older
        // handle would have produced a waiting rival instead.
        Assert.Equal(SavedGameStatus.Success, Commit(s, reopened, second, "record", 42).Status);
        Assert.Equal(second, Read(s, reopened).Data);
        Assert.True(meta.LastModifiedUtc <= reopened.LastModifiedUtc);

        // This handle is built by hand for a name that was never opened. Neither a read nor a
        // commit creates the game, so both answer NotFound.
        var stranger = new SavedGame("never-opened", "", DateTime.UtcNow, TimeSpan.Zero);
        Assert.Equal(SavedGameStatus.NotFound, Read(s, stranger).Status);
        Assert.Equal(SavedGameStatus.NotFound, Commit(s, stranger, first).Status);
    }

    /// <summary>
    /// Both handles carry the same revision. The first commit moves the stored revision on, so the
    /// second no longer matches and its content is set aside. The next open then picks one of the
    /// two by the strategy it is given.
    /// </summary>
    [Theory]
    // two copies committed from the same revision; played seconds of the first and second commit
    [InlineData(ConflictStrategy.UseLongestPlaytime, 90, 30, "first")]
    [InlineData(ConflictStrategy.UseLongestPlaytime, 30, 90, "second")]
    [InlineData(ConflictStrategy.UseLongestPlaytime, 60, 60, "second")]   // a tie goes to the later one
    [InlineData(ConflictStrategy.UseMostRecentlySaved, 90, 30, "second")]
    [InlineData(ConflictStrategy.UseOriginal, 30, 90, "first")]
    public void A_stale_commit_waits_as_a_rival_and_the_next_open_settles_it(ConflictStrategy strategy, double firstSeconds, double secondSeconds, string kept)
    {
        // two processes on one service store, as two data folders sharing it
        var a = SignedIn();
        var b = SignedIn();
        var (_, fromA) = Open(a, "slot");
        var (_, fromB) = Open(b, "slot");
        // Equal revisions are the precondition of the conflict; without them the second commit
        // would not be stale.
        Assert.Equal(fromA!.Revision, fromB!.Revision);
        Assert.Equal(SavedGameStatus.Success, Commit(a, fromA, Encoding.UTF8.GetBytes("first"), "A", firstSeconds).Status);
        // A stale commit also reports Success, so the caller learns nothing of the conflict at
        // this point.
        Assert.Equal(SavedGameStatus.Success, Commit(b, fromB, Encoding.UTF8.GetBytes("second"), "B", secondSeconds).Status);
        // the stale commit did not overwrite the first
        Assert.Equal("first", Encoding.UTF8.GetString(Read(a, fromA).Data!));

        var (status, settled) = Open(a, "slot", strategy);
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal(kept, Encoding.UTF8.GetString(Read(a, settled!).Data!));
        // Description and played time must come from the same copy as the content. With 90 and 30
        // seconds under UseLongestPlaytime, the result is "first" with "A" and 90.
        Assert.Equal(kept == "first" ? ("A", firstSeconds) : ("B", secondSeconds), (settled!.Description, settled.PlayedTime.TotalSeconds));
        // settled once: a holder of the old revision now makes a rival again, and the winner's revision commits
        Assert.True(settled.Revision > fromA.Revision + 1);
        Assert.Equal(SavedGameStatus.Success, Commit(a, settled, Encoding.UTF8.GetBytes("third")).Status);
        // Under UseOriginal a waiting rival would lose, so finding "third" in that case shows that
        // the commit went straight in.
        var (_, again) = Open(b, "slot", strategy);
        Assert.Equal("third", Encoding.UTF8.GetString(Read(b, again!).Data!));
    }

    [Fact]
    public void A_commit_without_metadata_keeps_what_the_service_has_and_a_first_version_file_opens()
    {
        // a store written by the first schema: saved games without revisions
        var db = Path.Combine(Dir, LocalGameService.FileName);
        // Pooling is off so that disposing the connection really closes the file before the
        // service opens it.
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The user_version of 1 tells the service which schema it is facing, and the table has
            // no revision column. The row's 5000 ms should come back as 5 seconds.
            cmd.CommandText = """
                CREATE TABLE saved_games (name TEXT PRIMARY KEY, data BLOB NOT NULL, description TEXT NOT NULL,
                    played_ms INTEGER NOT NULL, modified_utc TEXT NOT NULL);
                INSERT INTO saved_games VALUES ('slot', x'31233223', 'kept', 5000, '2026-01-01T00:00:00.0000000Z');
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }
        var s = SignedIn();
        var (status, game) = Open(s, "slot");
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal("1#2#", Encoding.UTF8.GetString(Read(s, game!).Data!));
        // No description or played time is passed here, so the stored "kept" and 5 seconds must
        // survive while the content changes.
        var (_, after) = Commit(s, game!, Encoding.UTF8.GetBytes("3#4"));
        Assert.Equal(("kept", 5.0), (after!.Description, after.PlayedTime.TotalSeconds));
        Assert.Equal("3#4", Encoding.UTF8.GetString(Read(s, after).Data!));
    }

    [Fact]
    public void A_second_version_file_keeps_its_saved_games_and_checks_them_from_then_on()
    {
        // a store written before saved games carried checksums, with a rival waiting to be settled
        var db = Path.Combine(Dir, LocalGameService.FileName);
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // This schema has revisions and a conflict table but no checksums. The rival's 9000 ms
            // beats the stored 5000 ms, so the first open of "slot" should choose it. "other" has
            // no rival and must come through unchanged.
            cmd.CommandText = """
                CREATE TABLE saved_games (name TEXT PRIMARY KEY, data BLOB NOT NULL, description TEXT NOT NULL,
                    played_ms INTEGER NOT NULL, modified_utc TEXT NOT NULL, revision INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE saved_game_conflicts (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, data BLOB NOT NULL,
                    description TEXT NOT NULL, played_ms INTEGER NOT NULL, modified_utc TEXT NOT NULL);
                INSERT INTO saved_games VALUES ('slot', x'31233223', 'kept', 5000, '2026-01-01T00:00:00.0000000Z', 4);
                INSERT INTO saved_games VALUES ('other', x'39', '', 0, '2026-01-01T00:00:00.0000000Z', 1);
                INSERT INTO saved_game_conflicts (name, data, description, played_ms, modified_utc)
                    VALUES ('slot', x'3523', 'rival', 9000, '2026-01-02T00:00:00.0000000Z');
                PRAGMA user_version = 2;
                """;
            cmd.ExecuteNonQuery();
        }
        var s = SignedIn();
        // the rival (longer play) settles with the sum it was given at the migration
        var (status, game) = Open(s, "slot");
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal((SavedGameStatus.Success, "5#"), (Read(s, game!).Status, Encoding.UTF8.GetString(Read(s, game!).Data!)));
        var (_, other) = Open(s, "other");
        Assert.Equal("9", Encoding.UTF8.GetString(Read(s, other!).Data!));
        s.Dispose();

        // from here on a content that does not match its sum is refused, and a commit keeps it aside
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Raw SQL changes the content without touching its checksum, which leaves the two out
            // of step.
            cmd.CommandText = "UPDATE saved_games SET data = x'38' WHERE name = 'other';";
            cmd.ExecuteNonQuery();
        }
        var again = SignedIn();
        // Opening still hands back a usable handle. The mismatch is reported by the read, with
        // null in place of the content.
        var (_, spoilt) = Open(again, "other");
        Assert.Equal((SavedGameStatus.Damaged, null), Read(again, spoilt!));
        // Damage does not block a commit: the new content is stored with a matching sum, so the
        // next read succeeds.
        Assert.Equal(SavedGameStatus.Success, Commit(again, spoilt!, "7"u8.ToArray()).Status);
        Assert.Equal("7", Encoding.UTF8.GetString(Read(again, spoilt!).Data!));
        again.Dispose();
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The refused bytes must still be there in the side table, not lost when the commit
            // replaced them.
            cmd.CommandText = "SELECT data FROM saved_games_damaged WHERE name = 'other';";
            Assert.Equal("8"u8.ToArray(), (byte[])cmd.ExecuteScalar()!);
        }
    }

    /// <summary>
    /// Each name selects a setup in the switch below: a file that is no database, a database locked
    /// by another connection, and a data folder path that is really a file.
    /// </summary>
    public static TheoryData<string> Unusable => new() { "garbage", "locked", "not a folder" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_database_leaves_the_service_unavailable_and_the_record_untouched(string how)
    {
        string dir = Dir, db = Path.Combine(Dir, LocalGameService.FileName);
        var settings = Path.Combine(Dir, SettingsStore.FileName);
        // This stands for the player's own record beside the database. Its bytes are compared at
        // the end, so a failing service must not rewrite it.
        File.WriteAllText(settings, """{"savegold":"1200","savesavenumber":"7"}""");
        SqliteConnection? locker = null;
        switch (how)
        {
            case "garbage":
                // The pattern is fixed, so each run sees the same bytes. They start 11, 48, 85,
                // which is not the header of a SQLite file.
                File.WriteAllBytes(db, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray());
                break;
            case "locked":
                // A normal sign-in creates the database and its profile table, which the update
                // below needs. It is disposed so that the locker can take the lock.
                var first = SignedIn();
                first.Dispose();
                locker = new SqliteConnection($"Data Source={db};Pooling=False");
                locker.Open();
                using (var cmd = locker.CreateCommand())
                {
                    // The transaction is left open on purpose. It holds the lock until the finally
                    // block disposes the connection, so the sign-in below cannot write.
                    cmd.CommandText = "BEGIN EXCLUSIVE; UPDATE profile SET player_name = 'x';";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "not a folder":
                dir = Path.Combine(Dir, "file");
                File.WriteAllText(dir, "");
                break;
        }
        // This is null for "not a folder", where no database exists. Only the garbage case
        // compares it afterwards.
        var dbBefore = File.Exists(db) ? File.ReadAllBytes(db) : null;
        var settingsBefore = File.ReadAllBytes(settings);
        try
        {
            var s = Service(dir: dir);
            Assert.False(Await<bool>(s.Authenticate));
            Assert.False(s.IsAuthenticated);
            Assert.False(Await<bool>(d => s.IncrementAchievement(Reaper, 1, d)));
            Assert.False(Await<bool>(d => s.ReportScore(GPGSIds.leaderboard_game_progress, 1, d)));
            // After a failed sign-in, calls are refused in the same way as before any sign-in.
            Assert.Equal(SavedGameStatus.NotAuthorized, Open(s, "slot").Status);
            s.ShowAchievementsUI();
            Assert.False(ServiceScreens.IsOpen);
            // still unavailable when asked again: no retry within the session
            Assert.False(Await<bool>(s.Authenticate));

            var snap = s.Snapshot();
            Assert.False(snap.Available);
            Assert.StartsWith("unavailable", snap.Status);
            Assert.Equal(settingsBefore, File.ReadAllBytes(settings));
            // A file the service cannot read is left as it was, not deleted or replaced by a new
            // database.
            if (how == "garbage") Assert.Equal(dbBefore, File.ReadAllBytes(db));
        }
        finally { locker?.Dispose(); }
    }

    [Fact]
    public void Snapshot_serialises_to_json_with_every_achievement_and_board()
    {
        var s = SignedIn();
        // 40 of 100 steps leaves the achievement unfinished, so count and total can be told apart
        // after the round trip.
        Assert.True(Await<bool>(d => s.IncrementAchievement(GPGSIds.achievement_on_the_golden_road, 40, d)));
        Assert.True(Await<bool>(d => s.ReportScore(GPGSIds.leaderboard_game_progress, 33, d)));
        var json = JsonSerializer.Serialize(s.Snapshot());
        var back = JsonSerializer.Deserialize<ServiceSnapshot>(json)!;
        Assert.True(back.SignedIn);
        Assert.Equal("Player", back.PlayerName);
        // Sequence equality checks the order as well as the ids. The indexed board checks below
        // depend on that order.
        Assert.Equal(GPGSIds.Achievements, back.Achievements.Select(a => a.Id));
        Assert.Equal(GPGSIds.Leaderboards, back.Leaderboards.Select(b => b.Id));
        Assert.Equal((40, 100), (State(back, GPGSIds.achievement_on_the_golden_road).Steps, State(back, GPGSIds.achievement_on_the_golden_road).TotalSteps));
        Assert.Equal(33, back.Leaderboards[0].Best);
        Assert.True(back.Leaderboards[1].LowerIsBetter);
    }
}
