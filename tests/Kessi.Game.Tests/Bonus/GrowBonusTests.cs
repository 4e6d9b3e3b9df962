/*
 * Plays the grow bonus through a real survival run and checks it by the hero's scale, the score
 * clock and the bonus's own counter. Run builds the harness with a parked pick-up, and Take moves
 * that pick-up onto the hero, after which each test lets seconds pass and looks again. Much of the
 * state is static (BonusGros.compteur and stop, Score.timer, MenuEnJeu.isPaused), so a test reads
 * its starting clock before the step it measures. Expected times stand a few tenths of a second
 * either side of a whole tick.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.Bonus;

/// <summary>The grow bonus in the survival run: double size for ten seconds of play, 15 000 points per pick-up.</summary>
public class GrowBonusTests
{
    /// <summary>A survival run with the course held still and a grow pick-up ready beside the hero.</summary>
    static (GameHarness H, GameObject Hero, GameObject Pickup, BonusGros Gros) Run()
    {
        var h = GameHarness.Survival();
        h.Step(10);
        BonusNiveau.mondestopvelocity = true;
        var hero = h.Run.Hero;
        var pickup = new GameObject("grow", h.Run.Root.Transform) { Tag = "disbuffbig" };
        // Parked far off at (40, 40), so nothing is collected until Take moves it.
        pickup.Transform.Position = new Vector3(40, 40, -10.5f);
        pickup.AddComponent<CircleCollider2D>().Radius = 0.3f;
        return (h, hero, pickup, h.Run.Root.GetComponentInChildren<BonusGros>()!);
    }

    static void Take(GameHarness h, GameObject hero, GameObject pickup)
    {
        // Switched on first, so one object serves for repeated pick-ups whatever state the last
        // one left it in.
        pickup.SetActive(true);
        pickup.Transform.Position = hero.Transform.Position;
        // three frames hold at least one physics step
        h.Step(3);
    }

    /// <summary>
    /// 0.84 is twice the base width of 0.42; the tolerance absorbs float rounding.
    /// </summary>
    static bool Big(GameObject hero) => MathF.Abs(hero.Transform.LocalScale.X - 0.84f) < 1e-4f;
    static bool Base(GameObject hero) => MathF.Abs(hero.Transform.LocalScale.X - 0.42f) < 1e-4f && MathF.Abs(hero.Transform.LocalScale.Y - 0.36f) < 1e-4f;

    [Fact]
    public void A_pick_up_pays_15000_points_shows_the_label_for_two_seconds_and_doubles_the_hero_for_ten()
    {
        var (h, hero, pickup, gros) = Run();
        using var _ = h;
        float clock = Score.timer;
        Take(h, hero, pickup);
        Assert.Equal(10, BonusGros.compteur);
        Assert.True(gros.lespoints!.ActiveSelf);
        Assert.Equal("+15 000", gros.point!.Value);
        Assert.True(Big(hero));
        h.Seconds(0.1f);
        // the run clock keeps ticking on its own; the reward is the 9000 on top
        Assert.InRange(Score.timer - clock, 9000f, 9050f);
        h.Seconds(2f);
        Assert.False(gros.lespoints.ActiveSelf);
        Assert.True(Big(hero));
        // 0.1 + 2 + 7.7 is 9.8 s after the pick-up, so still big; the next 0.4 s makes 10.2 and
        // passes the end.
        h.Seconds(7.7f);
        Assert.True(Big(hero));
        h.Seconds(0.4f);
        Assert.True(Base(hero));
        Assert.False(BonusGros.stop);
    }

    [Fact]
    public void A_second_pick_up_during_the_hold_restarts_the_count_pays_again_and_starts_no_second_hold()
    {
        var (h, hero, pickup, gros) = Run();
        using var _ = h;
        Take(h, hero, pickup);
        h.Seconds(4f);
        float clock = Score.timer;
        Take(h, hero, pickup);
        Assert.Equal(10, BonusGros.compteur);
        Assert.True(gros.lespoints!.ActiveSelf);
        h.Seconds(0.1f);
        Assert.InRange(Score.timer - clock, 9000f, 9050f);
        // The first hold's ticks fall on whole seconds after the first pick-up, so resetting the
        // count to 10 between two ticks makes the first second short.
        Assert.True(BonusGros.stop);
        // the running hold keeps its own ticks: back to base size 9 to 10 s after the latest pick-up
        h.Seconds(8.9f);
        Assert.True(Big(hero));
        h.Seconds(1.1f);
        Assert.True(Base(hero));
        Assert.Equal(0, BonusGros.compteur);
    }

    [Fact]
    public void The_countdown_holds_while_paused()
    {
        var (h, hero, pickup, _) = Run();
        using var __ = h;
        Take(h, hero, pickup);
        h.Seconds(3f);
        MenuEnJeu.isPaused = true;
        h.Seconds(20f);
        Assert.True(Big(hero));
        int left = BonusGros.compteur;
        MenuEnJeu.isPaused = false;
        h.Step(1);
        Assert.Equal(left, BonusGros.compteur);
        // 3 s before the pause and 6.8 s after it make 9.8 s of play; the 20 s paused count for
        // nothing.
        h.Seconds(6.8f);
        Assert.True(Big(hero));
        h.Seconds(0.5f);
        Assert.True(Base(hero));
    }

    [Fact]
    public void Cancelling_every_grow_bonus_ends_the_hold_at_its_next_check_and_leaves_the_size_alone()
    {
        var (h, hero, pickup, _) = Run();
        using var __ = h;
        Take(h, hero, pickup);
        h.Seconds(2f);
        BonusGros.stoptoutbonus = true;
        // Neither the base nor the doubled size, so a late write by the bonus would show.
        hero.Transform.LocalScale = new Vector3(0.5f, 0.4f, 1);
        h.Seconds(1.1f);
        Assert.Equal(0, BonusGros.compteur);
        Assert.False(BonusGros.stop);
        h.Seconds(10f);
        Assert.Equal(new Vector3(0.5f, 0.4f, 1), hero.Transform.LocalScale);
    }
}
