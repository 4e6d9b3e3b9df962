using System.Numerics;
using System.Runtime.CompilerServices;
using Kessi.Platform;
using static Kessi.Game.Art.Palette;

namespace Kessi.Game.Art;

/// <summary>
/// The decor's own sprites: close-up bodies of the menu, far debris for belts and drifts, the
/// twinkling star and the flicker texture. Kept apart from <see cref="SpriteCatalog"/> because
/// nothing in play ever uses them. Drawn on first use and kept.
/// </summary>
public static class SceneryCatalog
{
    public const int DebrisCount = 4;

    [KeptAcrossRuns("a fixed table, read by the art made beside the boot while the boot resets the rest")]
    static readonly Dictionary<string, SpriteCatalog.Maker> makers = BuildMakers();
    [KeptAcrossRuns("generated art, made once per process")]
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> cache = new();
    static readonly string[] names = makers.Keys.ToArray();

    public static IReadOnlyList<string> Names => names;

    /// <summary>Draws a sprite afresh, keeping nothing: safe on any thread.</summary>
    public static Sprite Make(string name) => makers[name].Draw();

    /// <summary>The sprite <see cref="Make"/> draws, by its size alone (but for one the game reads): safe on any thread.</summary>
    public static Sprite Measure(string name) => makers[name].Measure();

    /// <summary>Takes sprites drawn elsewhere (beside the main thread, or read back from the disk).</summary>
    internal static void Adopt(IReadOnlyList<Sprite> sprites)
    {
        foreach (var s in sprites) cache.TryAdd(s.Name, s);
    }

    public static Sprite Get(string name)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        if (ArtPreload.Pending && ArtPreload.Complete() && cache.TryGetValue(name, out s)) return s;
        if (!makers.TryGetValue(name, out var make)) throw new KeyNotFoundException($"no scenery sprite named '{name}'");
        s = ArtPreload.SizesOnly ? make.Measure() : make.Draw();
        cache[name] = s;
        return s;
    }

    static Dictionary<string, SpriteCatalog.Maker> BuildMakers()
    {
        var m = new Dictionary<string, SpriteCatalog.Maker>();
        void Add(string name, Func<Canvas32> draw, float ppu = SpriteCatalog.PixelsPerUnit, bool dither = false) =>
            m[name] = SpriteCatalog.Maker.Of(name, draw, ppu, dither);
        // the last living world, seen up close in the main menu
        Add("ulvar", () => RockArt.Planet(2, 64f, 4.2f));
        Add("moon", () => RockArt.Planet(3, 64f, 0.9f));
        // one sheet, so belts and drifts of mixed rocks draw in one batch
        Add("debris", SceneryArt.DebrisSheet);
        // loose clusters of grit: one sprite shows several rocks, so a belt looks full for few draws
        Add("debris_clumps", SceneryArt.ClumpSheet);
        Add("star_twinkle", SceneryArt.Twinkle);
        // the stars' flicker reads its pixels as they play, headless too
        m["star_flicker"] = SpriteCatalog.Maker.Read("star_flicker", SceneryArt.Flicker, SpriteCatalog.PixelsPerUnit);
        return m;
    }
}

internal static class SceneryArt
{
    /// <summary>
    /// A far rock: small, dull and soft-edged, with no rim line, so it reads as background and
    /// never as one of the outlined hazards in front.
    /// </summary>
    public static Canvas32 DebrisSheet()
    {
        const int size = 32;
        var sheet = new Canvas32(size * SceneryCatalog.DebrisCount, size);
        for (int i = 0; i < SceneryCatalog.DebrisCount; i++)
            sheet.Draw(Debris(i), Matrix3x2.CreateTranslation(i * size, 0));
        return sheet;
    }

    /// <summary>Four cells of 64 × 32, each a cloud of five to eight grains drawn from the debris rocks, stretched along x.</summary>
    public static Canvas32 ClumpSheet()
    {
        const int w = 64, h = 32;
        var sheet = new Canvas32(w * SceneryCatalog.DebrisCount, h);
        var rocks = new Canvas32[SceneryCatalog.DebrisCount];
        for (int i = 0; i < rocks.Length; i++) rocks[i] = Debris(i);
        for (int cell = 0; cell < SceneryCatalog.DebrisCount; cell++)
        {
            var rng = new Rng(7700 + cell * 37);
            int n = 5 + rng.Int(4);
            for (int k = 0; k < n; k++)
            {
                // grains stay 4 px clear of the cell's edges so no neighbour bleeds in
                float scale = rng.Range(0.16f, 0.36f);
                float x = cell * w + rng.Range(10f, w - 10f), y = rng.Range(10f, h - 10f);
                var m = Matrix3x2.CreateTranslation(-16f, -16f) * Matrix3x2.CreateRotation(rng.Range(0f, MathF.Tau))
                        * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(x, y);
                sheet.Draw(rocks[rng.Int(rocks.Length)], m);
            }
        }
        return sheet;
    }

    static Canvas32 Debris(int i)
    {
        const int size = 32;
        var c = new Canvas32(size, size);
        var rng = new Rng(5200 + i * 131);
        int n = 7 + i % 3;
        float stretch = i % 2 == 0 ? 0.75f : 0.95f;
        var pts = new Vector2[n];
        float spin = rng.Range(0f, MathF.Tau);
        for (int k = 0; k < n; k++)
        {
            float a = (k + rng.Range(-0.3f, 0.3f)) / n * MathF.Tau;
            // under 14 px from the centre: a clear margin keeps the sheet's neighbours from bleeding in
            float r = rng.Range(0.7f, 1f) * 12.5f;
            var v = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * stretch);
            pts[k] = Vector2.Transform(v, Matrix3x2.CreateRotation(spin)) + new Vector2(size / 2f, size / 2f);
        }
        var craters = new List<Crater> { new(size / 2f + rng.Range(-3f, 3f), size / 2f + rng.Range(-3f, 3f), rng.Range(2.5f, 4f), 0.3f) };
        Relief.Paint(c, new PolygonSdf(pts), 7f, craters, 610 + i, 4f, 2f, Relief.RockAlbedo(610 + i * 7, 0.45f, 0.15f),
            outlineWidth: 0f, round: 2f, rough: 1.2f);
        return c;
    }

    /// <summary>A bright star: a hot core, a soft halo and a faint four-point flare. White, tinted by code.</summary>
    public static Canvas32 Twinkle()
    {
        const int size = 32;
        var c = new Canvas32(size, size);
        const float mid = size / 2f;
        c.Glow(mid, mid, 3.2f, Col.White.A(0.45f));
        GlowArt.Sparkle(c, mid, mid, 14f, Col.White.A(0.55f), 0.55f);
        c.FillCircle(mid, mid, 1.3f, Col.White);
        return c;
    }

    /// <summary>
    /// The flicker texture: brightness in the red channel, mostly full with scattered dark
    /// pockets, repeating exactly in both directions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas32 Flicker()
    {
        const int size = 128, period = 8;
        var c = new Canvas32(size, size);
        const float cell = (float)size / period;
        c.Fill((x, y) =>
        {
            float f = Noise.Fbm(x / cell, y / cell, 3, 8800, period, period);
            // most of the field lets a star shine; the dips are where it fades
            float b = Geometry.Smoothstep(0.3f, 0.46f, f);
            return new Vector4(b, b, b, 1f);
        });
        return c;
    }

    /// <summary>Colour for a far debris rock: the rock's own light, darkened towards the backdrop.</summary>
    public static Color DebrisTint(float shade) => new(shade * 0.92f, shade * 0.95f, shade * 1.08f, 1f);

    /// <summary>Star colours of the backdrop, as tints.</summary>
    public static readonly Color[] StarTints =
    [
        ToColor(StarWhite), ToColor(StarBlue), ToColor(StarWhite), ToColor(StarGold),
    ];

    static Color ToColor(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
}
