/*
 * Keeps circle and polygon shapes attached to game objects and tests them for overlap in world
 * space. A collider joins the engine's physics world on activation and leaves it on deactivation.
 * World-space data is computed lazily: Refresh compares the transform's version with the cached
 * one and calls the shape's ComputeWorld only when they differ. Code that reads the cached fields
 * directly must therefore call Refresh first, as Geometry.Overlap does before its bounding-box
 * check and exact test.
 */
using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// A shape on an object. Contacts are only looked for between a collider that belongs to a body
/// (on its object or a parent) and any other collider, as the game's movers are few.
/// </summary>
public abstract class Collider2D : Component
{
    [KeptAcrossRuns("contacts are ordered by id within a game: one counter for the process keeps that order and never repeats an id")]
    static int nextId;
    internal int id = Interlocked.Increment(ref nextId);
    internal bool registered;
    internal Body2D? body;
    /// <summary>
    /// Transform version the world data was computed for; setters that change the shape write -1 to
    /// force a recompute.
    /// </summary>
    internal int cachedVersion = -1;
    internal Vector2 aabbMin, aabbMax;
    // the physics grid's bookkeeping for this step: place in the world's list, cells covered, last query that saw it
    internal int slot, cellX0, cellY0, cellX1, cellY1, seenBy;
    internal bool everywhere;

    Vector2 offset;

    public bool IsTrigger { get; set; } = true;
    /// <summary>The shape's centre on its object; a change is seen at the next test, moved or not.</summary>
    public Vector2 Offset { get => offset; set { offset = value; cachedVersion = -1; } }
    public bool Enabled { get; set; } = true;

    /// <summary>World-space bounding box (min, max).</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds { get { Refresh(); return (aabbMin, aabbMax); } }

    /// <summary>The body this collider moves with, if any.</summary>
    public Body2D? AttachedBody => body;

    internal override void OnActivated()
    {
        if (registered) return;
        registered = true;
        // Within this class the body is looked up only here, so a change of parent while active
        // does not update it.
        body = GameObject.GetComponentInParent<Body2D>();
        Engine.Require().Physics.Add(this);
    }

    internal override void OnDeactivated()
    {
        if (!registered) return;
        registered = false;
        // Unlike activation, this tolerates having no current engine and then skips the removal.
        Engine.Current?.Physics.Remove(this);
    }

    protected internal override void ResetAfterClone(bool reused)
    {
        // The copy needs its own id and must look unregistered, or OnActivated would return early
        // and never add it to physics.
        id = Interlocked.Increment(ref nextId);
        registered = false;
        body = null;
        cachedVersion = -1;
    }

    internal void Refresh()
    {
        int v = Transform.Version;
        if (v == cachedVersion) return;
        cachedVersion = v;
        ComputeWorld();
    }

    internal abstract void ComputeWorld();

    /// <summary>True when the point (world units) lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 p);
}

public sealed class CircleCollider2D : Collider2D
{
    internal Vector2 center;
    internal float worldRadius;
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; cachedVersion = -1; } }

    public Vector2 WorldCenter { get { Refresh(); return center; } }
    public float WorldRadius { get { Refresh(); return worldRadius; } }

    internal override void ComputeWorld()
    {
        center = Transform.TransformPoint(Offset);
        var s = Transform.LossyScale;
        // A circle stays a circle under uneven scale by taking the larger axis, sign ignored:
        // radius 0.5 at scale (-3, 2) gives 1.5.
        worldRadius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        aabbMin = center - new Vector2(worldRadius);
        aabbMax = center + new Vector2(worldRadius);
    }

    public override bool OverlapPoint(Vector2 p) { Refresh(); return Vector2.DistanceSquared(p, center) <= worldRadius * worldRadius; }
}

/// <summary>A convex polygon (a box is one with four corners). Concave outlines are treated as their hull.</summary>
public class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    [OwnBuffer] internal Vector2[] world = new Vector2[4];

    /// <summary>Local outline, counter-clockwise or clockwise.</summary>
    public Vector2[] Points
    {
        get => points;
        // ComputeWorld writes one world corner per point, so both arrays must have equal length.
        // Changing an element of the array in place resets nothing; assign the property instead.
        set { points = value; world = new Vector2[value.Length]; cachedVersion = -1; }
    }

    public ReadOnlySpan<Vector2> WorldPoints { get { Refresh(); return world; } }

    protected internal override void ResetAfterClone(bool reused)
    {
        base.ResetAfterClone(reused);
        // A reused copy keeps its buffer when the length still fits; stale corners do no harm
        // because the base reset forces a recompute.
        if (!reused || world.Length != points.Length) world = new Vector2[points.Length];
    }

    internal override void ComputeWorld()
    {
        var m = Transform.WorldMatrix;
        // With no points the box stays inverted (min above max), which Overlap's box check
        // rejects.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            // The offset is added before the transform, so it turns and scales with the object.
            var w = Vector2.Transform(points[i] + Offset, m);
            world[i] = w;
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        aabbMin = min;
        aabbMax = max;
    }

    public override bool OverlapPoint(Vector2 p)
    {
        Refresh();
        return Geometry.PolygonContains(world, p);
    }
}

public sealed class BoxCollider2D : PolygonCollider2D
{
    Vector2 size = Vector2.One;

    public BoxCollider2D() => Rebuild();

    public Vector2 Size { get => size; set { size = value; Rebuild(); } }

    void Rebuild()
    {
        var h = size / 2;
        // Going through the setter also drops the cached world data. Size (2, 1) gives corners
        // from (-1, -0.5) to (1, 0.5).
        Points = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
    }
}

/// <summary>Overlap tests between the shapes (separating axes for polygons).</summary>
public static class Geometry
{
    /// <summary>
    /// Counts edges crossed by a ray towards +x; an odd count means inside. An edge counts only if
    /// its ends lie on different sides of p.Y, which also keeps the divisor from being zero. For
    /// the unit box, (-0.5, 0) is inside but (0.5, 0) is outside.
    /// </summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if (((poly[i].Y > p.Y) != (poly[j].Y > p.Y)) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    public static bool CircleCircle(Vector2 a, float ra, Vector2 b, float rb)
    {
        float r = ra + rb;
        return Vector2.DistanceSquared(a, b) <= r * r;
    }

    public static bool CirclePolygon(Vector2 c, float r, ReadOnlySpan<Vector2> poly)
    {
        // A small circle deep inside the polygon reaches no edge, so the centre is tested first.
        if (PolygonContains(poly, c)) return true;
        float r2 = r * r;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if (SegmentDistanceSquared(c, poly[j], poly[i]) <= r2) return true;
        return false;
    }

    /// <summary>
    /// Both calls are needed, since the separating axis may be an edge normal of either polygon.
    /// </summary>
    public static bool PolygonPolygon(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
        => !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    static bool HasSeparatingAxis(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
        {
            var edge = a[i] - a[j];
            // The normal can stay unnormalised because both shapes are projected on the same axis.
            // The strict comparisons below make touching shapes overlap.
            var axis = new Vector2(-edge.Y, edge.X);
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    static void Project(ReadOnlySpan<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        // Needs at least one vertex.
        min = max = Vector2.Dot(poly[0], axis);
        for (int i = 1; i < poly.Length; i++)
        {
            float d = Vector2.Dot(poly[i], axis);
            if (d < min) min = d; else if (d > max) max = d;
        }
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (6, 3), a (0, 0), b (4, 0), t is
        // 24/16, clamped to 1, giving 4 + 9 = 13. A zero-length segment measures to a.
        float t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// Looks at shapes only, not at Enabled or IsTrigger.
    /// </summary>
    public static bool Overlap(Collider2D a, Collider2D b)
    {
        a.Refresh();
        b.Refresh();
        if (a.aabbMax.X < b.aabbMin.X || b.aabbMax.X < a.aabbMin.X || a.aabbMax.Y < b.aabbMin.Y || b.aabbMax.Y < a.aabbMin.Y)
            return false;
        // Boxes match the polygon arms; a new kind of collider needs its own arms, or it never
        // overlaps anything.
        return (a, b) switch
        {
            (CircleCollider2D ca, CircleCollider2D cb) => CircleCircle(ca.center, ca.worldRadius, cb.center, cb.worldRadius),
            (CircleCollider2D ca, PolygonCollider2D pb) => CirclePolygon(ca.center, ca.worldRadius, pb.world),
            (PolygonCollider2D pa, CircleCollider2D cb) => CirclePolygon(cb.center, cb.worldRadius, pa.world),
            (PolygonCollider2D pa, PolygonCollider2D pb) => PolygonPolygon(pa.world, pb.world),
            _ => false,
        };
    }
}
