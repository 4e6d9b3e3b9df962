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

/// <summary>
/// Our own small overlap system: per physics step, dynamic bodies are integrated, then every
/// collider that belongs to a body is tested against every other collider; pairs that begin to
/// overlap are reported to both objects. Changes made by the callbacks take effect at once
/// but are only looked at again at the next step.
/// </summary>
public sealed class PhysicsWorld
{
    readonly List<Collider2D> colliders = new();
    readonly List<Body2D> bodies = new();
    readonly List<Collider2D> bodyColliders = new();
    // room for the overlaps of a busy level from the start, so a new most does not regrow them in play
    HashSet<long> current = new(128), previous = new(128);
    readonly List<(Collider2D A, Collider2D B)> enters = new(32);
    static readonly List<Behaviour> receivers = new();

    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    public int ColliderCount => colliders.Count;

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
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var a = bodyColliders[i];
            if (!a.Enabled) continue;
            for (int j = 0; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (a == b || !b.Enabled) continue;
                if (b.body != null && b.body == a.body) continue;
                // pairs of two moving colliders are seen from both sides; keep one
                if (b.body != null && b.id < a.id) continue;
                if (!a.IsTrigger && !b.IsTrigger && b.body == null) { /* solid vs static solid still counts */ }
                if (!Geometry.Overlap(a, b)) continue;
                long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
                if (!current.Add(key)) continue;
                if (!previous.Contains(key)) enters.Add((a, b));
            }
        }
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            bool trigger = a.IsTrigger || b.IsTrigger;
            Deliver(a, b, trigger);
            Deliver(b, a, trigger);
        }
    }

    static void Deliver(Collider2D self, Collider2D other, bool trigger)
    {
        if (!self.registered || !other.registered) return;
        var go = self.GameObject;
        if (!go.ActiveInHierarchy) return;
        Send(go, other, trigger);
        var bodyObject = self.body?.GameObject;
        if (bodyObject != null && bodyObject != go && bodyObject.ActiveInHierarchy) Send(bodyObject, other, trigger);
    }

    static void Send(GameObject go, Collider2D other, bool trigger)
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
