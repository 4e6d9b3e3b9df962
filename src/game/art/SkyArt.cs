using System.Numerics;
using System.Runtime.CompilerServices;
using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>
/// What a sky is made of: a vertical gradient (three stops, tinted), a tinted cloud layer and a
/// star layer over it. <see cref="GradientShare"/> is the gradient's height as a share of the
/// layers' (beyond it the end colours hold).
/// </summary>
public readonly record struct SkyRecipe(Rgba Top, Rgba Mid, Rgba Bottom, Color GradientTint, float GradientShare,
    string Clouds, Color CloudTint, string Stars)
{
    public static SkyRecipe Space(Color gradientTint, float gradientShare, string clouds, Color cloudTint, string stars = "stars0") =>
        new(Palette.SpaceTop, Palette.SpaceMid, Palette.SpaceBottom, gradientTint, gradientShare, clouds, cloudTint, stars);
}

/// <summary>
/// Skies composed once into a single opaque picture. Software GL pays for every pixel of every
/// layer every frame: one opaque layer drawn without blending costs a third of three stacked
/// see-through ones. The star and cloud layers repeat across, so the composed sky does too and
/// can scroll and sit side by side in tiles.
/// </summary>
public static class SkyArt
{
    [KeptAcrossRuns("composed skies, made once per process")]
    static readonly Dictionary<SkyRecipe, Sprite> cache = new();

    public static Sprite Get(SkyRecipe recipe)
    {
        lock (cache)
        {
            if (cache.TryGetValue(recipe, out var s)) return s;
            s = Compose(recipe);
            cache[recipe] = s;
            return s;
        }
    }

    /// <summary>
    /// The layers blended as the window would blend them (straight alpha, "over"), at the star
    /// layer's size: the cloud and star layers share it, so each of their texels lands on one pixel.
    /// Rows are made side by side: a scene build makes up to three skies.
    /// </summary>
    static Sprite Compose(SkyRecipe r)
    {
        var clouds = SpriteCatalog.Get(r.Clouds);
        var stars = SpriteCatalog.Get(r.Stars);
        int w = stars.Width, h = stars.Height;
        if (clouds.Width != w || clouds.Height != h)
            throw new ArgumentException($"sky layers '{r.Clouds}' and '{r.Stars}' differ in size");
        var name = $"sky_{r.Clouds}_{r.Stars}";
        if (!clouds.HasPixels || !stars.HasPixels) return Sprite.SizeOnly(name, w, h, stars.PixelsPerUnit);
        var gradient = new Gradient((0f, r.Top.ToVector4()), (0.55f, r.Mid.ToVector4()), (1f, r.Bottom.ToVector4()));
        var gradientTint = new Vector3(r.GradientTint.R, r.GradientTint.G, r.GradientTint.B);
        var cloudTint = new Vector4(r.CloudTint.R, r.CloudTint.G, r.CloudTint.B, r.CloudTint.A);
        float share = MathF.Max(r.GradientShare, 1e-3f);
        byte[] cp = clouds.Rgba, sp = stars.Rgba;
        var px = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            // the gradient is centred on the layers
            float v = Math.Clamp(((y + 0.5f) / h - 0.5f) / share + 0.5f, 0f, 1f);
            var g = gradient[v];
            Row(px, cp, sp, y, w, new Vector3(g.X, g.Y, g.Z) * gradientTint, cloudTint);
        });
        return new Sprite(name, w, h, px, stars.PixelsPerUnit);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Row(byte[] px, byte[] cp, byte[] sp, int y, int w, Vector3 gradient, Vector4 cloudTint)
    {
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            var c = Over(gradient, cp, i, cloudTint);
            c = Over(c, sp, i, Vector4.One);
            // dithered: the wide, slow gradient would band in 8 bits
            float d = (Canvas32.Bayer[(y & 3) * 4 + (x & 3)] - 7.5f) / 16f;
            px[i] = Canvas32.ToByte(c.X, d);
            px[i + 1] = Canvas32.ToByte(c.Y, d);
            px[i + 2] = Canvas32.ToByte(c.Z, d);
            px[i + 3] = 255;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Over(Vector3 under, byte[] px, int i, Vector4 tint)
    {
        float a = px[i + 3] * (tint.W / 255f);
        if (a <= 0f) return under;
        var top = new Vector3(px[i], px[i + 1], px[i + 2]) * (1f / 255f) * new Vector3(tint.X, tint.Y, tint.Z);
        return top * a + under * (1f - a);
    }
}
