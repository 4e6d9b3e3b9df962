/*
 * Draws the sky's layers as canvases: star fields, clouds and vertical gradients, which
 * SpriteCatalog wraps as sprites and SkyArt blends into one picture. Stars scatters circles and
 * glows from a seeded random stream, while Nebula computes periodic noise on a small grid and
 * enlarges it. The methods share no mutable state and return a new canvas per call. The layer or
 * index picks the seed, so changing the number or order of random draws changes the picture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Kessi.Game.Art.Palette;

namespace Kessi.Game.Art;

/// <summary>Backdrop layers. Star and cloud layers repeat exactly in both directions.</summary>
internal static class SpaceArt
{
    /// <summary>
    /// Nebula's wrap masks need a quarter of this to be a power of two, and the noise scale in
    /// Stars assumes 512.
    /// </summary>
    public const int LayerSize = 512;

    /// <summary>Parallax star layer; 0 is far (many faint), 2 is near (few, bright, some with flares).</summary>
    public static Canvas32 Stars(int layer)
    {
        // A star crossing an edge continues at the opposite one, so tiles meet without cut discs.
        var c = new Canvas32(LayerSize, LayerSize) { Wrap = true };
        var rng = new Rng(9100 + layer * 101);
        var white = StarWhite.ToVector4(); var blue = StarBlue.ToVector4(); var gold = StarGold.ToVector4();
        var (count, rMin, rMax, aMin, aMax) = layer switch
        {
            0 => (1100, 0.45f, 0.75f, 0.25f, 0.65f),
            1 => (320, 0.6f, 1.05f, 0.45f, 0.9f),
            _ => (70, 0.8f, 1.5f, 0.65f, 1f),
        };
        int placed = 0;
        // Rejected positions are not counted, so the layer ends with exactly count stars.
        while (placed < count)
        {
            float x = rng.Range(0f, LayerSize), y = rng.Range(0f, LayerSize);
            // far stars clump into a faint milky band, the others are even
            if (layer == 0)
            {
                // 512 / 128 gives 4 noise units across the layer, equal to the period of 4, so the
                // band meets itself at the edges.
                float density = Noise.Fbm(x / 128f, y / 128f, 3, 12, 4, 4);
                // A density of 0.5 gives a threshold of 0.25 + 0.25 * 1.6 = 0.65; even at density
                // 0 the threshold stays 0.25, so gaps keep some stars.
                if (rng.Next() > 0.25f + density * density * 1.6f) continue;
            }
            placed++;
            float pick = rng.Next();
            var col = pick < 0.6f ? white : pick < 0.85f ? blue : gold;
            float r = rng.Range(rMin, rMax), a = rng.Range(aMin, aMax);
            // The halo goes down before the disc so the core stays crisp on top. Layer 0
            // short-circuits and takes no random number here.
            if (layer > 0 && rng.Next() < 0.3f) c.Glow(x, y, r * 1.8f, col.A(a * 0.35f));
            c.FillCircle(x, y, r, col.A(a));
        }
        if (layer == 2)
        {
            for (int i = 0; i < 7; i++)
            {
                float x = rng.Range(0f, LayerSize), y = rng.Range(0f, LayerSize);
                var col = i % 3 == 0 ? blue : i % 3 == 1 ? white : gold;
                c.Glow(x, y, 4.5f, col.A(0.35f));
                GlowArt.Sparkle(c, x, y, rng.Range(7f, 12f), col.A(0.85f), 0.7f);
                c.FillCircle(x, y, 1.5f, Col.White);
            }
        }
        return c;
    }

    /// <summary>Soft coloured clouds at low opacity, built at quarter size and smoothed up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas32 Nebula(int index)
    {
        // n is 128 and up is 4; a noise cell spans 32 small pixels, so u and v run from 0 to 4.
        const int n = LayerSize / 4, up = LayerSize / n;
        const int period = 4;
        const float cell = (float)n / period;
        int seed = 4000 + index * 57;
        var blue = NebulaBlue.ToVector4(); var violet = NebulaViolet.ToVector4(); var teal = NebulaTeal.ToVector4(); var rose = NebulaRose.ToVector4();
        var (a, b, accent) = index == 0 ? (blue, violet, teal) : (teal, blue, rose);
        var small = new Vector4[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / cell, v = y / cell;
                // domain warp by another periodic field keeps the repeat and gives wisps
                float wx = Noise.Fbm(u + 1.7f, v + 9.2f, 2, seed + 1, period, period) - 0.5f;
                float wy = Noise.Fbm(u + 8.3f, v + 2.8f, 2, seed + 2, period, period) - 0.5f;
                float d = Noise.Fbm(u + wx * 1.6f, v + wy * 1.6f, 5, seed, period, period);
                float hue = Noise.Fbm(u * 0.9f + 3f, v * 0.9f, 2, seed + 3, period, period);
                // Noise below 0.42 leaves clear sky. At d = 0.6 the density is 0.5 and alpha 0.21;
                // alpha tops out at 0.42.
                float dens = Geometry.Smoothstep(0.42f, 0.78f, d);
                var col = Col.Mix(a, b, Geometry.Smoothstep(0.35f, 0.65f, hue));
                col = Col.Mix(col, accent, Geometry.Smoothstep(0.66f, 0.86f, d) * 0.6f);
                col = col.Lighten(Geometry.Smoothstep(0.7f, 0.95f, d) * 0.25f);
                float alpha = dens * 0.42f;
                // Stored premultiplied so that interpolation weights colour by opacity and clear
                // texels do not tint cloud edges.
                small[y * n + x] = new Vector4(col.X * alpha, col.Y * alpha, col.Z * alpha, alpha);
            }
        var c = new Canvas32(LayerSize, LayerSize);
        for (int y = 0; y < LayerSize; y++)
            for (int x = 0; x < LayerSize; x++)
            {
                // Maps pixel centres to the small grid. x = 0 gives sx = -0.375, so ix is -1 and
                // fx 0.625; Floor matters, as a cast would give 0.
                float sx = (x + 0.5f) / up - 0.5f, sy = (y + 0.5f) / up - 0.5f;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                float fx = sx - ix, fy = sy - iy;
                // The masks wrap neighbours around the grid: -1 becomes 127 and 128 becomes 0. y0
                // and y1 are already row offsets, multiplied by n.
                int x0 = ix & (n - 1), x1 = (ix + 1) & (n - 1), y0 = (iy & (n - 1)) * n, y1 = ((iy + 1) & (n - 1)) * n;
                var acc = small[y0 + x0] * ((1 - fx) * (1 - fy)) + small[y0 + x1] * (fx * (1 - fy)) + small[y1 + x0] * ((1 - fx) * fy) + small[y1 + x1] * (fx * fy);
                if (acc.W > 1e-5f) c.SetPremultiplied(x, y, acc);
            }
        return c;
    }

    /// <summary>
    /// Only 16 pixels wide because the colour depends on y alone. The stops match those in
    /// SkyArt.Compose, with the middle colour at 0.55 of the height.
    /// </summary>
    public static Canvas32 VerticalGradient(Rgba top, Rgba mid, Rgba bottom)
    {
        var c = new Canvas32(16, 256);
        var g = new Gradient((0f, top.ToVector4()), (0.55f, mid.ToVector4()), (1f, bottom.ToVector4()));
        c.Fill((x, y) => g[y / 256f]);
        return c;
    }
}
