/*
 * Draws one frame of the round hero into a new canvas, painting from back to front. Draw turns the
 * frame number into a breath amount that sets the radii, centre and glow strength, then hands
 * those to the helpers. The order of calls does the layering: halo, features behind the body, the
 * body, features on top of it, the face, then the edge fade. The skin number picks both the
 * palette entry and the feature, so the two must stay in step. Later helpers paint over earlier
 * ones on the same canvas, and nothing is kept between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Kessi.Game.Art.Palette;

namespace Kessi.Game.Art;

/// <summary>
/// Kessi: a round luminous body with big dark eyes, in six skins. Each skin has its own
/// colour and one feature that reads at a glance (antenna, rings, flame crest, crystals,
/// stars, ghostly tail). Trailing features lean left, away from the direction of travel.
/// </summary>
internal static class HeroArt
{
    public const int Width = 152, Height = 160, Skins = 6, Frames = 4;
    /// <summary>
    /// Radii at rest. They leave 18 px free at each side and 23 px above and below for the glow and
    /// features. Face also divides by them to find how far the body is stretched.
    /// </summary>
    public const float BodyRx = 58f, BodyRy = 57f;
    const float Cx = Width / 2f, Cy = Height / 2f;

    public static Canvas32 Draw(int skin, int frame)
    {
        // breathing: frame 1 inhales, frame 3 exhales, frame 2 blinks
        float breath = frame switch { 1 => 1f, 3 => -1f, _ => 0f };
        bool blink = frame == 2;
        // Breathing in makes the body taller and narrower: frame 1 gives rx 56.96 and ry 58.25.
        float rx = BodyRx * (1f - 0.018f * breath), ry = BodyRy * (1f + 0.022f * breath);
        // Only half of the height change is taken off the centre, so the top moves more than the
        // bottom. On frame 1 the top rises by about 1.9 px while the bottom sinks by about 0.6 px.
        float cy = Cy - (ry - BodyRy) * 0.5f;
        float glowK = 1f + 0.22f * breath;

        // The skin number is also compared by value below and in the helpers, so reordering
        // HeroSkins without them would pair colours with the wrong feature.
        var (bodyC, featC) = HeroSkins[skin];
        var body = bodyC.ToVector4();
        var feat = featC.ToVector4();
        var c = new Canvas32(Width, Height);
        var shape = new EllipseSdf(Cx, cy, rx, ry);

        // Skin 5 has a see-through body, so its halo must also be painted inside the outline; the
        // others cover that area.
        Halo(c, cy, rx, ry, body, glowK, skipInside: skin != 5);

        // These go in before the body so that it hides their roots. Skin 4 has no case because its
        // stars lie on the body and are drawn after it.
        switch (skin)
        {
            case 0: Antenna(c, cy - ry, body, feat, frame, glowK); break;
            case 1: Rings(c, cy, feat, back: true); break;
            case 2: FlameCrest(c, cy - ry, frame, glowK); break;
            case 3: Crystals(c, cy - ry, body, feat); break;
            case 5: GhostTail(c, cy, rx, ry, body, frame); break;
        }

        BodyFill(c, shape, Cx, cy, rx, ry, body, skin, glowK);

        if (skin == 4) StarPattern(c, Cx, cy, rx, ry, feat);
        // The second half of the rings goes over the finished body, which makes them appear to
        // circle it.
        if (skin == 1) Rings(c, cy, feat, back: false);

        Face(c, Cx, cy, rx, ry, blink, skin);
        // the glow must not end on the sprite's edge: a doubled hero would show it as a box
        c.FadeEdges(12f);
        return c;
    }

    /// <summary>A wide soft glow and a tight bright one around the body, in one pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Halo(Canvas32 c, float cy, float rx, float ry, Vector4 body, float glowK, bool skipInside)
    {
        var wide = body.A(0.28f * glowK);
        var tight = body.Lighten(0.4f).A(0.45f * glowK);
        // Turns the unitless scaled radius into pixels: at rest the mean is 57.5, so a scaled
        // radius of 1.1 counts as 5.75 px outside the outline.
        float mean = (rx + ry) * 0.5f;
        // Gaussian factors, 1 / (2 * sigma * sigma), with a sigma of 12 px for the wide glow and
        // 4.5 px for the tight one.
        const float kWide = 1f / (2f * 12f * 12f), kTight = 1f / (2f * 4.5f * 4.5f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f - Cx) / rx, v = (y + 0.5f - cy) / ry;
                // the body is nearly round, so scaled radius is a fine stand-in for distance
                float sd = (MathF.Sqrt(u * u + v * v) - 1f) * mean;
                // an opaque body will cover its inside completely
                if (skipInside && sd < -2f) continue;
                // Inside the outline the distance is held at zero, so the glow has full strength
                // there instead of fading again towards the centre.
                float d = MathF.Max(0f, sd);
                float d2 = d * d;
                float a = MathF.Exp(-d2 * kWide);
                // The wide glow drops below this about 42 px from the outline. The tight one is
                // far weaker by then, so both can be skipped.
                if (a < 0.002f) continue;
                c.Plot(x, y, wide, a, BlendMode.Add);
                c.Plot(x, y, tight, MathF.Exp(-d2 * kTight), BlendMode.Add);
            }
    }

    static void BodyFill(Canvas32 c, in EllipseSdf shape, float cx, float cy, float rx, float ry, Vector4 body, int skin, float glowK)
    {
        var deep = Col.Mix(body.Shade(0.5f), new Vector4(0.16f, 0.12f, 0.45f, 1f), 0.35f);
        var core = body.Lighten(0.82f);
        var rimC = body.Lighten(0.55f);
        // Skin 4 replaces all three derived tones with fixed ones; its palette colour still enters
        // through the lit mix in the shader.
        if (skin == 4) { deep = Col.Hex(0x1A1650FF); core = Col.Hex(0x9AA6FFFF); rimC = Col.Hex(0x8FB6FFFF); }
        float opacity = skin == 5 ? 0.86f : 1f;
        // Points up, left and towards the viewer; y grows downwards, so up is negative.
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.62f, 0.62f));
        c.Fill(shape, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            // Edge pixels can lie slightly outside the ellipse. Without the limit of 1 the square
            // root below would get a negative number and return NaN.
            float r2 = MathF.Min(u * u + v * v, 1f);
            // Treats the disc as a half sphere: u, v and z together form the surface normal used
            // for the lighting.
            float z = MathF.Sqrt(1f - r2);
            float lam = MathF.Max(0f, Vector3.Dot(new Vector3(u, v, z), light));
            var col = Col.Mix(deep, body, 0.3f + 0.75f * lam);
            // inner light of a glowing being, centred a little up-left
            float du = u + 0.16f, dv = v + 0.2f;
            // The cap holds back the inhale, where glowK is 1.22, so the core weight peaks at 0.75
            // * 1.15, about 0.86, and keeps some of the shaded colour.
            col = Col.Mix(col, core, MathF.Exp(-(du * du + dv * dv) / 0.28f) * 0.75f * MathF.Min(glowK, 1.15f));
            // rim light all round, strongest low on the shadow side where the glow wraps
            float r = MathF.Sqrt(r2);
            float rim = Geometry.Smoothstep(0.78f, 1f, r) * (0.45f + 0.35f * MathF.Max(0f, u * 0.6f + v * 0.8f));
            col = Col.Mix(col, rimC, rim);
            // glossy highlight
            float hx = (u + 0.42f) / 0.22f, hy = (v + 0.56f) / 0.12f;
            float gloss = Geometry.Smoothstep(1f, 0.55f, MathF.Sqrt(hx * hx + hy * hy));
            col = Col.Mix(col, Col.White, gloss * 0.85f);
            // The rim makes a see-through body denser at its edge. For skin 5 the value runs from
            // 0.86 in the middle to about 0.97 at the lower right; for the other skins it stays at
            // 1.
            return col.A(opacity + (1f - opacity) * rim);
        });
    }

    static void Face(Canvas32 c, float cx, float cy, float rx, float ry, bool blink, int skin)
    {
        var eye = HeroEye.ToVector4();
        // Offsets and eye sizes follow the stretch of the body, so the face moves with the breath
        // instead of sliding over it.
        float sx = rx / BodyRx, sy = ry / BodyRy;
        float ex = 19.5f * sx, eyOff = 3f * sy, erx = 8.8f * sx, ery = 12f * sy;
        var blush = HeroBlush.ToVector4();
        if (skin == 2) blush = Col.Hex(0xFF4E4EFF);
        c.Fill(new EllipseSdf(cx - 33f * sx, cy + 16f * sy, 8f, 4.5f), blush.A(0.42f), soft: 4f);
        c.Fill(new EllipseSdf(cx + 33f * sx, cy + 16f * sy, 8f, 4.5f), blush.A(0.42f), soft: 4f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = cx + side * ex, y = cy + eyOff;
            if (blink)
            {
                // The sweep covers the lower part of a circle, so the closed eye bows downwards.
                // Its fixed sizes need no scaling, because the blink frame has no breath and both
                // scales are 1.
                c.Fill(new ArcSdf(x, y - 4f, 7.5f, MathF.PI * 0.2f, MathF.PI * 0.8f, 3.2f), eye);
                continue;
            }
            c.Fill(new EllipseSdf(x, y, erx, ery), eye);
            // a faint coloured shine low in the eye gives it depth
            c.Fill(new EllipseSdf(x + 1f, y + 5f, erx * 0.6f, ery * 0.35f), HeroSkins[skin].Body.ToVector4().A(0.35f), BlendMode.Atop, soft: 3f);
            c.FillCircle(x - 2.6f, y - 4.2f, 3.7f, Col.White);
            c.FillCircle(x + 2.8f, y + 3.6f, 1.7f, Col.White.A(0.9f));
        }
        c.Fill(new ArcSdf(cx, cy + 10f * sy, 5.5f, MathF.PI * 0.18f, MathF.PI * 0.82f, 2.6f), eye);
    }

    // ---- features ----

    static void Antenna(Canvas32 c, float headTop, Vector4 body, Vector4 feat, int frame, float glowK)
    {
        var stalk = Col.Mix(body.Shade(0.7f), body, 0.3f);
        // The root sits 8 px below the top of the head, where the body will cover it, and moves
        // with the breath. The tip height is fixed at 12, so only the lower stalk flexes.
        Vector2 p0 = new(Cx - 2f, headTop + 8f), p1 = new(Cx - 6f, headTop - 8f), p2 = new(Cx - 20f, 12f);
        Vector2 prev = p0;
        for (int i = 1; i <= 12; i++)
        {
            float t = i / 12f;
            var p = Bezier(p0, p1, p2, t);
            // Twelve short lines stand in for the curve, narrowing to 3 px at the tip.
            c.Line(prev, p, 5f - 2f * t, stalk);
            prev = p;
        }
        float pulse = 1f + (frame == 1 ? 0.25f : frame == 3 ? -0.15f : 0f);
        c.Glow(p2.X, p2.Y, 5.5f * pulse, body.Lighten(0.3f).A(0.8f * glowK));
        c.FillCircle(p2.X, p2.Y, 6.5f, body.Lighten(0.45f));
        c.FillCircle(p2.X - 1.2f, p2.Y - 1.2f, 4f, feat);
    }

    static void Rings(Canvas32 c, float cy, Vector4 feat, bool back)
    {
        const float angle = -0.22f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var inner = feat.Lighten(0.35f);
        Shader s = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - Cx, dy = y - cy;
            // Signed distance from the tilted long axis through the body centre, positive below
            // it. It must use the same angle as the ellipses, or the front and back split would
            // not follow the rings.
            float v = -dx * sin + dy * cos;
            // the half above the centre passes behind the body
            float front = Geometry.Smoothstep(-1.5f, 1.5f, v);
            // The two passes use complementary weights, so they cross over within 3 px of the
            // axis: at v = 0 each has half, and beyond 1.5 px one pass has it all.
            float a = back ? 1f - front : front;
            float shade = back ? 0.7f : 1f;
            return feat.Shade(shade).A(a);
        };
        c.Fill(new StrokeSdf<EllipseSdf>(new EllipseSdf(Cx, cy + 4f, 72f, 17f, angle), 4.5f), s);
        // Takes only the alpha from the first shader, so the inner ring splits at the same place
        // but keeps its own paler colour.
        Shader s2 = (x, y) => { var b = s(x, y); return inner.Shade(back ? 0.7f : 1f).A(b.W * 0.85f); };
        c.Fill(new StrokeSdf<EllipseSdf>(new EllipseSdf(Cx, cy + 4f, 64f, 14.5f, angle), 2.5f), s2);
    }

    static void FlameCrest(Canvas32 c, float headTop, int frame, float glowK)
    {
        var outer = new Mask(Width, Height);
        var inner = new Mask(Width, Height);
        // The seed depends on the frame, which makes the tongues flicker. Each tongue draws its
        // length first and its tip shift second, so an added or moved draw changes the shapes that
        // follow.
        var rng = new Rng(200 + frame * 7);
        (float baseX, float len, float lean, float width)[] tongues =
        [
            (-26f, 16f, -12f, 7f), (-12f, 25f, -16f, 9f), (4f, 30f, -14f, 10f), (18f, 20f, -10f, 8f), (29f, 12f, -6f, 6f),
        ];
        foreach (var (bx, len0, lean, wd) in tongues)
        {
            float len = len0 * rng.Range(0.88f, 1.08f);
            float baseY = headTop + 10f + MathF.Abs(bx) * 0.18f;
            var a = new Vector2(Cx + bx, baseY);
            // Keeps the tip at least 3 px below the canvas top. The middle tongue needs it at
            // rest: its base is at 33.7 and its length at least 26.4, which would put the tip at
            // -2.7 or higher.
            var tip = new Vector2(Cx + bx + lean + rng.Range(-2f, 2f), MathF.Max(3f, baseY - len - 10f));
            var ctrl = new Vector2(Cx + bx + 2f, baseY - len * 0.6f);
            for (int i = 0; i <= 14; i++)
            {
                float t = i / 14f;
                var p = Bezier(a, ctrl, tip, t);
                // Overlapping circles shrink along the curve to a radius of 0.6, forming one
                // tapering tongue in the mask.
                float r = wd * MathF.Pow(1f - t, 0.8f) + 0.6f;
                outer.Add(new CircleSdf(p.X, p.Y, r));
                inner.Add(new CircleSdf(p.X + 0.5f, p.Y + 2f, r * 0.55f));
            }
        }
        var grad = new Gradient((0f, FireRed.ToVector4()), (0.5f, FireOrange.ToVector4()), (1f, Col.Hex(Hex.Hero2Feature)));
        float top = headTop - 30f;
        // Blurs a clone, because the sharp mask is still needed for the next fill.
        c.Fill(outer.Clone().Blur(3), FireOrange.ToVector4().A(0.5f * glowK), BlendMode.Add);
        // The gradient spans 40 px, from 30 above the head top to 10 below it. With the head top
        // at 23, a tip at y = 3 reads 0.25, between red and orange.
        c.Fill(outer, (x, y) => grad[Math.Clamp((y - top) / 40f, 0f, 1f)]);
        c.Fill(inner, (x, y) => Col.Mix(Col.Hex(Hex.Hero2Feature), FireCore.ToVector4(), Math.Clamp((y - top) / 40f, 0f, 1f)).A(0.9f));
    }

    static void Crystals(Canvas32 c, float headTop, Vector4 body, Vector4 feat)
    {
        (float bx, float angle, float len, float w)[] spikes =
        [
            (-30f, -0.95f, 20f, 7f), (-14f, -0.55f, 30f, 9f), (4f, -0.25f, 26f, 8.5f), (20f, 0.1f, 18f, 7f),
        ];
        var lightF = feat; var darkF = Col.Mix(feat, body, 0.55f).Shade(0.85f); var edge = Col.White;
        foreach (var (bx, angle, len, w) in spikes)
        {
            var basePt = new Vector2(Cx + bx, headTop + 12f + MathF.Abs(bx) * 0.25f);
            // An angle of 0 points straight up and negative angles lean left. The side vector then
            // points right, so subtracting it gives the left edge.
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var side = new Vector2(-dir.Y, dir.X);
            // The tip goes 10 px past the nominal length while the shoulders stop at 72 percent of
            // it: for a length of 30 they lie 40 and 21.6 px from the base.
            var tip = basePt + dir * (len + 10f);
            var shoulderL = basePt + dir * (len * 0.72f) - side * w;
            var shoulderR = basePt + dir * (len * 0.72f) + side * w;
            var baseL = basePt - side * w; var baseR = basePt + side * w;
            var mid = basePt + dir * (len * 0.72f);
            // two facets: the one facing the light is pale
            c.FillPolygon([baseL, shoulderL, tip, mid, basePt], lightF);
            c.FillPolygon([basePt, mid, tip, shoulderR, baseR], darkF);
            c.Line(mid, tip, 1.2f, edge.A(0.8f));
            c.Line(basePt, mid, 1f, edge.A(0.5f));
            c.Glow(tip.X, tip.Y, 2.5f, edge.A(0.7f));
        }
    }

    static void StarPattern(Canvas32 c, float cx, float cy, float rx, float ry, Vector4 feat)
    {
        var rng = new Rng(4040);
        // Four pixels smaller than the body, so that a star of up to 1.3 px radius stays clear of
        // the outline.
        var body = new EllipseSdf(cx, cy, rx - 4f, ry - 4f);
        // a band of the galaxy across the body
        c.Fill(new EllipseSdf(cx, cy, rx, ry), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            // The band is centred on v = 0.45u - 0.1, so it slopes down to the right and passes
            // just above the middle.
            float band = MathF.Exp(-MathF.Pow((v - u * 0.45f + 0.1f) / 0.22f, 2f));
            float n = Noise.Fbm(x / 9f, y / 9f, 3, 44);
            return Col.Hex(0xB070FFFF).A(band * (0.25f + 0.35f * n));
        }, BlendMode.Atop);
        for (int i = 0; i < 34; i++)
        {
            float x = cx + rng.Range(-rx, rx), y = cy + rng.Range(-ry, ry);
            // Rejected positions are not retried, so 34 is an upper limit. They also use fewer
            // random draws than a kept star, so changing either test rearranges the stars after
            // it.
            if (body.Distance(x, y) > 0) continue;
            // keep the face clear
            if (MathF.Abs(y - cy - 6f) < 16f && MathF.Abs(x - cx) < 32f) continue;
            float r = rng.Range(0.5f, 1.3f);
            c.FillCircle(x, y, r, (rng.Next() < 0.3f ? feat : Col.White).A(rng.Range(0.6f, 1f)), BlendMode.Atop);
        }
        // one bright star with a cross, on the brow
        var sp = new Vector2(cx + 22f, cy - 28f);
        c.Glow(sp.X, sp.Y, 2.5f, feat);
        c.Line(sp - new Vector2(6f, 0), sp + new Vector2(6f, 0), 1.2f, feat.A(0.9f), BlendMode.Add);
        c.Line(sp - new Vector2(0, 6f), sp + new Vector2(0, 6f), 1.2f, feat.A(0.9f), BlendMode.Add);
        c.FillCircle(sp.X, sp.Y, 1.6f, Col.White);
    }

    static void GhostTail(Canvas32 c, float cy, float rx, float ry, Vector4 body, int frame)
    {
        // A quarter turn per frame, so the four frames close into a loop. The second and third
        // wisps add 1 and 2 radians to keep their tips out of step.
        float wave = frame * MathF.PI / 2f;
        var glow = new Mask(Width, Height);
        var tail = new Mask(Width, Height);
        var tipC = Col.Hex(Hex.Hero5Feature);
        // one main wisp curling up behind, two thin ones below it
        (Vector2 a, Vector2 ctrl, Vector2 tip, float r0)[] wisps =
        [
            (new(Cx - 28f, cy + ry * 0.62f), new(Cx - 66f, cy + ry + 8f), new(Cx - 64f, cy - 4f + 3f * MathF.Sin(wave)), 15f),
            (new(Cx - 12f, cy + ry * 0.82f), new(Cx - 40f, cy + ry + 16f), new(Cx - 62f, cy + ry + 14f + 2f * MathF.Sin(wave + 1f)), 7f),
            (new(Cx + 4f, cy + ry * 0.9f), new(Cx - 18f, cy + ry + 18f), new(Cx - 38f, cy + ry + 19f + 2f * MathF.Sin(wave + 2f)), 5f),
        ];
        foreach (var (a, ctrl, tip, r0) in wisps)
            for (int i = 0; i <= 28; i++)
            {
                float t = i / 28f;
                var p = Bezier(a, ctrl, tip, t);
                // The ripple grows with t, which leaves the root attached to the body while the
                // tip swings by up to 1.6 px.
                p.Y += MathF.Sin(t * 6f + wave) * 1.6f * t;
                float r = r0 * MathF.Pow(1f - t, 0.9f) + 0.8f;
                tail.Add(new CircleSdf(p.X, p.Y, r));
                glow.Add(new CircleSdf(p.X, p.Y, r + 2f));
            }
        c.Fill(glow.Blur(3), body.A(0.5f), BlendMode.Add);
        c.Fill(tail, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Fades by x position rather than along each wisp: 0 at x = 52 and 1 at x = 2, taking
            // the alpha from 0.85 down to 0.4.
            float t = Math.Clamp((Cx - 24f - x) / 50f, 0f, 1f);
            return Col.Mix(body, tipC, t).A(0.85f - 0.45f * t);
        });
    }

    /// <summary>
    /// Quadratic curve that starts at a and ends at c; b only pulls it sideways and is not normally
    /// touched.
    /// </summary>
    static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, float t) =>
        (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
}
