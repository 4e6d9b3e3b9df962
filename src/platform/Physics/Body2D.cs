using System.Numerics;

namespace Kessi.Platform;

[Flags]
public enum BodyConstraints { None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezeRotation = 4, FreezePosition = 3, FreezeAll = 7 }

/// <summary>
/// A 2D body. Kinematic bodies are only moved by setting their position; dynamic ones also
/// integrate forces, gravity (times <see cref="GravityScale"/>) and linear drag every physics step.
/// </summary>
public sealed class Body2D : Component
{
    Vector2 force;
    float torque;
    internal bool registered;

    public bool IsKinematic { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public float GravityScale { get; set; } = 1f;
    public BodyConstraints Constraints { get; set; }
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }
    public bool Simulated { get; set; } = true;

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    public float Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Places the body (contacts at the new place are reported at the next physics step).</summary>
    public void MovePosition(Vector2 p) => Position = p;
    public void MoveRotation(float degrees) => Rotation = degrees;

    public void AddForce(Vector2 f, bool impulse = false)
    {
        if (impulse) Velocity += f / Mass; else force += f;
    }

    /// <summary>Adds a turning push; an impulse changes the angular velocity at once (degrees per second per unit).</summary>
    public void AddTorque(float t, bool impulse = false)
    {
        if (impulse) AngularVelocity += t / Mass; else torque += t;
    }

    internal override void OnActivated()
    {
        if (registered) return;
        registered = true;
        Engine.Require().Physics.Add(this);
    }

    internal override void OnDeactivated()
    {
        if (!registered) return;
        registered = false;
        Engine.Current?.Physics.Remove(this);
    }

    protected internal override void ResetAfterClone(bool reused)
    {
        registered = false;
        force = Vector2.Zero;
        torque = 0;
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (IsKinematic || !Simulated) { force = Vector2.Zero; torque = 0; return; }
        var v = Velocity + (force / Mass + gravity * GravityScale) * dt;
        v *= 1f / (1f + LinearDrag * dt);
        if ((Constraints & BodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((Constraints & BodyConstraints.FreezePositionY) != 0) v.Y = 0;
        Velocity = v;
        float w = AngularVelocity + torque / Mass * dt;
        w *= 1f / (1f + AngularDrag * dt);
        if ((Constraints & BodyConstraints.FreezeRotation) != 0) w = 0;
        AngularVelocity = w;
        force = Vector2.Zero;
        torque = 0;
        if (v != Vector2.Zero) Position += v * dt;
        if (w != 0) Rotation += w * dt;
    }
}

/// <summary>How the physics step finds the pairs worth an exact test.</summary>
public enum BroadPhase
{
    /// <summary>The grid once there are enough moving colliders for it to pay, every pair below that.</summary>
    Auto,
    /// <summary>Every collider that belongs to a body against every collider.</summary>
    AllPairs,
    /// <summary>Only colliders whose bounding boxes share a cell of a uniform grid.</summary>
    Grid,
}

/// <summary>
/// Our own small overlap system: per physics step, dynamic bodies are integrated, then every
/// collider that belongs to a body is tested against every other collider; pairs that begin to
/// overlap are reported to both objects. Changes made by the callbacks take effect at once
/// but are only looked at again at the next step.
/// </summary>
/// <remarks>
/// With many moving colliders a uniform grid picks the pairs to test, so the cost grows with the
/// colliders rather than with their square. Either way the pairs are tested and reported in the
/// same order: moving colliders in the order they were switched on, each against the others in
/// theirs.
/// </remarks>
public sealed class PhysicsWorld
{
    readonly List<Collider2D> colliders = new();
    readonly List<Body2D> bodies = new();
    readonly List<Collider2D> bodyColliders = new();
    // room for the overlaps of a busy level from the start, so a new most does not regrow them in play
    HashSet<long> current = new(128), previous = new(128);
    readonly List<(Collider2D A, Collider2D B)> enters = new(32);
    // one object's behaviours at a time, sized for the busiest so a contact in play does not regrow it
    readonly List<Behaviour> receivers = new(16);

    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    public int ColliderCount => colliders.Count;

    /// <summary>How pairs are found; the contacts and their order are the same either way.</summary>
    public BroadPhase BroadPhase { get; set; }

    internal void Add(Collider2D c) { colliders.Add(c); if (c.body != null) bodyColliders.Add(c); }
    internal void Remove(Collider2D c) { colliders.Remove(c); bodyColliders.Remove(c); }
    internal void Add(Body2D b)
    {
        bodies.Add(b);
        LinkColliders(b, b.GameObject);
    }

    // colliders that were switched on before their body (added first at run time) move with it now
    void LinkColliders(Body2D b, GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.registered && c.body == null)
            {
                c.body = b;
                bodyColliders.Add(c);
            }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<Body2D>() == null) LinkColliders(b, children[i].GameObject);
    }
    internal void Remove(Body2D b) => bodies.Remove(b);

    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt, Gravity);

        (previous, current) = (current, previous);
        current.Clear();
        enters.Clear();
        if (UseGrid()) FindInGrid(); else FindAllPairs();
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            bool trigger = a.IsTrigger || b.IsTrigger;
            Deliver(a, b, trigger);
            Deliver(b, a, trigger);
        }
    }

    bool UseGrid()
    {
        if (BroadPhase != BroadPhase.Auto) return BroadPhase == BroadPhase.Grid;
        // a few movers test everything faster than a grid is built
        int moving = 0;
        for (int i = 0; i < bodyColliders.Count; i++) if (bodyColliders[i].Enabled) moving++;
        return moving >= 8 && (long)moving * colliders.Count >= 4096;
    }

    void FindAllPairs()
    {
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var a = bodyColliders[i];
            if (!a.Enabled) continue;
            for (int j = 0; j < colliders.Count; j++) Consider(a, colliders[j]);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Consider(Collider2D a, Collider2D b)
    {
        if (a == b || !b.Enabled) return;
        if (b.body != null && b.body == a.body) return;
        // pairs of two moving colliders are seen from both sides; keep one
        if (b.body != null && b.id < a.id) return;
        if (!Geometry.Overlap(a, b)) return;
        long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
        if (!current.Add(key)) return;
        if (!previous.Contains(key)) enters.Add((a, b));
    }

    // ---- the grid ------------------------------------------------------------------------------

    // about a rock or two across: most colliders sit in one to four cells
    const float CellSize = 2f;
    // a box wider or taller than this many cells, or far out, is tested against everything instead
    const int MostCells = 16;
    const float FarCell = 1 << 24;

    int seenMark;
    int[] heads = new int[256];
    int[] entryNext = new int[256], entryCollider = new int[256];
    readonly List<int> everywhere = new(8);
    int[] candidates = new int[64];

    /// <summary>Finds the cells the collider's box covers; true when it covers a sane number of them.</summary>
    static bool PlaceInCells(Collider2D c)
    {
        c.Refresh();
        float x0 = MathF.Floor(c.aabbMin.X / CellSize), y0 = MathF.Floor(c.aabbMin.Y / CellSize);
        float x1 = MathF.Floor(c.aabbMax.X / CellSize), y1 = MathF.Floor(c.aabbMax.Y / CellSize);
        // written so that a NaN lands in the else too
        if (x1 - x0 < MostCells && y1 - y0 < MostCells && x0 > -FarCell && y0 > -FarCell && x1 < FarCell && y1 < FarCell)
        {
            (c.cellX0, c.cellY0, c.cellX1, c.cellY1) = ((int)x0, (int)y0, (int)x1, (int)y1);
            return !(c.everywhere = false);
        }
        c.everywhere = true;
        return false;
    }

    int Bucket(int x, int y) => (int)(((uint)x * 73856093u ^ (uint)y * 19349663u) & (uint)(heads.Length - 1));

    void FindInGrid()
    {
        int n = colliders.Count;
        everywhere.Clear();
        long cells = 0;
        for (int j = 0; j < n; j++)
        {
            var c = colliders[j];
            c.slot = j;
            if (!c.Enabled) continue;
            if (PlaceInCells(c)) cells += (long)(c.cellX1 - c.cellX0 + 1) * (c.cellY1 - c.cellY0 + 1);
            else everywhere.Add(j);
        }
        // twice as many buckets as entries keeps the chains short; it only ever grows
        int size = heads.Length;
        while (size < cells * 2) size *= 2;
        if (size != heads.Length) heads = new int[size];
        if (entryNext.Length < cells) { entryNext = new int[(int)cells * 2]; entryCollider = new int[(int)cells * 2]; }
        Array.Fill(heads, -1);
        int entries = 0;
        for (int j = 0; j < n; j++)
        {
            var c = colliders[j];
            if (!c.Enabled || c.everywhere) continue;
            for (int y = c.cellY0; y <= c.cellY1; y++)
                for (int x = c.cellX0; x <= c.cellX1; x++)
                {
                    int bucket = Bucket(x, y);
                    entryCollider[entries] = j;
                    entryNext[entries] = heads[bucket];
                    heads[bucket] = entries++;
                }
        }

        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var a = bodyColliders[i];
            if (!a.Enabled) continue;
            // one that is not in the list (or not placed this step) is placed now
            if ((uint)a.slot >= (uint)n || colliders[a.slot] != a) PlaceInCells(a);
            if (a.everywhere)
            {
                for (int j = 0; j < n; j++) Consider(a, colliders[j]);
                continue;
            }
            if (++seenMark == int.MaxValue)
            {
                for (int j = 0; j < n; j++) colliders[j].seenBy = 0;
                seenMark = 1;
            }
            int count = 0;
            for (int y = a.cellY0; y <= a.cellY1; y++)
                for (int x = a.cellX0; x <= a.cellX1; x++)
                    for (int e = heads[Bucket(x, y)]; e >= 0; e = entryNext[e])
                    {
                        int j = entryCollider[e];
                        var b = colliders[j];
                        if (b.seenBy == seenMark) continue;
                        b.seenBy = seenMark;
                        // the same box test as the exact one's first: nothing it keeps is left out
                        if (a.aabbMax.X < b.aabbMin.X || b.aabbMax.X < a.aabbMin.X || a.aabbMax.Y < b.aabbMin.Y || b.aabbMax.Y < a.aabbMin.Y)
                            continue;
                        if (count == candidates.Length) Array.Resize(ref candidates, count * 2);
                        candidates[count++] = j;
                    }
            for (int k = 0; k < everywhere.Count; k++)
            {
                if (count == candidates.Length) Array.Resize(ref candidates, count * 2);
                candidates[count++] = everywhere[k];
            }
            var found = candidates.AsSpan(0, count);
            found.Sort();
            for (int k = 0; k < found.Length; k++) Consider(a, colliders[found[k]]);
        }
    }

    void Deliver(Collider2D self, Collider2D other, bool trigger)
    {
        if (!self.registered || !other.registered) return;
        var go = self.GameObject;
        if (!go.ActiveInHierarchy) return;
        Send(go, other, trigger);
        var bodyObject = self.body?.GameObject;
        if (bodyObject != null && bodyObject != go && bodyObject.ActiveInHierarchy) Send(bodyObject, other, trigger);
    }

    void Send(GameObject go, Collider2D other, bool trigger)
    {
        receivers.Clear();
        foreach (var c in go.components) if (c is Behaviour b) receivers.Add(b);
        foreach (var b in receivers)
        {
            if (!b.isActiveNow) continue;
            try
            {
                if (trigger) b.OnTriggerEnter2D(other); else b.OnCollisionEnter2D(other);
            }
            catch (Exception e) { Engine.Current?.ReportError(b, e); }
        }
    }

    /// <summary>Colliders of active objects containing the point.</summary>
    public void OverlapPoint(Vector2 p, List<Collider2D> into)
    {
        foreach (var c in colliders) if (c.Enabled && c.OverlapPoint(p)) into.Add(c);
    }

    public IReadOnlyList<Collider2D> Colliders => colliders;
}
