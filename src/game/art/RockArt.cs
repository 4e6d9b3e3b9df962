/*
 * Draws solid bodies pixel by pixel from seeds and formulas: asteroids, a meteor, planet
 * fragments, a spinner and planets, and gives asteroid and fragment outlines in world units. Rocky
 * bodies share one route: a pixel outline becomes a PolygonSdf, craters and a colour function are
 * chosen, and Relief.Paint turns distances into heights and then lit pixels. Planets bypass Relief
 * and shade a sphere with a surface function picked by index. Shapes come from fixed seeds, so the
 * order of Rng calls is part of the art: an extra draw changes what follows it. Outlines are
 * cached on first request and their images are built from the same points, which keeps picture and
 * outline in step.
 */
using Kessi.Platform;
using System.Numerics;
using System.Runtime.CompilerServices;
using static Kessi.Game.Art.Palette;

namespace Kessi.Game.Art;

/// <summary>
/// X, Y and R are in canvas pixels, while Depth is a fraction of R: a crater with R 8 and Depth
/// 0.35 is 2.8 pixels deep.
/// </summary>
internal readonly record struct Crater(float X, float Y, float R, float Depth);

/// <summary>
/// Lit relief for everything solid and dangerous: a height field (rounded edges, bumps,
/// craters) shaded by the top-left light, with a dark rim line. No glow, ever: glow is
/// what pick-ups have.
/// </summary>
internal static class Relief
{
    /// <summary>
    /// Points from the surface to the light. Canvas y grows downward, so the negative Y means up,
    /// and positive Z leans towards the viewer.
    /// </summary>
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(-1f, -1.15f, 1.2f));
    static readonly Vector3 Bounce = new(0.05f, 0.07f, 0.15f);

    /// <summary>
    /// Works in two passes over the shape's box. The first fills distance, height and crater depth
    /// for the whole box, and the second lights the pixels. They can't be merged, because a pixel's
    /// slope needs the heights of its right and lower neighbours too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Paint(Canvas32 c, in PolygonSdf shape, float bevel, IReadOnlyList<Crater> craters, int seed,
        float bumpScale, float bumpAmp, Func<float, float, float, Vector4> albedo, float outlineWidth = 1.6f, float round = 0f, float rough = 0f)
    {
        var b = shape.Bounds;
        // Growing by round and shifting by rough push the edge beyond the polygon's own bounds, so
        // the box widens by both, plus 3 pixels for the soft edge and the slope samples.
        int pad = 3 + (int)MathF.Ceiling(round + rough);
        int x0 = Math.Max(0, (int)b.X0 - pad), y0 = Math.Max(0, (int)b.Y0 - pad);
        int x1 = Math.Min(c.Width, (int)b.X1 + pad), y1 = Math.Min(c.Height, (int)b.Y1 + pad);
        int w = x1 - x0, h = y1 - y0;
        var sd = new float[w * h];
        var ht = new float[w * h];
        var cav = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Samples at pixel centres, hence the half. Noise uses canvas coordinates, not box
                // coordinates, so the texture doesn't slide if the padding changes.
                float fx = x0 + x + 0.5f, fy = y0 + y + 0.5f;
                // a shape drawn inset by `round` and grown back gets rounded corners; rough breaks the straight edges
                float d = shape.Distance(fx, fy) - round;
                // The noise is centred on zero, so the edge moves by at most half of rough either
                // way: 1.1 pixels for a rough of 2.2.
                if (rough > 0f) d += (Noise.Fbm(fx / 4f, fy / 4f, 2, seed + 99) - 0.5f) * rough;
                float inset = -d;
                float t = 1f - Math.Clamp(inset / bevel, 0f, 1f);
                // The edge profile is a quarter circle, steep at the rim and flat once inset
                // reaches bevel. With bevel 7 and inset 3.5, t is 0.5 and the height 6.06.
                // Outside, the height keeps falling with the distance, so slopes at the rim have
                // something to fall towards; both branches give 0 at inset 0.
                float hb = inset <= 0 ? inset : bevel * MathF.Sqrt(1f - t * t);
                // Bumps fade in over the first 3 pixels, which leaves the rim's own slope
                // undisturbed.
                hb += (Noise.Fbm(fx / bumpScale, fy / bumpScale, 4, seed) - 0.5f) * bumpAmp * Math.Clamp(inset / 3f, 0f, 1f);
                float cv = 0f;
                foreach (var cr in craters)
                {
                    float dx = fx - cr.X, dy = fy - cr.Y;
                    float q = MathF.Sqrt(dx * dx + dy * dy) / cr.R;
                    // At 1.8 radii the raised rim below has shrunk to about 0.00002 of its height,
                    // so skipping the rest saves work without a visible step.
                    if (q > 1.8f) continue;
                    // The bowl is a parabola, deepest at the centre and zero at q = 1. Overlapping
                    // craters add up in height, but their shading value takes the larger one so
                    // the overlap doesn't go black.
                    if (q < 1f) { hb -= cr.Depth * cr.R * (1f - q * q); cv = MathF.Max(cv, 1f - q * q); }
                    float rq = (q - 1f) / 0.24f;
                    // Raises a ring around q = 1, at its top 0.4 of the bowl's depth. It runs for
                    // pixels inside and outside the bowl, so the lip is smooth on both sides.
                    hb += 0.4f * cr.Depth * cr.R * MathF.Exp(-rq * rq);
                }
                int i = y * w + x;
                sd[i] = d; ht[i] = hb; cav[i] = cv;
            }
        var warm = new Vector3(1f, 0.97f, 0.92f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float d = sd[i];
                // Turns distance into a soft edge one pixel wide: 1 from half a pixel inside, 0.5
                // on the line, 0 from half a pixel outside.
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov <= 0f) continue;
                // Slope by central difference, half the height change across two pixels. Indices
                // are clamped at the box border, where one of the two samples is the pixel itself.
                float hx = (ht[y * w + Math.Min(x + 1, w - 1)] - ht[y * w + Math.Max(x - 1, 0)]) * 0.5f;
                float hy = (ht[Math.Min(y + 1, h - 1) * w + x] - ht[Math.Max(y - 1, 0) * w + x]) * 0.5f;
                // The normal of a height field leans away from the rise, hence the minus signs;
                // flat ground gives (0, 0, 1).
                var n = Vector3.Normalize(new Vector3(-hx, -hy, 1f));
                float ndl = MathF.Max(0f, Vector3.Dot(n, Light));
                float fx = x0 + x + 0.5f, fy = y0 + y + 0.5f;
                var alb = albedo(fx, fy, -d);
                var a3 = new Vector3(alb.X, alb.Y, alb.Z);
                float occl = 1f - 0.3f * cav[i];
                // Direct light is a warm 0.2 to 1.2 times the colour, darkened by up to 30% at
                // crater centres. The bluish bounce grows as direct light fades, so shadows keep a
                // cool tint, and it isn't reduced in craters.
                var lit = a3 * warm * (0.2f + 1.0f * ndl) * occl + Bounce * (1f - ndl) * 0.6f;
                // The limits go high to low, so the result is 1 at the rim and falls inward: with
                // the default width 1.6 the line is full up to 0.9 pixels deep and gone by 2.3.
                float edge = Geometry.Smoothstep(outlineWidth + 0.7f, outlineWidth - 0.7f, -d);
                lit = Vector3.Lerp(lit, new Vector3(0.09f, 0.07f, 0.065f), edge * 0.9f);
                c.Plot(x0 + x, y0 + y, new Vector4(lit, alb.W), cov);
            }
    }

    /// <summary>
    /// Returns a colour function of canvas position for Paint to call per pixel. The palette
    /// colours are converted once here and captured. Results depend on position and seed alone, so
    /// pixels may be asked for in any order.
    /// </summary>
    public static Func<float, float, float, Vector4> RockAlbedo(int seed, float warmth, float lightness)
    {
        var mid = RockMid.ToVector4();
        var warmC = RockWarm.ToVector4();
        var grey = RockLight.ToVector4();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, inset) =>
        {
            // Patches about 13 pixels wide steer the warm tint, and grain of 2.5 pixels varies
            // brightness from 0.82 to 1.18. The different seed offsets stop the layers from lining
            // up.
            float patches = Noise.Fbm(x / 13f, y / 13f, 3, seed + 11);
            float grain = Noise.Fbm(x / 2.5f, y / 2.5f, 2, seed + 23);
            var baseC = Col.Mix(Col.Mix(mid, grey, lightness), warmC, warmth * Geometry.Smoothstep(0.35f, 0.7f, patches));
            baseC = baseC.Shade(0.82f + 0.36f * grain);
            // Whole pixel coordinates give one hash per pixel, so about one pixel in forty becomes
            // a light speck.
            if (Noise.Hash((int)x, (int)y, seed + 5) > 0.975f) baseC = baseC.Lighten(0.18f);
            return baseC.A(1f);
        };
    }
}

internal static class RockArt
{
    public const int AsteroidCount = 6;
    public const int FragmentCount = 4;
    /// <summary>
    /// Pixels per world unit for asteroids and fragments. It ties the 64-pixel asteroid canvas to
    /// one world unit; planets use their own scale.
    /// </summary>
    const float Ppu = 64f;

    // ---- asteroids ----

    [KeptAcrossRuns("outlines made on first use")]
    static readonly Vector2[][] asteroidOutlines = new Vector2[AsteroidCount][];

    /// <summary>Outline in world units (y up), centred on the pivot, not convex in general.</summary>
    public static Vector2[] AsteroidOutline(int shape)
    {
        // Builds the outline on first use and then hands out the same array, so a caller that
        // writes to it changes the shape for later callers.
        return asteroidOutlines[shape] ??= MakeAsteroidOutline(shape);
    }

    /// <summary>
    /// Places points around a circle with random angles and radii, squashes and turns them, scales
    /// the result to size, and then softens deep dents. The same shape number gives the same
    /// outline.
    /// </summary>
    static Vector2[] MakeAsteroidOutline(int shape)
    {
        var rng = new Rng(4100 + shape * 977);
        // Gives 8, 11, 9, 12, 10 and 8 corners for shapes 0 to 5.
        int n = 8 + (shape * 3) % 5;
        float stretch = shape is 1 or 4 ? 0.8f : 1f;
        float spin = rng.Range(0f, MathF.Tau);
        var p = new Vector2[n];
        float maxR = 0f;
        for (int i = 0; i < n; i++)
        {
            // A shift of at most 0.3 of a step keeps the corners in counter-clockwise order, so
            // the outline doesn't cross itself. With 8 corners the gaps lie between 18 and 72
            // degrees.
            float a = (i + rng.Range(-0.3f, 0.3f)) / n * MathF.Tau;
            float r = rng.Range(0.78f, 1f);
            var v = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * stretch);
            p[i] = Vector2.Transform(v, Matrix3x2.CreateRotation(spin));
            maxR = MathF.Max(maxR, p[i].Length());
        }
        // nominal diameter 1: the farthest point sits just inside the half-unit circle
        for (int i = 0; i < n; i++) p[i] *= 0.485f / maxR;
        // Must follow the scaling, because the limit is in world units: 0.035 is about 2.2 pixels.
        LimitDents(p, 0.035f);
        return p;
    }

    /// <summary>Pushes concave vertices out until none lies deeper than maxDepth inside the hull, so the hull stays a fair collider.</summary>
    static void LimitDents(Vector2[] p, float maxDepth)
    {
        // A push runs outward from the origin, not square to the hull edge, so it may gain less
        // depth than its length, and a moved corner can alter the hull. Hence the repeats,
        // stopping early when nothing moves and after eight passes at the latest.
        for (int iter = 0; iter < 8; iter++)
        {
            var hull = Geometry.ConvexHull(p);
            bool moved = false;
            for (int i = 0; i < p.Length; i++)
            {
                float depth = DepthInside(hull, p[i]);
                if (depth <= maxDepth) continue;
                var dir = Vector2.Normalize(p[i]);
                // Aims at 0.9 of the limit so the corner lands clear of the threshold. At depth
                // 0.06 with limit 0.035 it moves 0.0285. The direction needs a corner away from
                // the origin, which the minimum radius of the generated points provides.
                p[i] += dir * (depth - maxDepth * 0.9f);
                moved = true;
            }
            if (!moved) return;
        }
    }

    /// <summary>
    /// Takes the smallest signed distance from q to the lines through the hull's edges. For a
    /// convex hull that is how far q lies inside: 0 on an edge, negative outside.
    /// </summary>
    static float DepthInside(Vector2[] hull, Vector2 q)
    {
        float best = float.MaxValue;
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i]; var b = hull[(i + 1) % hull.Length];
            var e = b - a;
            float dist = Geometry.Cross(a, b, q) / e.Length(); // positive inside a counter-clockwise hull
            best = MathF.Min(best, dist);
        }
        return best;
    }

    /// <summary>World units (y up, origin at the centre) to pixels of a w × h image.</summary>
    static Matrix3x2 WorldToPixels(int w, int h) => new(Ppu, 0f, 0f, -Ppu, w / 2f, h / 2f);

    /// <summary>
    /// Paints the cached outline at 64 pixels per unit. Corners are first pulled in by round, and
    /// Paint grows the shape back by the same amount, which rounds the corners while the silhouette
    /// stays near the outline.
    /// </summary>
    public static Canvas32 Asteroid(int shape)
    {
        const int size = 64;
        var c = new Canvas32(size, size);
        var outline = AsteroidOutline(shape);
        var pix = Geometry.Transform(outline, WorldToPixels(size, size));
        var poly = new PolygonSdf(pix);
        const float round = 3.5f;
        var inset = new Vector2[pix.Length];
        for (int i = 0; i < pix.Length; i++)
        {
            var toCentre = new Vector2(size / 2f, size / 2f) - pix[i];
            inset[i] = pix[i] + Vector2.Normalize(toCentre) * round;
        }
        var rng = new Rng(900 + shape * 31);
        var craters = new List<Crater>();
        int count = 2 + rng.Int(3);
        for (int k = 0; k < count; k++)
        {
            // Both numbers for the position and the one for the radius are drawn before the test
            // below, so a rejected crater doesn't shift the random numbers of the next.
            float a = rng.Range(0, MathF.Tau), r = rng.Range(0f, 14f);
            float cx = size / 2f + MathF.Cos(a) * r, cy = size / 2f + MathF.Sin(a) * r;
            float cr = k == 0 ? rng.Range(6f, 9f) : rng.Range(2.5f, 5f);
            // Measured on the full outline, not the inset one. The centre must lie at least 0.6
            // radii inside: 3 pixels for a radius of 5.
            if (poly.Distance(cx, cy) > -cr * 0.6f) continue;
            craters.Add(new Crater(cx, cy, cr, 0.35f));
        }
        // Warmth goes by shape modulo 3 and lightness by odd or even, so the six shapes get six
        // different pairings.
        float warmth = shape % 3 == 0 ? 0.75f : shape % 3 == 1 ? 0.35f : 0.55f;
        Relief.Paint(c, new PolygonSdf(inset), 13f, craters, 300 + shape, 6f, 3.5f, Relief.RockAlbedo(shape * 17, warmth, shape % 2 == 0 ? 0.1f : 0.3f),
            round: round, rough: 2.2f);
        return c;
    }

    // ---- meteor ----

    const int MeteorWidth = 128, MeteorHeight = 48;
    /// <summary>
    /// Head centre in pixels, used by both the drawing and MeteorPivot, so moving it keeps the two
    /// together. The pivot is a fraction of the canvas: 30 / 128 and 24 / 48.
    /// </summary>
    const float MeteorHeadX = 30f, MeteorHeadY = 24f;

    /// <summary>The meteor's pivot: the centre of its head, the tail trailing behind.</summary>
    public static Vector2 MeteorPivot => new(MeteorHeadX / MeteorWidth, MeteorHeadY / MeteorHeight);

    /// <summary>
    /// Layers go from back to front: additive tail, sparks, the rock head over them, then additive
    /// heat on the rock. Painting the rock earlier would let the tail's glow wash over it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas32 Meteor()
    {
        const int w = MeteorWidth, h = MeteorHeight;
        const float rx = MeteorHeadX, ry = MeteorHeadY, rr = 12f;
        var c = new Canvas32(w, h);
        var tail = new Gradient(
            (0f, FireCore.ToVector4()), (0.12f, MeteorHot.ToVector4()), (0.4f, MeteorFire.ToVector4()),
            (0.75f, FireRed.ToVector4().A(0.8f)), (1f, FireRed.ToVector4().A(0f)));
        const float len = 94f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // Runs from 0 at the head centre to 1 at 94 pixels to its right, near the canvas
                // edge; it is negative to the left of the head.
                float t = (fx - rx) / len;
                float dy = fy - ry, dx = fx - rx;
                if (t > 1f) continue;
                // A round glow around the head, present on both sides of it; the flame is added to
                // it on the tail side.
                float a = MathF.Exp(-(dx * dx + dy * dy) / (2f * 7f * 7f)) * 0.85f;
                if (t > 0f)
                {
                    // The half-width shrinks quickly at first and then slowly: 13.2 pixels at the
                    // head, 8.4 at a quarter of the tail, 3.6 at the tip. It stays above zero, so
                    // the division below holds.
                    float width = rr * (1.1f - 0.8f * MathF.Sqrt(t));
                    float flick = 0.7f + 0.3f * Noise.Fbm(fx / 7f - 3f, fy / 3.5f, 3, 77);
                    float q = dy / width;
                    // A wide soft flame plus a narrow bright core, fading to nothing at the tip.
                    // The last factor brings the flame in over the first 11 pixels, so no hard
                    // vertical edge shows at t = 0.
                    a += (MathF.Exp(-q * q * 1.3f) + 0.6f * MathF.Exp(-q * q * 8f)) * MathF.Pow(1f - t, 1.05f) * flick * Geometry.Smoothstep(0f, 0.12f, t);
                }
                else t = 0f;
                var col = tail[t];
                c.Plot(x, y, col, a * col.W, BlendMode.Add);
            }
        // One generator serves the sparks and then the head's outline, so changing the number of
        // sparks or their draws also reshapes the rock.
        var rng = new Rng(55);
        for (int i = 0; i < 6; i++)
        {
            // The vertical spread narrows with distance to follow the tail: about 6.7 pixels
            // either way at 18 pixels out, 2.2 at 80.
            float ex = rx + rng.Range(18f, 80f), ey = ry + rng.Range(-8f, 8f) * (1f - (ex - rx) / 110f);
            c.Glow(ex, ey, rng.Range(0.5f, 0.9f), MeteorHot.ToVector4().A(0.7f));
        }
        var pts = new Vector2[9];
        for (int i = 0; i < pts.Length; i++)
        {
            // Shifts of a quarter step keep the nine corners in order, 20 to 60 degrees apart.
            float a = (i + rng.Range(-0.25f, 0.25f)) / pts.Length * MathF.Tau;
            float r = rr * rng.Range(0.82f, 1f);
            pts[i] = new Vector2(rx + MathF.Cos(a) * r, ry + MathF.Sin(a) * r);
        }
        var poly = new PolygonSdf(pts);
        var warmRock = Relief.RockAlbedo(91, 0.9f, 0f);
        Relief.Paint(c, poly, 7f, [new Crater(rx + 3, ry + 2, 3.5f, 0.3f)], 91, 4f, 2f, (x, y, i) => warmRock(x, y, i).Shade(0.8f));
        // the leading face burns: hot light on the left and along the rim
        var hot = MeteorHot.ToVector4();
        c.Fill(poly, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Goes from 0 at x = 28 to 1 at x = 18, which confines the strong heat to the left
            // face.
            float lead = Geometry.Smoothstep(rx - 2f, rx - rr, x);
            float rim = Geometry.Smoothstep(-3.5f, 0f, poly.Distance(x, y));
            // The full rim on the left sums to 1.2, hence the cap at 1. On the right, where lead
            // is 0, the rim keeps a faint 0.15.
            return hot.A(MathF.Min(1f, lead * 0.35f + rim * 0.7f * lead + rim * 0.15f));
        }, BlendMode.Add);
        return c;
    }

    // ---- planet fragments ----

    [KeptAcrossRuns("outlines made on first use")]
    static readonly Vector2[][] fragmentOutlines = new Vector2[FragmentCount][];
    /// <summary>
    /// Canvas sizes in pixels, indexed like crusts. Outline and image both read them, so a change
    /// here alters the shape, its world size and the picture together; 96 by 80 is 1.5 by 1.25
    /// world units.
    /// </summary>
    static readonly (int W, int H)[] fragmentSizes = [(96, 80), (78, 66), (90, 70), (72, 64)];

    /// <summary>Outline of a fragment in world units (y up), centred on the pivot, not convex.</summary>
    public static Vector2[] FragmentOutline(int i)
    {
        // MakeFragment works in pixels, so the first call maps its points back through the inverse
        // of WorldToPixels, which also flips y, and stores them. Later calls return that same
        // array.
        if (fragmentOutlines[i] is { } done) return done;
        var (w, h) = fragmentSizes[i];
        MakeFragment(i, out var pix, out _, out _);
        Matrix3x2.Invert(WorldToPixels(w, h), out var toWorld);
        return fragmentOutlines[i] = Geometry.Transform(pix, toWorld);
    }

    /// <summary>
    /// Runs clockwise on screen: crust from left to right, down the right face, along the
    /// underside, up the left face. It rebuilds the same points for the same i, which
    /// FragmentOutline and Fragment rely on to agree. The centre and radius are in pixels and let
    /// Fragment lay its strata parallel to the crust.
    /// </summary>
    static void MakeFragment(int i, out Vector2[] pts, out Vector2 planetCentre, out float planetRadius)
    {
        var (w, h) = fragmentSizes[i];
        var rng = new Rng(7300 + i * 71);
        float left = 5f, right = w - 5f, top = 8f;
        float rp = w * 2.4f;
        // Placing the centre one radius below top puts the arc's highest point at y = 8. For a
        // width of 96 the radius is 230.4, and the ends sit about 4 pixels lower.
        var centre = new Vector2(w / 2f + rng.Range(-6f, 6f), top + rp);
        var list = new List<Vector2>();
        // crust: a gentle arc of the old planet's surface
        const int arcN = 6;
        for (int k = 0; k <= arcN; k++)
        {
            // The two end points get no jitter, so they lie exactly on the arc; the broken faces
            // start from them.
            float x = left + (right - left) * k / arcN + (k is > 0 and < arcN ? rng.Range(-2f, 2f) : 0f);
            float y = centre.Y - MathF.Sqrt(rp * rp - (x - centre.X) * (x - centre.X)) + (k is > 0 and < arcN ? rng.Range(-0.8f, 0.8f) : 0f);
            list.Add(new Vector2(x, y));
        }
        // broken faces: jagged lines down to a narrower underside
        float bottomY = h - 4f;
        float bl = w * rng.Range(0.25f, 0.35f), br = w * rng.Range(0.6f, 0.72f);
        var rightEnd = list[^1];
        for (int k = 1; k <= 3; k++)
        {
            // Steps at 0.25, 0.5 and 0.75 leave out both ends, which are added separately, so no
            // corner is doubled.
            float t = k / 4f;
            var p = Vector2.Lerp(rightEnd, new Vector2(br, bottomY), t);
            // The point nearest the crust is pushed 3 pixels outward, so the face tends to bulge
            // below the surface; the left face mirrors this at k = 3.
            p.X += rng.Range(-5f, 4f) + (k == 1 ? 3f : 0f); p.Y += rng.Range(-3f, 3f);
            list.Add(p);
        }
        list.Add(new Vector2(br, bottomY));
        list.Add(new Vector2((bl + br) / 2f + rng.Range(-5f, 5f), bottomY - rng.Range(0f, 6f)));
        list.Add(new Vector2(bl, bottomY - rng.Range(0f, 3f)));
        var leftEnd = list[0];
        // Stops short of the crust because the first point of the list already closes the polygon.
        for (int k = 1; k <= 3; k++)
        {
            float t = k / 4f;
            var p = Vector2.Lerp(new Vector2(bl, bottomY), leftEnd, t);
            p.X += rng.Range(-4f, 5f) - (k == 3 ? 3f : 0f); p.Y += rng.Range(-3f, 3f);
            list.Add(p);
        }
        // Holds the jittered points 2 pixels off the canvas border, which leaves room for the soft
        // edge.
        pts = Geometry.Clamp(list, 2f, 2f, w - 2f, h - 2f);
        planetCentre = centre;
        planetRadius = rp;
    }

    /// <summary>Top colour, subsoil colour and a speck colour of each fragment's old world.</summary>
    static readonly (uint Top, uint Sub, uint Speck)[] crusts =
    [
        (Hex.PlanetRust, 0x8A4A30FF, 0xE89A66FF),
        (Hex.PlanetLand, 0x6A5238FF, 0x3E8A5AFF),
        (Hex.PlanetMoon, 0x5E5676FF, 0xC2BCD8FF),
        (0xB7D3E2FF, 0x6F8796FF, 0xEAF6FFFF),
    ];

    public static Canvas32 Fragment(int i)
    {
        var (w, h) = fragmentSizes[i];
        var c = new Canvas32(w, h);
        MakeFragment(i, out var pts, out var pc, out var rp);
        var poly = new PolygonSdf(pts);
        var (topHex, subHex, speckHex) = crusts[i];
        var top = Col.Hex(topHex); var sub = Col.Hex(subHex); var speck = Col.Hex(speckHex);
        var rockA = RockLight.ToVector4(); var rockB = RockMid.ToVector4(); var rockC = RockDark.ToVector4();
        var mantle = Mantle.ToVector4();
        int seed = 500 + i * 13;
        Func<float, float, float, Vector4> albedo = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, inset) =>
        {
            // Depth is measured towards the old planet's centre, so the layers curve with the
            // crust. Noise moves each boundary by up to 1.5 pixels.
            float depth = rp - Vector2.Distance(new Vector2(x, y), pc);
            depth += (Noise.Fbm(x / 6f, y / 6f, 3, seed) - 0.5f) * 3f;
            Vector4 col;
            // Top colour down to 5 pixels, with a speck on about one pixel in ten; then subsoil to
            // 10, with half the top colour mixed in at first and fading out by 7; rock strata
            // below that.
            if (depth < 5f)
            {
                col = top.Shade(0.85f + 0.3f * Noise.Fbm(x / 3f, y / 3f, 2, seed + 1));
                if (Noise.Hash((int)x, (int)y, seed) > 0.9f) col = Col.Mix(col, speck, 0.6f);
            }
            else if (depth < 10f) col = Col.Mix(sub, top, Geometry.Smoothstep(7f, 5f, depth) * 0.5f);
            else
            {
                // Strata are 6 pixels thick and repeat in threes: depth 23 gives band 2.17, so k
                // is 2 and the darker mix. Depth is at least 10 here, so the remainder can't be
                // negative.
                float band = (depth - 10f) / 6f;
                int k = (int)MathF.Floor(band);
                col = (k % 3) switch { 0 => rockA, 1 => rockB, _ => Col.Mix(rockB, rockC, 0.5f) };
                // Mantle colour takes over with depth, for a height of 80 from 44 pixels down to
                // full strength at 72.
                col = Col.Mix(col, mantle, Geometry.Smoothstep(h * 0.55f, h * 0.9f, depth));
                col = col.Shade(0.85f + 0.3f * Noise.Fbm(x / 2.5f, y / 2.5f, 2, seed + 2));
            }
            return col.A(1f);
        };
        var craters = new List<Crater>();
        var rng = new Rng(seed);
        for (int k = 0; k < 2; k++)
        {
            var p = new Vector2(rng.Range(w * 0.3f, w * 0.7f), rng.Range(h * 0.4f, h * 0.7f));
            // Accepts centres more than 8 pixels inside, so the largest bowl, 4.5 pixels, doesn't
            // break the edge. The radius is drawn after acceptance, so the first candidate's fate
            // affects the second's numbers.
            if (poly.Distance(p.X, p.Y) < -8f) craters.Add(new Crater(p.X, p.Y, rng.Range(2.5f, 4.5f), 0.3f));
        }
        Relief.Paint(c, poly, 7f, craters, seed, 5f, 3f, albedo);
        return c;
    }

    // ---- spinner ----

    public static Canvas32 Spinner()
    {
        // The outline goes clockwise in four runs: top edge, right cap, bottom edge in reverse,
        // left cap. The reversed run is what keeps the polygon from crossing itself.
        const int w = 192, h = 32;
        var c = new Canvas32(w, h);
        var rng = new Rng(812);
        var pts = new List<Vector2>();
        const int along = 14;
        // Half the thickness at t: about 9.5 pixels at the ends, swelling to 14 in the middle.
        float Half(float t) => 9.5f + 4.5f * MathF.Exp(-MathF.Pow((t - 0.5f) / 0.16f, 2f));
        for (int k = 0; k <= along; k++)
        {
            float t = k / (float)along;
            pts.Add(new Vector2(16f + t * (w - 32f), h / 2f - Half(t) + rng.Range(-1.3f, 1.3f)));
        }
        // The caps use the four inner steps, at -54, -18, 18 and 54 degrees here, since the
        // straight edges already supply the end corners.
        for (int k = 1; k < 5; k++)
        {
            float a = -MathF.PI / 2f + MathF.PI * k / 5f;
            pts.Add(new Vector2(w - 16f + MathF.Cos(a) * 11.5f * rng.Range(0.85f, 1.1f), h / 2f + MathF.Sin(a) * 10f));
        }
        for (int k = along; k >= 0; k--)
        {
            float t = k / (float)along;
            pts.Add(new Vector2(16f + t * (w - 32f), h / 2f + Half(t) + rng.Range(-1.3f, 1.3f)));
        }
        for (int k = 1; k < 5; k++)
        {
            float a = MathF.PI / 2f + MathF.PI * k / 5f;
            pts.Add(new Vector2(16f + MathF.Cos(a) * 11.5f * rng.Range(0.85f, 1.1f), h / 2f + MathF.Sin(a) * 10f));
        }
        // With jitter the thick middle can come within 0.7 pixels of the top or bottom border, so
        // points are held 1.5 pixels away.
        var clamped = Geometry.Clamp(pts, 1.5f, 1.5f, w - 1.5f, h - 1.5f);
        var poly = new PolygonSdf(clamped);
        var craters = new List<Crater>
        {
            new(w / 2f + 2f, h / 2f - 1f, 5f, 0.3f), new(40f, h / 2f + 2f, 3f, 0.3f),
            new(w - 52f, h / 2f - 2f, 3.5f, 0.3f), new(70f, h / 2f - 3f, 2.2f, 0.3f), new(w - 30f, h / 2f + 2f, 2.5f, 0.3f),
        };
        Relief.Paint(c, poly, 8f, craters, 812, 5f, 2.5f, Relief.RockAlbedo(812, 0.6f, 0.05f));
        return c;
    }

    // ---- planets ----

    public readonly record struct PlanetDef(float Diameter, uint Atmosphere, int Seed);

    /// <summary>
    /// The position in this array matters: Planet picks the surface function and the crater count
    /// by index, so reordering entries would give them another world's look.
    /// </summary>
    public static readonly PlanetDef[] Planets =
    [
        new(5f, Hex.AtmoWarm, 11),
        new(6f, Hex.AtmoGold, 23),
        new(4.5f, Hex.AtmoCyan, 37),
        new(4f, Hex.AtmoViolet, 49),
    ];

    /// <summary>
    /// Uses 32 pixels per world unit, half the scale of the rocks: planet 0 has a radius of 80
    /// pixels on a 178-pixel canvas.
    /// </summary>
    public static Canvas32 Planet(int index) => Planet(index, 32f, Planets[index].Diameter);

    /// <summary>Planet <paramref name="index"/>'s surface drawn at another resolution and size (the menu's close-up bodies).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas32 Planet(int index, float ppu, float diameter)
    {
        var def = Planets[index];
        float R = diameter * ppu / 2f;
        // the halo keeps its width in world units at any resolution
        float halo = ppu / 32f;
        int size = (int)MathF.Ceiling(R * 2f + 18f * halo);
        // Rounds an odd size up to even, so the centre falls on a pixel corner and the disc is
        // symmetrical.
        size += size & 1;
        var c = new Canvas32(size, size);
        float cx = size / 2f, cy = size / 2f;
        var atmo = Col.Hex(def.Atmosphere);
        var light = Vector3.Normalize(new Vector3(-0.65f, -0.55f, 0.55f));
        var rng = new Rng(def.Seed);
        var craters = new List<(Vector3 C, float R)>();
        int craterCount = index switch { 0 => 14, 3 => 26, _ => 0 };
        for (int k = 0; k < craterCount; k++)
        {
            // Z is drawn from 0.1 upward, so crater centres lie on the half facing the viewer. The
            // first three are large, the rest small.
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(0.1f, 1f));
            craters.Add((Vector3.Normalize(v), k < 3 ? rng.Range(0.16f, 0.26f) : rng.Range(0.04f, 0.11f)));
        }
        Func<Vector3, float, float, Vector4> surface = index switch
        {
            0 => DesertSurface(def.Seed),
            1 => GasSurface(def.Seed),
            2 => OceanSurface(def.Seed),
            _ => MoonSurface(def.Seed),
        };
        var night = new Vector3(0.03f, 0.04f, 0.09f);
        // thin outer halo of atmosphere, brighter on the lit side
        var disc = new CircleSdf(cx, cy, R);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = disc.Distance(fx, fy);
                // Starts one pixel inside the edge, so the halo also lies under the disc's soft
                // rim and no gap shows between them. At the outer cut-off the glow is down to
                // about 3% or less.
                if (d <= -1f || d > 9f * halo) continue;
                var dir = Vector2.Normalize(new Vector2(fx - cx, fy - cy));
                // Full strength where the edge faces the light, falling to zero on the far side
                // once the dot product drops below about -0.54.
                float side = Math.Clamp(0.35f + 0.65f * Vector2.Dot(dir, Vector2.Normalize(new Vector2(light.X, light.Y))), 0f, 1f);
                float a = MathF.Exp(-MathF.Max(d, 0f) / (3.2f * halo)) * 0.55f * side;
                c.Plot(x, y, atmo, a, BlendMode.Add);
            }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = disc.Distance(fx, fy);
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov <= 0f) continue;
                float u = (fx - cx) / R, v = (fy - cy) / R;
                // Lifts the flat pixel onto a unit sphere. Soft-edge pixels can lie just outside
                // the radius, where the root would be of a negative number, so it is held at 0;
                // the clamp on v below serves the same case.
                float z = MathF.Sqrt(MathF.Max(0f, 1f - u * u - v * v));
                var n = new Vector3(u, v, z);
                // Longitude and latitude in radians as seen from the front. Canvas y points down,
                // so negative latitude is the top of the disc.
                float lon = MathF.Atan2(u, z), lat = MathF.Asin(Math.Clamp(v, -1f, 1f));
                var alb = surface(n, lon, lat);
                // craters: floor lit on the side away from the light, rim on the side towards it
                float shade = 0f;
                foreach (var (cc, cr) in craters)
                {
                    // chord length stands in for the angle: craters are small
                    float q = Vector3.Distance(n, cc) / cr;
                    // At 1.35 the rim term below reaches zero, so the cut-off leaves no step.
                    if (q > 1.35f) continue;
                    var off = new Vector2(n.X - cc.X, n.Y - cc.Y);
                    float lenOff = off.Length();
                    // At the crater's very centre the offset has no direction, and dividing by its
                    // length would give NaN, so it counts as neutral.
                    float towards = lenOff > 1e-4f ? Vector2.Dot(off / lenOff, new Vector2(light.X, light.Y)) / new Vector2(light.X, light.Y).Length() : 0f;
                    // The floor ranges from -0.47 on the side towards the light to +0.03 on the
                    // far side, and fades out at q = 1.
                    if (q < 1f) shade += (-0.22f - 0.25f * towards) * (1f - q * q * q);
                    else shade += 0.2f * towards * (1f - (q - 1f) / 0.35f);
                }
                float ndl = Vector3.Dot(n, light);
                // Lets light reach slightly past the terminator: zero comes at a dot product of
                // -0.12 instead of 0, which softens the edge of night.
                float diff = Math.Clamp((ndl + 0.12f) / 1.12f, 0f, 1f);
                diff = MathF.Pow(diff, 0.85f);
                var a3 = new Vector3(alb.X, alb.Y, alb.Z) * (1f + shade);
                var col = a3 * (0.06f + 1.05f * diff) + night * (1f - diff);
                // atmosphere: scattering at the limb, mostly where the sun reaches
                float rim = MathF.Pow(1f - z, 2.6f);
                float dayRim = Math.Clamp(ndl + 0.35f, 0f, 1f);
                col += new Vector3(atmo.X, atmo.Y, atmo.Z) * rim * dayRim * 0.85f;
                c.Plot(x, y, new Vector4(col, 1f), cov);
            }
        return c;
    }

    /// <summary>
    /// Noise f drives both the dark-to-rust ground and the bend of the dune stripes, so the stripes
    /// follow the terrain.
    /// </summary>
    static Func<Vector3, float, float, Vector4> DesertSurface(int seed)
    {
        var rust = PlanetRust.ToVector4(); var dark = PlanetRustDark.ToVector4(); var sand = Col.Hex(0xE3A070FF);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (n, lon, lat) =>
        {
            float f = Noise.Fbm(lon * 2.2f + 5f, lat * 2.2f + 5f, 5, seed);
            float dunes = 0.5f + 0.5f * MathF.Sin(lat * 14f + f * 6f);
            var col = Col.Mix(dark, rust, Geometry.Smoothstep(0.3f, 0.62f, f));
            col = Col.Mix(col, sand, dunes * 0.18f + Geometry.Smoothstep(0.62f, 0.8f, f) * 0.5f);
            // The sign of the latitude gives a pale cap at the top of the disc and none at the
            // bottom; noise moves its edge by up to 0.1 radians.
            float cap = Geometry.Smoothstep(-0.78f, -0.9f, lat + (f - 0.5f) * 0.2f);
            return Col.Mix(col, Col.Hex(0xF6E6DAFF), cap * 0.85f);
        };
    }

    static Func<Vector3, float, float, Vector4> GasSurface(int seed)
    {
        var light = PlanetGasLight.ToVector4(); var dark = PlanetGasDark.ToVector4(); var cream = Col.Hex(0xF7E7C6FF); var deep = Col.Hex(0x7A4631FF);
        var bands = new Gradient((0f, cream), (0.2f, light), (0.38f, dark), (0.5f, light), (0.62f, cream), (0.75f, dark), (0.88f, deep), (1f, light));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (n, lon, lat) =>
        {
            // bands tilted slightly, bent by turbulence
            float tilt = lat + lon * 0.12f;
            // Noise changes three times faster across the bands than along them, which stretches
            // the turbulence in the direction of the flow.
            float turb = Noise.Fbm(lon * 3f + 11f, tilt * 9f, 4, seed) - 0.5f;
            float t = tilt * 1.6f + turb * 0.35f;
            // The remainder of a negative number is negative in C#, so 1 is added and the
            // remainder taken again: -0.3 becomes 0.7, inside the gradient.
            var col = bands[(t % 1f + 1f) % 1f];
            // the great storm
            float sx = (lon + 0.35f) / 0.28f, sy = (tilt - 0.32f) / 0.12f;
            float storm = MathF.Exp(-(sx * sx + sy * sy) * 1.3f);
            col = Col.Mix(col, Col.Hex(0xD0603AFF), storm * 0.85f);
            col = Col.Mix(col, cream, MathF.Exp(-(sx * sx + sy * sy) * 5f) * 0.5f);
            return col;
        };
    }

    static Func<Vector3, float, float, Vector4> OceanSurface(int seed)
    {
        var ocean = PlanetOcean.ToVector4(); var deep = Col.Hex(0x184C7AFF); var land = PlanetLand.ToVector4(); var shore = Col.Hex(0xD9CF94FF); var hill = Col.Hex(0x3F7D4AFF);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (n, lon, lat) =>
        {
            // One height value decides the terrain: sea below 0.5, a thin shore up to 0.52, land
            // above, with hills blending in from 0.56.
            float f = Noise.Fbm(lon * 1.8f + 2f, lat * 1.8f + 9f, 5, seed);
            Vector4 col;
            if (f < 0.5f) col = Col.Mix(deep, ocean, Geometry.Smoothstep(0.3f, 0.5f, f));
            else if (f < 0.52f) col = shore;
            else col = Col.Mix(land, hill, Geometry.Smoothstep(0.56f, 0.7f, f));
            float clouds = Noise.Fbm(lon * 2.6f + 40f, lat * 5f, 4, seed + 9);
            col = Col.Mix(col, new Vector4(0.96f, 0.98f, 1f, 1f), Geometry.Smoothstep(0.52f, 0.7f, clouds) * 0.85f);
            // a ragged ice edge: a plain line of latitude shows as a ruler-straight cut across the disc
            float ice = Geometry.Smoothstep(0.72f, 0.86f, MathF.Abs(lat) + (f - 0.5f) * 0.3f + (clouds - 0.5f) * 0.12f);
            return Col.Mix(col, new Vector4(0.92f, 0.97f, 1f, 1f), ice);
        };
    }

    static Func<Vector3, float, float, Vector4> MoonSurface(int seed)
    {
        var moon = PlanetMoon.ToVector4(); var dark = PlanetMoonDark.ToVector4();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (n, lon, lat) =>
        {
            float f = Noise.Fbm(lon * 2.5f, lat * 2.5f, 5, seed);
            var col = Col.Mix(dark, moon, Geometry.Smoothstep(0.32f, 0.6f, f));
            // the cracks of a dead world
            float ridge = MathF.Abs(Noise.Fbm(lon * 1.6f + 7f, lat * 1.6f, 4, seed + 3) - 0.5f);
            col = Col.Mix(col, Col.Hex(0x221E33FF), Geometry.Smoothstep(0.025f, 0.005f, ridge) * 0.8f);
            return col;
        };
    }
}
