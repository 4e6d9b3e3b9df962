/*
 * Paints the game's luminous sprites into freshly created Canvas32 images and returns them. A
 * sprite is built up in layers, so statement order is part of the result: halos usually go down
 * first, then the solid body, then highlights that must stay on top. Orb is the common recipe
 * behind Grow, Shrink, Slide and TimeSlow, which hand it colours and a drawing method from Icons,
 * while Shard takes its geometry from Icons.Shard. Sparkle draws onto a canvas that its caller
 * owns. No state is kept between calls, and scattered details use Rng or Noise with literal seeds.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Kessi.Game.Art.Palette;

namespace Kessi.Game.Art;

/// <summary>
/// Everything that shines: pick-up orbs, the portal, the sun shard, particles, the end gate,
/// the black hole, the shield and fireballs.
/// </summary>
internal static class GlowArt
{
    /// <summary>
    /// Half of 72 is 36, so a 25 px disc leaves 11 px on each side for the halo. Raising OrbRadius
    /// alone eats into that margin.
    /// </summary>
    public const int OrbSize = 72;
    const float OrbRadius = 25f;

    /// <summary>A glossy glowing orb with a white emblem: the shape every pick-up shares.</summary>
    public static Canvas32 Orb(Vector4 main, Vector4 light, Vector4 deep, Action<Mask, Vector2, float, float> icon)
    {
        var c = new Canvas32(OrbSize, OrbSize);
        var ctr = new Vector2(OrbSize / 2f, OrbSize / 2f);
        const float r = OrbRadius;
        var disc = new CircleSdf(ctr.X, ctr.Y, r);
        // Both halos are laid before the body, which then covers their inner part and leaves the
        // light outside the rim.
        c.Glow(disc, main.A(0.5f), 6.5f, BlendMode.Add);
        c.Glow(disc, light.A(0.6f), 2.2f, BlendMode.Add);
        // The last stop sits beyond 1 because the lookup below overshoots: at the lower right rim
        // the distance is about 1.497, and 1.497 / 1.4 = 1.07, which reaches the deep colour. At
        // the upper left rim it is only about 0.36, still in the light part.
        var body = new Gradient((0f, light.Lighten(0.35f)), (0.38f, main.Lighten(0.1f)), (0.8f, main), (1.05f, deep));
        c.Fill(disc, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // The offsets move the gradient's centre to 8 px left of and 9.5 px above the middle
            // of the disc, which makes the flat circle look like a ball lit from the upper left.
            float u = (x - ctr.X) / r + 0.32f, v = (y - ctr.Y) / r + 0.38f;
            return body[MathF.Sqrt(u * u + v * v) / 1.4f];
        });
        // light caught inside the lower rim, then a crisp bright edge
        c.Fill(disc, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float u = (x - ctr.X) / r, v = (y - ctr.Y) / r;
            float rr = MathF.Sqrt(u * u + v * v);
            // Two ramps are multiplied, one for closeness to the rim and one for being low on the
            // disc. At the very bottom (u = 0, v = 1) both are 1 and alpha is 0.55; at the top the
            // second is 0, so nothing is added.
            float low = Geometry.Smoothstep(0.55f, 1f, rr) * Geometry.Smoothstep(-0.2f, 0.9f, v + u * 0.3f);
            return light.A(low * 0.55f);
        }, BlendMode.Add);
        c.Ring(ctr.X, ctr.Y, r - 1.2f, 1.6f, light.Lighten(0.5f).A(0.8f));
        c.Fill(new EllipseSdf(ctr.X - r * 0.36f, ctr.Y - r * 0.5f, r * 0.36f, r * 0.18f, -0.5f), Col.White.A(0.55f), soft: 3f);

        // The emblem box is 25 * 1.2 = 30 px wide and is drawn with a 4.2 px stroke.
        float s = r * 1.2f, w = 4.2f;
        var shadow = new Mask(OrbSize, OrbSize);
        // The icon delegate runs twice, once shifted for the shadow and once in place, so it must
        // draw the same shape from the same arguments. Separate masks keep the blurred shadow
        // coverage out of the sharp white emblem.
        icon(shadow, ctr + new Vector2(0.8f, 1.8f), s, w);
        c.Fill(shadow.Blur(1), deep.Shade(0.6f).A(0.75f));
        var m = new Mask(OrbSize, OrbSize);
        icon(m, ctr, s, w);
        c.Fill(m, Col.White);
        Sparkle(c, ctr.X + r * 0.78f, ctr.Y - r * 0.78f, 6f, Col.White.A(0.9f));
        return c;
    }

    /// <summary>Four-point star of light.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sparkle(Canvas32 c, float cx, float cy, float len, Vector4 col, float thickness = 0.9f)
    {
        // The box reaches 2 px past the arms and is not clipped to the canvas. In Spark it runs
        // from -1 to 33 on a 32 px image, so Plot is handed coordinates outside it. Both len and
        // thickness must be above zero, as they are divisors below.
        int x0 = (int)(cx - len - 2), x1 = (int)(cx + len + 2), y0 = (int)(cy - len - 2), y1 = (int)(cy + len + 2);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = MathF.Abs(x + 0.5f - cx), dy = MathF.Abs(y + 0.5f - cy);
                // The horizontal arm is a Gaussian across its width, with thickness as the sigma,
                // times a squared taper that hits zero at len. The next line swaps the axes for
                // the vertical arm.
                float h = MathF.Exp(-dy * dy / (2f * thickness * thickness)) * MathF.Pow(MathF.Max(0f, 1f - dx / len), 2f);
                float v = MathF.Exp(-dx * dx / (2f * thickness * thickness)) * MathF.Pow(MathF.Max(0f, 1f - dy / len), 2f);
                // The round core has a sigma of 0.2 * len, since 0.04 is 0.2 squared: 1.2 px for a
                // 6 px star.
                float core = MathF.Exp(-(dx * dx + dy * dy) / (2f * len * len * 0.04f));
                // Near the centre the three terms add up to almost 3, hence the cap.
                float a = MathF.Min(1f, h + v + core);
                if (a > 0.003f) c.Plot(x, y, col, a, BlendMode.Add);
            }
    }

    public static Canvas32 Grow() => Orb(GrowOrange.ToVector4(), GrowGold.ToVector4(), Col.Hex(0xB4470AFF), Icons.Grow);
    public static Canvas32 Shrink() => Orb(ShrinkMagenta.ToVector4(), ShrinkPink.ToVector4(), Col.Hex(0x8A1258FF), Icons.Shrink);
    public static Canvas32 Slide() => Orb(SlideGreen.ToVector4(), SlideMint.ToVector4(), Col.Hex(0x0A7A4AFF), Icons.Wave);
    /// <summary>The floating time-slow charge: a cyan orb with a stopwatch, told apart at a glance from the blue hourglass button.</summary>
    public static Canvas32 TimeSlow() => Orb(Col.Hex(0x1FC6D8FF), Col.Hex(0xB4F6FFFF), Col.Hex(0x0B5C70FF), Icons.Stopwatch);

    /// <summary>The way into the frozen dimension: a violet whirl around a dark eye.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas32 Portal()
    {
        const int size = 80;
        var c = new Canvas32(size, size);
        float cx = size / 2f, cy = size / 2f;
        const float ring = 27f;
        var violet = PortalViolet.ToVector4(); var pink = PortalPink.ToVector4();
        var deep = Col.Hex(0x12052AFF);
        // Halo, then dark eye, then arms: the arms are additive and need the dark disc beneath
        // them to stand out.
        c.Glow(new CircleSdf(cx, cy, ring), violet.A(0.45f), 6f, BlendMode.Add);
        c.FillCircle(cx, cy, ring, deep.A(0.92f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // This only saves work near the middle and barely trims the outside, because fall
                // below is already zero under q = 0.12 (3.2 px) and fades out at q = 1.08 (29.2
                // px).
                if (r > ring + 2f || r < 1f) continue;
                // Atan2 jumps from pi to -pi on the left side. The arms still join there because
                // the angle is multiplied by a whole number, 3; a fractional factor would leave a
                // visible seam.
                float th = MathF.Atan2(dy, dx);
                float q = r / ring;
                // three arms winding inwards
                float arm = 0.5f + 0.5f * MathF.Sin(3f * th + 7f * MathF.Log(q + 0.05f));
                // The power thins the arms by darkening middle values: 0.5 drops to about 0.22
                // while 1 stays 1.
                arm = MathF.Pow(arm, 2.2f);
                // Smoothstep with its edges swapped gives a falling ramp, a trick used throughout
                // this class. Here the product peaks at q = 0.9, just inside the rim.
                float fall = Geometry.Smoothstep(0.12f, 0.9f, q) * Geometry.Smoothstep(1.08f, 0.9f, q);
                var col = Col.Mix(violet, pink, arm * q);
                c.Plot(x, y, col.Lighten(arm * q * 0.3f), MathF.Min(1f, arm * fall * 1.25f), BlendMode.Add);
            }
        var rim = new StrokeSdf<CircleSdf>(new CircleSdf(cx, cy, ring), 2f);
        c.Glow(rim, pink.A(0.55f), 2f);
        c.Fill(rim, pink.Lighten(0.35f));
        c.Glow(cx, cy, 3f, pink.A(0.6f));
        // Seven motes sit 30 to 35 px from the centre, inside the 40 px half-width. Values are
        // drawn in sequence, so one more Range call here would shift all the later ones.
        var rng = new Rng(61);
        for (int i = 0; i < 7; i++)
        {
            float a = rng.Range(0, MathF.Tau), rr = ring + rng.Range(3f, 8f);
            c.Glow(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr, rng.Range(0.6f, 1.1f), pink.Lighten(0.4f));
        }
        Sparkle(c, cx + 20f, cy - 21f, 7f, Col.White);
        return c;
    }

    /// <summary>A sun fragment: a faceted gold crystal with warm light around it.</summary>
    public static Canvas32 Shard(int size, float glow)
    {
        var c = new Canvas32(size, size);
        var ctr = new Vector2(size / 2f, size / 2f);
        // The unit crystal spans -1 to 1, so 0.4 of the size makes it fill 80 percent of the
        // canvas before rotation and leaves room for the glow.
        float half = size * 0.4f;
        // System.Numerics applies these left to right, so translation must come last or the offset
        // would be rotated and scaled too. With size 100 the top point (0, -1) lands near (66,
        // 13).
        var m = Matrix3x2.CreateRotation(0.42f) * Matrix3x2.CreateScale(half) * Matrix3x2.CreateTranslation(ctr);
        var (sil, facets) = Icons.Shard();
        var silPx = new PolygonSdf(Geometry.Transform(sil, m));
        var gold = ShardGold.ToVector4(); var pale = ShardLight.ToVector4(); var deep = ShardDeep.ToVector4();
        // A glow of zero or less skips the halo; otherwise the value scales its alpha.
        if (glow > 0f)
        {
            c.Glow(ctr.X, ctr.Y, size * 0.2f, gold.A(0.55f * glow));
            c.Glow(silPx, pale.A(0.5f * glow), 1.8f, BlendMode.Add);
        }
        // The silhouette has to be filled before the facets, because Atop paints only where the
        // canvas already has coverage. It also puts gold behind the facet joins.
        c.Fill(silPx, gold);
        foreach (var (pts, light) in facets)
        {
            // A light value of 0.7 is plain gold. Brighter facets move towards pale, so 0.78 is 27
            // percent of the way, and darker ones towards deep, so 0.25 is 36 percent gold.
            var col = light > 0.7f ? Col.Mix(gold, pale, (light - 0.7f) / 0.3f) : Col.Mix(deep, gold, light / 0.7f);
            c.Fill(new PolygonSdf(Geometry.Transform(pts, m)), col, BlendMode.Atop);
        }
        c.Fill(new StrokeSdf<PolygonSdf>(silPx, 1f), pale.A(0.7f), BlendMode.Atop);
        // The same matrix places the star, so it stays on the brightest facet if the rotation or
        // size changes.
        var tip = Vector2.Transform(new Vector2(-0.2f, -0.55f), m);
        Sparkle(c, tip.X, tip.Y, size * 0.16f, Col.White, 0.7f);
        return c;
    }

    public static Canvas32 SoftGlow()
    {
        var c = new Canvas32(64, 64);
        c.Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - 32f, dy = y - 32f, r = MathF.Sqrt(dx * dx + dy * dy);
            // At 32 px the Gaussian alone is still about 0.015, which could show as a faint square
            // border. The falling ramp from 24 to 32 px brings it to zero.
            return Col.White.A(MathF.Exp(-r * r / (2f * 11f * 11f)) * Geometry.Smoothstep(32f, 24f, r));
        });
        return c;
    }

    public static Canvas32 Spark()
    {
        var c = new Canvas32(32, 32);
        Sparkle(c, 16f, 16f, 15f, Col.White, 1.1f);
        c.Glow(16f, 16f, 3f, Col.White.A(0.5f));
        return c;
    }

    public static Canvas32 Smoke()
    {
        var c = new Canvas32(64, 64);
        var m = new Mask(64, 64);
        var rng = new Rng(303);
        // One large soft disc forms the middle and six smaller ones around it make the outline
        // lumpy. Everything goes into one mask, so the puffs are coloured together as a single
        // cloud.
        m.Add(new CircleSdf(32f, 34f, 16f), soft: 14f);
        for (int i = 0; i < 6; i++)
        {
            float a = rng.Range(0, MathF.Tau), d = rng.Range(6f, 11f);
            m.Add(new CircleSdf(32f + MathF.Cos(a) * d, 33f + MathF.Sin(a) * d, rng.Range(8f, 12f)), soft: 12f);
        }
        var grey = Palette.Smoke.ToVector4();
        c.Fill(m, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float n = Noise.Fbm(x / 14f, y / 14f, 3, 303);
            float lit = Geometry.Smoothstep(70f, 20f, x + y);
            // Brightness runs from 1.07 at the upper left to 0.82 at the lower right, and noise
            // varies alpha between 0.315 and 0.7 so the cloud looks uneven.
            return grey.Shade(0.82f + 0.25f * lit).A(0.7f * (0.45f + 0.55f * Geometry.Smoothstep(0.3f, 0.7f, n)));
        });
        return c;
    }

    public static Canvas32 Ring()
    {
        var c = new Canvas32(128, 128);
        // Radius 58 on a half-width of 64 leaves 6 px for the stroke and its glow.
        var ring = new StrokeSdf<CircleSdf>(new CircleSdf(64f, 64f, 58f), 3f);
        c.Glow(ring, Col.White.A(0.35f), 2.2f, BlendMode.Add);
        c.Fill(ring, Col.White);
        return c;
    }

    /// <summary>The finish gate: an energy beam over a faint chequered flag.</summary>
    public static Canvas32 EndLine()
    {
        const int w = 20, h = 320;
        var c = new Canvas32(w, h);
        var accent = UiAccent.ToVector4();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division makes 5 px squares: pixel (7, 12) is in cell (1, 2), whose sum
                // is odd, so it stays empty.
                bool on = ((x / 5) + (y / 5)) % 2 == 0;
                float edgeFade = Geometry.Smoothstep(0f, 3f, x) * Geometry.Smoothstep(w, w - 3f, x);
                if (on) c.Plot(x, y, Col.White, 0.28f * edgeFade);
            }
        for (int y = 0; y < h; y++)
        {
            // The beam's brightness ripples between 0.6 and 1 every 40 px, eight full waves over
            // the height.
            float pulse = 0.8f + 0.2f * MathF.Sin(y / 40f * MathF.Tau);
            float ends = Geometry.Smoothstep(0f, 8f, y) * Geometry.Smoothstep(h, h - 8f, y);
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - w / 2f;
                float a = (MathF.Exp(-dx * dx / (2f * 2.2f * 2.2f)) * 0.9f + MathF.Exp(-dx * dx / (2f * 6f * 6f)) * 0.35f) * pulse * ends;
                c.Plot(x, y, accent, a, BlendMode.Add);
                // Pixel centres lie at 0.5, 1.5 and so on from the axis, so the two middle columns
                // get full white and the next pair almost none. The core leaves out pulse and
                // therefore stays steady.
                float core = Geometry.Smoothstep(1.6f, 0.6f, MathF.Abs(dx)) * ends;
                c.Plot(x, y, Col.White, core, BlendMode.Add);
            }
        }
        var rng = new Rng(17);
        for (int i = 0; i < 26; i++)
            c.Glow(w / 2f + rng.Range(-5f, 5f), rng.Range(8f, h - 8f), rng.Range(0.5f, 1f), accent.Lighten(0.5f));
        return c;
    }

    /// <summary>A dark pit that swallows light; its disc is warm inside and violet outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas32 BlackHole()
    {
        const int size = 128;
        var c = new Canvas32(size, size);
        float cx = size / 2f, cy = size / 2f;
        const float horizon = 19f;
        var warm = HoleAccretion.ToVector4(); var violet = HoleViolet.ToVector4();
        var disc = new Gradient((0f, Col.Hex(0xFFF1D0FF)), (0.18f, warm), (0.5f, Col.Mix(warm, violet, 0.6f)), (1f, violet));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > 63f) continue;
                float th = MathF.Atan2(dy, dx);
                // Runs from 0 at the horizon to 1 at 62 px. Pixels inside the horizon clamp to 0
                // and are covered by the core later.
                float q = Math.Clamp((r - horizon) / (62f - horizon), 0f, 1f);
                // Two arms, again a whole number so that they meet where the angle wraps. The 0.2
                // keeps the logarithm moderate near the centre.
                float swirl = 0.5f + 0.5f * MathF.Sin(2f * th - 9f * MathF.Log(r / horizon + 0.2f));
                // With an even size the nearest pixel centre is 0.71 px from the middle, so Log(r)
                // never sees zero; an odd size would break that. Adding 20 keeps the first noise
                // coordinate positive, about 10.6 to 29.4.
                float grain = Noise.Fbm(th * 3f + 20f, MathF.Log(r) * 6f, 3, 5, 0);
                float density = MathF.Exp(-q * 2.6f) * (0.3f + 0.7f * swirl * swirl) * (0.7f + 0.6f * grain) * 1.25f;
                density *= Geometry.Smoothstep(63f, 48f, r);
                var col = disc[q];
                c.Plot(x, y, col, density, BlendMode.Add);
            }
        c.Glow(new CircleSdf(cx, cy, 30f), violet.A(0.25f), 14f, BlendMode.Add);
        // The core must follow the additive disc and halo, or their light would fill the hole.
        c.FillCircle(cx, cy, horizon, HoleCore.ToVector4());
        c.Fill(new CircleSdf(cx, cy, horizon + 3f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - horizon;
            // Darkness spills 3 px past the horizon, from 0.7 down to nothing, which softens the
            // core's edge. The bright ring is drawn afterwards so that this does not dim it.
            return HoleCore.ToVector4().A(Geometry.Smoothstep(3f, 0f, d) * 0.7f);
        });
        var photon = new StrokeSdf<CircleSdf>(new CircleSdf(cx, cy, horizon + 0.8f), 1.6f);
        c.Fill(photon, Col.Hex(0xFFE6B8FF).A(0.95f), BlendMode.Add);
        c.Glow(photon, warm.A(0.5f), 1.6f, BlendMode.Add);
        return c;
    }

    /// <summary>A near-white plasma bubble; the game tints it by the shield's strength.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas32 Shield()
    {
        const int size = 192;
        var c = new Canvas32(size, size);
        float cx = size / 2f, cy = size / 2f;
        const float r = 90f;
        var col = Palette.Shield.ToVector4();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float q = d / r;
                // 1.06 * 90 is 95.4 px, just inside the 96 px half-width. The outer falloff is
                // down to about 0.002 there, so the cut does not show.
                if (q > 1.06f) continue;
                float a;
                if (q <= 1f)
                {
                    // The fifth power keeps the middle clear and the border dense: at half the
                    // radius it is only 0.03.
                    float fres = MathF.Pow(q, 5f);
                    float plasma = Noise.Fbm(dx / 24f + 4f, dy / 24f, 4, 808);
                    // Veins appear where the noise is close to 0.5, and q squared fades them out
                    // towards the centre.
                    float veins = Geometry.Smoothstep(0.14f, 0f, MathF.Abs(plasma - 0.5f)) * q * q;
                    a = 0.07f + 0.45f * fres + 0.14f * veins;
                    // Max rather than a sum holds the rim at 0.9 or a little above as q nears 1,
                    // where the outer falloff starts from 0.9, so the two sides meet closely.
                    a = MathF.Max(a, Geometry.Smoothstep(0.93f, 0.995f, q) * 0.9f);
                }
                else a = 0.9f * MathF.Exp(-MathF.Pow((q - 1f) * r / 2.2f, 2f));
                c.Plot(x, y, col, a);
            }
        // With y pointing down, these angles cover the upper left of the bubble.
        c.Fill(new ArcSdf(cx, cy, r * 0.82f, MathF.PI * 1.08f, MathF.PI * 1.42f, 6f), Col.White.A(0.55f), soft: 4f);
        c.FillCircle(cx - r * 0.38f, cy - r * 0.7f, 3f, Col.White.A(0.6f));
        return c;
    }

    public static Canvas32 Fireball()
    {
        const int size = 40;
        var c = new Canvas32(size, size);
        float cx = size / 2f, cy = size / 2f;
        var grad = new Gradient((0f, FireCore.ToVector4()), (0.3f, Col.Hex(0xFFE066FF)), (0.6f, FireOrange.ToVector4()), (0.88f, FireRed.ToVector4()), (1f, FireRed.ToVector4().A(0f)));
        c.Glow(cx, cy, 6f, FireOrange.ToVector4().A(0.7f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float th = MathF.Atan2(dy, dx);
                // The flame's edge wobbles between 8 and 15 px for noise from 0 to 1; noise of 0.7
                // gives 12.9. Sampling by cosine and sine rather than by the angle itself closes
                // the outline without a seam.
                float edge = 11.5f + 3.5f * (Noise.Fbm(MathF.Cos(th) * 1.6f + 3f, MathF.Sin(th) * 1.6f + 3f, 3, 9) - 0.5f) * 2f;
                float t = r / edge;
                if (t >= 1f) continue;
                var col = grad[t];
                c.Plot(x, y, col, col.W * Geometry.Smoothstep(1f, 0.85f, t), BlendMode.Over);
            }
        // The hot spot goes on last and sits up and to the left of centre, on top of the flame.
        c.Glow(cx - 2f, cy - 2f, 3f, Col.White.A(0.7f));
        return c;
    }
}
