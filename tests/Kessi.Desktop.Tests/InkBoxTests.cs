using System.Numerics;
using Raylib_cs;

namespace Kessi.Desktop.Tests;

public class InkBoxTests
{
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
        p[(1 * w + 3) * 2 + 1] = 200;
        p[(2 * w + 6) * 2 + 1] = 9;
        p[(2 * w + 6) * 2] = 255; // a bright grey with alpha 0 elsewhere counts for nothing
        p[(0 * w + 5) * 2] = 255;
        Assert.Equal(new InkBox(2, 0, 4, 3), InkBox.Of(p, w * 2, 2, 1, 0, 0, 4, 3));
        Assert.Equal(new InkBox(5, 1, 8, 3), InkBox.Of(p, w * 2, 2, 1, 4, 0, 4, 3));
    }

    /// <summary>Where DrawTexturePro puts the texel point (u, v) of its source on screen.</summary>
    static Vector2 Lands(Vector2 uv, Rectangle source, Rectangle dest, Vector2 origin, float degrees)
    {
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
        var (cutSource, cutDest, cutOrigin) = (source, dest, origin);
        Assert.True(box.Cut(ref cutSource, ref cutDest, ref cutOrigin), name);

        Assert.Equal(Math.Sign(sw), Math.Sign(cutSource.Width));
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
        var (source, dest, origin) = (new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, 32, 32), Vector2.Zero);
        Assert.False(new InkBox(20, 0, 30, 16).Cut(ref source, ref dest, ref origin));
        Assert.False(new InkBox(0, 0, 0, 0).Cut(ref source, ref dest, ref origin));
    }
}
