using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests.State;

/// <summary>Games that share a process: each keeps its own state, so each plays as it would alone.</summary>
public class TwoGamesTests
{
    /// <summary>
    /// One level played with the level bot to its end, as the headless runner plays it
    /// (<c>--headless --scene NAME --bot --seed 1 --stop-at-end</c> on a fresh data folder), on the
    /// calling thread: its result and its state_hash.
    /// </summary>
    static (string Result, string Hash) Play(string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kessi-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = SettingsStore.Open(dir);
            var engine = new Engine(store, null, 1);
            GameApp.Boot(engine, new GameOptions { Bot = true, Seed = 1, DataDir = dir });
            GameApp.LoadRecordAtStart(scene);
            engine.LoadSceneNow(scene);
            for (int frame = 0; frame < 400 * 125 && LevelRun.Result == "running"; frame++)
            {
                GameApp.BeforeFrame();
                engine.Frame(1f / 125);
            }
            Assert.Empty(engine.Errors);
            var played = (LevelRun.Result, StateHash.Now());
            (GameServices.Service as IDisposable)?.Dispose();
            return played;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs each group of plays on a thread of its own, all at once (after a barrier), one after another within a group.</summary>
    static (string Result, string Hash)[] OnThreads(params string[][] groups)
    {
        var results = groups.Select(g => new (string, string)[g.Length]).ToArray();
        var errors = new Exception?[groups.Length];
        using var start = new Barrier(groups.Length);
        var threads = groups.Select((group, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                for (int k = 0; k < group.Length; k++) results[i][k] = Play(group[k]);
            }
            catch (Exception e) { errors[i] = e; }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        foreach (var e in errors) if (e != null) throw new AggregateException(e);
        return results.SelectMany(r => r).ToArray();
    }

    [Fact]
    public void Two_games_running_in_one_process_at_once_each_play_their_own_level_as_they_would_alone()
    {
        LevelCatalog.Load(null);
        // an act I level of funnels and an act II level with grow pick-ups: different lengths, different mechanics
        string[] scenes = ["105", "213"];
        var alone = scenes.Select(s => OnThreads([s])[0]).ToArray();
        Assert.All(alone, a => Assert.Equal("won", a.Result));
        Assert.NotEqual(alone[0].Hash, alone[1].Hash);

        // two threads, each with its own game, playing at the same time
        Assert.Equal(alone, OnThreads([scenes[0]], [scenes[1]]));
        // and one game after another on one thread
        Assert.Equal(alone, OnThreads(scenes));
    }

    [Fact]
    public void Two_games_on_two_level_folders_each_read_their_own()
    {
        var dir = Directory.CreateTempSubdirectory("kessi-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "101.lvl"), "control drag\nend 100\n");
            var own = new Engine();
            LevelCatalog.Load(dir.FullName);
            var builtIn = new Engine();
            LevelCatalog.Load(null);
            Assert.Equal(LevelStatus.Ready, LevelCatalog.Status("102"));
            own.Frame(0); // its frame makes it this thread's game again
            Assert.Equal(LevelStatus.Missing, LevelCatalog.Status("102"));
            Assert.Equal(["101-1", "101"], LevelCatalog.BuildOrder);
            builtIn.Frame(0);
            Assert.Equal(LevelStatus.Ready, LevelCatalog.Status("102"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Effects_spawned_by_two_games_at_once_each_last_their_own_particles_lifetime()
    {
        // the lifetime of a burst is read from its template's systems: two games reading at once
        // must each get their own template's, whatever the other is reading
        var wrong = new int[2];
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(g => new Thread(() =>
        {
            _ = new Engine();
            var template = new GameObject("burst");
            for (int i = 0; i <= g * 3; i++)
                new GameObject("layer", template.Transform).AddComponent<ParticleSystem>().StartLifetime = 1f + g + i;
            float expected = 1f + g + g * 3;
            start.SignalAndWait();
            for (int k = 0; k < 200_000; k++)
                try { if (EffectSpawner.LifetimeOf(template) != expected) wrong[g]++; }
                catch (Exception) { wrong[g]++; }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal([0, 0], wrong);
    }
}
