using System.Numerics;
using System.Runtime.InteropServices;
using Kessi.Game.Levels;
using LevelFigures = Kessi.Game.Levels.LayoutFigures;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// An autoplayer for adventure levels with a person's limits: it acts on what it saw at least
/// 0.2 s before, its aim lands anywhere within 0.25 units of where it meant, and a dragging finger
/// moves at most 25 units a second. It plans a way through the rocks it can see (and the turn of
/// the spinners, and where a black hole is drawing a rock) a few times a second, gathering
/// fragments when the level's goal wants them and a shrink pick-up when the way needs it, and plays
/// only through the pointer: a held drag, or taps.
/// It proves levels winnable; players never see it.
/// </summary>
public sealed partial class LevelBot
{
    /// <summary>KESSI_BOT_TRACE prints what the bot aims at; read once, not every frame.</summary>
    static readonly bool Trace = Environment.GetEnvironmentVariable("KESSI_BOT_TRACE") != null;

    public const float ReactionSeconds = 0.2f, AimError = 0.25f, PointerSpeed = 25f;
    /// <summary>How far left of the view's middle the bot keeps the hero: the rest of the view is its warning.</summary>
    public const float HeroLead = -2f;
    const float Dx = 0.25f, Dy = 0.1f, MinY = -4.7f, MaxY = 4.7f;
    const float ReplanSeconds = 0.1f, PlanSpeed = 16f, Margin = 0.12f;
    const int Cells = (int)((MaxY - MinY) / Dy) + 1;

    readonly Random random;
    readonly HazardField field = new();
    readonly List<(Vector2 P, float R, bool Shrink)> goodies = new(64);
    readonly List<(Vector2 P, float R)> grows = new(8);
    readonly Queue<Plan> pending = new();
    Plan? active, newest;
    // plans taken over by a newer one, made again in place: the bot plans without garbage
    readonly Stack<Plan> sparePlans = new();
    float clock, nextPlan;
    bool held;
    Vector2 pointerView;   // the pointer, in world units from the view's centre
    float tapCooldown;
    float smallSince = -100f;

    readonly bool pad;

    /// <param name="pad">Drag with the pad: the left stick brings the reticle where the finger would go, at
    /// most as fast as a finger, and A holds it (the reticle's own speed and ramp come on top).</param>
    public LevelBot(int seed, bool pad = false)
    {
        random = new Random(seed * 7919 + 17);
        this.pad = pad;
    }

    public int Presses { get; private set; }
    /// <summary>The least room seen between the hero's outline and a rock (world units).</summary>
    public float ClosestCall { get; private set; } = float.PositiveInfinity;
    /// <summary>The shortest time between the starts of two moves of the hero by a hero height or more (seconds).</summary>
    public float ShortestMoveGap { get; private set; } = float.PositiveInfinity;
    /// <summary>How many moves of a hero height or more the hero made: the moves a level asked for, not the small corrections.</summary>
    public int Moves { get; private set; }
    float prevY, moveFromY, moveStart = float.NaN, stillFor, lastMove = float.NaN;

    sealed class Plan
    {
        public float StartX;
        /// <summary>The way's heights, <see cref="Count"/> of them (the array may be longer: a plan is made again in place).</summary>
        public float[] Y = [];
        public int Count;
        public float ActiveAt;
        public Vector2 Aim;
        public float YAt(float x)
        {
            int k = (int)MathF.Round((x - StartX) / Dx);
            return Y[Math.Clamp(k, 0, Count - 1)];
        }
    }

    public void BeforeFrame()
    {
        var level = LevelScene.Current;
        if (level == null || !level.Run.ActiveInHierarchy) { ReleaseIfHeld(); return; }
        float dt = Time.UnscaledDeltaTime > 0 ? Time.UnscaledDeltaTime : 1f / 125;
        clock += dt;
        tapCooldown -= dt;
        if (Player.dead || MenuEnJeu.isPaused || DragNiveau.glissevictoire || LevelRun.Result != "running") { ReleaseIfHeld(); return; }

        var cam = level.Camera;
        var camPos = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
        var hero = level.Hero.Transform;
        var heroPos = new Vector2(hero.Position.X, hero.Position.Y);
        if (level.Data.Control == LevelControl.Shield) { Throw(level, cam, heroPos, dt); return; }
        if (level.Data.Control == LevelControl.Meteor) { Dodge(level, cam, camPos, heroPos, dt); return; }
        float scale = hero.LocalScale.X / 0.42f;
        if (scale < 0.85f && smallSince < clock - 11f) smallSince = clock;
        if (scale >= 0.85f) smallSince = -100f;
        MeasureClearance(heroPos, scale);
        CountMoves(heroPos.Y, dt);

        if (level.Data.Control == LevelControl.Teleport)
        {
            TeleportFrame(level, cam, camPos, heroPos, scale);
            return;
        }
        if (clock >= nextPlan)
        {
            nextPlan = clock + ReplanSeconds;
            pending.Enqueue(MakePlan(level, camPos, cam.HalfWidth, heroPos, scale));
        }
        while (pending.Count > 0 && pending.Peek().ActiveAt <= clock)
        {
            var old = active;
            active = pending.Dequeue();
            if (old != null && old != newest) sparePlans.Push(old);
        }
        if (active == null) return;

        float targetX = camPos.X + HeroLead;
        var want = new Vector2(targetX, active.YAt(heroPos.X + Dx)) + active.Aim;
        if (Trace && (int)(clock * 125) % 10 == 0)
            Console.Error.WriteLine($"t {clock:0.00} hero {heroPos.X:0.00},{heroPos.Y:0.00} want {want.X:0.00},{want.Y:0.00} held {held} ptr {pointerView.X:0.00},{pointerView.Y:0.00}");
        Drag(cam, camPos, heroPos, want, dt);
    }

    void Drag(Camera cam, Vector2 camPos, Vector2 heroPos, Vector2 want, float dt)
    {
        if (pad) { PadDrag(cam, camPos, heroPos, want, dt); return; }
        if (!held)
        {
            // put the finger down on the hero
            pointerView = heroPos - camPos;
            Input.Press(cam.WorldToScreen(camPos + pointerView));
            held = true;
            Presses++;
            return;
        }
        var heroView = heroPos - camPos;
        // the hero got away from the finger (a pull, a replay): lift and grab it again
        if (MathF.Abs(heroView.X - pointerView.X) >= 1.9f || MathF.Abs(heroView.Y - pointerView.Y) >= 1.4f)
        {
            ReleaseIfHeld();
            return;
        }
        var goal = want - camPos;
        var d = goal - pointerView;
        float max = PointerSpeed * dt;
        if (d.Length() > max) d = Vector2.Normalize(d) * max;
        pointerView += d;
        Input.Move(cam.WorldToScreen(camPos + pointerView));
    }

    void Tap(Camera cam, Vector2 want)
    {
        ReleaseIfHeld();
        Input.Press(cam.WorldToScreen(want));
        Input.Enqueue(new InputEvent(InputEventKind.Release));
        Presses++;
        tapCooldown = TapSeconds;
    }

    /// <summary>The level goes away: a finger still down is lifted.</summary>
    public void Leave() => ReleaseIfHeld();

    void ReleaseIfHeld()
    {
        if (pad) { PadRelease(); return; }
        if (!held) return;
        Input.Release();
        held = false;
    }

    void PadDrag(Camera cam, Vector2 camPos, Vector2 heroPos, Vector2 want, float dt)
    {
        var r = Input.Reticle;
        // the first stick line brings the pad; the run switches the reticle on after it
        if (!r.Active) { Steer(Vector2.Zero, 0, dt); return; }
        float ppu = cam.PixelsPerUnit;
        if (!held)
        {
            // take the reticle to the hero, then hold A
            var to = cam.WorldToScreen(heroPos) - r.Position;
            if (to.Length() < 0.3f * ppu)
            {
                Steer(Vector2.Zero, ppu, dt);
                Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.A));
                held = true;
                Presses++;
                return;
            }
            Steer(to, ppu, dt);
            return;
        }
        pointerView = cam.ScreenToWorld(r.Position) - camPos;
        var heroView = heroPos - camPos;
        if (MathF.Abs(heroView.X - pointerView.X) >= 1.9f || MathF.Abs(heroView.Y - pointerView.Y) >= 1.4f)
        {
            PadRelease();
            return;
        }
        Steer(cam.WorldToScreen(want) - r.Position, ppu, dt);
    }

    Vector2 stickSent;
    bool padStarted;

    /// <summary>Pushes the left stick so the reticle would cover <paramref name="d"/> pixels this frame, no faster than a finger.</summary>
    void Steer(Vector2 d, float ppu, float dt)
    {
        var stick = Vector2.Zero;
        float wanted = MathF.Min(d.Length() / dt, PointerSpeed * ppu);
        if (wanted > 0.5f)
        {
            float share = MathF.Min(1f, wanted / Input.Reticle.TopSpeed);
            stick = d / d.Length() * (PadReticle.DeadZone + (1f - PadReticle.DeadZone) * share);
        }
        if (stick == stickSent && padStarted) return;
        padStarted = true;
        stickSent = stick;
        Input.Enqueue(new InputEvent(InputEventKind.Stick, stick, 0));
    }

    void PadRelease()
    {
        if (stickSent != Vector2.Zero) { stickSent = Vector2.Zero; Input.Enqueue(new InputEvent(InputEventKind.Stick, Vector2.Zero, 0)); }
        if (!held) return;
        Input.Enqueue(new InputEvent(InputEventKind.PadUp, Id: (int)PadButton.A));
        held = false;
    }

    Vector2 RandomAim()
    {
        // uniform over the disc of the aim error
        float a = (float)random.NextDouble() * MathF.Tau, r = AimError * MathF.Sqrt((float)random.NextDouble());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>Half the hero's outline in world units at a size relative to its base size.</summary>
    public static Vector2 HeroHalf(float scale) => Art.SpriteCatalog.HeroBodyRadii * new Vector2(0.42f, 0.36f) * scale;

    /// <summary>The heights of the drag plan's cells, bottom to top.</summary>
    static readonly float[] Heights = MakeHeights();
    static float[] MakeHeights()
    {
        var ys = new float[Cells];
        for (int j = 0; j < Cells; j++) ys[j] = MinY + j * Dy;
        return ys;
    }
    // the room at every cell of one column, for the hero as it is and small
    readonly float[] roomColumns = new float[2 * Math.Max(Cells, Ys)];

    float[,,] value = new float[2, 1, Cells];
    short[,,] next = new short[2, 1, Cells];
    byte[,,] nextLayer = new byte[2, 1, Cells];

    Plan MakePlan(LevelObjects level, Vector2 camPos, float halfW, Vector2 heroPos, float scale)
    {
        float fromX = heroPos.X, toX = camPos.X + halfW;
        int cols = Math.Max(2, (int)((toX - fromX) / Dx) + 1);
        Observe(fromX - 2f, toX + 2f);
        float speed = MathF.Max(0.5f, CameraAvancementNiveau.velocity.X);
        bool wantFragments = level.Data.Goal.Kind == GoalKind.Fragments;

        var normal = HeroHalf(1f) + new Vector2(Margin + AimError);
        var small = HeroHalf(0.7f) + new Vector2(Margin + AimError);
        bool smallNow = scale < 0.85f;
        var last = newest;
        float smallLeft = smallNow ? MathF.Max(0, 10f - (clock - smallSince)) : 0;

        // value[layer][k][j]: the best score from column k, cell j, to the right edge; layer 1 is the small hero
        if (value.GetLength(1) < cols)
        {
            value = new float[2, cols, Cells];
            next = new short[2, cols, Cells];
            nextLayer = new byte[2, cols, Cells];
        }
        // a drag slides the hero, so the way is a line it can follow; a tap jumps it anywhere in the view
        int reach = level.Data.Control == LevelControl.Teleport ? Cells : Math.Max(1, (int)(PlanSpeed * Dx / speed / Dy));
        var roomNormal = roomColumns.AsSpan(0, Cells);
        var roomSmall = roomColumns.AsSpan(Cells, Cells);
        var goods = CollectionsMarshal.AsSpan(goodies);
        // the way starts in the hero's layer, and only a shrink leads from one layer to the other:
        // a layer no way can reach is left unplanned
        bool anyShrink = false;
        foreach (var g in goods) anyShrink |= g.Shrink;
        int layerFrom = smallNow ? 1 : 0, layerTo = smallNow || anyShrink ? 1 : 0;
        for (int k = cols - 1; k >= 0; k--)
        {
            float x = fromX + k * Dx, t = (x - fromX) / speed;
            // the rocks where they will be when the hero reaches this column, once for all its cells
            field.PlaceAt(t);
            bool smallColumn = !smallNow || t < smallLeft;
            if (layerFrom == 0 || !smallColumn) field.Column(x, normal, Heights, Dy, roomNormal);
            if (layerTo == 1 && smallColumn) field.Column(x, small, Heights, Dy, roomSmall);
            bool onLast = last != null && x <= last.StartX + (last.Count - 1) * Dx;
            float lastY = onLast ? last!.YAt(x) : 0;
            for (int layer = layerFrom; layer <= layerTo; layer++)
            {
                bool isSmall = layer == 1 && smallColumn;
                var half = isSmall ? small : normal;
                var rooms = isSmall ? roomSmall : roomNormal;
                for (int j = 0; j < Cells; j++)
                {
                    float y = Heights[j];
                    float room = rooms[j];
                    // room is worth a lot while it is scarce: a way with a hair to spare is the last choice
                    float cell = room <= 0 ? -1000f : MathF.Min(room, HazardField.Enough) * 0.6f - MathF.Max(0, 0.12f - room) * 25f;
                    // keep to the way already chosen, so two equal ways do not make it waver
                    if (onLast) cell -= MathF.Abs(y - lastY) * 0.3f;
                    // a little pull to the middle keeps the hero away from the edges of the view
                    cell -= MathF.Abs(y) * 0.02f;
                    int toLayer = layer;
                    foreach (var (p, r, shrink) in goods)
                    {
                        // only where the hero touches it even with its aim off
                        if (MathF.Abs(p.X - x) > Dx / 2 || MathF.Abs(p.Y - y) > r + half.Y - Margin - 2 * AimError) continue;
                        if (shrink) toLayer = 1; else if (wantFragments) cell += 6f;
                    }
                    float best = 0;
                    short bj = (short)j;
                    if (k < cols - 1)
                    {
                        best = float.NegativeInfinity;
                        for (int dj = -reach; dj <= reach; dj++)
                        {
                            int nj = j + dj;
                            if (nj < 0 || nj >= Cells) continue;
                            float v = value[toLayer, k + 1, nj] - MathF.Abs(dj) * Dy * 0.15f;
                            if (v > best) { best = v; bj = (short)nj; }
                        }
                    }
                    value[layer, k, j] = cell + best;
                    next[layer, k, j] = bj;
                    nextLayer[layer, k, j] = (byte)toLayer;
                }
            }
        }
        // follow the best way from the hero's own cell, within what a drag can reach at once
        int start = Math.Clamp((int)MathF.Round((heroPos.Y - MinY) / Dy), 0, Cells - 1);
        int lay = smallNow ? 1 : 0, cur = start;
        float bestStart = float.NegativeInfinity;
        for (int dj = -reach; dj <= reach; dj++)
        {
            int j = start + dj;
            if (j < 0 || j >= Cells) continue;
            if (value[lay, 0, j] > bestStart) { bestStart = value[lay, 0, j]; cur = j; }
        }
        var plan = sparePlans.Count > 0 ? sparePlans.Pop() : new Plan();
        if (plan.Y.Length < cols) plan.Y = new float[cols + 16];
        plan.Count = cols;
        var ys = plan.Y;
        for (int k = 0; k < cols; k++)
        {
            ys[k] = MinY + cur * Dy;
            int nj = next[lay, k, cur];
            lay = nextLayer[lay, k, cur];
            cur = nj;
        }
        plan.StartX = fromX;
        plan.ActiveAt = clock + ReactionSeconds;
        plan.Aim = RandomAim();
        newest = plan;
        return plan;
    }

    /// <summary>The hazards and pick-ups between two x, as the screen shows them now.</summary>
    void Observe(float fromX, float toX)
    {
        field.Clear();
        goodies.Clear();
        grows.Clear();
        var colliders = Engine.Require().Physics.Colliders;
        bool slowing = !BonusTemps.delaisderalenti;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var go = c.GameObject;
            var (min, max) = c.WorldBounds;
            if (max.X < fromX || min.X > toX || !go.ActiveInHierarchy) continue;
            var tag = go.Tag;
            if (tag == "Asteroid")
            {
                var spin = SpinRate(c.AttachedBody, slowing);
                if (spin != 0 && go.Name == "Bar" && c is PolygonCollider2D)
                {
                    var body = c.AttachedBody!;
                    var pts = ((PolygonCollider2D)c).Points;
                    float halfLen = MathF.Abs(pts[1].X - pts[0].X) / 2, halfThick = MathF.Abs(pts[2].Y - pts[1].Y) / 2;
                    field.Add(new HazardField.Bar(body.Position, go.Transform.Rotation, spin, halfLen, halfThick));
                }
                else if (c is PolygonCollider2D poly)
                {
                    // a rock as the circle round its centre that holds its outline (and its turns, if it spins)
                    var centre = new Vector2(go.Transform.Position.X, go.Transform.Position.Y);
                    float r = 0;
                    foreach (var w in poly.WorldPoints) r = MathF.Max(r, Vector2.DistanceSquared(w, centre));
                    var (hole, pull) = Drawing(go, centre);
                    field.Add(new HazardField.Obstacle(centre, new Vector2(MathF.Sqrt(r)), Round: true, go.GetComponent<Sway>(), hole, pull));
                }
                else field.Add(new HazardField.Obstacle((min + max) / 2, (max - min) / 2, Round: false));
            }
            else if (tag == "pickup" || tag == "buffpetit")
                goodies.Add(((min + max) / 2, (max.X - min.X) / 2, tag == "buffpetit"));
            else if (tag == "disbuffbig")
                grows.Add(((min + max) / 2, (max.X - min.X) / 2));
        }
    }

    /// <summary>The black hole drawing a rock in now, if any, and 25 − its distance (0 for none).</summary>
    static (Vector2 Hole, float Pull) Drawing(GameObject go, Vector2 centre)
    {
        if (go.GetComponent<Magnet>() is not { Enabled: true, lemagnet: { } hole }) return (default, 0);
        var h = new Vector2(hole.Transform.Position.X, hole.Transform.Position.Y);
        float d = Vector2.Distance(h, centre);
        return d is > 0 and < Magnet.Reach ? (h, 25f - d) : (default, 0);
    }

    static float SpinRate(Body2D? body, bool slowing)
    {
        if (body == null || slowing) return 0;
        return body.GameObject.GetComponent<SpinningObject>() is { Enabled: true } spin ? spin.DegreesPerStep / Time.FixedDeltaTime : 0;
    }

    // a move runs from when the hero starts going up or down until it has been still for 0.15 s;
    // only moves of a hero height or more count (the aim's jitter does not)
    void CountMoves(float y, float dt)
    {
        bool going = MathF.Abs(y - prevY) > 2f * dt;
        float before = prevY;
        prevY = y;
        if (float.IsNaN(moveStart))
        {
            // from where it was before this frame: a tap's jump is over in one frame
            if (going) { moveStart = clock; moveFromY = before; stillFor = 0; }
            return;
        }
        stillFor = going ? 0 : stillFor + dt;
        if (stillFor < 0.15f) return;
        if (MathF.Abs(y - moveFromY) >= LevelFigures.HeroHeight)
        {
            Moves++;
            if (!float.IsNaN(lastMove)) ShortestMoveGap = MathF.Min(ShortestMoveGap, moveStart - lastMove);
            lastMove = moveStart;
        }
        moveStart = float.NaN;
    }

    void MeasureClearance(Vector2 hero, float scale)
    {
        Observe(hero.X - 3f, hero.X + 3f);
        float room = field.Room(hero, HeroHalf(scale), 0);
        if (room < ClosestCall) ClosestCall = room;
    }
}
