using System.Numerics;
using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>
/// The part of a picture (or of one cell of an atlas) that can put a pixel on screen: the box of
/// texels with alpha above zero, grown by one texel because bilinear filtering reaches that far.
/// Drawing only that part paints exactly the pixels the whole quad painted, and fills fewer.
/// </summary>
public readonly record struct InkBox(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>
    /// The inked box of the cell (<paramref name="cx"/>, <paramref name="cy"/>, <paramref name="cw"/>,
    /// <paramref name="ch"/>) in pixels of <paramref name="bytesPerPixel"/> bytes whose alpha is byte
    /// <paramref name="alphaAt"/>, rows <paramref name="stride"/> bytes apart; empty when nothing is inked.
    /// </summary>
    public static InkBox Of(ReadOnlySpan<byte> pixels, int stride, int bytesPerPixel, int alphaAt, int cx, int cy, int cw, int ch, byte minAlpha = 1)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = cy; y < cy + ch; y++)
        {
            var row = pixels.Slice(y * stride + cx * bytesPerPixel, cw * bytesPerPixel);
            int first = -1, last = -1;
            for (int x = 0; x < cw; x++)
                if (row[x * bytesPerPixel + alphaAt] >= minAlpha) { first = x; break; }
            if (first < 0) continue;
            for (int x = cw - 1; x >= first; x--)
                if (row[x * bytesPerPixel + alphaAt] >= minAlpha) { last = x; break; }
            if (y0 == int.MaxValue) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, cx + first);
            x1 = Math.Max(x1, cx + last);
        }
        if (x1 < 0) return new InkBox(cx, cy, cx, cy);
        return new InkBox(Math.Max(cx, x0 - 1), Math.Max(cy, y0 - 1), Math.Min(cx + cw, x1 + 2), Math.Min(cy + ch, y1 + 2));
    }

    /// <summary>The inked box of a whole straight-alpha RGBA8 picture.</summary>
    public static InkBox OfRgba(ReadOnlySpan<byte> rgba, int width, int height) => Of(rgba, width * 4, 4, 3, 0, 0, width, height);

    /// <summary>
    /// A DrawTexturePro call cut down to the box: <paramref name="source"/> (negative sizes mirror),
    /// <paramref name="dest"/> and <paramref name="origin"/> shrunk so every texel lands where it did,
    /// turned about the same point. False when the box and the source do not meet (nothing to draw).
    /// </summary>
    public bool Cut(ref Rectangle source, ref Rectangle dest, ref Vector2 origin)
    {
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        if (sw <= 0 || sh <= 0) return false;
        float bx0 = MathF.Max(source.X, X0), bx1 = MathF.Min(source.X + sw, X1);
        float by0 = MathF.Max(source.Y, Y0), by1 = MathF.Min(source.Y + sh, Y1);
        if (bx1 <= bx0 || by1 <= by0) return false;
        float kx = dest.Width / sw, ky = dest.Height / sh;
        // a mirrored source runs from its far edge
        float ox = (source.Width < 0 ? source.X + sw - bx1 : bx0 - source.X) * kx;
        float oy = (source.Height < 0 ? source.Y + sh - by1 : by0 - source.Y) * ky;
        source = new Rectangle(bx0, by0, MathF.CopySign(bx1 - bx0, source.Width), MathF.CopySign(by1 - by0, source.Height));
        dest = new Rectangle(dest.X, dest.Y, (bx1 - bx0) * kx, (by1 - by0) * ky);
        origin -= new Vector2(ox, oy);
        return true;
    }
}

/// <summary>
/// A convex outline round the texels of a picture that can change a pixel when it is drawn with a
/// given tint alpha (each grown by one texel, as for <see cref="InkBox"/>): the box cut by eight
/// more pairs of edges. A round glow fills its disc, not its square.
/// </summary>
public sealed class InkOutline
{
    const int Directions = 8;
    static readonly Vector2[] Normals = MakeNormals();

    /// <summary>Corners in texels, in order round the outline.</summary>
    public Vector2[] Points { get; }
    /// <summary>The bounding box of the outline.</summary>
    public InkBox Box { get; }
    /// <summary>The outline's area over its box's, 0..1.</summary>
    public float Share { get; }

    InkOutline(Vector2[] points, InkBox box, float share) => (Points, Box, Share) = (points, box, share);

    static Vector2[] MakeNormals()
    {
        var n = new Vector2[Directions];
        for (int k = 0; k < Directions; k++) n[k] = new Vector2(MathF.Cos(k * MathF.PI / Directions), MathF.Sin(k * MathF.PI / Directions));
        return n;
    }

    /// <summary>
    /// The least alpha a texel needs to change a pixel under a tint of alpha <paramref name="tintAlpha"/>:
    /// below it, the texel moves a blended pixel by less than half a step of 255.
    /// </summary>
    public static byte VisibleAlpha(byte tintAlpha) => tintAlpha == 0 ? (byte)8 : (byte)Math.Clamp((int)MathF.Ceiling(127.5f / tintAlpha), 1, 8);

    public static InkOutline Of(ReadOnlySpan<byte> rgba, int width, int height, byte minAlpha)
    {
        var box = InkBox.Of(rgba, width * 4, 4, 3, 0, 0, width, height, minAlpha);
        if (box.IsEmpty) return new InkOutline([], box, 0);
        Span<float> lo = stackalloc float[Directions], hi = stackalloc float[Directions];
        lo.Fill(float.MaxValue);
        hi.Fill(float.MinValue);
        for (int y = box.Y0; y < box.Y1; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            int first = -1, last = -1;
            for (int x = box.X0; x < box.X1; x++)
                if (row[x * 4 + 3] >= minAlpha) { first = x; break; }
            if (first < 0) continue;
            for (int x = box.X1 - 1; x >= first; x--)
                if (row[x * 4 + 3] >= minAlpha) { last = x; break; }
            // a row's far ends hold its part of every extreme; each texel grown to 3×3 about its centre
            foreach (int x in (ReadOnlySpan<int>)[first, last])
            {
                var c = new Vector2(x + 0.5f, y + 0.5f);
                for (int k = 0; k < Directions; k++)
                {
                    var nk = Normals[k];
                    float p = Vector2.Dot(c, nk), r = 1.5f * (MathF.Abs(nk.X) + MathF.Abs(nk.Y));
                    lo[k] = MathF.Min(lo[k], p - r);
                    hi[k] = MathF.Max(hi[k], p + r);
                }
            }
        }
        Span<Vector2> a = stackalloc Vector2[4 + 2 * Directions + 4];
        Span<Vector2> b = stackalloc Vector2[a.Length];
        a[0] = new Vector2(box.X0, box.Y0);
        a[1] = new Vector2(box.X1, box.Y0);
        a[2] = new Vector2(box.X1, box.Y1);
        a[3] = new Vector2(box.X0, box.Y1);
        int n = 4;
        for (int k = 0; k < Directions; k++)
        {
            n = Clip(a, n, b, Normals[k], hi[k]);
            n = Clip(b, n, a, -Normals[k], -lo[k]);
        }
        var points = a[..n].ToArray();
        float area = MathF.Abs(FillMeter.SignedArea(points));
        return new InkOutline(points, box, box.Width * box.Height == 0 ? 0 : area / (box.Width * box.Height));
    }

    /// <summary>
    /// Where a texel point lands when the whole <paramref name="source"/> of a texture is drawn like
    /// DrawTexturePro (negative source sizes mirror), turned <paramref name="degrees"/> about <paramref name="origin"/>.
    /// </summary>
    public static Vector2 Lands(Vector2 texel, Rectangle source, Rectangle dest, Vector2 origin, float cos, float sin)
    {
        float fx = (texel.X - source.X) / MathF.Abs(source.Width), fy = (texel.Y - source.Y) / MathF.Abs(source.Height);
        if (source.Width < 0) fx = 1 - fx;
        if (source.Height < 0) fy = 1 - fy;
        float lx = fx * dest.Width - origin.X, ly = fy * dest.Height - origin.Y;
        return new Vector2(dest.X + lx * cos - ly * sin, dest.Y + lx * sin + ly * cos);
    }

    /// <summary>
    /// Draws the outline's part of a DrawTexturePro-like quad as a fan of textured triangles: each
    /// texel lands where the quad would have put it, and the rest of the quad fills no pixel.
    /// </summary>
    public void Draw(Painter pen, FillMeter fill, Texture2D tex, Rectangle source, Rectangle dest, Vector2 origin, float degrees, Raylib_cs.Color tint)
    {
        int n = Points.Length;
        if (n < 3) return;
        float a = degrees * (MathF.PI / 180f), cos = MathF.Cos(a), sin = MathF.Sin(a);
        Span<Vector2> at = stackalloc Vector2[n];
        for (int i = 0; i < n; i++) at[i] = Lands(Points[i], source, dest, origin, cos, sin);
        Span<Vector2> uv = stackalloc Vector2[n];
        var perTexel = new Vector2(1f / tex.Width, 1f / tex.Height);
        for (int i = 0; i < n; i++) uv[i] = Points[i] * perTexel;
        // the batch draws corners that run counter-clockwise on screen; a mirror turns them round
        if (FillMeter.SignedArea(at) > 0)
        {
            at.Reverse();
            uv.Reverse();
        }
        pen.Fan(tex, at, uv, tint);
        fill.Polygon(at);
    }

    /// <summary>
    /// Draws a DrawTexturePro-like quad of the whole texture, blended, as far as it shows: the quad
    /// cut to the box, or for a big picture that fills little of its box, the outline itself.
    /// </summary>
    public void Paint(Painter pen, FillMeter fill, Texture2D tex, Rectangle source, Rectangle dest, Vector2 origin, float degrees, Raylib_cs.Color tint)
    {
        var (s, d, o) = (source, dest, origin);
        if (!Box.Cut(ref s, ref d, ref o)) return;
        // a fan costs more to set up than a quad: worth it only where it saves many pixels
        if (Share < 0.9f && d.Width * d.Height > 4096f)
        {
            Draw(pen, fill, tex, source, dest, origin, degrees, tint);
            return;
        }
        pen.Texture(tex, s, d, o, degrees, tint);
        fill.Quad(d.X, d.Y, d.Width, d.Height, o, degrees);
    }

    /// <summary>The polygon's part where p·normal ≤ limit.</summary>
    static int Clip(ReadOnlySpan<Vector2> src, int n, Span<Vector2> dst, Vector2 normal, float limit)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float pv = Vector2.Dot(p, normal) - limit, qv = Vector2.Dot(q, normal) - limit;
            if (pv <= 0) dst[m++] = p;
            if ((pv <= 0) != (qv <= 0)) dst[m++] = Vector2.Lerp(p, q, pv / (pv - qv));
        }
        return m;
    }
}
