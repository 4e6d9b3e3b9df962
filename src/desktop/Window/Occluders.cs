using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>
/// Screen boxes the interface paints opaque later in the frame. An opaque picture drawn before
/// (the sky) need not fill what they will cover: every pixel there is painted over whole, so the
/// frame looks the same with fewer pixels filled. Boxes are kept to whole pixels a pixel inside
/// the shape, so an edge's antialiasing always lands on a filled sky.
/// </summary>
public sealed class Occluders
{
    public const int Capacity = 48;
    readonly Rect[] boxes = new Rect[Capacity];
    readonly float[] edges = new float[2 * Capacity + 2];
    readonly Vector2Span[] spans = new Vector2Span[Capacity];
    int count;

    struct Vector2Span
    {
        public float X0, X1;
    }

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>A box painted opaque; one too small to matter, or beyond the capacity, is left out.</summary>
    public void Add(float x0, float y0, float x1, float y1)
    {
        float ix0 = MathF.Ceiling(x0) + 1, iy0 = MathF.Ceiling(y0) + 1, ix1 = MathF.Floor(x1) - 1, iy1 = MathF.Floor(y1) - 1;
        if (ix1 - ix0 < 8 || iy1 - iy0 < 8 || count == Capacity) return;
        boxes[count++] = new Rect(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    /// <summary>
    /// Writes <paramref name="area"/> less every box as rows of rectangles into <paramref name="pieces"/>
    /// and returns how many; -1 when they would not fit (then draw the area whole).
    /// </summary>
    public int Cut(Rect area, Span<Rect> pieces)
    {
        if (count == 0)
        {
            if (pieces.Length == 0) return -1;
            pieces[0] = area;
            return 1;
        }
        int ne = 0;
        edges[ne++] = area.Y;
        edges[ne++] = area.Bottom;
        for (int i = 0; i < count; i++)
        {
            var b = boxes[i];
            if (b.Y > area.Y && b.Y < area.Bottom) edges[ne++] = b.Y;
            if (b.Bottom > area.Y && b.Bottom < area.Bottom) edges[ne++] = b.Bottom;
        }
        var ys = edges.AsSpan(0, ne);
        ys.Sort();
        int n = 0;
        for (int e = 0; e + 1 < ne; e++)
        {
            float ya = ys[e], yb = ys[e + 1];
            if (yb <= ya) continue;
            // the boxes across this band, as spans sorted left to right
            int ns = 0;
            for (int i = 0; i < count; i++)
            {
                var b = boxes[i];
                if (b.Y <= ya && b.Bottom >= yb && b.Right > area.X && b.X < area.Right)
                    spans[ns++] = new Vector2Span { X0 = b.X, X1 = b.Right };
            }
            for (int i = 1; i < ns; i++)
            {
                var s = spans[i];
                int j = i - 1;
                while (j >= 0 && spans[j].X0 > s.X0) { spans[j + 1] = spans[j]; j--; }
                spans[j + 1] = s;
            }
            float x = area.X;
            for (int i = 0; i <= ns; i++)
            {
                float until = i < ns ? MathF.Max(area.X, spans[i].X0) : area.Right;
                if (until > x)
                {
                    if (n == pieces.Length) return -1;
                    // a piece continuing the one above it grows instead of starting anew
                    if (n > 0 && pieces[n - 1].X == x && pieces[n - 1].Right == until && pieces[n - 1].Bottom == ya)
                        pieces[n - 1] = new Rect(x, pieces[n - 1].Y, until - x, yb - pieces[n - 1].Y);
                    else pieces[n++] = new Rect(x, ya, until - x, yb - ya);
                }
                if (i < ns) x = MathF.Max(x, MathF.Min(area.Right, spans[i].X1));
            }
        }
        return n;
    }
}
