/*
 * Tests that play whole survival attempts through a GameHarness, stepping the game and then
 * reading its state. A test starts a run from the menu or directly, forces an event such as a
 * death, a lap or a long backdrop drift, and steps until the outcome shows. Much of what they
 * check is static state: the death counters, the pause flag, the pick-up count. A starting value
 * such as saveMort is therefore set after the harness is built and before the event that changes
 * it.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>How an attempt begins and ends: one death per attempt, whatever happens around it.</summary>
public class AttemptEdgeTests
{
    /// <summary>
    /// The first point of the course ahead of <paramref name="aheadOf"/> where the hero touches two
    /// rocks at once, tried along the line between the centres of rocks close together.
    /// </summary>
    public static Vector2? Pinch(GameHarness h, float aheadOf)
    {
        // Only active objects are collected, so rocks switched off at this moment are not
        // considered.
        var rocks = new List<Collider2D>();
        h.Run.Root.GetComponentsInChildren(rocks, includeInactive: false);
        // The tag must match exactly, and both centre and outline are copied in world space, so
        // the search works on a snapshot of the rocks.
        var polys = rocks.OfType<PolygonCollider2D>().Where(c => c.GameObject.Tag == "Asteroid" && c.Transform.Position.X > aheadOf)
                         .Select(c => (Centre: new Vector2(c.Transform.Position.X, c.Transform.Position.Y), Points: c.WorldPoints.ToArray()))
                         .ToList();
        // A 14-point ellipse scaled to 0.42 by 0.36 of the body radii stands for the hero's
        // outline around the origin.
        var hero = RunParts.Ellipse(SpriteCatalog.HeroBodyRadii, 14).Select(p => p * new Vector2(0.42f, 0.36f)).ToArray();
        // The index test a.i < b.i takes each pair once and never a rock with itself. Sorting by
        // the leftmost centre makes the first hit come from the earliest pair on the course.
        var pairs = from a in polys.Select((p, i) => (p, i))
                    from b in polys.Select((p, i) => (p, i))
                    where a.i < b.i && Vector2.Distance(a.p.Centre, b.p.Centre) < 3f
                    orderby MathF.Min(a.p.Centre.X, b.p.Centre.X)
                    select (A: a.p, B: b.p);
        foreach (var (a, b) in pairs)
            for (int k = 1; k < 20; k++)
            {
                // k runs from 1 to 19, so the samples lie from 5 % to 95 % of the way and leave
                // out the centres. For centres 2 units apart that is a try every 0.1 unit.
                var at = Vector2.Lerp(a.Centre, b.Centre, k / 20f);
                var body = hero.Select(p => p + at).ToArray();
                if (Kessi.Platform.Geometry.PolygonPolygon(body, a.Points) && Kessi.Platform.Geometry.PolygonPolygon(body, b.Points)) return at;
            }
        return null;
    }

    static Vector2 TapIntoPinch(GameHarness h)
    {
        var camX = h.RunCamera.Transform.Position.X;
        // Both centres lie more than 12 units ahead of the camera, and so does any point between
        // them. The camera still has over 6 units to travel before the wait below ends.
        var at = Pinch(h, camX + 12) ?? throw new InvalidOperationException("the course has no two rocks one body apart");
        // the hero rides out of harm's way until the pair is in view
        var body = h.Run.Hero.GetComponent<Collider2D>()!;
        // With its collider off the hero cannot hit a rock during the wait, which would end the
        // attempt before the tap.
        body.Enabled = false;
        Assert.True(h.RunUntil(() => h.RunCamera.Transform.Position.X > at.X - 6, 5000));
        // The collider must be back before the tap, or the landing would touch nothing.
        body.Enabled = true;
        // The screen point is worked out only now, because the camera has moved since the pinch
        // was found.
        h.Tap(h.ScreenOf(at));
        return at;
    }

    [Fact]
    public void Touching_two_rocks_in_one_step_is_one_death_and_one_bookkeeping()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unjouersurvie");
        // The saved count is a string. Starting it at "0" makes "1" the proof of a single death.
        GPG_CloudSaveSystem.saveMort = "0";
        TapIntoPinch(h);
        // the contacts come with the next physics step
        Assert.True(h.RunUntil(() => Player.dead, 10));
        Assert.True(h.RunUntil(() => MenuKit.Switch(h).ResultsShowing, 600));
        // Two more seconds after the results appear give a second, late count the time to show up
        // in the numbers below.
        h.Seconds(2);
        Assert.Equal(("1", 1), (GPG_CloudSaveSystem.saveMort, SurvivalSwitch.Deaths));
        Assert.Equal("1", h.Engine.Settings.GetString("saveMort"));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("p")]
    [InlineData("focus")]
    [InlineData("minimise")]
    public void Once_the_hero_is_dead_nothing_pauses_and_the_death_reaches_the_results(string how)
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unjouersurvie");
        h.Seconds(1);
        MenuKit.Crash(h);
        // The interruption has to fall between the crash and the results screen, while the death
        // is still playing out.
        h.Seconds(0.3f);
        switch (how)
        {
            // Focus loss and minimising arrive as engine notifications rather than keys, and a
            // step follows so the game can react before the checks.
            case "focus": h.Engine.NotifyFocus(false); h.Step(); break;
            case "minimise": h.Engine.NotifyPause(true); h.Step(); break;
            default: PauseKit.Key(h, how); break;
        }
        Assert.False(MenuEnJeu.isPaused);
        var pause = PauseKit.Menu(h);
        Assert.False(pause.bmenu!.ActiveSelf);  // no quit to press
        Assert.True(h.RunUntil(() => MenuKit.Switch(h).ResultsShowing, 300));
        Assert.Equal(("1", "1"), (GPG_CloudSaveSystem.saveMort, h.Engine.Settings.GetString("saveMort")));
        Assert.Equal(1, SurvivalSwitch.Deaths);
    }

    [Fact]
    public void A_new_attempt_after_a_long_one_has_its_backdrop_where_the_first_attempt_had_it()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unjouersurvie");
        h.Step(2);
        var tiles = BackgroundScrolling.fonds.Select(f => f.Transform).ToList();
        // ToList fixes the starting positions as values; a lazy query would read the moved tiles
        // later and compare them with themselves.
        var first = tiles.Select(t => t.LocalPosition).ToList();
        // The view counts as covered when some tile's centre is within a tenth of the strip's
        // period of the camera's X.
        static bool Covered(GameHarness h, List<Transform> tiles) =>
            tiles.Any(t => MathF.Abs(t.Position.X - h.RunCamera.Transform.Position.X) < BackgroundScrolling.StripPeriod / 10f);

        // the backdrop lags 0.081 units a second: after about 400 s it is 32 units behind the view,
        // and two tiles have leapt to the front of the strip
        var fond = Fond.rb2Dfond!.Transform;
        fond.Position = fond.Position with { X = h.RunCamera.Transform.Position.X - 32.4f };
        h.Step(3);
        // This proves the tiles really moved. Without it the equality after the restart could hold
        // with nothing having been reset.
        Assert.Equal(2, tiles.Count(t => t.LocalPosition != first[tiles.IndexOf(t)]));

        MenuKit.DieAndWaitForResults(h);
        MenuKit.Key("r");
        h.Step(2);
        Assert.False(Player.dead);
        Assert.Equal(first, tiles.Select(t => t.LocalPosition));
        Assert.True(Covered(h, tiles));
    }

    [Fact]
    public void A_lap_brings_back_the_fragments_taken_with_the_bonuses()
    {
        using var h = GameHarness.Survival();
        h.Step(2);
        var items = new List<Collider2D>();
        h.Run.Root.GetComponentsInChildren(items, includeInactive: false);
        var fragment = items.First(c => c.GameObject.Tag == "pickup").GameObject;
        var bonus = items.First(c => c.GameObject.Tag == "bufftemps").GameObject;
        foreach (var taken in new[] { fragment, bonus })
        {
            // The hero is put on the item, at Z -11 rather than the item's own Z, and the pick-up
            // shows as the item going inactive.
            h.Run.Hero.Transform.Position = taken.Transform.Position with { Z = -11 };
            Assert.True(h.RunUntil(() => !taken.ActiveSelf, 10));
        }
        // Two items were taken but the counter stands at 1: the bonus does not add to it.
        Assert.Equal(1, Pickups.compteurpickup);

        // The camera jumps half a unit past the lap's end, so the lap is counted without playing
        // through it.
        h.RunCamera.Transform.Position = new System.Numerics.Vector3(Boucle.LapLength + 0.5f, 0, -25);
        Assert.True(h.RunUntil(() => Boucle.Laps == 1, 20));
        Assert.True(fragment.ActiveSelf && bonus.ActiveSelf);
        Assert.Empty(Pickups.bonus);
    }

    [Fact]
    public void The_death_shake_moves_the_view_by_the_projection_offset_alone()
    {
        using var h = GameHarness.Survival();
        h.Seconds(1);
        var cam = h.RunCamera;
        var advance = h.RunCamera.GetComponent<CameraAvancement>()!;
        advance.speed = 1f;  // a scene may quicken the noise; the reach stays the same
        // the largest clip-space offset the shake can set, as a share of the half view
        float near = 2f * cam.NearClipPlane * MathF.Tan(cam.FieldOfView * 0.5f * 0.017453292f);
        // The variable near is the full height of the near plane, and times the aspect it is the
        // width. Magnitude over that width is the clip-space offset, and HalfWidth turns it into
        // world units.
        float most = advance.magnitude / (near * cam.Aspect) * cam.HalfWidth;
        MenuKit.Crash(h);
        float seen = 0;
        // The noise swings both ways, so the peak absolute offset over 140 steps is kept.
        for (int f = 0; f < 140; f++) { h.Step(); seen = MathF.Max(seen, MathF.Abs(cam.ViewOffset.X)); }
        // The lower bound, a fifth of the reach, fails if there is no shake at all; the upper one
        // leaves 0.1 % for float rounding.
        Assert.InRange(seen, most * 0.2f, most * 1.001f);  // at most about 0.016 units, not 0.22
        // By the end of those 140 steps the shake must be over, with the offset back at exactly
        // zero.
        Assert.Equal(System.Numerics.Vector2.Zero, cam.ViewOffset);
    }
}
