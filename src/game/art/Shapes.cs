using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kessi.Game.Art;

/// <summary>
/// A shape described by its signed distance in pixels (negative inside). Coverage for
/// anti-aliasing comes from the distance, so every shape gets exact soft edges for free.
/// Structs so the generic fill loops inline the distance function.
/// </summary>
public interface ISdf
{
    float Distance(float x, float y);
    /// <summary>Pixel box that holds every point with distance below zero.</summary>
    (float X0, float Y0, float X1, float Y1) Bounds { get; }
}

public readonly struct CircleSdf(float cx, float cy, float r) : ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
    public (float X0, float Y0, float X1, float Y1) Bounds => (cx - r, cy - r, cx + r, cy + r);
}

/// <summary>Rotated ellipse; the distance is the usual first-order estimate, good to well under a pixel near the edge.</summary>
public readonly struct EllipseSdf : ISdf
{
    readonly float cx, cy, rx, ry, cos, sin;
    public EllipseSdf(float cx, float cy, float rx, float ry, float angle = 0f)
    {
        this.cx = cx; this.cy = cy; this.rx = MathF.Max(rx, 0.01f); this.ry = MathF.Max(ry, 0.01f);
        cos = MathF.Cos(angle); sin = MathF.Sin(angle);
    }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
        float k0 = MathF.Sqrt(u * u / (rx * rx) + v * v / (ry * ry));
        float k1 = MathF.Sqrt(u * u / (rx * rx * rx * rx) + v * v / (ry * ry * ry * ry));
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
    public (float X0, float Y0, float X1, float Y1) Bounds
    {
        get { float m = MathF.Max(rx, ry); return (cx - m, cy - m, cx + m, cy + m); }
    }
}

/// <summary>A segment with round caps (a stroked line).</summary>
public readonly struct CapsuleSdf(Vector2 a, Vector2 b, float radius) : ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float px = x - a.X, py = y - a.Y, bx = b.X - a.X, by = b.Y - a.Y;
        float len2 = bx * bx + by * by;
        float h = len2 > 0f ? Math.Clamp((px * bx + py * by) / len2, 0f, 1f) : 0f;
        float dx = px - bx * h, dy = py - by * h;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }
    public (float X0, float Y0, float X1, float Y1) Bounds =>
        (MathF.Min(a.X, b.X) - radius, MathF.Min(a.Y, b.Y) - radius, MathF.Max(a.X, b.X) + radius, MathF.Max(a.Y, b.Y) + radius);
}

/// <summary>A circular arc stroke from angle a0 to a1 (radians, clockwise on screen since y points down).</summary>
public readonly struct ArcSdf : ISdf
{
    readonly float cx, cy, r, half, mid, span;
    readonly Vector2 e0, e1;
    public ArcSdf(float cx, float cy, float r, float a0, float a1, float width)
    {
        this.cx = cx; this.cy = cy; this.r = r; half = width * 0.5f;
        if (a1 < a0) (a0, a1) = (a1, a0);
        mid = (a0 + a1) * 0.5f; span = (a1 - a0) * 0.5f;
        e0 = new(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
        e1 = new(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float ang = MathF.Atan2(dy, dx) - mid;
        ang -= MathF.Round(ang / MathF.Tau) * MathF.Tau;
        if (MathF.Abs(ang) <= span) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - half;
        float d0 = Vector2.Distance(new(x, y), e0), d1 = Vector2.Distance(new(x, y), e1);
        return MathF.Min(d0, d1) - half;
    }
    public (float X0, float Y0, float X1, float Y1) Bounds => (cx - r - half, cy - r - half, cx + r + half, cy + r + half);
}

public readonly struct RoundRectSdf(float x0, float y0, float x1, float y1, float radius) : ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
        float qx = MathF.Abs(x - (x0 + hx)) - hx + radius, qy = MathF.Abs(y - (y0 + hy)) - hy + radius;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }
    public (float X0, float Y0, float X1, float Y1) Bounds => (x0, y0, x1, y1);
}

/// <summary>Any simple polygon, convex or not (even-odd inside test, exact edge distance).</summary>
public readonly struct PolygonSdf : ISdf
{
    readonly Vector2[] pts;
    readonly float bx0, by0, bx1, by1;
    public PolygonSdf(ReadOnlySpan<Vector2> points)
    {
        pts = points.ToArray();
        bx0 = by0 = float.MaxValue; bx1 = by1 = float.MinValue;
        foreach (var p in pts)
        {
            bx0 = MathF.Min(bx0, p.X); by0 = MathF.Min(by0, p.Y);
            bx1 = MathF.Max(bx1, p.X); by1 = MathF.Max(by1, p.Y);
        }
    }
    public ReadOnlySpan<Vector2> Points => pts;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float best = float.MaxValue;
        bool inside = false;
        int n = pts.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = pts[j], b = pts[i];
            float ex = b.X - a.X, ey = b.Y - a.Y, px = x - a.X, py = y - a.Y;
            float len2 = ex * ex + ey * ey;
            float h = len2 > 0f ? Math.Clamp((px * ex + py * ey) / len2, 0f, 1f) : 0f;
            float dx = px - ex * h, dy = py - ey * h;
            float d2 = dx * dx + dy * dy;
            if (d2 < best) best = d2;
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) * ex / ey) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
    public (float X0, float Y0, float X1, float Y1) Bounds => (bx0, by0, bx1, by1);
}

/// <summary>The outline of another shape, as a band of the given width centred on its edge.</summary>
public readonly struct StrokeSdf<T>(T inner, float width) : ISdf where T : struct, ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width * 0.5f;
    public (float X0, float Y0, float X1, float Y1) Bounds
    {
        get { var b = inner.Bounds; float h = width * 0.5f; return (b.X0 - h, b.Y0 - h, b.X1 + h, b.Y1 + h); }
    }
}

/// <summary>Helpers shared by the painters: point lists, affine maps, hulls.</summary>
public static class Geometry
{
    public static Vector2[] Transform(ReadOnlySpan<Vector2> pts, Matrix3x2 m)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = Vector2.Transform(pts[i], m);
        return r;
    }

    /// <summary>Rotation by angle (radians) about a point, then the given offset.</summary>
    public static Matrix3x2 RotateAbout(float angle, Vector2 centre) =>
        Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(centre);

    /// <summary>Regular polygon or star points (alternating radii when inner &gt; 0).</summary>
    public static Vector2[] Star(Vector2 c, int points, float outer, float inner, float angle = -MathF.PI / 2f)
    {
        int n = inner > 0 ? points * 2 : points;
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float rad = inner > 0 && (i & 1) == 1 ? inner : outer;
            float a = angle + MathF.Tau * i / n;
            r[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        return r;
    }

    /// <summary>Convex hull, counter-clockwise in a y-up frame (monotone chain); collinear points dropped.</summary>
    public static Vector2[] ConvexHull(IReadOnlyList<Vector2> points)
    {
        var p = new Vector2[points.Count];
        for (int i = 0; i < p.Length; i++) p[i] = points[i];
        // insertion sort by x then y: outlines are a few dozen points
        for (int i = 1; i < p.Length; i++)
        {
            var v = p[i];
            int j = i - 1;
            while (j >= 0 && (p[j].X > v.X || (p[j].X == v.X && p[j].Y > v.Y))) { p[j + 1] = p[j]; j--; }
            p[j + 1] = v;
        }
        if (p.Length < 3) return p;
        var h = new Vector2[p.Length * 2];
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        for (int i = p.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        Array.Resize(ref h, k - 1);
        return h;
    }

    public static Vector2[] Clamp(IReadOnlyList<Vector2> pts, float x0, float y0, float x1, float y1)
    {
        var r = new Vector2[pts.Count];
        for (int i = 0; i < r.Length; i++) r[i] = Vector2.Clamp(pts[i], new Vector2(x0, y0), new Vector2(x1, y1));
        return r;
    }

    public static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    public static float Smoothstep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
