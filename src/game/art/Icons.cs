/*
 * Draws icons as strokes and filled shapes into a Mask supplied by the caller, who colours it
 * afterwards. P turns unit coordinates into pixels, and Seg, Poly, Outline and Head build on it,
 * so most icon methods are lists of unit points. Methods with the plain (mask, centre, size,
 * width) signature can be passed to GlowArt.Orb as its emblem. Shapes accumulate in the mask, and
 * order matters where Slash and Lock cut coverage away. Shard differs: it returns crystal geometry
 * for GlowArt.Shard to transform and paint.
 */
using System.Numerics;

namespace Kessi.Game.Art;

/// <summary>
/// Icon shapes added to a coverage mask. Each is laid out in a square of side <c>s</c> around
/// <c>c</c>; <c>w</c> is the stroke width in pixels, so one drawing serves a 64 px menu icon
/// and the 30 px emblem inside a pick-up orb alike.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Unit coordinates run from -1 to 1 across the box with y pointing down, so negative y is up.
    /// With c = (36, 36) and s = 30, the point (0.38, 0) becomes (41.7, 36). Nothing is clamped, so
    /// larger values land outside the box.
    /// </summary>
    static Vector2 P(Vector2 c, float s, float x, float y) => c + new Vector2(x, y) * (s * 0.5f);

    /// <summary>
    /// The capsule takes a radius, hence half of w. Its round ends reach w / 2 past both points,
    /// which is what joins strokes that share an endpoint.
    /// </summary>
    static void Seg(Mask m, Vector2 a, Vector2 b, float w) => m.Add(new CapsuleSdf(a, b, w * 0.5f));

    static void Poly(Mask m, Vector2 c, float s, params ReadOnlySpan<Vector2> unit)
    {
        // The points are scaled into a new array, leaving the caller's span untouched. The shape
        // is filled, so stroke width has no effect on it.
        var pts = new Vector2[unit.Length];
        for (int i = 0; i < unit.Length; i++) pts[i] = P(c, s, unit[i].X, unit[i].Y);
        m.Add(new PolygonSdf(pts));
    }

    /// <summary>Stroked polygon outline with round joins.</summary>
    static void Outline(Mask m, Vector2 c, float s, float w, params ReadOnlySpan<Vector2> unit)
    {
        // The modulo closes the shape: with four points, the last pass joins index 3 to index 0.
        // An empty span draws nothing.
        for (int i = 0; i < unit.Length; i++)
            Seg(m, P(c, s, unit[i].X, unit[i].Y), P(c, s, unit[(i + 1) % unit.Length].X, unit[(i + 1) % unit.Length].Y), w);
    }

    /// <summary>Arrowhead triangle pointing along dir, tip at (x, y) in unit coordinates.</summary>
    static void Head(Mask m, Vector2 c, float s, Vector2 tip, Vector2 dir, float len, float half)
    {
        // dir must have length 1, or len and half are scaled along with it. For tip (0.92, 0), dir
        // (1, 0), len 0.36 and half 0.3, the base corners are (0.56, 0.3) and (0.56, -0.3).
        var side = new Vector2(-dir.Y, dir.X);
        var b = tip - dir * len;
        Poly(m, c, s, tip, b + side * half, b - side * half);
    }

    public static void Grow(Mask m, Vector2 c, float s, float w)
    {
        Seg(m, P(c, s, -0.38f, 0), P(c, s, 0.38f, 0), w);
        Seg(m, P(c, s, 0, -0.38f), P(c, s, 0, 0.38f), w);
        // Each direction serves both as the way the head points and, times 0.92, as its tip, so
        // the four arrows face outwards and stop just inside the box.
        foreach (var d in (ReadOnlySpan<Vector2>)[new(1, 0), new(-1, 0), new(0, 1), new(0, -1)])
            Head(m, c, s, d * 0.92f, d, 0.36f, 0.3f);
    }

    public static void Shrink(Mask m, Vector2 c, float s, float w)
    {
        Seg(m, P(c, s, -0.22f, 0), P(c, s, 0.22f, 0), w);
        // The direction is negated here, so the heads point inwards: the right one has its tip at
        // 0.42 and its base at 0.82.
        foreach (var d in (ReadOnlySpan<Vector2>)[new(1, 0), new(-1, 0), new(0, 1), new(0, -1)])
            Head(m, c, s, d * 0.42f, -d, 0.4f, 0.3f);
    }

    public static void Wave(Mask m, Vector2 c, float s, float w)
    {
        foreach (float oy in (ReadOnlySpan<float>)[-0.3f, 0.05f, 0.4f])
        {
            Vector2 prev = default;
            // Only the bottom row, at 0.4, passes this test and is drawn narrower, 1 unit wide
            // instead of 1.5.
            float span = oy > 0.3f ? 0.5f : 0.75f;
            for (int i = 0; i <= 16; i++)
            {
                float t = i / 16f;
                float x = -span + 2f * span * t;
                var p = P(c, s, x, oy + MathF.Sin(t * MathF.Tau) * 0.12f);
                // The first point has no predecessor, so 17 points give 16 strokes and the default
                // value of prev is never drawn.
                if (i > 0) Seg(m, prev, p, w);
                prev = p;
            }
        }
    }

    public static void Hourglass(Mask m, Vector2 c, float s, float w)
    {
        Seg(m, P(c, s, -0.55f, -0.8f), P(c, s, 0.55f, -0.8f), w * 1.15f);
        Seg(m, P(c, s, -0.55f, 0.8f), P(c, s, 0.55f, 0.8f), w * 1.15f);
        // glass: two bulbs meeting at a narrow waist
        Seg(m, P(c, s, -0.42f, -0.8f), P(c, s, -0.42f, -0.55f), w);
        // The left and right walls are mirror images, so a change to a point here needs the same
        // change with x negated in the right-hand half below. The waist centre lines are 0.14
        // units apart, about 4.5 px at s = 64, so a thick stroke closes the neck.
        Seg(m, P(c, s, -0.42f, -0.55f), P(c, s, -0.07f, 0f), w);
        Seg(m, P(c, s, -0.07f, 0f), P(c, s, -0.42f, 0.55f), w);
        Seg(m, P(c, s, -0.42f, 0.55f), P(c, s, -0.42f, 0.8f), w);
        Seg(m, P(c, s, 0.42f, -0.8f), P(c, s, 0.42f, -0.55f), w);
        Seg(m, P(c, s, 0.42f, -0.55f), P(c, s, 0.07f, 0f), w);
        Seg(m, P(c, s, 0.07f, 0f), P(c, s, 0.42f, 0.55f), w);
        Seg(m, P(c, s, 0.42f, 0.55f), P(c, s, 0.42f, 0.8f), w);
        // sand: a little left above, a heap below
        Poly(m, c, s, new(-0.2f, -0.35f), new(0.2f, -0.35f), new(0f, -0.1f));
        Poly(m, c, s, new(0f, 0.3f), new(0.34f, 0.66f), new(-0.34f, 0.66f));
    }

    /// <summary>A stopwatch: a round face with a crown and two hands (the floating time-slow pick-up, unlike the button's hourglass).</summary>
    public static void Stopwatch(Mask m, Vector2 c, float s, float w)
    {
        // The face sits 0.14 below the centre to make room for the crown. Its top is at 0.14 -
        // 0.62 = -0.48, right where the crown's stem starts. The hands begin at this point but end
        // at fixed coordinates, so moving the face means moving their ends as well.
        var face = P(c, s, 0, 0.14f);
        // SDF shapes take pixels, so the unit radius 0.62 needs the same s * 0.5 factor that P
        // applies.
        float r = s * 0.5f * 0.62f;
        m.Add(new StrokeSdf<CircleSdf>(new CircleSdf(face.X, face.Y, r), w));
        // the crown and its button on top
        Seg(m, P(c, s, 0, -0.5f), P(c, s, 0, -0.64f), w);
        Seg(m, P(c, s, -0.18f, -0.74f), P(c, s, 0.18f, -0.74f), w * 1.1f);
        // a side button, slanted
        Seg(m, P(c, s, 0.46f, -0.36f), P(c, s, 0.58f, -0.48f), w);
        // hands: a long one up, a short one right
        Seg(m, face, P(c, s, 0, -0.28f), w * 0.85f);
        Seg(m, face, P(c, s, 0.26f, 0.14f), w * 0.85f);
    }

    public static void Note(Mask m, Vector2 c, float s, float w)
    {
        // Ellipse radii are fractions of the whole side: s * 0.15 equals 0.3 in unit coordinates.
        m.Add(new EllipseSdf(P(c, s, -0.45f, 0.55f).X, P(c, s, -0.45f, 0.55f).Y, s * 0.15f, s * 0.11f, -0.45f));
        m.Add(new EllipseSdf(P(c, s, 0.45f, 0.4f).X, P(c, s, 0.45f, 0.4f).Y, s * 0.15f, s * 0.11f, -0.45f));
        Seg(m, P(c, s, -0.2f, 0.5f), P(c, s, -0.2f, -0.6f), w);
        Seg(m, P(c, s, 0.7f, 0.35f), P(c, s, 0.7f, -0.75f), w);
        // w / s is half a stroke in unit coordinates, because P multiplies by s / 2: with s = 64
        // and w = 4 it gives 0.0625, or 2 px. Widening the beam by that much lines its ends up
        // with the outer edges of the stems.
        Poly(m, c, s, new(-0.2f - w / s, -0.6f - w / s), new(0.7f + w / s, -0.75f - w / s), new(0.7f + w / s, -0.45f), new(-0.2f - w / s, -0.3f));
    }

    public static void Speaker(Mask m, Vector2 c, float s, float w)
    {
        // The body is a filled shape, so w plays no part. It stays left of x = -0.05, which keeps
        // the right half free.
        Poly(m, c, s, new(-0.8f, -0.25f), new(-0.45f, -0.25f), new(-0.05f, -0.65f), new(-0.05f, 0.65f), new(-0.45f, 0.25f), new(-0.8f, 0.25f));
    }

    public static void SoundWaves(Mask m, Vector2 c, float s, float w)
    {
        // The arcs are centred near the speaker's mouth and open to the right, around angle 0. The
        // radii are 0.52 and 0.9 units, so the outer one reaches x = 0.8.
        var o = P(c, s, -0.1f, 0);
        m.Add(new ArcSdf(o.X, o.Y, s * 0.26f, -0.75f, 0.75f, w));
        m.Add(new ArcSdf(o.X, o.Y, s * 0.45f, -0.8f, 0.8f, w));
    }

    public static void Cross(Mask m, Vector2 c, float s, float w, float x, float y, float r)
    {
        // x, y and r are unit coordinates, which lets the cross be placed anywhere in the box; r
        // is half the width of the square that its two strokes span.
        Seg(m, P(c, s, x - r, y - r), P(c, s, x + r, y + r), w);
        Seg(m, P(c, s, x - r, y + r), P(c, s, x + r, y - r), w);
    }

    /// <summary>A diagonal slash with a clear gap cut around it, so it reads over any drawing.</summary>
    public static void Slash(Mask m, Vector2 c, float s, float w)
    {
        var a = P(c, s, -0.8f, -0.8f); var b = P(c, s, 0.8f, 0.8f);
        // The cut has to come before the stroke or it would erase it, and the drawing below must
        // already be in the mask when this is called. With w = 4 the cut radius is 6 px and the
        // stroke radius 2 px, leaving a 4 px gap on either side.
        m.Cut(new CapsuleSdf(a, b, w * 1.5f));
        m.Add(new CapsuleSdf(a, b, w * 0.5f));
    }

    public static void Pause(Mask m, Vector2 c, float s, float w)
    {
        // a and b are opposite corners of a bar. The second bar mirrors the first, with a gap of
        // 0.2 units between them, and w only rounds the corners.
        var a = P(c, s, -0.55f, -0.7f); var b = P(c, s, -0.1f, 0.7f);
        m.Add(new RoundRectSdf(a.X, a.Y, b.X, b.Y, w * 0.6f));
        a = P(c, s, 0.1f, -0.7f); b = P(c, s, 0.55f, 0.7f);
        m.Add(new RoundRectSdf(a.X, a.Y, b.X, b.Y, w * 0.6f));
    }

    public static void Back(Mask m, Vector2 c, float s, float w)
    {
        // The three strokes share the point (-0.7, 0), where their round ends merge into the
        // arrow's tip.
        Seg(m, P(c, s, -0.7f, 0), P(c, s, 0.7f, 0), w);
        Seg(m, P(c, s, -0.7f, 0), P(c, s, -0.2f, -0.5f), w);
        Seg(m, P(c, s, -0.7f, 0), P(c, s, -0.2f, 0.5f), w);
    }

    /// <summary>A hand pointing straight up: the fingertip is at the top centre of the box.</summary>
    public static void Hand(Mask m, Vector2 c, float s, float w)
    {
        // the raised index finger, the three folded ones, the palm and the thumb
        Seg(m, P(c, s, -0.18f, -0.78f), P(c, s, -0.18f, 0.1f), w * 1.9f);
        // Finger widths follow w while their spacing follows s. At s = 64 and w = 4, this finger
        // and the next are 7.7 px apart and 6.8 px wide, so a gap of about 0.9 px remains; a
        // heavier stroke merges them.
        Seg(m, P(c, s, 0.08f, -0.12f), P(c, s, 0.08f, 0.2f), w * 1.7f);
        Seg(m, P(c, s, 0.32f, -0.06f), P(c, s, 0.32f, 0.22f), w * 1.7f);
        Seg(m, P(c, s, 0.54f, 0.02f), P(c, s, 0.54f, 0.26f), w * 1.6f);
        Seg(m, P(c, s, -0.1f, 0.45f), P(c, s, 0.38f, 0.45f), w * 4.2f);
        Seg(m, P(c, s, -0.36f, 0.32f), P(c, s, -0.6f, 0.02f), w * 1.7f);
    }

    public static void Lock(Mask m, Vector2 c, float s, float w)
    {
        // a closed shackle over a solid body with its keyhole cut out
        var top = P(c, s, 0, -0.2f);
        // From pi to Tau is the upper half of the circle, as y points down. The radius s * 0.24 is
        // 0.48 units, so the arc ends exactly where the two straight sides begin.
        m.Add(new ArcSdf(top.X, top.Y, s * 0.24f, MathF.PI, MathF.Tau, w));
        Seg(m, P(c, s, -0.48f, -0.2f), P(c, s, -0.48f, 0.05f), w);
        Seg(m, P(c, s, 0.48f, -0.2f), P(c, s, 0.48f, 0.05f), w);
        var a = P(c, s, -0.72f, 0.02f); var b = P(c, s, 0.72f, 0.8f);
        m.Add(new RoundRectSdf(a.X, a.Y, b.X, b.Y, w * 0.8f));
        var hole = P(c, s, 0, 0.32f);
        // The keyhole is cut after the body has been added, since a cut only removes coverage
        // already in the mask.
        m.Cut(new CircleSdf(hole.X, hole.Y, s * 0.07f));
        m.Cut(new CapsuleSdf(hole, P(c, s, 0, 0.58f), s * 0.035f));
    }

    /// <summary>A chevron pointing right (<paramref name="dir"/> 1) or left (-1).</summary>
    public static void Chevron(Mask m, Vector2 c, float s, float w, float dir)
    {
        // dir multiplies x alone, so -1 mirrors the shape. Other values stretch it, and 0 flattens
        // it into a vertical line.
        Seg(m, P(c, s, -0.25f * dir, -0.6f), P(c, s, 0.35f * dir, 0), w);
        Seg(m, P(c, s, 0.35f * dir, 0), P(c, s, -0.25f * dir, 0.6f), w);
    }

    public static void Trophy(Mask m, Vector2 c, float s, float w)
    {
        // cup outline: a rim and a bowl curving into the stem
        Seg(m, P(c, s, -0.5f, -0.72f), P(c, s, 0.5f, -0.72f), w);
        var bowl = P(c, s, 0, -0.72f);
        // From 0 to pi is the lower half. The radius is 0.5 units, so the bowl starts at the rim's
        // ends and bottoms out at y = -0.22, where the stem begins.
        m.Add(new ArcSdf(bowl.X, bowl.Y, s * 0.25f, 0f, MathF.PI, w));
        // The left handle uses the half circle that faces left and the next line the one that
        // faces right, so both bulge away from the cup.
        m.Add(new ArcSdf(P(c, s, -0.5f, -0.42f).X, P(c, s, -0.5f, -0.42f).Y, s * 0.12f, MathF.PI * 0.5f, MathF.PI * 1.5f, w * 0.8f));
        m.Add(new ArcSdf(P(c, s, 0.5f, -0.42f).X, P(c, s, 0.5f, -0.42f).Y, s * 0.12f, -MathF.PI * 0.5f, MathF.PI * 0.5f, w * 0.8f));
        Seg(m, P(c, s, 0, -0.22f), P(c, s, 0, 0.42f), w);
        var a = P(c, s, -0.42f, 0.45f); var b = P(c, s, 0.42f, 0.75f);
        m.Add(new StrokeSdf<RoundRectSdf>(new RoundRectSdf(a.X, a.Y, b.X, b.Y, w * 0.4f), w));
        var st = Geometry.Star(P(c, s, 0, -0.5f), 5, s * 0.11f, s * 0.05f);
        m.Add(new PolygonSdf(st));
    }

    public static void Podium(Mask m, Vector2 c, float s, float w)
    {
        void Block(float x0, float y0, float x1)
        {
            var a = P(c, s, x0, y0); var b = P(c, s, x1, 0.75f);
            m.Add(new StrokeSdf<RoundRectSdf>(new RoundRectSdf(a.X, a.Y, b.X, b.Y, w * 0.4f), w));
        }
        // All the blocks stand on y = 0.75, and a smaller y0 means a taller step: the middle is
        // highest and the right lowest. Neighbours share the edges at -0.28 and 0.28, so their
        // outlines overlap there instead of doubling up.
        Block(-0.8f, 0.05f, -0.28f);
        Block(-0.28f, -0.3f, 0.28f);
        Block(0.28f, 0.3f, 0.8f);
        var st = Geometry.Star(P(c, s, 0, -0.65f), 5, s * 0.16f, s * 0.07f);
        m.Add(new PolygonSdf(st));
    }

    public static void Chart(Mask m, Vector2 c, float s, float w)
    {
        Seg(m, P(c, s, -0.75f, -0.75f), P(c, s, -0.75f, 0.75f), w);
        Seg(m, P(c, s, -0.75f, 0.75f), P(c, s, 0.78f, 0.75f), w);
        ReadOnlySpan<Vector2> pts = [new(-0.5f, 0.4f), new(-0.15f, 0f), new(0.15f, 0.2f), new(0.62f, -0.5f)];
        // Four points make three strokes, so the loop stops one short of the end to keep i + 1 in
        // range.
        for (int i = 0; i < pts.Length - 1; i++) Seg(m, P(c, s, pts[i].X, pts[i].Y), P(c, s, pts[i + 1].X, pts[i + 1].Y), w * 0.85f);
        // The dots have a radius of 0.9 * w against the line's 0.425 * w, so they stand out at
        // each bend.
        foreach (var p in pts) { var q = P(c, s, p.X, p.Y); m.Add(new CircleSdf(q.X, q.Y, w * 0.9f)); }
    }

    public static void Bag(Mask m, Vector2 c, float s, float w)
    {
        Outline(m, c, s, w, new(-0.62f, -0.25f), new(0.62f, -0.25f), new(0.72f, 0.75f), new(-0.72f, 0.75f));
        var h = P(c, s, 0, -0.25f);
        // The handle's radius is 0.4 units, so its ends meet the top edge at x = -0.4 and 0.4,
        // directly above the two dots drawn below.
        m.Add(new ArcSdf(h.X, h.Y, s * 0.2f, MathF.PI, MathF.Tau, w));
        foreach (float x in (ReadOnlySpan<float>)[-0.4f, 0.4f])
        {
            var q = P(c, s, x, 0.05f);
            m.Add(new CircleSdf(q.X, q.Y, w * 0.55f));
        }
    }

    public static void Book(Mask m, Vector2 c, float s, float w)
    {
        // The pages mirror each other and share the spine from (0, -0.45) to (0, 0.7). If one
        // page's points change, the other's must follow for the book to stay symmetrical.
        Outline(m, c, s, w, new(0, -0.45f), new(-0.4f, -0.65f), new(-0.82f, -0.55f), new(-0.82f, 0.6f), new(-0.4f, 0.5f), new(0, 0.7f));
        Outline(m, c, s, w, new(0, -0.45f), new(0.4f, -0.65f), new(0.82f, -0.55f), new(0.82f, 0.6f), new(0.4f, 0.5f), new(0, 0.7f));
        Seg(m, P(c, s, 0, -0.45f), P(c, s, 0, 0.7f), w);
        // Lines of text use a thinner stroke and slope towards the spine like the tops of the
        // pages.
        Seg(m, P(c, s, -0.62f, -0.28f), P(c, s, -0.2f, -0.35f), w * 0.6f);
        Seg(m, P(c, s, -0.62f, 0f), P(c, s, -0.2f, -0.05f), w * 0.6f);
        Seg(m, P(c, s, 0.2f, -0.35f), P(c, s, 0.62f, -0.28f), w * 0.6f);
        Seg(m, P(c, s, 0.2f, -0.05f), P(c, s, 0.62f, 0f), w * 0.6f);
    }

    public static void StarOutline(Mask m, Vector2 c, float s, float w)
    {
        // The star is built in unit coordinates around zero, because Outline applies the centre
        // and scale later. Passing pixel sizes here would scale it twice.
        var pts = Geometry.Star(Vector2.Zero, 5, 0.82f, 0.36f, -MathF.PI / 2f);
        // With one point up, the star spans about -0.82 to 0.66 in y. Moving it down by 0.08 gives
        // -0.74 to 0.74, which centres it in the box.
        for (int i = 0; i < pts.Length; i++) pts[i].Y += 0.08f;
        Outline(m, c, s, w, pts);
        var q = P(c, s, 0, 0.1f);
        m.Add(new CircleSdf(q.X, q.Y, w * 0.8f));
    }

    /// <summary>A play triangle in a ring: the video offer.</summary>
    public static void Play(Mask m, Vector2 c, float s, float w)
    {
        m.Add(new StrokeSdf<CircleSdf>(new CircleSdf(c.X, c.Y, s * 0.42f), w * 0.5f));
        // The corners average to x = -0.02, so the triangle's weight sits almost exactly in the
        // middle of the ring.
        Poly(m, c, s, new(-0.24f, -0.38f), new(0.42f, 0f), new(-0.24f, 0.38f));
    }

    /// <summary>A screen with a slash across it: no more adverts.</summary>
    public static void NoAds(Mask m, Vector2 c, float s, float w)
    {
        var a = P(c, s, -0.78f, -0.55f); var b = P(c, s, 0.78f, 0.45f);
        m.Add(new StrokeSdf<RoundRectSdf>(new RoundRectSdf(a.X, a.Y, b.X, b.Y, w * 0.8f), w * 0.5f));
        Seg(m, P(c, s, -0.3f, 0.72f), P(c, s, 0.3f, 0.72f), w);
        // This slash is added without a cut, so it merges with the screen's outline where they
        // cross, unlike the one in Slash.
        Seg(m, P(c, s, -0.62f, 0.62f), P(c, s, 0.62f, -0.72f), w);
    }

    /// <summary>The sun-fragment crystal: silhouette and its facets (unit coordinates, light from top-left).</summary>
    public static (Vector2[] Silhouette, (Vector2[] Pts, float Light)[] Facets) Shard()
    {
        // The outer six points go round the silhouette clockwise from the top, in a -1 to 1 space
        // that the caller must scale to pixels.
        Vector2 t = new(0, -1f), ur = new(0.45f, -0.32f), lr = new(0.36f, 0.5f), b = new(0, 1f), ll = new(-0.36f, 0.5f), ul = new(-0.45f, -0.32f);
        // These two inner points form the ridge where the facets meet. They lie slightly right of
        // the middle, so the lit left side looks a little wider.
        Vector2 m1 = new(0.04f, -0.26f), m2 = new(0.03f, 0.44f);
        // Facets reuse the silhouette's points and the ridge, so together they tile it without
        // gaps; moving a point in only one place would open a hole. In each left and right pair
        // the left is brighter, for example 0.78 against 0.4, and GlowArt.Shard expects values
        // from 0 to 1.
        return ([t, ur, lr, b, ll, ul],
        [
            ([t, ul, m1], 1f), ([t, m1, ur], 0.62f),
            ([ul, ll, m2, m1], 0.78f), ([m1, m2, lr, ur], 0.4f),
            ([ll, b, m2], 0.55f), ([m2, b, lr], 0.25f),
        ]);
    }
}
