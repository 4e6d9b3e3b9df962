using System.Numerics;
using System.Runtime.CompilerServices;
using Kessi.Platform;

namespace Kessi.Game.Art;

public enum BlendMode
{
    /// <summary>Normal painting: the new colour covers what is below.</summary>
    Over,
    /// <summary>Light: adds colour and grows alpha, for glows over an empty background.</summary>
    Add,
    /// <summary>Paints only where something is already drawn, keeping its alpha (details on a body).</summary>
    Atop,
    /// <summary>Removes what is below in proportion to coverage.</summary>
    Erase,
}

/// <summary>Colour for a pixel centre (x, y) in pixels; straight RGBA in 0..1.</summary>
public delegate Vector4 Shader(float x, float y);

/// <summary>
/// A small float raster for making sprites by code. Pixels are stored premultiplied so that
/// "over" and additive light compose correctly; conversion to a sprite un-premultiplies.
/// Pixel (x, y) has its centre at (x + 0.5, y + 0.5); y points down.
/// </summary>
public sealed class Canvas32
{
    readonly float[] px;

    public Canvas32(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (measuring) throw new Measured(width, height);
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    // the measuring thread's own call in progress, never a game's state
    [ThreadStatic, KeptAcrossRuns("marks a measurement under way on its own thread; no game reads it")]
    static bool measuring;

    sealed class Measured(int width, int height) : Exception
    {
        public readonly int Width = width, Height = height;
    }

    /// <summary>
    /// The size of the picture <paramref name="draw"/> makes, without drawing it: a drawing starts
    /// with the canvas it returns, so it is stopped there. (A test holds every sprite's size to
    /// the drawn one.)
    /// </summary>
    public static (int Width, int Height) SizeOf(Func<Canvas32> draw)
    {
        if (measuring) throw new InvalidOperationException("a size is already being measured on this thread");
        measuring = true;
        try
        {
            var c = draw();
            return (c.Width, c.Height);
        }
        catch (Measured m) { return (m.Width, m.Height); }
        finally { measuring = false; }
    }

    /// <summary>When set, shapes that cross an edge continue on the opposite edge (tileable layers).</summary>
    public bool Wrap { get; set; }

    /// <summary>Straight colour of a pixel.</summary>
    public Vector4 Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        if (a <= 1e-6f) return Vector4.Zero;
        return new(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public float Alpha(int x, int y) => px[(y * Width + x) * 4 + 3];

    /// <summary>Replaces a pixel with a premultiplied colour (for generators that compute every pixel themselves).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPremultiplied(int x, int y, Vector4 premultiplied)
    {
        int i = (y * Width + x) * 4;
        px[i] = premultiplied.X; px[i + 1] = premultiplied.Y; px[i + 2] = premultiplied.Z; px[i + 3] = premultiplied.W;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Plot(int x, int y, Vector4 c, float coverage, BlendMode mode = BlendMode.Over)
    {
        if (Wrap)
        {
            x %= Width; if (x < 0) x += Width;
            y %= Height; if (y < 0) y += Height;
        }
        else if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.W * coverage;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        int i = (y * Width + x) * 4;
        switch (mode)
        {
            case BlendMode.Over:
            {
                float k = 1f - a;
                px[i] = c.X * a + px[i] * k;
                px[i + 1] = c.Y * a + px[i + 1] * k;
                px[i + 2] = c.Z * a + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
                break;
            }
            case BlendMode.Add:
                px[i] += c.X * a;
                px[i + 1] += c.Y * a;
                px[i + 2] += c.Z * a;
                px[i + 3] += a * (1f - px[i + 3]);
                break;
            case BlendMode.Atop:
            {
                float da = px[i + 3], k = 1f - a;
                px[i] = c.X * a * da + px[i] * k;
                px[i + 1] = c.Y * a * da + px[i + 1] * k;
                px[i + 2] = c.Z * a * da + px[i + 2] * k;
                break;
            }
            case BlendMode.Erase:
            {
                float k = 1f - a;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
                break;
            }
        }
    }

    // Shape fills are generic over the shape so its distance inlines; they only write a row of
    // coverage, and one non-generic routine blends it. That keeps each shape's code small.
    float[]? row;

    Span<float> Row(int n) => (row ??= new float[Width + 1]).AsSpan(0, n);

    /// <summary>Anti-aliased fill of a shape; <paramref name="soft"/> widens the edge ramp (pixels).</summary>
    public void Fill<T>(in T shape, Vector4 colour, BlendMode mode = BlendMode.Over, float soft = 1f) where T : struct, ISdf
    {
        var (x0, y0, x1, y1) = Box(shape.Bounds, soft);
        for (int y = y0; y < y1; y++)
            if (CoverRow(shape, y, x0, x1, soft)) BlendRow(y, x0, x1 - x0, colour, null, mode);
    }

    /// <summary>Fill of a shape with a per-pixel colour.</summary>
    public void Fill<T>(in T shape, Shader shader, BlendMode mode = BlendMode.Over, float soft = 1f) where T : struct, ISdf
    {
        var (x0, y0, x1, y1) = Box(shape.Bounds, soft);
        for (int y = y0; y < y1; y++)
            if (CoverRow(shape, y, x0, x1, soft)) BlendRow(y, x0, x1 - x0, default, shader, mode);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool CoverRow<T>(in T shape, int y, int x0, int x1, float soft) where T : struct, ISdf
    {
        var cov = Row(x1 - x0);
        float inv = 1f / MathF.Max(soft, 1e-3f), fy = y + 0.5f;
        bool any = false;
        for (int x = x0; x < x1; x++)
        {
            float c = Math.Clamp(0.5f - shape.Distance(x + 0.5f, fy) * inv, 0f, 1f);
            cov[x - x0] = c;
            any |= c > 0f;
        }
        return any;
    }

    /// <summary>
    /// Light that falls off as a gaussian of the distance outside a shape (full strength inside).
    /// A glow around any silhouette, or a soft shadow with <see cref="BlendMode.Over"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow<T>(in T shape, Vector4 colour, float sigma, BlendMode mode = BlendMode.Add) where T : struct, ISdf
    {
        var (x0, y0, x1, y1) = Box(shape.Bounds, sigma * 3.6f);
        float k = 1f / (2f * sigma * sigma);
        for (int y = y0; y < y1; y++)
        {
            var cov = Row(x1 - x0);
            bool any = false;
            for (int x = x0; x < x1; x++)
            {
                float d = shape.Distance(x + 0.5f, y + 0.5f);
                float a = d <= 0f ? 1f : MathF.Exp(-d * d * k);
                cov[x - x0] = a > 0.002f ? a : 0f;
                any |= a > 0.002f;
            }
            if (any) BlendRow(y, x0, x1 - x0, colour, null, mode);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BlendRow(int y, int x0, int n, Vector4 colour, Shader? shader, BlendMode mode)
    {
        var cov = Row(n);
        float fy = y + 0.5f;
        for (int k = 0; k < n; k++)
        {
            float c = cov[k];
            if (c <= 0f) continue;
            int x = x0 + k;
            Plot(x, y, shader is null ? colour : shader(x + 0.5f, fy), c, mode);
        }
    }

    /// <summary>Round gaussian glow; sigma in pixels.</summary>
    public void Glow(float cx, float cy, float sigma, Vector4 colour, BlendMode mode = BlendMode.Add) =>
        Glow(new CircleSdf(cx, cy, 0f), colour, sigma, mode);

    public void FillCircle(float cx, float cy, float r, Vector4 c, BlendMode mode = BlendMode.Over) => Fill(new CircleSdf(cx, cy, r), c, mode);
    public void FillEllipse(float cx, float cy, float rx, float ry, float angle, Vector4 c, BlendMode mode = BlendMode.Over) => Fill(new EllipseSdf(cx, cy, rx, ry, angle), c, mode);
    public void Ring(float cx, float cy, float r, float thickness, Vector4 c, BlendMode mode = BlendMode.Over) => Fill(new StrokeSdf<CircleSdf>(new CircleSdf(cx, cy, r), thickness), c, mode);
    public void FillPolygon(ReadOnlySpan<Vector2> pts, Vector4 c, BlendMode mode = BlendMode.Over) => Fill(new PolygonSdf(pts), c, mode);
    public void Line(Vector2 a, Vector2 b, float width, Vector4 c, BlendMode mode = BlendMode.Over) => Fill(new CapsuleSdf(a, b, width * 0.5f), c, mode);

    /// <summary>Paints the whole canvas with a shader (gradients, noise fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shader shader, BlendMode mode = BlendMode.Over)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Plot(x, y, shader(x + 0.5f, y + 0.5f), 1f, mode);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Vector4 colour, BlendMode mode = BlendMode.Over)
    {
        var (ux0, uy0, ux1, uy1) = mask.Used;
        for (int y = uy0; y < uy1; y++)
            for (int x = ux0; x < ux1; x++)
            {
                float m = mask[x, y];
                if (m > 0f) Plot(x, y, colour, m, mode);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Shader shader, BlendMode mode = BlendMode.Over)
    {
        var (ux0, uy0, ux1, uy1) = mask.Used;
        for (int y = uy0; y < uy1; y++)
            for (int x = ux0; x < ux1; x++)
            {
                float m = mask[x, y];
                if (m > 0f) Plot(x, y, shader(x + 0.5f, y + 0.5f), m, mode);
            }
    }

    /// <summary>Composites another canvas through an affine map (source pixels to these pixels), bilinear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas32 src, Matrix3x2 srcToDst, float opacity = 1f, BlendMode mode = BlendMode.Over)
    {
        if (!Matrix3x2.Invert(srcToDst, out var inv)) return;
        Span<Vector2> corners = [new(0, 0), new(src.Width, 0), new(0, src.Height), new(src.Width, src.Height)];
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, srcToDst);
            bx0 = MathF.Min(bx0, p.X); by0 = MathF.Min(by0, p.Y); bx1 = MathF.Max(bx1, p.X); by1 = MathF.Max(by1, p.Y);
        }
        var (x0, y0, x1, y1) = Box((bx0, by0, bx1, by1), 1f);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var s = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                var c = src.SampleBilinear(s.X, s.Y);
                if (c.W > 0f) Plot(x, y, c, opacity, mode);
            }
    }

    /// <summary>Straight colour at a continuous pixel position (premultiplied interpolation, transparent outside).</summary>
    public Vector4 SampleBilinear(float x, float y)
    {
        x -= 0.5f; y -= 0.5f;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        Vector4 acc = Premul(ix, iy) * ((1 - fx) * (1 - fy)) + Premul(ix + 1, iy) * (fx * (1 - fy))
                    + Premul(ix, iy + 1) * ((1 - fx) * fy) + Premul(ix + 1, iy + 1) * (fx * fy);
        if (acc.W <= 1e-6f) return Vector4.Zero;
        return new(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W);
    }

    Vector4 Premul(int x, int y)
    {
        if (Wrap)
        {
            x %= Width; if (x < 0) x += Width;
            y %= Height; if (y < 0) y += Height;
        }
        else if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Vector4.Zero;
        int i = (y * Width + x) * 4;
        return new(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Coverage mask from this canvas's alpha (for glows and shadows of composite drawings).</summary>
    public Mask AlphaMask()
    {
        var m = new Mask(Width, Height);
        for (int i = 0; i < Width * Height; i++) m.Data[i] = Math.Clamp(px[i * 4 + 3], 0f, 1f);
        m.SetAll();
        return m;
    }

    /// <summary>Fades everything within <paramref name="width"/> pixels of the border out to nothing at the border.</summary>
    public void FadeEdges(float width)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float edge = MathF.Min(MathF.Min(x + 0.5f, Width - x - 0.5f), MathF.Min(y + 0.5f, Height - y - 0.5f));
                if (edge >= width) continue;
                float k = edge / width;
                k *= k;
                int i = (y * Width + x) * 4;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
            }
    }

    /// <summary>Multiplies every pixel's opacity.</summary>
    public void Fade(float k)
    {
        for (int i = 0; i < px.Length; i++) px[i] *= k;
    }

    /// <summary>
    /// Straight-alpha RGBA8. Over-bright additive light saturates towards white, as light does.
    /// Dither breaks up banding in wide, slow gradients.
    /// </summary>
    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null, bool dither = false) =>
        new(name, Width, Height, ToRgba(dither), pixelsPerUnit, pivot);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba(bool dither = false)
    {
        var o = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float a = Math.Clamp(px[i + 3], 0f, 1f);
                if (a < 0.5f / 255f) continue;
                float ia = 1f / a;
                float r = px[i] * ia, g = px[i + 1] * ia, b = px[i + 2] * ia;
                // light beyond full saturation bleeds into the other channels
                float over = MathF.Max(0f, MathF.Max(r, MathF.Max(g, b)) - 1f) * 0.5f;
                float d = dither ? (Bayer[(y & 3) * 4 + (x & 3)] - 7.5f) / 16f : 0f;
                o[i] = ToByte(r + over, d);
                o[i + 1] = ToByte(g + over, d);
                o[i + 2] = ToByte(b + over, d);
                o[i + 3] = ToByte(a, d);
            }
        return o;
    }

    /// <summary>The 4×4 ordered dither, 0..15.</summary>
    internal static readonly float[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte ToByte(float v, float dither)
    {
        int i = (int)(v * 255f + 0.5f + dither);
        return (byte)(i < 0 ? 0 : i > 255 ? 255 : i);
    }

    (int, int, int, int) Box((float X0, float Y0, float X1, float Y1) b, float pad)
    {
        int x0 = (int)MathF.Floor(b.X0 - pad - 1), y0 = (int)MathF.Floor(b.Y0 - pad - 1);
        int x1 = (int)MathF.Ceiling(b.X1 + pad + 1), y1 = (int)MathF.Ceiling(b.Y1 + pad + 1);
        if (Wrap)
        {
            // at most one full period: a wrapped shape must not paint the same pixel twice
            x1 = Math.Min(x1, x0 + Width); y1 = Math.Min(y1, y0 + Height);
            return (x0, y0, x1, y1);
        }
        return (Math.Max(x0, 0), Math.Max(y0, 0), Math.Min(x1, Width), Math.Min(y1, Height));
    }
}

/// <summary>A coverage layer (0..1) for building composite shapes before painting them once.</summary>
public sealed class Mask
{
    public Mask(int width, int height)
    {
        Width = width;
        Height = height;
        Data = new float[width * height];
        Used = (width, height, 0, 0);
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Data { get; }

    /// <summary>Box (x0, y0, x1 exclusive, y1 exclusive) outside which the mask is empty; fills and blurs stay inside it.</summary>
    public (int X0, int Y0, int X1, int Y1) Used { get; private set; }

    public float this[int x, int y] => Data[y * Width + x];

    public Mask Add<T>(in T shape, float soft = 1f) where T : struct, ISdf => Apply(shape, soft, 0);
    public Mask Cut<T>(in T shape, float soft = 1f) where T : struct, ISdf => Apply(shape, soft, 1);
    public Mask Intersect<T>(in T shape, float soft = 1f) where T : struct, ISdf => Apply(shape, soft, 2);

    public Mask Add(Mask other)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Max(Data[i], other.Data[i]);
        Grow(other.Used.X0, other.Used.Y0, other.Used.X1, other.Used.Y1);
        return this;
    }

    public Mask Cut(Mask other)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= 1f - other.Data[i];
        return this;
    }

    public Mask Clone()
    {
        var m = new Mask(Width, Height);
        Data.CopyTo(m.Data, 0);
        m.Used = Used;
        return m;
    }

    internal void SetAll()
    {
        Used = (0, 0, Width, Height);
    }

    void Grow(int x0, int y0, int x1, int y1)
    {
        var u = Used;
        Used = (Math.Max(0, Math.Min(u.X0, x0)), Math.Max(0, Math.Min(u.Y0, y0)), Math.Min(Width, Math.Max(u.X1, x1)), Math.Min(Height, Math.Max(u.Y1, y1)));
    }

    /// <summary>Three box passes each way, close to a gaussian of the given radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Blur(int radius)
    {
        if (radius <= 0 || Used.X1 <= Used.X0) return this;
        Grow(Used.X0 - 3 * radius, Used.Y0 - 3 * radius, Used.X1 + 3 * radius, Used.Y1 + 3 * radius);
        var (x0, y0, x1, y1) = Used;
        var tmp = new float[Data.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxPass(Data, tmp, radius, true, x0, y0, x1, y1);
            BoxPass(tmp, Data, radius, false, x0, y0, x1, y1);
        }
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BoxPass(float[] src, float[] dst, int r, bool horizontal, int x0, int y0, int x1, int y1)
    {
        int w = Width;
        float inv = 1f / (2 * r + 1);
        int lo = horizontal ? x0 : y0, hi = horizontal ? x1 : y1;
        int lineLo = horizontal ? y0 : x0, lineHi = horizontal ? y1 : x1;
        int step = horizontal ? 1 : w;
        for (int l = lineLo; l < lineHi; l++)
        {
            int origin = horizontal ? l * w : l;
            // samples beyond the used box are empty
            float At(int k) => k < lo || k >= hi ? 0f : src[origin + k * step];
            float sum = 0f;
            for (int k = lo - r; k <= lo + r; k++) sum += At(k);
            for (int k = lo; k < hi; k++)
            {
                dst[origin + k * step] = sum * inv;
                sum += At(k + r + 1) - At(k - r);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Mask Apply<T>(in T shape, float soft, int op) where T : struct, ISdf
    {
        var b = shape.Bounds;
        float inv = 1f / MathF.Max(soft, 1e-3f);
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (op != 2)
        {
            x0 = Math.Max(0, (int)MathF.Floor(b.X0 - soft - 1)); y0 = Math.Max(0, (int)MathF.Floor(b.Y0 - soft - 1));
            x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1 + soft + 1)); y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1 + soft + 1));
        }
        if (op == 0) Grow(x0, y0, x1, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float c = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f) * inv, 0f, 1f);
                int i = y * Width + x;
                Data[i] = op switch { 0 => MathF.Max(Data[i], c), 1 => Data[i] * (1f - c), _ => MathF.Min(Data[i], c) };
            }
        return this;
    }
}

/// <summary>Colour stops along 0..1, interpolated linearly in straight RGBA.</summary>
public sealed class Gradient
{
    readonly float[] t;
    readonly Vector4[] c;

    public Gradient(params (float T, Vector4 C)[] stops)
    {
        t = new float[stops.Length];
        c = new Vector4[stops.Length];
        for (int i = 0; i < stops.Length; i++) (t[i], c[i]) = stops[i];
    }

    public Vector4 this[float x]
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (x <= t[0]) return c[0];
            for (int i = 1; i < t.Length; i++)
                if (x <= t[i]) return Vector4.Lerp(c[i - 1], c[i], (x - t[i - 1]) / MathF.Max(t[i] - t[i - 1], 1e-6f));
            return c[^1];
        }
    }

    /// <summary>Shader along the segment a→b.</summary>
    public Shader Linear(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float inv = 1f / MathF.Max(d.LengthSquared(), 1e-6f);
        return (x, y) => this[((x - a.X) * d.X + (y - a.Y) * d.Y) * inv];
    }

    /// <summary>Shader by distance from a centre, 0 at the centre and 1 at radius.</summary>
    public Shader Radial(Vector2 centre, float radius) =>
        (x, y) => this[MathF.Sqrt((x - centre.X) * (x - centre.X) + (y - centre.Y) * (y - centre.Y)) / radius];
}

/// <summary>Colour helpers on straight RGBA vectors.</summary>
public static class Col
{
    public static Vector4 Hex(uint rrggbbaa) =>
        new(((rrggbbaa >> 24) & 255) / 255f, ((rrggbbaa >> 16) & 255) / 255f, ((rrggbbaa >> 8) & 255) / 255f, (rrggbbaa & 255) / 255f);

    public static Vector4 A(this Vector4 c, float alpha) => new(c.X, c.Y, c.Z, alpha);
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    /// <summary>Scales brightness, keeping alpha.</summary>
    public static Vector4 Shade(this Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
    public static Vector4 Lighten(this Vector4 c, float t) => Mix(c, new Vector4(1, 1, 1, c.W), t);
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
}
