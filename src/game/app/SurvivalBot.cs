using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// An autoplayer for the survival run that plays like a person: it looks at the rocks in view
/// and presses the screen where the hero will stay clear longest, takes the pick-ups it can reach
/// safely, and inside the bonus dimension gathers shards while keeping away from the rocks. It
/// proves the course fair and drives benchmarks; players never see it.
/// </summary>
public sealed class SurvivalBot
{
    const float HeroRadius = 0.55f, Margin = 0.25f;
    static readonly string[] PickupTags = ["disbuffbig", "buffpetit", "bonusglisse", "bufftemps", "buffniveau", "pickup"];
    readonly List<(Vector2 Min, Vector2 Max)> rocks = new(256);
    readonly List<(Vector2 Centre, Vector2 Velocity, float Radius)> drifting = new(8);
    readonly List<Vector2> pickups = new(32);
    float cooldown;
    bool releaseNext;
    DimensionVisit? visit;

    public int Presses { get; private set; }

    /// <summary>The player has taken over (the B key); the bot neither dodges nor plays again.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Runs before each frame: queues at most one press (and its release the frame after).</summary>
    public void BeforeFrame()
    {
        if (releaseNext) { Input.Release(); releaseNext = false; return; }
        // B hands the hero back to the player (or a script) and takes it again
        if (Input.KeyPressed("b")) Stopped = !Stopped;
        if (Stopped) return;
        cooldown -= Time.UnscaledDeltaTime;
        // after a death it plays again, as a player would with the R key
        if (Scenes.SurvivalSwitch.Screen() == "results")
        {
            if (cooldown <= 0) { Input.Key("r"); Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: "r")); cooldown = 0.5f; }
            return;
        }
        var run = Scenes.MenuScene.Survival;
        if (run == null || !run.Root.ActiveInHierarchy || Player.dead || MenuEnJeu.isPaused) return;
        if (DimensionVisit.inside) { InDimension(run); return; }
        if (!PlayerTp.tp) return;
        var cam = run.Camera;
        var tp = run.Hero.GetComponent<PlayerTp>();
        if (tp == null) return;
        var camPos = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
        float halfW = cam.HalfWidth, halfH = cam.OrthographicSize;
        float visibleRight = camPos.X + halfW;
        Collect(camPos.X - halfW - 2, visibleRight);
        float radius = Radius(run.Hero);

        var hero = run.Hero.Transform.Position;
        var heroPos = new Vector2(hero.X, hero.Y);
        float speed = MathF.Max(1f, CameraAvancement.velocity.X);
        float here = FreeRun(heroPos, visibleRight, radius);
        if (cooldown > 0) return;

        // a pick-up in reach whose spot stays clear for a while is worth the jump
        for (int i = 0; i < pickups.Count; i++)
        {
            var p = pickups[i];
            if (p.X < camPos.X - halfW + 0.8f || p.X > camPos.X + halfW * 0.6f || MathF.Abs(p.Y - camPos.Y) > halfH - 0.6f) continue;
            if (tp.OnSlowButton(new Vector3(p, 0))) continue;
            if (FreeRun(p, visibleRight, radius) < speed * 0.5f) continue;
            Press(cam, p, 0.2f);
            return;
        }

        // keep still while the way ahead is clear for a while
        if (here > speed * 1.1f) return;

        Vector2 best = heroPos;
        float bestScore = here;
        for (float x = camPos.X - halfW + 1.2f; x <= camPos.X + 1.5f; x += 0.5f)
            for (float y = -halfH + 0.8f; y <= halfH - 0.8f; y += 0.3f)
            {
                var p = new Vector2(x, y);
                if (tp.OnSlowButton(new Vector3(p, 0))) continue;
                float run2 = FreeRun(p, visibleRight, radius);
                // prefer the left of the screen (more warning) and short moves
                float score = run2 - 0.05f * Vector2.Distance(p, heroPos) - 0.15f * (x - camPos.X);
                if (score > bestScore + 0.3f) { bestScore = score; best = p; }
            }
        if (best == heroPos)
        {
            // boxed in: a slow charge buys time
            if (Player.ralentissement > 0 && BonusTemps.delaisderalenti && here < speed * 0.5f) { Input.Key("space"); Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: "space")); cooldown = 0.12f; }
            return;
        }
        Press(cam, best, 0.12f);
    }

    void Press(Camera cam, Vector2 world, float wait)
    {
        Input.Press(cam.WorldToScreen(world));
        releaseNext = true;
        Presses++;
        cooldown = wait;
    }

    static float Radius(GameObject hero) => HeroRadius * MathF.Max(1f, hero.Transform.LocalScale.X / 0.42f);

    /// <summary>Inside the dimension: the nearest shard whose spot stays clear of the drifting rocks, else a clear spot.</summary>
    void InDimension(Scenes.SurvivalObjects run)
    {
        if (cooldown > 0) return;
        var cam = run.Camera;
        if (visit == null || visit.GameObject.IsDestroyed) visit = run.Root.GetComponentInChildren<DimensionVisit>();
        if (visit == null) return;
        drifting.Clear();
        foreach (var r in visit.rocks)
        {
            if (!r.GameObject.ActiveInHierarchy) continue;
            var c = r.GameObject.GetComponent<Collider2D>();
            if (c == null) continue;
            var b = c.WorldBounds;
            drifting.Add(((b.Min + b.Max) / 2, r.velocity, MathF.Max(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y) / 2));
        }
        var hero = run.Hero.Transform.Position;
        var heroPos = new Vector2(hero.X, hero.Y);
        float radius = Radius(run.Hero);
        Vector2? target = null;
        float nearest = float.MaxValue;
        foreach (var s in visit.shards)
        {
            if (!s.ActiveSelf) continue;
            var p = new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
            if (!ClearOfDrift(p, radius, 2f)) continue;
            float d = Vector2.Distance(p, heroPos);
            if (d < nearest) { nearest = d; target = p; }
        }
        if (target == null)
        {
            if (ClearOfDrift(heroPos, radius, 1.5f)) return;
            float bestMargin = float.MinValue;
            for (float x = -visit.bounds.X; x <= visit.bounds.X; x += 0.8f)
                for (float y = -visit.bounds.Y; y <= visit.bounds.Y; y += 0.8f)
                {
                    var p = new Vector2(x, -50f + y);
                    float m = DriftMargin(p, radius, 2.5f);
                    if (m > bestMargin) { bestMargin = m; target = p; }
                }
        }
        if (target is Vector2 t && Vector2.Distance(t, heroPos) > 0.05f) Press(cam, t, 0.25f);
        else cooldown = 0.1f;
    }

    bool ClearOfDrift(Vector2 p, float radius, float horizon) => DriftMargin(p, radius, horizon) > Margin;

    /// <summary>The closest any drifting rock comes to p over the next seconds, minus both radii.</summary>
    float DriftMargin(Vector2 p, float radius, float horizon)
    {
        float margin = float.MaxValue;
        foreach (var (c, v, r) in drifting)
            for (float t = 0; t <= horizon; t += 0.25f)
                margin = MathF.Min(margin, Vector2.Distance(c + v * t, p) - r - radius);
        return margin;
    }

    void Collect(float fromX, float toX)
    {
        rocks.Clear();
        pickups.Clear();
        var colliders = Engine.Require().Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var tag = c.GameObject.Tag;
            var b = c.WorldBounds;
            if (b.Max.X < fromX || b.Min.X > toX) continue;
            if (tag == "Asteroid") rocks.Add(b);
            else if (Array.IndexOf(PickupTags, tag) >= 0 && c.GameObject.ActiveInHierarchy) pickups.Add((b.Min + b.Max) / 2);
        }
    }

    /// <summary>How far the hero can drift right from p before it meets a rock it can see (0 if it is in one).</summary>
    float FreeRun(Vector2 p, float visibleRight, float radius)
    {
        float free = visibleRight - p.X;
        float r = radius + Margin;
        foreach (var (min, max) in rocks)
        {
            if (p.Y + r < min.Y || p.Y - r > max.Y) continue;
            if (max.X < p.X - r) continue;
            float d = min.X - (p.X + r);
            if (d < 0) return 0;
            if (d < free) free = d;
        }
        return MathF.Max(0, free);
    }
}
