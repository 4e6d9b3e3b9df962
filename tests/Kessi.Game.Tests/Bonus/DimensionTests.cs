using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.Bonus;

/// <summary>A visit to the bonus dimension from the survival course, end to end.</summary>
public class DimensionTests
{
    static (GameHarness H, GameObject Hero, Camera Cam, DimensionVisit Visit) Run(bool stillRocks = true)
    {
        var h = GameHarness.Survival();
        h.Step(10);
        var visit = h.Run.Root.GetComponentInChildren<DimensionVisit>()!;
        // the rocks drift through the whole area in a visit; held still they keep clear of the hero
        if (stillRocks) foreach (var r in visit.rocks) r.velocity = Vector2.Zero;
        return (h, h.Run.Hero, h.RunCamera, visit);
    }

    /// <summary>Puts a portal on the hero; the entry jump comes 3 s later.</summary>
    static GameObject TakePortal(GameHarness h, GameObject hero)
    {
        var portal = new GameObject("portal", h.Run.Root.Transform) { Tag = "buffniveau" };
        portal.Transform.Position = hero.Transform.Position;
        portal.AddComponent<CircleCollider2D>().Radius = 0.3f;
        h.Step(3);
        Assert.True(Player.paralleleanime);
        return portal;
    }

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void After_a_full_visit_the_hero_and_the_view_are_back_exactly_where_they_were()
    {
        var (h, hero, cam, visit) = Run();
        using var _ = h;
        TakePortal(h, hero);
        h.Seconds(2.9f);
        var heroBefore = XY(hero.Transform.Position);
        var camBefore = cam.Transform.Position;
        Assert.False(DimensionVisit.inside);
        h.Seconds(0.2f);

        // inside: the view and the hero at (0, −50), the course frozen, the countdown up
        Assert.True(DimensionVisit.inside);
        Assert.True(BonusNiveau.mondestopvelocity);
        Assert.Equal(new Vector2(0, -50), XY(cam.Transform.Position));
        Assert.Equal(new Vector2(0, -50), XY(hero.Transform.Position));
        Assert.False(h.Run.SlowButton.ActiveSelf);
        Assert.True(visit.hud!.ActiveSelf);
        Assert.Equal("15s", visit.countdown!.Value);
        Assert.Equal(1, DimensionVisit.visits);

        // a tap moves the hero inside; a shard on the way is gathered and paid
        h.Seconds(3.2f);
        float clock = Score.timer;
        var shard = visit.shards[2];
        h.Tap(h.ScreenOf(XY(shard.Transform.Position)));
        h.Step(3);
        Assert.False(shard.ActiveSelf);
        Assert.Equal(1, visit.ShardsTaken);
        Assert.InRange(Score.timer - clock, DimensionVisit.ShardClock, DimensionVisit.ShardClock + 10);
        Assert.Equal("1/10", visit.shardcount!.Value);

        // the run clock keeps counting inside, and the countdown ends the visit once
        h.Seconds(11.2f);
        Assert.Equal(0.46f, visit.SecondsLeft, 2);
        Assert.Equal("1s", visit.countdown.Value);
        h.Seconds(0.5f);
        Assert.False(visit.hud.ActiveSelf);
        Assert.False(BonusNiveau.niveaubonus);

        h.Seconds(3f);
        Assert.False(DimensionVisit.inside);
        Assert.Equal(heroBefore, XY(hero.Transform.Position));
        Assert.Equal(camBefore, cam.Transform.Position);
        Assert.True(BonusNiveau.mondestopvelocity);
        h.Seconds(1.6f);
        Assert.False(BonusNiveau.mondestopvelocity);
        Assert.True(PlayerTp.tp);
        Assert.True(h.Run.SlowButton.ActiveSelf);
        Assert.Equal(4f, CameraAvancement.velocity.X, 4);
        Assert.Equal(1, DimensionVisit.visits);
        Assert.False(Player.dead);
    }

    [Fact]
    public void A_slow_running_at_the_entry_gives_nothing_back_and_the_exit_restores_the_unslowed_speed()
    {
        var (h, hero, _, _) = Run();
        using var __ = h;
        Player.ralentissement = 1;
        Input.Key("space");
        h.Step(2);
        Assert.Equal(3f, CameraAvancement.velocity.X, 4);
        TakePortal(h, hero);
        Assert.True(BonusTemps.stopralenti);
        Assert.Equal(4f, CameraAvancement.temporaire.X, 4);
        // the slow's give-back falls inside the visit and is skipped
        h.Seconds(8f);
        Assert.Equal(0f, CameraAvancement.velocity.X, 4);
        Assert.False(BonusTemps.stopralenti);
        Assert.True(BonusTemps.delaisderalenti);
        h.Seconds(15f);
        Assert.Equal((false, false, 0f), (Player.dead, DimensionVisit.inside, h.RunCamera.Transform.Position.Y));
        Assert.Equal(4f, CameraAvancement.velocity.X, 4);
    }

    [Fact]
    public void A_rock_inside_is_a_death_and_the_dead_hero_is_not_brought_back()
    {
        var (h, hero, cam, visit) = Run();
        using var _ = h;
        TakePortal(h, hero);
        h.Seconds(3.2f);
        Assert.True(DimensionVisit.inside);
        // the visit ends and the hero waits for its way back, then meets a rock
        h.Seconds(15.2f);
        Assert.False(BonusNiveau.niveaubonus);
        visit.rocks[0].Transform.Position = new Vector3(3f, -49f, -10f);
        var rock = visit.rocks[0].Transform.Position;
        h.Tap(h.ScreenOf(XY(rock)));
        h.Step(3);
        Assert.True(Player.dead);
        Assert.False(DimensionVisit.inside);
        Assert.False(BonusNiveau.mondestopvelocity);
        h.Seconds(3f);
        Assert.True(hero.Transform.Position.Y > 700);
    }

    [Fact]
    public void After_a_death_inside_the_next_attempt_starts_on_the_course()
    {
        var (h, hero, cam, visit) = Run();
        using var _ = h;
        // the portal comes back with the next attempt: away from where the hero starts
        TakePortal(h, hero).Transform.Position = new Vector3(60f, 3f, -10.5f);
        h.Seconds(4f);
        visit.rocks[1].Transform.Position = new Vector3(-2f, -51f, -10f);
        h.Tap(h.ScreenOf(new Vector2(-2f, -51f)));
        h.Step(3);
        Assert.True(Player.dead);
        Assert.True(h.RunUntil(() => Scenes.SurvivalSwitch.Screen() == "results", 600));
        Assert.True(visit.content!.ActiveSelf);   // the dimension stays behind the results
        Input.Key("r");
        h.Step(2);
        Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: "r"));
        h.Step(5);

        Assert.False(Player.dead);
        Assert.False(DimensionVisit.inside);
        Assert.False(visit.content.ActiveSelf);
        Assert.False(visit.hud!.ActiveSelf);
        Assert.False(BonusNiveau.mondestopvelocity || BonusNiveau.niveaubonus);
        Assert.True(h.Run.SlowButton.ActiveSelf);
        Assert.InRange(cam.Transform.Position.Y, -0.01f, 0.01f);
        Assert.InRange(hero.Transform.Position.Y, -0.01f, 0.01f);
        Assert.Equal(BodyConstraints.None, hero.GetComponent<Body2D>()!.Constraints);
        Assert.True(hero.GetComponent<Collider2D>()!.IsTrigger);
        h.Seconds(1f);
        Assert.Equal(4f, CameraAvancement.velocity.X, 4);
        Assert.True(cam.Transform.Position.X > 3.5f);
    }
}
