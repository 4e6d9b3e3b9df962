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
    public static InkBox Of(ReadOnlySpan<byte> pixels, int stride, int bytesPerPixel, int alphaAt, int cx, int cy, int cw, int ch)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = cy; y < cy + ch; y++)
        {
            var row = pixels.Slice(y * stride + cx * bytesPerPixel, cw * bytesPerPixel);
            int first = -1, last = -1;
            for (int x = 0; x < cw; x++)
                if (row[x * bytesPerPixel + alphaAt] != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = cw - 1; x >= first; x--)
                if (row[x * bytesPerPixel + alphaAt] != 0) { last = x; break; }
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
