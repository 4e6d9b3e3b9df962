using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;
using Xunit.Abstractions;

namespace Kessi.Game.Tests.Suites;

/// <summary>
/// One process plays a long survival with the bot, then every level once with the level bot, one
/// after another in the same game: live objects and the heap stay flat. The bytes the steady course allocates are measured and told.
/// </summary>
[Trait("Category", "Suite")]
// the heap it holds flat is the whole process's
[Collection(Alone.Name)]
public sealed class SoakSuite(ITestOutputHelper output) : IDisposable
{
    readonly TempDirs temp = new();
    public void Dispose() => temp.Dispose();

    static int LiveObjects(Engine e)
    {
        int n = 0;
        e.Scenes.Active?.ForEachObject(_ => n++);
        e.PersistentScene.ForEachObject(_ => n++);
        return n;
    }

    [Fact]
    public void A_long_survival_then_every_level_keeps_memory_flat()
    {
        int minutes = SuiteSize.Pick(1, 60);
        using var h = new GameHarness(new GameOptions { Survival = true, Bot = true }, dataDir: temp.New());
        h.Seconds(20);
        long heapStart = GC.GetTotalMemory(true);
        int liveStart = LiveObjects(h.Engine);
        long worstSteady = 0, steadyFrames = 0, steadyBytes = 0;
        int deaths = 0;
        for (int s = 0; s < minutes * 60; s++)
        {
            // a second at a time; a second with a run end in it is bookkeeping, not the steady course
            bool deadBefore = Player.dead;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Seconds(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!deadBefore && !Player.dead && GameApp.FramePhase == "course")
            {
                steadyFrames += 125;
                steadyBytes += bytes;
                worstSteady = Math.Max(worstSteady, bytes);
            }
            if (!deadBefore && Player.dead) deaths++;
        }
        long heapSurvival = GC.GetTotalMemory(true);
        int liveSurvival = LiveObjects(h.Engine);

        LevelCatalog.Load(null);
        var all = LevelCatalog.Levels.Select(l => l.Scene).Order().ToList();
        // the first, a middle and the last level in CI; every one in the long run
        var levels = SuiteSize.Long ? all : [all[0], all[all.Count / 2], all[^1]];
        var results = new Dictionary<string, int>();
        var unfinished = new List<string>();
        long heapFirstLevel = 0;
        foreach (var scene in levels)
        {
            // one level after another in the same game, as a player goes on from level to level
            h.Engine.LoadSceneNow(scene);
            if (!h.RunUntil(() => LevelRun.Result != "running", 240 * 125)) unfinished.Add(scene);
            results[LevelRun.Result] = results.GetValueOrDefault(LevelRun.Result) + 1;
            if (heapFirstLevel == 0) heapFirstLevel = GC.GetTotalMemory(true);
        }
        long heapEnd = GC.GetTotalMemory(true);

        output.WriteLine($"soak: {minutes} min of survival ({deaths} deaths), {levels.Count} levels ({string.Join(", ", results.Select(kv => $"{kv.Value} {kv.Key}"))}); " +
            $"heap {heapStart >> 10} KiB -> {heapSurvival >> 10} KiB after the survival, {heapFirstLevel >> 10} KiB after the first level -> {heapEnd >> 10} KiB at the end; " +
            $"live objects {liveStart} -> {liveSurvival}; steady {(steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames):F1} B/frame over {steadyFrames} frames, worst second {worstSteady} B; errors {h.Engine.Errors.Count}");
        Assert.Empty(h.Engine.Errors);
        Assert.Empty(unfinished);
        // the bot wins a level in nine seeds of ten at least, and every level alone with this seed
        Assert.InRange(results.GetValueOrDefault("won"), levels.Count - levels.Count / 10, levels.Count);
        Assert.True(steadyFrames > 0, "no steady survival frames");
        Assert.InRange(liveSurvival, 0, liveStart + liveStart / 10);
        Assert.InRange(heapSurvival, 0, heapStart + (8 << 20));
        Assert.InRange(heapEnd, 0, heapFirstLevel + (8 << 20));
    }

    /// <summary>Plays on until every kind of moment of the course has come once: what is made the first time is not the steady course.</summary>
    static void PlayEveryMomentOnce(GameHarness h)
    {
        // a returning player: the pick-ups' introductions, each saved at its first sight, are behind him
        Preferences.Current.PickupsSeen.AddRange(PickupIntro.Tags);
        bool slowed = false, slowedAndBack = false;
        bool done = h.RunUntil(() =>
        {
            slowed |= !BonusTemps.delaisderalenti;
            slowedAndBack |= slowed && BonusTemps.delaisderalenti;
            return slowedAndBack && DimensionVisit.visits > 0 && GameApp.FramePhase == "course"
                   && BonusTally.Tags.All(t => BonusTally.Count(t) > 0);
        }, 1500 * 125);
        Assert.True(done, "the bot did not meet every kind of moment in 25 minutes");
        Assert.False(Player.dead);
    }

    [Fact]
    public void The_steady_course_allocates_nothing()
    {
        using var h = new GameHarness(new GameOptions { Survival = true, Bot = true }, dataDir: temp.New());
        PlayEveryMomentOnce(h);
        h.Seconds(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int seconds = 0;
        for (; seconds < 300 && !Player.dead; seconds++) h.Seconds(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // a death in between would be a run end, and its bookkeeping is no steady course
        Assert.Equal(300, seconds);
        Assert.True(DimensionVisit.visits > 1, "no visit to the dimension in the measured course");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A level played a second time in the process (the first play warms the code) allocates nothing
    /// from its fifth second to its end's bookkeeping. Only the game's frame is counted: the level
    /// bot stands in for the player's hand and plans with its own scratch.
    /// </summary>
    [Theory]
    [InlineData("101")] // the first level
    [InlineData("105")] // act I, funnels
    [InlineData("212")] // act II
    [InlineData("213")] // act II, grow pick-ups
    [InlineData("233")] // act II, most rocks
    [InlineData("311")] // act III, aimed meteors
    [InlineData("321")] // act III, the safe ring
    [InlineData("323")] // act III, every kind of shower and a pick-up in the dimension
    public void A_level_played_again_allocates_nothing_in_its_steady_part(string scene)
    {
        LevelCatalog.Load(null);
        long steady = 0;
        int frames = 0;
        for (int play = 0; play < 2; play++)
        {
            using var level = new GameHarness(new GameOptions { Bot = true, Seed = 1 }, dataDir: temp.New(), load: false);
            Preferences.Current.PickupsSeen.AddRange(PickupIntro.Tags);
            level.Engine.LoadSceneNow(scene);
            var bytes = new List<long>(240 * 125);
            while (LevelRun.Result == "running" && bytes.Count < 240 * 125)
            {
                GameApp.BeforeFrame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                level.Engine.Frame(GameHarness.Dt);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal("won", LevelRun.Result);
            Assert.Empty(level.Engine.Errors);
            // the last 1.6 s are the end's bookkeeping, before the result is out
            int from = 5 * 125, to = bytes.Count - 200;
            steady = 0;
            for (int i = from; i < to; i++) steady += bytes[i];
            frames = to - from;
        }
        Assert.True(frames > 20 * 125, $"only {frames} steady frames");
        Assert.Equal(0, steady);
    }
}
