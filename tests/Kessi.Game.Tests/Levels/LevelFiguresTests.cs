/*
 * Pins how LevelFigures turns a level's text and a bot's plays into one difficulty figure, with
 * one test for each control. Measure parses the text and takes its figures; the tests then ask
 * Difficulty with the room and rate of imagined plays, so no bot runs here. Mostly ratios are
 * checked.
 */
using Kessi.Game.Levels;

namespace Kessi.Game.Tests;

public class LevelFiguresTests
{
    /// <summary>
    /// Gives back the level too, as Difficulty is asked with its control and speed.
    /// </summary>
    static (LevelData Level, LayoutFigures Figures) Measure(string text)
    {
        var d = LevelFile.Parse("205.lvl", text);
        return (d, LevelFigures.Measure(d));
    }

    [Fact]
    public void A_shut_wall_gives_a_teleport_level_a_figure_from_the_bots_taps_and_room_not_from_a_gap_of_nothing()
    {
        var (d, m) = Measure("control teleport\nend 100\nwall 40\nrock 60 2 1\n");
        Assert.Equal(0, m.NarrowestGap, 2);
        float roomy = m.Difficulty(d.Control, d.Speed, closestCall: 1.6f, perSecond: 0.5f);
        Assert.True(float.IsFinite(roomy) && roomy < 10, $"roomy {roomy}");
        // The figure goes up as the room goes down: 1.6 / 0.2 = 8 times.
        Assert.Equal(8 * roomy, m.Difficulty(d.Control, d.Speed, closestCall: 0.2f, perSecond: 0.5f), 2);
        // It also grows with the taps a second: 1 / 0.5 = 2 times.
        Assert.Equal(2 * roomy, m.Difficulty(d.Control, d.Speed, closestCall: 1.6f, perSecond: 1f), 2);
        // a brush past a corner counts as the least room, not as a number that runs away
        Assert.Equal(m.Difficulty(d.Control, d.Speed, closestCall: 0.064f, perSecond: 1f), m.Difficulty(d.Control, d.Speed, closestCall: -0.05f, perSecond: 1f), 3);
        Assert.True(float.IsNaN(m.Difficulty(d.Control, d.Speed)), "no plays, no figure");
    }

    [Fact]
    public void A_drag_level_keeps_density_times_speed_over_its_narrowest_gap()
    {
        var (d, m) = Measure("control drag\nspeed 5\nend 100\nwall 40 door 0 3.2\n");
        Assert.InRange(m.NarrowestGapInHeroHeights, 4f, 8f);
        // the act I figures stay as they were: the bot's room does not enter a drag level's figure
        Assert.Equal(m.RocksPer10Peak * 5f / m.NarrowestGapInHeroHeights, m.Difficulty(d.Control, d.Speed, closestCall: 0.5f), 2);
        Assert.Equal(m.Difficulty(d.Control, d.Speed, closestCall: 0.5f), m.Difficulty(d.Control, d.Speed, closestCall: 2f), 3);
    }

    [Fact]
    public void A_shield_level_weighs_its_heavy_rocks_twice_in_its_busiest_stretch()
    {
        var (d, m) = Measure("control shield\nspeed 4\nend 100\nrock 20 0 1 hits 20\nrock 24 1 1 hits 40\nrock 60 0 1 hits 20\nrock 60 3 1\n");
        // The rocks at 20 and 24 share one stretch of ten: 1 for hits 20 and 2 for hits 40 make 3,
        // more than the pair at 60.
        Assert.Equal(3f, m.ShieldWeightPer10Peak, 3);
        // That peak times the speed: 3 * 4 = 12.
        Assert.Equal(12f, m.Difficulty(d.Control, d.Speed), 3);
    }

    [Fact]
    public void A_meteor_level_is_the_meteors_that_landed_a_second_against_the_bots_room()
    {
        var (d, m) = Measure("control meteor\nmeteors 1 2\n");
        float light = m.Difficulty(d.Control, d.Speed, closestCall: 0.64f, perSecond: 1f);
        // This fixes the scale: one meteor a second with 0.64 of room is 10. Twice the meteors or
        // half the room makes it 20.
        Assert.Equal(10f, light, 3);
        Assert.Equal(2 * light, m.Difficulty(d.Control, d.Speed, closestCall: 0.64f, perSecond: 2f), 3);
        Assert.Equal(2 * light, m.Difficulty(d.Control, d.Speed, closestCall: 0.32f, perSecond: 1f), 3);
    }
}
