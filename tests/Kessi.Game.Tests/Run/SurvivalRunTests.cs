/*
 * Exercises the survival run on its full scene: teleport, slow button, laps, dealt obstacle
 * groups, scrolling backdrop, score and restart after a death. GameHarness.Survival provides the
 * run, and the tests step frames, tap at world points turned into screen points, or move the
 * camera and hero outright. BonusNiveau.mondestopvelocity is set where the view must hold still,
 * since the run otherwise drifts on during the steps. Results are read from transforms and from
 * static state such as Score, Player and BonusTemps.
 */
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests;

public class SurvivalRunTests
{
    static Boucle Loop(GameHarness h) => h.Run.Root.GetComponentInChildren<Boucle>()!;

    [Fact]
    public void A_tap_teleports_the_hero_to_the_pressed_point()
    {
        using var h = GameHarness.Survival();
        h.Step(10);
        var camX = h.RunCamera.Transform.Position.X;
        // Measured from the camera, because after ten frames the view has moved on; the point must
        // lie inside it to be tapped.
        var target = new Vector2(camX - 3f, 2.5f);
        h.Tap(h.ScreenOf(target));
        var p = h.Run.Hero.Transform.Position;
        // it drifts on with the view after the jump
        Assert.InRange(p.X - target.X, -0.01f, 0.1f);
        Assert.InRange(p.Y, 2.49f, 2.51f);
        Assert.Equal(-11f, p.Z);
    }

    /// <summary>
    /// Only a distance below 43 units counts as the button. A press inside it never teleports, even
    /// with no charge to spend, while one at exactly 43 on either axis is an ordinary teleport.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1, false, 0)]      // the button's centre, a charge: spent, no teleport
    [InlineData(42.9f, 0f, 1, false, 0)]   // just inside
    [InlineData(43f, 0f, 1, true, 1)]      // exactly 43 units right is outside: a teleport
    [InlineData(0f, 43f, 1, true, 1)]
    [InlineData(0f, 0f, 0, false, 0)]      // no charge: nothing at all
    public void The_slow_button_has_a_strict_86_unit_hit_box(float dxUnits, float dyUnits, int charges, bool teleports, int chargesLeftOrMore)
    {
        using var h = GameHarness.Survival();
        h.Step(5);
        BonusNiveau.mondestopvelocity = true; // keep everything still while we aim
        Player.ralentissement = charges;
        var tp = h.Run.Hero.GetComponent<PlayerTp>()!;
        var button = tp.buttoninvi!.Transform.Position;
        // Scales button units by the same collid values as the control uses, so the cases hold
        // whatever size the box has in the world.
        var point = new Vector2(button.X + dxUnits * PlayerTp.collid, button.Y + dyUnits * PlayerTp.collid2);
        var before = h.Run.Hero.Transform.Position;
        // the press goes through the pointer like a player's
        h.Tap(h.ScreenOf(point));
        var after = h.Run.Hero.Transform.Position;
        Assert.Equal(teleports, Vector2.Distance(new(after.X, after.Y), new(before.X, before.Y)) > 0.01f);
        // A teleport must leave the charges untouched; chargesLeftOrMore applies to presses on the
        // button.
        Assert.Equal(teleports ? charges : chargesLeftOrMore, Player.ralentissement);
        Assert.Equal(!teleports && charges > 0, !BonusTemps.delaisderalenti);
    }

    /// <summary>
    /// The second press comes about 2 s into the slow motion and is ignored, leaving one charge.
    /// The last wait brings the total to about 6.5 s, past the end, so the flag is true again.
    /// </summary>
    [Fact]
    public void Two_presses_on_the_button_within_six_seconds_spend_one_charge()
    {
        using var h = GameHarness.Survival();
        h.Step(5);
        Player.ralentissement = 2;
        Input.Key("space");
        h.Step(2);
        h.Seconds(2);
        Input.Key("space");
        h.Step(2);
        Assert.Equal(1, Player.ralentissement);
        h.Seconds(4.5f);
        Assert.True(BonusTemps.delaisderalenti);
    }

    [Fact]
    public void The_lap_starts_past_448_and_speeds_up_for_four_laps_only()
    {
        using var h = GameHarness.Survival();
        h.Step(2);
        // Stops the advance, so the camera stays exactly where each lap places it.
        BonusNiveau.mondestopvelocity = true;
        var cam = h.RunCamera.Transform;
        var hero = h.Run.Hero.Transform;
        cam.Position = new Vector3(448f, 0, -25);
        // At exactly 448 no lap may start, however long the camera stays there.
        h.Seconds(0.3f);
        Assert.Equal(0, Loop(h).LapsThisAttempt);

        // Each of the first four laps adds 0.875 to the starting speed of 4, up to 7.5; the last
        // two entries repeat 7.5 to show that the growth ends.
        var expected = new[] { 4.875f, 5.75f, 6.625f, 7.5f, 7.5f, 7.5f };
        for (int lap = 0; lap < expected.Length; lap++)
        {
            hero.Position = new Vector3(450f, 1.5f, -11);
            cam.Position = new Vector3(448.01f, 0, -25);
            h.Seconds(0.15f);
            // The lap takes 448 off both positions: the camera goes from 448.01 to 0.01 and the
            // hero from 450 to 2, so the hero keeps his place in the view.
            Assert.InRange(cam.Position.X, 0f, 0.02f);
            // the hero keeps its height and stays in view
            Assert.Equal(1.5f, hero.Position.Y, 3);
            Assert.Equal(2f, hero.Position.X, 2);
            Assert.Equal(expected[lap], CameraAvancement.velocity.X, 3);
        }
        Assert.Equal(40f, Score.scorepartour);
        // Six laps were run, yet the slow-motion strength has grown by four steps of 0.29, to
        // 2.16.
        Assert.Equal(1f + 4 * 0.29f, BonusTemps.puissanceralenti, 4);
    }

    [Fact]
    public void Every_deal_shows_exactly_one_group_of_each_pair_and_one_layout()
    {
        using var h = GameHarness.Survival();
        h.Step(2);
        var loop = Loop(h);
        // One deal shows a single combination, so the rule is checked over many.
        for (int k = 0; k < 30; k++)
        {
            loop.aleatoire();
            // The exclusive or fails both when the two groups show together and when neither does.
            Assert.True(loop.gp1!.ActiveSelf ^ loop.gp4!.ActiveSelf);
            Assert.True(loop.gp2!.ActiveSelf ^ loop.gp5!.ActiveSelf);
            Assert.True(loop.gp3!.ActiveSelf ^ loop.gp6!.ActiveSelf);
            Assert.True(loop.bonus1!.ActiveSelf ^ loop.bonus2!.ActiveSelf);
        }
    }

    /// <summary>
    /// At 70 the tile is exactly 30 behind and stays. At 69.9 it is 30.1 behind and moves by the
    /// strip's 96.82 units, to 166.72.
    /// </summary>
    [Theory]
    [InlineData(70f, 100f, 70f)]        // exactly 30 behind: stays
    [InlineData(69.9f, 100f, 166.72f)]  // further: leaps one strip ahead
    public void A_tile_leaps_ahead_once_it_is_more_than_30_units_behind(float tileX, float camX, float expectedX)
    {
        using var h = GameHarness.Survival();
        h.Step(2);
        BonusNiveau.mondestopvelocity = true;
        var scroll = h.Run.Root.GetComponentInChildren<BackgroundScrolling>()!;
        var tile = BackgroundScrolling.fonds[0].Transform;
        tile.Position = new Vector3(tileX, tile.Position.Y, tile.Position.Z);
        h.RunCamera.Transform.Position = new Vector3(camX, 0, -25);
        h.Step(1);
        Assert.Equal(expectedX, tile.Position.X, 2);
        // The index stays at 0 without a leap and moves on to 1 after the first tile's leap.
        Assert.Equal(expectedX == tileX ? 0 : 1, scroll.i);
    }

    /// <summary>
    /// 125 frames make one second. The backdrop covers 0.081 less than the camera, so it slips
    /// slowly backwards in the view.
    /// </summary>
    [Fact]
    public void One_second_of_advance_moves_camera_and_hero_4_units_and_the_backdrop_3_919()
    {
        using var h = GameHarness.Survival();
        h.Step(1);
        var fond = Fond.rb2Dfond!.Transform;
        float cam0 = h.RunCamera.Transform.Position.X, hero0 = h.Run.Hero.Transform.Position.X, fond0 = fond.Position.X;
        h.Step(125);
        Assert.Equal(4f, h.RunCamera.Transform.Position.X - cam0, 2);
        Assert.Equal(4f, h.Run.Hero.Transform.Position.X - hero0, 2);
        Assert.Equal(3.919f, fond.Position.X - fond0, 2);
    }

    /// <summary>
    /// Whole minutes are followed by seconds cut down to a whole number and padded to two digits:
    /// 125.7 s is 2 minutes and 5 seconds, shown as 205, and 6000 s is 100 minutes, shown as 10000.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "059")]
    [InlineData(60f, "100")]
    [InlineData(125.7f, "205")]
    [InlineData(6000f, "10000")]
    [InlineData(0f, "000")]
    [InlineData(899.9f, "1459")]  // a goal of 1 500 compares against 1459, not the clock
    public void The_shown_score_is_minutes_then_two_digit_seconds(float clock, string shown)
        => Assert.Equal(shown, Score.Shown(clock));

    [Fact]
    public void A_death_ends_in_the_bookkeeping_and_the_restart_brings_every_pickup_back()
    {
        using var h = GameHarness.Survival();
        h.Step(5);
        var hero = h.Run.Hero;
        var pickup = FindActive(h.Run.Root, "pickup");
        var rock = FindActive(h.Run.Root, "Asteroid");

        // collect a fragment, then drift into a rock
        BonusNiveau.mondestopvelocity = true;
        var camX = h.RunCamera.Transform.Position.X;
        // Brings the view to the pickup, a little left of centre, so the tap lands on it and the
        // teleport drops the hero there. The rock below is reached the same way.
        h.RunCamera.Transform.Position = new Vector3(pickup.Transform.Position.X + 2, 0, -25);
        h.Step(1);
        h.Tap(h.ScreenOf(new Vector2(pickup.Transform.Position.X, pickup.Transform.Position.Y)));
        h.Step(2);
        Assert.False(pickup.ActiveSelf);
        Assert.Contains(pickup, Pickups.bonus);

        h.RunCamera.Transform.Position = new Vector3(rock.Transform.Position.X + 2, 0, -25);
        h.Step(1);
        h.Tap(h.ScreenOf(new Vector2(rock.Transform.Position.X, rock.Transform.Position.Y)));
        h.Step(2);
        Assert.True(Player.dead);
        Assert.True(hero.Transform.Position.Y > 700);

        // The death is booked some time after the hit, so this waits for the counter, for at most
        // 400 frames.
        Assert.True(h.RunUntil(() => SurvivalSwitch.Deaths == 1, 400));
        h.Step(2);
        Assert.Equal("1", h.Store.GetString("saveMort"));
        // the results panel is up; play again starts the next attempt
        Input.Key("r");
        h.Step(2);
        Assert.True(pickup.ActiveSelf);
        Assert.Empty(Pickups.bonus);
        Assert.Empty(Player.bonus);
        Assert.False(Player.dead);
        // X is zeroed before comparing because the run has already moved on for a few frames;
        // height and depth must match the start exactly.
        Assert.Equal(new Vector3(0, 0, -11), hero.Transform.Position with { X = 0 });
        Assert.InRange(h.RunCamera.Transform.Position.X, 0f, 0.2f);
        Assert.True(Score.timer < 20f);
    }

    /// <summary>
    /// Picks the leftmost active collider with the tag beyond x = 30, clear of the starting area.
    /// First throws if the deal shows none, which fails the test at once.
    /// </summary>
    static GameObject FindActive(GameObject root, string tag)
    {
        var list = new List<Collider2D>();
        root.GetComponentsInChildren(list, includeInactive: false);
        return list.Select(c => c.GameObject).Where(g => g.Tag == tag && g.Transform.Position.X > 30)
            .OrderBy(g => g.Transform.Position.X).First();
    }
}
