/*
 * Checks the proof of a level by the bot: a passable one must be won on every seed without
 * disturbing the game on the calling thread, and a blocked one must be lost.
 */
using Kessi.Game.Editor;
using Kessi.Game.Levels;
using Kessi.Platform;

namespace Kessi.Game.Tests.Editor;

public sealed class LevelProverTests
{
    [Fact]
    public void The_bot_proves_an_edited_level_over_ten_seeds_on_its_own_thread_while_this_game_goes_on()
    {
        // Made before the proof starts, so the check on Engine.Current below shows that the
        // prover's own games did not replace it.
        var mine = new Engine();
        var level = LevelFile.Parse("105.lvl", "control drag\nend 40\nwall 20 door 0 2.5\nrock 30 3 1\n");
        var prover = LevelProver.Start(level, null);
        // this game keeps its frames and its own state while the proof runs
        for (int i = 0; i < 10; i++) mine.Frame(1f / 125);
        Assert.Same(mine, Engine.Current);
        // The figures are final only once the proof has ended.
        prover.Wait();
        var (played, wins, closest, failure) = prover.Figures;
        Assert.Null(failure);
        Assert.Equal(LevelProver.Seeds, played);
        Assert.Equal(LevelProver.Seeds, wins);
        Assert.NotNull(closest);
        Assert.InRange(closest!.Value, 0, 5);
    }

    [Fact]
    public void A_level_the_bot_cannot_pass_is_proved_lost()
    {
        // a shut wall over the whole height: no way through
        var level = LevelFile.Parse("105.lvl", "control drag\nend 40\nwall 20 from -5.5 to 5.5\n");
        var (result, _) = LevelProver.PlayOnce(level, 1, null);
        Assert.Equal("died", result);
    }
}
