using System.Numerics;
using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The bot's play in the shield and meteor levels, with the same limits: in a shield level it
/// picks the rock nearest the shield among those it saw 0.2 s before, presses by the hero, swipes
/// towards where the rock will be (its aim off by up to 0.25 units) at a finger's speed and lets
/// go; in a meteor level it drags the hero to the place the falling meteors it saw leave clearest.
/// </summary>
public sealed partial class LevelBot
{
    /// <summary>How fast the bot means its fireballs to fly, units a second.</summary>
    const float ThrowSpeed = 16f;
    const float SwipeSeconds = 0.12f;

    enum Hand { Idle, Pressed, Swiping }
    Hand hand;
    float handSince, lastPress = -10f;
    Vector2 swipeFrom, swipeTo;
    readonly Dictionary<GameObject, float> aimedAt = new(32);
    readonly List<(GameObject Go, Vector2 P, float R, Sway? Swing, float SeenAt)> seen = new(64);
    float nextLook;

    /// <summary>Fireballs thrown (for reports).</summary>
    public int Throws { get; private set; }

    void Throw(LevelObjects level, Camera cam, Vector2 heroPos, float dt)
    {
        if (level.Shield is { Dead: true }) { ReleaseIfHeld(); return; }
        // what it sees now, it acts on 0.2 s later
        if (clock >= nextLook)
        {
            nextLook = clock + ReplanSeconds;
            Look(cam);
        }
        switch (hand)
        {
            case Hand.Idle:
                if (clock - lastPress < FireBall.Cooldown + 0.05f) return;
                var target = Choose(cam, heroPos);
                if (target == null) return;
                var (go, p, r, swing) = target.Value;
                // where the fireball starts (it is thrown after the swipe) and how long it flies
                float lead = SwipeSeconds + 2f / 125;
                var view = CameraAvancementNiveau.velocity;
                var from = heroPos + new Vector2(0.4f, 0) + view * lead;
                float fly = Math.Clamp(Vector2.Distance(p, from) / ThrowSpeed, 0.12f, 1.2f);
                var aim = p + RandomAim();
                if (swing != null) aim.Y += swing.Offset(lead + fly) - swing.Offset(0);
                var throwV = (aim - from) / fly - view;
                // a swipe of one unit on screen throws at this many units a second
                float perUnit = SwipeScript.Strength * Time.FixedDeltaTime / ShieldLevel.FireballMass * SwipeScript.ReferencePixelsPerUnit;
                var swipe = throwV / perUnit;
                var start = heroPos + new Vector2(0.3f, 0);
                // the swipe is made on the screen: the finger does not follow the view
                swipeFrom = cam.WorldToScreen(start);
                swipeTo = cam.WorldToScreen(start + swipe);
                Input.Press(swipeFrom);
                held = true;
                Presses++;
                lastPress = clock;
                hand = Hand.Pressed;
                handSince = clock;
                aimedAt[go] = clock + lead + fly + 0.3f;
                break;
            case Hand.Pressed:
                // the fireball takes the touch on its first frame
                if (clock - handSince < 2.5f / 125) return;
                hand = Hand.Swiping;
                handSince = clock;
                break;
            case Hand.Swiping:
                float k = Math.Clamp((clock - handSince) / SwipeSeconds, 0, 1);
                Input.Move(Vector2.Lerp(swipeFrom, swipeTo, k));
                if (k < 1) return;
                ReleaseIfHeld();
                Throws++;
                hand = Hand.Idle;
                break;
        }
    }

    /// <summary>The shield rocks in view, as seen now.</summary>
    void Look(Camera cam)
    {
        var colliders = Engine.Require().Physics.Colliders;
        float right = cam.Transform.Position.X + cam.HalfWidth - 0.3f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var go = c.GameObject;
            if (go.Tag is not ("Asteroid20" or "Asteroid40") || !go.ActiveInHierarchy) continue;
            var (min, max) = c.WorldBounds;
            if (min.X > right) continue;
            bool known = false;
            for (int k = 0; k < seen.Count; k++) if (seen[k].Go == go) { known = true; break; }
            if (!known) seen.Add((go, (min + max) / 2, (max.X - min.X) / 2, go.GetComponent<Sway>(), clock));
        }
    }

    /// <summary>The rock nearest the shield that it has seen long enough and has no fireball on its way.</summary>
    (GameObject, Vector2, float, Sway?)? Choose(Camera cam, Vector2 heroPos)
    {
        (GameObject, Vector2, float, Sway?)? best = null;
        float bestX = float.PositiveInfinity;
        for (int k = seen.Count - 1; k >= 0; k--)
        {
            var (go, _, r, swing, at) = seen[k];
            if (!go.ActiveInHierarchy) { seen.RemoveAt(k); continue; }
            if (clock - at < ReactionSeconds) continue;
            if (aimedAt.TryGetValue(go, out var until) && clock < until) continue;
            var now = go.Transform.Position;
            var p = new Vector2(now.X, now.Y);
            // past the hero it is too late for a throw
            if (p.X < heroPos.X + 0.6f) continue;
            if (p.X < bestX) { bestX = p.X; best = (go, p, r, swing); }
        }
        return best;
    }

    /// <summary>Candidate places for the hero in a meteor level, as offsets from the view's centre.</summary>
    const float DodgeStep = 0.5f;
    Vector2 dodgeGoal = new(float.NaN);
    readonly List<(Vector2 P, Vector2 V)> meteorsSeen = new(64);
    readonly float[] dodgeMoments = new float[64];
    Vector2[] meteorAt = new Vector2[64 * 41];
    readonly Queue<(float At, Vector2 Goal)> dodgePlans = new();

    void Dodge(LevelObjects level, Camera cam, Vector2 camPos, Vector2 heroPos, float dt)
    {
        var shower = level.Shower;
        if (shower == null || level.Survival is { Ended: true }) { ReleaseIfHeld(); return; }
        if (!shower.GameObject.ActiveInHierarchy) return;
        float scale = level.Hero.Transform.LocalScale.X / 0.42f;
        MeasureMeteorClearance(shower, heroPos, level.Hero.Transform.LocalScale);
        if (clock >= nextPlan)
        {
            nextPlan = clock + ReplanSeconds;
            // where the hero will be when this plan starts: on its way to the last goal chosen
            var last = dodgePlans.Count > 0 ? LastGoal() : dodgeGoal;
            var from = heroPos;
            if (!float.IsNaN(last.X))
            {
                var d = last - heroPos;
                float most = PointerSpeed * ReactionSeconds;
                from = d.Length() > most ? heroPos + Vector2.Normalize(d) * most : last;
            }
            dodgePlans.Enqueue((clock + ReactionSeconds, PlanDodge(shower, cam, camPos, from, scale) + RandomAim()));
        }
        while (dodgePlans.Count > 0 && dodgePlans.Peek().At <= clock) dodgeGoal = dodgePlans.Dequeue().Goal;
        if (float.IsNaN(dodgeGoal.X)) return;
        Drag(cam, camPos, heroPos, dodgeGoal, dt);
    }

    Vector2 LastGoal()
    {
        var g = dodgeGoal;
        foreach (var (_, goal) in dodgePlans) g = goal;
        return g;
    }

    Vector2 PlanDodge(MeteorShower shower, Camera cam, Vector2 camPos, Vector2 heroPos, float scale)
    {
        meteorsSeen.Clear();
        foreach (var m in shower.Live) meteorsSeen.Add((m.Position, m.Velocity));
        var half = HeroHalf(scale) + new Vector2(shower.radius + AimError + 0.15f);
        // meteors come in over the top edge unseen: the lower half of the view gives the most warning
        float hw = cam.HalfWidth - 0.9f, top = 1.5f, bottom = -cam.OrthographicSize + 1.4f;
        Vector2 best = heroPos;
        float bestScore = float.NegativeInfinity;
        // the moments looked at, and where each meteor is at each: the same for every place
        int moments = 0;
        for (float t = 0; t <= 1.2f; t += 0.03f) dodgeMoments[moments++] = t;
        int meteors = meteorsSeen.Count;
        if (meteorAt.Length < meteors * moments) meteorAt = new Vector2[meteors * moments * 2];
        for (int m = 0; m < meteors; m++)
        {
            var (p, v) = meteorsSeen[m];
            for (int i = 0; i < moments; i++) meteorAt[m * moments + i] = p + v * (dodgeMoments[i] + ReactionSeconds);
        }
        // a pick-up in view draws the hero to it, as long as the way is clear
        Vector2? want = null;
        foreach (var d in shower.drops)
            if (d is { ActiveSelf: true }) { want = new Vector2(d.Transform.Position.X, d.Transform.Position.Y); break; }
        for (float x = -hw; x <= hw + 0.001f; x += DodgeStep)
            for (float y = bottom; y <= top + 0.001f; y += DodgeStep)
            {
                var c = camPos + new Vector2(x, y);
                float travel = Vector2.Distance(c, heroPos) / (PointerSpeed * 0.8f);
                float clear = 3f;
                for (int i = 0; i < moments; i++)
                {
                    float t = dodgeMoments[i];
                    // where the hero is at t on its way there
                    var h = travel > 0 ? Vector2.Lerp(heroPos, c, MathF.Min(1, t / travel)) : c;
                    for (int m = 0; m < meteors; m++)
                    {
                        var d = (meteorAt[m * moments + i] - h) / half;
                        float n = MathF.Sqrt(d.X * d.X + d.Y * d.Y) - 1f;
                        if (n < clear) clear = n;
                    }
                }
                float score = MathF.Min(clear, 1.5f) * 4f - Vector2.Distance(c, heroPos) * 0.12f - MathF.Abs(y) * 0.05f - MathF.Abs(x) * 0.03f;
                if (clear < 0) score -= 100;
                if (want is { } w && clear > 0.6f) score -= Vector2.Distance(c, w) * 0.5f;
                if (score > bestScore) { bestScore = score; best = c; }
            }
        return best;
    }

    void MeasureMeteorClearance(MeteorShower shower, Vector2 hero, Vector3 scale)
    {
        var radii = Art.SpriteCatalog.HeroBodyRadii * new Vector2(scale.X, scale.Y);
        foreach (var m in shower.Live)
        {
            var d = m.Position - hero;
            float dist = d.Length();
            if (dist > 4) continue;
            // the room between the meteor and the hero's outline, along the line between them
            var dir = dist > 0 ? d / dist : Vector2.UnitX;
            float edge = 1f / MathF.Sqrt(dir.X * dir.X / (radii.X * radii.X) + dir.Y * dir.Y / (radii.Y * radii.Y));
            float room = dist - edge - shower.radius;
            if (room < ClosestCall) ClosestCall = room;
        }
    }
}
