using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// An autoplayer for the survival run that plays like a person: it looks at the rocks in view
/// and presses the screen where the hero will stay clear longest. It proves the course fair and
/// drives benchmarks; players never see it.
/// </summary>
public sealed class SurvivalBot
{
    const float HeroRadius = 0.55f, Margin = 0.25f;
    readonly List<(Vector2 Min, Vector2 Max)> rocks = new(256);
    float cooldown;
    bool releaseNext;

    public int Presses { get; private set; }

    /// <summary>Runs before each frame: queues at most one press (and its release the frame after).</summary>
    public void BeforeFrame()
    {
        if (releaseNext) { Input.Release(); releaseNext = false; return; }
        cooldown -= Time.UnscaledDeltaTime;
        // after a death it plays again, as a player would with the R key
        if (Scenes.SurvivalSwitch.Screen() == "results")
        {
            if (cooldown <= 0) { Input.Key("r"); Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: "r")); cooldown = 0.5f; }
            return;
        }
        var run = Scenes.MenuScene.Survival;
        if (run == null || !run.Root.ActiveInHierarchy || Player.dead || MenuEnJeu.isPaused || !PlayerTp.tp) return;
        var cam = run.Camera;
        var tp = run.Hero.GetComponent<PlayerTp>();
        if (tp == null) return;
        var camPos = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
        float halfW = cam.HalfWidth, halfH = cam.OrthographicSize;
        float visibleRight = camPos.X + halfW;
        Collect(camPos.X - halfW - 2, visibleRight);

        var hero = run.Hero.Transform.Position;
        var heroPos = new Vector2(hero.X, hero.Y);
        float speed = MathF.Max(1f, CameraAvancement.velocity.X);
        float here = FreeRun(heroPos, visibleRight);
        // keep still while the way ahead is clear for a while
        if (here > speed * 1.1f || cooldown > 0) return;

        Vector2 best = heroPos;
        float bestScore = here;
        for (float x = camPos.X - halfW + 1.2f; x <= camPos.X + 1.5f; x += 0.5f)
            for (float y = -halfH + 0.8f; y <= halfH - 0.8f; y += 0.3f)
            {
                var p = new Vector2(x, y);
                if (tp.OnSlowButton(new Vector3(p, 0))) continue;
                float run2 = FreeRun(p, visibleRight);
                // prefer the left of the screen (more warning) and short moves
                float score = run2 - 0.05f * Vector2.Distance(p, heroPos) - 0.15f * (x - camPos.X);
                if (score > bestScore + 0.3f) { bestScore = score; best = p; }
            }
        if (best == heroPos) return;
        Input.Press(cam.WorldToScreen(best));
        releaseNext = true;
        Presses++;
        cooldown = 0.12f;
    }

    void Collect(float fromX, float toX)
    {
        rocks.Clear();
        var colliders = Engine.Require().Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.GameObject.Tag != "Asteroid") continue;
            var b = c.WorldBounds;
            if (b.Max.X < fromX || b.Min.X > toX) continue;
            rocks.Add(b);
        }
    }

    /// <summary>How far the hero can drift right from p before it meets a rock it can see (0 if it is in one).</summary>
    float FreeRun(Vector2 p, float visibleRight)
    {
        float free = visibleRight - p.X;
        float r = HeroRadius + Margin;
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
