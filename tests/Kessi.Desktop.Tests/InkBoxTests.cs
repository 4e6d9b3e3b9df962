/*
 * Checks three ways of drawing fewer pixels without changing the picture. InkBox finds the
 * rectangle of a texture that has any alpha and cuts a draw down to it, InkOutline fits a polygon
 * around the texels that show under a tint, and Occluders splits an area into the pieces that
 * opaque boxes leave visible. The tests compare the results with plain calculations made here,
 * texel by texel or point by point.
 */
using System.Numerics;
using Raylib_cs;
using Rect = Kessi.Platform.Rect;

namespace Kessi.Desktop.Tests;

public class InkBoxTests
{
    /// <summary>
    /// Builds a transparent picture where the inked texels have alpha 1, the faintest there is, so
    /// a box that ignored faint ink would fail.
    /// </summary>
    static byte[] Rgba(int w, int h, params (int X, int Y)[] inked)
    {
        var p = new byte[w * h * 4];
        foreach (var (x, y) in inked) p[(y * w + x) * 4 + 3] = 1;
        return p;
    }

    [Fact]
    public void The_box_is_the_inked_texels_grown_by_one_and_held_inside_the_picture()
    {
        // a transparent border around two faint texels
        Assert.Equal(new InkBox(2, 1, 7, 5), InkBox.OfRgba(Rgba(10, 8, (3, 2), (5, 3)), 10, 8));
        // ink on the very edge cannot grow past it
        Assert.Equal(new InkBox(0, 0, 2, 8), InkBox.OfRgba(Rgba(10, 8, (0, 0), (0, 7)), 10, 8));
        Assert.True(InkBox.OfRgba(Rgba(4, 4), 4, 4).IsEmpty);
    }

    [Fact]
    public void A_cell_of_an_atlas_is_boxed_on_its_own()
    {
        // two 4×3 cells side by side, two bytes a pixel with alpha second; the left one inked at its right edge
        const int w = 8, h = 3;
        var p = new byte[w * h * 2];
        // Ink at (3, 1) would grow to x = 5, but the box stops at 4, the edge of its cell, so it
        // cannot take in texels of the neighbour.
        p[(1 * w + 3) * 2 + 1] = 200;
        p[(2 * w + 6) * 2 + 1] = 9;
        p[(2 * w + 6) * 2] = 255; // a bright grey with alpha 0 elsewhere counts for nothing
        p[(0 * w + 5) * 2] = 255;
        // After the pixels come the bytes per row, the bytes per pixel, the place of alpha, and
        // the cell. The box comes back in atlas coordinates: the right cell's starts at 5, not at
        // 1.
        Assert.Equal(new InkBox(2, 0, 4, 3), InkBox.Of(p, w * 2, 2, 1, 0, 0, 4, 3));
        Assert.Equal(new InkBox(5, 1, 8, 3), InkBox.Of(p, w * 2, 2, 1, 4, 0, 4, 3));
    }

    /// <summary>Where DrawTexturePro puts the texel point (u, v) of its source on screen.</summary>
    static Vector2 Lands(Vector2 uv, Rectangle source, Rectangle dest, Vector2 origin, float degrees)
    {
        // The texel point becomes a fraction of the source, is flipped where a size is negative,
        // is scaled to the destination and is then turned about the origin.
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        float fx = (uv.X - source.X) / sw, fy = (uv.Y - source.Y) / sh;
        if (source.Width < 0) fx = 1 - fx;
        if (source.Height < 0) fy = 1 - fy;
        var local = new Vector2(fx * dest.Width, fy * dest.Height) - origin;
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(dest.X + local.X * c - local.Y * s, dest.Y + local.X * s + local.Y * c);
    }

    public static TheoryData<string, float, float, float, float> Draws => new()
    {
        // name, source width, source height (negative mirrors), degrees, origin share
        { "plain", 64, 32, 0, 0 },
        { "turned about its centre", 64, 32, 30, 0.5f },
        { "mirrored across", -64, 32, 0, 0.5f },
        { "mirrored both ways and turned", -64, -32, 200, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_cut_draw_puts_every_texel_of_the_box_where_the_whole_draw_put_it(string name, float sw, float sh, float degrees, float originShare)
    {
        var box = new InkBox(10, 4, 40, 30);
        var source = new Rectangle(0, 0, sw, sh);
        var dest = new Rectangle(300, 200, 256, 96);
        var origin = new Vector2(dest.Width, dest.Height) * originShare;
        // Cut changes all three through ref, so it works on copies and the whole draw stays
        // available for comparison.
        var (cutSource, cutDest, cutOrigin) = (source, dest, origin);
        Assert.True(box.Cut(ref cutSource, ref cutDest, ref cutOrigin), name);

        Assert.Equal(Math.Sign(sw), Math.Sign(cutSource.Width));
        // The box spans 30 of the 64 source texels, so the destination shrinks from 256 to 120.
        // The sign of the source width must survive, or a mirrored draw would be turned back.
        Assert.Equal(30, MathF.Abs(cutSource.Width), 3);
        Assert.Equal(dest.Width * 30 / 64, cutDest.Width, 3);
        foreach (var uv in (ReadOnlySpan<Vector2>)[new(10, 4), new(40, 4), new(40, 30), new(10, 30), new(25, 17)])
        {
            var before = Lands(uv, source, dest, origin, degrees);
            var after = Lands(uv, cutSource, cutDest, cutOrigin, degrees);
            Assert.True(Vector2.Distance(before, after) < 1e-3f, $"{name}: {uv} went from {before} to {after}");
        }
    }

    [Fact]
    public void A_box_beside_the_source_leaves_nothing_to_draw()
    {
        // A box that starts at 20 misses a source 16 wide, and an empty box has nothing to show;
        // for both, Cut returns false so the caller can skip the draw.
        var (source, dest, origin) = (new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, 32, 32), Vector2.Zero);
        Assert.False(new InkBox(20, 0, 30, 16).Cut(ref source, ref dest, ref origin));
        Assert.False(new InkBox(0, 0, 0, 0).Cut(ref source, ref dest, ref origin));
    }
}

public class InkOutlineTests
{
    /// <summary>A disc of radius 10 in a 32×32 picture, full alpha, ringed by faint texels out to 13.</summary>
    static byte[] Disc()
    {
        var p = new byte[32 * 32 * 4];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance is measured from the texel's centre to the middle of the picture at
                // (16, 16).
                float r = MathF.Sqrt((x + 0.5f - 16) * (x + 0.5f - 16) + (y + 0.5f - 16) * (y + 0.5f - 16));
                p[(y * 32 + x) * 4 + 3] = r <= 10 ? (byte)255 : r <= 13 ? (byte)2 : (byte)0;
            }
        return p;
    }

    /// <summary>
    /// This test is valid for convex polygons only. A point on an edge's line gives a cross product
    /// near zero and is skipped. With no corners the answer is true, so it is the caller's area
    /// check that rules out an empty outline.
    /// </summary>
    static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 q)
    {
        // on the inner side of every edge, whichever way the corners run
        float sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X);
            if (MathF.Abs(cross) < 1e-3f) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(255, 13)]
    [InlineData(56, 10)]
    public void The_outline_holds_every_texel_that_shows_grown_by_one_and_little_else(byte tint, float reach)
    {
        var pixels = Disc();
        // Tint 255 shows alpha from 1, so the faint ring counts and the reach is 13. Tint 56 needs
        // alpha 3, which drops the ring's 2 and leaves the disc of 10.
        var outline = InkOutline.Of(pixels, 32, 32, InkOutline.VisibleAlpha(tint));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                if (pixels[(y * 32 + x) * 4 + 3] < InkOutline.VisibleAlpha(tint)) continue;
                // A texel covers x to x + 1, so grown by one it runs from x - 1 to x + 2. Four
                // corners are enough, because a convex outline that holds them holds the square
                // between them.
                foreach (var corner in (ReadOnlySpan<Vector2>)[new(x - 1, y - 1), new(x + 2, y - 1), new(x + 2, y + 2), new(x - 1, y + 2)])
                {
                    var held = Vector2.Clamp(corner, Vector2.Zero, new Vector2(32));
                    Assert.True(Inside(outline.Points, held), $"texel {x},{y}: {held} outside");
                }
            }
        // a round picture's outline is near its disc, not its square
        float area = MathF.Abs(FillMeter.SignedArea(outline.Points));
        // For a reach of 13 the area must lie between about 531 and 707, where the full picture
        // has 1024.
        float disc = MathF.PI * (reach + 2) * (reach + 2);
        Assert.InRange(area, MathF.PI * reach * reach, disc);
        Assert.True(outline.Share < 0.9f, $"share {outline.Share}");
    }

    /// <summary>
    /// The first four rows fit the least alpha that, times tint / 255, reaches one half: at 127,
    /// alpha 1 gives 0.498 and alpha 2 gives 0.996. Tint 1 would need 128 by that rule, but the
    /// result is 8.
    /// </summary>
    [Theory]
    [InlineData(255, 1)]
    [InlineData(128, 1)]
    [InlineData(127, 2)]
    [InlineData(56, 3)]
    [InlineData(1, 8)]
    public void A_faint_tint_hides_the_faintest_texels(byte tint, byte least) => Assert.Equal(least, InkOutline.VisibleAlpha(tint));

    [Fact]
    public void A_picture_that_shows_nothing_has_no_outline()
    {
        var outline = InkOutline.Of(new byte[8 * 8 * 4], 8, 8, 1);
        Assert.Empty(outline.Points);
        Assert.True(outline.Box.IsEmpty);
    }
}

public class OccludersTests
{
    [Fact]
    public void A_box_is_held_to_whole_pixels_a_pixel_inside_and_a_sliver_is_left_out()
    {
        var o = new Occluders();
        // The edges are left, top, right and bottom, rounded inwards and then moved in by one:
        // 10.3 becomes 12, 50.7 becomes 49 and 40.2 becomes 39.
        o.Add(10.3f, 10.3f, 50.7f, 40.2f);
        // Pulled in by a pixel on each side this is only 7 high, too thin to be kept.
        o.Add(0, 0, 100, 9);
        Assert.Equal(1, o.Count);
        Span<Rect> pieces = stackalloc Rect[16];
        int n = o.Cut(new Rect(0, 0, 60, 50), pieces);
        Assert.True(n > 0);
        // the pieces cover the area less (12, 12)..(49, 39), once each
        for (float y = 0.5f; y < 50; y++)
            for (float x = 0.5f; x < 60; x++)
            {
                int covering = 0;
                foreach (var p in pieces[..n]) if (x >= p.X && x < p.Right && y >= p.Y && y < p.Bottom) covering++;
                bool hidden = x >= 12 && x < 49 && y >= 12 && y < 39;
                Assert.True(covering == (hidden ? 0 : 1), $"({x}, {y}) covered {covering} times");
            }
    }

    [Fact]
    public void Overlapping_boxes_and_one_past_the_edge_leave_the_rest_covered_once()
    {
        var o = new Occluders();
        // Each box is given one pixel larger on every side, so that it ends up at the round
        // numbers noted beside it.
        o.Add(-1, 9, 41, 31);     // (0, 10)..(40, 30)
        o.Add(19, -21, 61, 21);   // (20, -20)..(60, 20)
        o.Add(89, 59, 121, 81);   // (90, 60)..(120, 80), past the right edge
        var area = new Rect(0, 0, 100, 70);
        Span<Rect> pieces = stackalloc Rect[32];
        int n = o.Cut(area, pieces);
        Assert.True(n > 0);
        for (float y = 0.5f; y < 70; y++)
            for (float x = 0.5f; x < 100; x++)
            {
                int covering = 0;
                foreach (var p in pieces[..n]) if (x >= p.X && x < p.Right && y >= p.Y && y < p.Bottom) covering++;
                bool hidden = (x < 40 && y >= 10 && y < 30) || (x >= 20 && x < 60 && y < 20) || (x >= 90 && y >= 60);
                Assert.True(covering == (hidden ? 0 : 1), $"({x}, {y}) covered {covering} times");
            }
        // too many pieces for the room given: the caller draws the area whole
        Assert.Equal(-1, o.Cut(area, pieces[..2]));
    }
}
