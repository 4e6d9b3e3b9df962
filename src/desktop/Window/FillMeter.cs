using System.Numerics;

namespace Kessi.Desktop;

/// <summary>
/// Screens of pixels a frame's draws cover: each quad, shape or glyph's destination area clipped
/// to the screen (and to the clip rectangle in force), summed and divided by the screen's area.
/// Under software GL that sum, not the number of draws, is what a frame costs.
/// </summary>
public sealed class FillMeter
{
    float clipX0, clipY0, clipX1, clipY1;
    float screenX1, screenY1;
    double frameArea, sum;
    int frames;

    /// <summary>Screens covered per frame, on average over the frames measured.</summary>
    public double MeanScreens => frames == 0 ? 0 : sum / frames;
    public double MaxScreens { get; private set; }
    /// <summary>Screens covered by the frame being drawn so far.</summary>
    public double CurrentScreens => screenX1 * screenY1 <= 0 ? 0 : frameArea / (screenX1 * screenY1);

    public void BeginFrame(int width, int height)
    {
        screenX1 = Math.Max(1, width);
        screenY1 = Math.Max(1, height);
        frameArea = 0;
        ClearClip();
    }

    public void EndFrame()
    {
        double s = CurrentScreens;
        sum += s;
        frames++;
        if (s > MaxScreens) MaxScreens = s;
    }

    /// <summary>Clips what follows to a rectangle (a scissor) within the screen.</summary>
    public void SetClip(float x, float y, float w, float h)
    {
        clipX0 = Math.Max(0, x);
        clipY0 = Math.Max(0, y);
        clipX1 = Math.Min(screenX1, x + w);
        clipY1 = Math.Min(screenY1, y + h);
    }

    public void ClearClip() => (clipX0, clipY0, clipX1, clipY1) = (0, 0, screenX1, screenY1);

    /// <summary>An axis-aligned rectangle, or <paramref name="share"/> of it (a gauge's sweep).</summary>
    public void Rect(float x, float y, float w, float h, float share = 1f)
    {
        float x0 = Math.Max(clipX0, Math.Min(x, x + w)), x1 = Math.Min(clipX1, Math.Max(x, x + w));
        float y0 = Math.Max(clipY0, Math.Min(y, y + h)), y1 = Math.Min(clipY1, Math.Max(y, y + h));
        if (x1 > x0 && y1 > y0) frameArea += (double)(x1 - x0) * (y1 - y0) * share;
    }

    /// <summary>
    /// A quad drawn like Raylib's DrawTexturePro: <paramref name="w"/> × <paramref name="h"/> at
    /// (<paramref name="x"/>, <paramref name="y"/>), turned <paramref name="degrees"/> clockwise
    /// about <paramref name="origin"/> (relative to its top-left), which lands on (x, y).
    /// </summary>
    public void Quad(float x, float y, float w, float h, Vector2 origin, float degrees)
    {
        if (degrees == 0)
        {
            Rect(x - origin.X, y - origin.Y, w, h);
            return;
        }
        float a = degrees * (MathF.PI / 180f), c = MathF.Cos(a), s = MathF.Sin(a);
        Span<Vector2> poly = stackalloc Vector2[4];
        int n = 0;
        foreach (var (dx, dy) in (ReadOnlySpan<(float, float)>)[(0, 0), (w, 0), (w, h), (0, h)])
        {
            float px = dx - origin.X, py = dy - origin.Y;
            poly[n++] = new Vector2(x + px * c - py * s, y + px * s + py * c);
        }
        Polygon(poly);
    }

    /// <summary>A convex polygon on screen (at most 28 corners).</summary>
    public void Polygon(ReadOnlySpan<Vector2> corners)
    {
        Span<Vector2> poly = stackalloc Vector2[32];
        Span<Vector2> tmp = stackalloc Vector2[32];
        int n = Math.Min(corners.Length, 28);
        corners[..n].CopyTo(poly);
        // the polygon cut by each side of the clip in turn
        n = ClipSide(poly, n, tmp, 0, clipX0, true);
        n = ClipSide(tmp, n, poly, 0, clipX1, false);
        n = ClipSide(poly, n, tmp, 1, clipY0, true);
        n = ClipSide(tmp, n, poly, 1, clipY1, false);
        frameArea += Math.Abs(SignedArea(poly[..n]));
    }

    /// <summary>The band <paramref name="t"/> thick inside a rectangle's edge.</summary>
    public void Frame(float x, float y, float w, float h, float t)
    {
        Rect(x, y, w, h);
        Rect(x + t, y + t, w - 2 * t, h - 2 * t, -1f);
    }

    /// <summary>A disc, or the part of it a radial gauge shows (<paramref name="fraction"/> of a turn).</summary>
    public void Disc(Vector2 centre, float radius, float fraction = 1f)
    {
        // clipped as its bounding square, scaled to the disc's share of it
        Rect(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius, MathF.PI / 4f * Math.Clamp(fraction, 0f, 1f));
    }

    static int ClipSide(ReadOnlySpan<Vector2> src, int n, Span<Vector2> dst, int axis, float edge, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
            bool pIn = keepAbove ? pv >= edge : pv <= edge;
            bool qIn = keepAbove ? qv >= edge : qv <= edge;
            if (pIn) dst[m++] = p;
            if (pIn != qIn) dst[m++] = Vector2.Lerp(p, q, (edge - pv) / (qv - pv));
        }
        return m;
    }

    /// <summary>The signed area of a polygon, positive when its corners run clockwise on a y-down screen.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        double twice = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            twice += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return (float)(twice / 2);
    }
}
