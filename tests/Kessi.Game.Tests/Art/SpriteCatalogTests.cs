/*
 * Checks the drawn sprites by rules on their sizes and pixels, not against stored pictures: the
 * exact set of names, clear edges, layers that tile, and collision hulls that match what is seen.
 * A few tests leave the catalogue and check the canvas's blending and wrapping and the packing of
 * colours. Pixels are read through the small helpers at the end, which take four bytes per pixel,
 * row after row, with alpha last. SpriteCatalog.Get hands out one shared object per sprite, so the
 * tests must only read from it.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Tests;

public class SpriteCatalogTests
{
    /// <summary>
    /// Width and height in pixels, then pixels per world unit. Planets and fragments are left out
    /// because their sizes are checked as ranges; a new sprite of fixed size needs an entry here or
    /// the name test fails.
    /// </summary>
    static readonly (string Name, int W, int H, float Ppu)[] FixedSizes = BuildSizes();

    static (string, int, int, float)[] BuildSizes()
    {
        var l = new List<(string, int, int, float)>();
        // Six skins with five names each, for example hero0 and hero0_0 to hero0_3, make 30
        // entries of one size.
        for (int s = 0; s < 6; s++)
        {
            l.Add(($"hero{s}", 152, 160, 64));
            for (int f = 0; f < 4; f++) l.Add(($"hero{s}_{f}", 152, 160, 64));
        }
        for (int i = 0; i < 6; i++) l.Add(($"asteroid{i}", 64, 64, 64));
        foreach (var n in new[] { "disbuffbig", "buffpetit", "bonusglisse", "bufftemps" }) l.Add((n, 72, 72, 64));
        l.AddRange([
            ("meteor", 128, 48, 64), ("buffniveau", 80, 80, 64), ("pickup", 40, 40, 64),
            ("glow_soft", 64, 64, 64), ("spark", 32, 32, 64), ("smoke", 64, 64, 64), ("ring", 128, 128, 64),
            ("endline", 20, 320, 32), ("blackhole", 128, 128, 64), ("spinner", 192, 32, 64), ("shield", 192, 192, 64), ("fireball", 40, 40, 64),
            ("ui_button", 96, 48, 64), ("ui_panel", 128, 128, 64), ("ui_slowbutton", 128, 128, 64), ("ui_gauge_bg", 128, 128, 64), ("ui_gauge_fill", 128, 128, 64),
            ("icon_shard", 48, 48, 64), ("ui_dot", 16, 16, 64), ("ui_level", 96, 96, 64), ("white", 8, 8, 64),
            ("stars0", 512, 512, 64), ("stars1", 512, 512, 64), ("stars2", 512, 512, 64), ("nebula0", 512, 512, 64), ("nebula1", 512, 512, 64),
            ("backdrop", 16, 256, 64), ("dimension_backdrop", 16, 256, 64),
        ]);
        foreach (var n in new[] { "music_on", "music_off", "effects_on", "effects_off", "pause", "back", "trophy", "leaderboard", "stats", "shop", "story", "credits", "lock", "next", "previous", "play", "noads", "hand" })
            l.Add(($"icon_{n}", 64, 64, 64));
        // the pad's button glyphs drawn over the prompts that name them
        foreach (var n in new[] { "pad_a", "pad_x", "pad_rt" }) l.Add((n, 64, 64, 64));
        return l.ToArray();
    }

    static readonly string[] Planets = ["planet0", "planet1", "planet2", "planet3"];
    static readonly string[] Fragments = ["fragment0", "fragment1", "fragment2", "fragment3"];

    [Fact]
    public void Catalog_holds_exactly_the_expected_names_and_each_has_its_size()
    {
        // Both lists are sorted the same way, so the order in the catalogue does not matter, but a
        // missing, extra or doubled name fails.
        var expected = FixedSizes.Select(s => s.Name).Concat(Planets).Concat(Fragments).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, SpriteCatalog.Names.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var (name, w, h, ppu) in FixedSizes)
        {
            var s = SpriteCatalog.Get(name);
            Assert.True((w, h, ppu) == (s.Width, s.Height, s.PixelsPerUnit), $"{name}: {s.Width}x{s.Height}@{s.PixelsPerUnit}");
        }
        foreach (var name in Planets)
        {
            var s = SpriteCatalog.Get(name);
            Assert.Equal(32f, s.PixelsPerUnit);
            Assert.InRange(s.WorldSize.X, 4f, 6.8f);
        }
        foreach (var name in Fragments)
            Assert.InRange(SpriteCatalog.Get(name).WorldSize.X, 1f, 1.55f);
    }

    [Fact]
    public void Sprites_are_cached_and_unknown_names_throw()
    {
        Assert.Same(SpriteCatalog.Get("asteroid2"), SpriteCatalog.Get("asteroid2"));
        // The bare skin name and its frame 0 are the same object, not two equal drawings.
        Assert.Same(SpriteCatalog.Get("hero3"), SpriteCatalog.Get("hero3_0"));
        Assert.Throws<KeyNotFoundException>(() => SpriteCatalog.Get("asteroid99"));
    }

    /// <summary>
    /// A name added here must have a solid body and empty corners, because the test below asks for
    /// both.
    /// </summary>
    public static TheoryData<string> Silhouettes()
    {
        var d = new TheoryData<string>();
        foreach (var n in new[] { "hero0", "hero2_2", "hero5_3", "asteroid0", "asteroid5", "meteor", "fragment1", "planet2", "spinner",
                     "disbuffbig", "buffpetit", "bonusglisse", "bufftemps", "buffniveau", "pickup", "blackhole", "fireball", "icon_trophy" })
            d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Silhouettes))]
    public void Drawn_objects_have_a_body_and_a_clear_surround(string name)
    {
        var s = SpriteCatalog.Get(name);
        // For a hero of 152 by 160 there are 24320 pixels, so more than 1216 must be solid and
        // more than 1216 clear. Alpha from 4 to 199, as in soft edges and glows, counts as
        // neither.
        int n = s.Width * s.Height, solid = 0, clear = 0;
        for (int i = 0; i < n; i++)
        {
            byte a = s.Rgba[i * 4 + 3];
            if (a >= 200) solid++;
            if (a <= 3) clear++;
        }
        Assert.True(solid > n / 20, $"{name}: only {solid} of {n} pixels solid");
        Assert.True(clear > n / 20, $"{name}: only {clear} of {n} pixels clear");
        // the corners are empty: nothing is cut by the sprite's edge there
        Assert.True(Alpha(s, 0, 0) <= 3 && Alpha(s, s.Width - 1, s.Height - 1) <= 3, $"{name}: corner not clear");
    }

    [Fact]
    public void Hero_glows_fade_out_before_the_sprite_edge()
    {
        // a glow cut by the edge shows as a box once the hero is drawn at double size
        for (int skin = 0; skin < SpriteCatalog.HeroSkinCount; skin++)
            for (int f = 0; f < SpriteCatalog.HeroFrameCount; f++)
            {
                var s = SpriteCatalog.Get($"hero{skin}_{f}");
                // Becomes the highest alpha found on the four borders; up to 3 of 255 passes as
                // invisible.
                int edge = 0;
                for (int x = 0; x < s.Width; x++) edge = Math.Max(edge, Math.Max(Alpha(s, x, 0), Alpha(s, x, s.Height - 1)));
                for (int y = 0; y < s.Height; y++) edge = Math.Max(edge, Math.Max(Alpha(s, 0, y), Alpha(s, s.Width - 1, y)));
                Assert.True(edge <= 3, $"hero{skin}_{f}: alpha {edge} on its edge");
            }
    }

    [Fact]
    public void Hero_frames_animate_and_skins_differ()
    {
        // Starts at frame 1, since frame 0 is the bare name's own picture. Each frame is compared
        // with frame 0 only, not with the other frames.
        for (int skin = 0; skin < SpriteCatalog.HeroSkinCount; skin++)
            for (int f = 1; f < SpriteCatalog.HeroFrameCount; f++)
                Assert.NotEqual(SpriteCatalog.Get($"hero{skin}").Rgba, SpriteCatalog.Get($"hero{skin}_{f}").Rgba);

        // body colour averaged low on the right, clear of eyes, blush, highlight and features
        var colours = Enumerable.Range(0, 6).Select(sk =>
        {
            var s = SpriteCatalog.Get($"hero{sk}");
            var sum = Vector3.Zero;
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    // The middle of the 5 by 5 block is 36 pixels right of the centre and 28 below
                    // it, as rows count downwards. In a 152 by 160 sprite that is (112, 108).
                    int i = ((s.Height / 2 + 28 + dy) * s.Width + s.Width / 2 + 36 + dx) * 4;
                    sum += new Vector3(s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2]);
                }
            // The mean of the 25 pixels, still on the 0 to 255 scale.
            return sum / 25f;
        }).ToArray();
        // Takes each pair of skins once. The distance is measured over red, green and blue
        // together: a difference of (30, 20, 10) is about 37 and fails, while (30, 30, 0) is about
        // 42 and passes.
        for (int a = 0; a < colours.Length; a++)
            for (int b = a + 1; b < colours.Length; b++)
                Assert.True(Vector3.Distance(colours[a], colours[b]) > 40f, $"skins {a} and {b} look alike: {colours[a]} {colours[b]}");
    }

    [Fact]
    public void Hero_body_ellipse_fits_the_sprite_and_is_opaque()
    {
        var r = SpriteCatalog.HeroBodyRadii;
        for (int f = 0; f < SpriteCatalog.HeroFrameCount; f++)
        {
            var s = SpriteCatalog.Get($"hero0_{f}");
            // The radii are in world units, so they are doubled and compared with the sprite's
            // world size.
            Assert.True(2 * r.X < s.WorldSize.X && 2 * r.Y < s.WorldSize.Y);
            for (int k = 0; k < 16; k++)
            {
                float a = MathF.Tau * k / 16;
                // Sixteen points, 22.5 degrees apart, lie 5 percent inside the rim, so the
                // softened edge itself is not tested.
                var p = new Vector2(MathF.Cos(a) * r.X, MathF.Sin(a) * r.Y) * 0.95f;
                Assert.True(AlphaAtWorld(s, p) > 200, $"frame {f}: body not solid at {p}");
            }
        }
    }

    [Theory]
    [InlineData("stars0")]
    [InlineData("stars1")]
    [InlineData("stars2")]
    [InlineData("nebula0")]
    [InlineData("nebula1")]
    public void Backdrop_layers_tile_without_a_seam(string name)
    {
        var s = SpriteCatalog.Get(name);
        // the step from the last column to the first must look like any step inside the picture
        double Step(int x0, int x1, bool rows)
        {
            // Sums the differences of all four channels along two whole columns, or along two
            // whole rows when rows is true; x0 and x1 are then row numbers.
            double sum = 0;
            for (int k = 0; k < 512; k++)
                for (int c = 0; c < 4; c++)
                    sum += rows ? Math.Abs(Byte(s, k, x0, c) - Byte(s, k, x1, c)) : Math.Abs(Byte(s, x0, k, c) - Byte(s, x1, k, c));
            return sum;
        }
        foreach (bool rows in new[] { false, true })
        {
            // The 510 steps from 1 to 2 up to 510 to 511, sorted from small to large.
            var inner = Enumerable.Range(1, 510).Select(x => Step(x, x + 1, rows)).OrderBy(v => v).ToArray();
            // The median is entry 255 and the 98 percent mark is entry 499, so the ten largest
            // steps, such as those across a bright star, do not loosen the limit.
            double seam = Step(511, 0, rows), typical = inner[inner.Length / 2], high = inner[(int)(inner.Length * 0.98)];
            // Three times the median helps where the steps are even, and the added 64 keeps a
            // nearly flat picture from failing over rounding.
            Assert.True(seam <= Math.Max(high, typical * 3) + 64, $"{name} {(rows ? "rows" : "columns")}: seam {seam}, typical {typical}, 98% {high}");
        }
    }

    [Fact]
    public void Canvas_wraps_shapes_across_edges_when_asked()
    {
        var c = new Canvas32(32, 32) { Wrap = true };
        // The circle reaches to x = 35.5, past the edge at 32. With wrapping, column 34 comes back
        // as column 2 and is covered, while column 16 stays out of reach.
        c.FillCircle(31.5f, 16f, 4f, Col.White);
        Assert.True(c.Alpha(31, 16) > 0.99f);
        Assert.True(c.Alpha(2, 16) > 0.99f);
        Assert.Equal(0f, c.Alpha(16, 16));
        // The same circle without Wrap is simply cut at the edge and leaves column 2 empty.
        var plain = new Canvas32(32, 32);
        plain.FillCircle(31.5f, 16f, 4f, Col.White);
        Assert.Equal(0f, plain.Alpha(2, 16));
    }

    [Fact]
    public void Canvas_blends_over_and_light_then_stores_straight_alpha()
    {
        var c = new Canvas32(2, 1);
        // Red at half coverage gives alpha 0.5. Blue at half then keeps half of that, 0.25, and
        // adds 0.5 of its own: 0.75 in all, of which red has 0.25 / 0.75 and blue 0.5 / 0.75.
        c.Plot(0, 0, new Vector4(1, 0, 0, 1), 0.5f);
        c.Plot(0, 0, new Vector4(0, 0, 1, 1), 0.5f);
        // blue half over half-red: alpha 0.75, colour one third red, two thirds blue
        var v = c.Get(0, 0);
        Assert.Equal(0.75f, v.W, 3);
        Assert.Equal(1f / 3f, v.X, 3);
        Assert.Equal(2f / 3f, v.Z, 3);
        // Light adds up without covering what is there: two greys of 0.5 make 1 in each channel,
        // which is stored as 255.
        c.Plot(1, 0, new Vector4(0.5f, 0.5f, 0.5f, 1), 1f, BlendMode.Add);
        c.Plot(1, 0, new Vector4(0.5f, 0.5f, 0.5f, 1), 1f, BlendMode.Add);
        var px = c.ToRgba();
        // A third of 255 is 85, two thirds are 170, and 0.75 of 255 is 191.25, stored as 191.
        Assert.Equal([85, 0, 170, 191], px[..4]);
        Assert.Equal([255, 255, 255, 255], px[4..]);
    }

    [Fact]
    public void Asteroid_outlines_and_hulls_make_fair_colliders()
    {
        for (int shape = 0; shape < SpriteCatalog.AsteroidCount; shape++)
        {
            var outline = SpriteCatalog.AsteroidOutline(shape);
            var hull = SpriteCatalog.AsteroidHull(shape);
            Assert.InRange(outline.Count, 8, 12);
            // Outlines are given for an asteroid of diameter 1, hence the radius of 0.5.
            Assert.All(outline, p => Assert.True(p.Length() <= 0.5f, $"shape {shape}: {p} beyond the nominal radius"));
            Assert.True(hull.Count >= 3);
            // The remainder wraps the last corners round to the first. Each three corners in a row
            // must turn the same way, and a straight run of three, with a cross product of 0,
            // fails too.
            for (int i = 0; i < hull.Count; i++)
                Assert.True(Kessi.Game.Art.Geometry.Cross(hull[i], hull[(i + 1) % hull.Count], hull[(i + 2) % hull.Count]) > 0f, $"shape {shape}: hull not convex at {i}");
            // A point is inside when it lies on the inner side of each hull edge. The small
            // negative limit is needed because the hull's own corners lie on those edges, where
            // rounding can fall just below 0.
            foreach (var p in outline)
                for (int i = 0; i < hull.Count; i++)
                    Assert.True(Kessi.Game.Art.Geometry.Cross(hull[i], hull[(i + 1) % hull.Count], p) >= -1e-5f, $"shape {shape}: {p} outside its hull");

            var sprite = SpriteCatalog.Get($"asteroid{shape}");
            // The mean of the corners lies inside a convex hull, so it can serve as the centre for
            // the probes.
            var centroid = hull.Aggregate(Vector2.Zero, (a, b) => a + b) / hull.Count;
            var probes = new List<Vector2> { centroid };
            for (int i = 0; i < hull.Count; i++)
            {
                // Goes 85 percent of the way out to each corner and each edge's middle; a hull of
                // 8 corners gives 17 probes with the centre. A transparent probe would mean that
                // the player is hit by something not drawn.
                probes.Add(Vector2.Lerp(centroid, hull[i], 0.85f));
                probes.Add(Vector2.Lerp(centroid, (hull[i] + hull[(i + 1) % hull.Count]) / 2f, 0.85f));
            }
            foreach (var p in probes)
                Assert.True(AlphaAtWorld(sprite, p) > 0, $"asteroid{shape}: hull point {p} is transparent");
        }
    }

    [Fact]
    public void Fragment_hulls_cover_their_outlines()
    {
        for (int i = 0; i < SpriteCatalog.FragmentCount; i++)
        {
            var outline = SpriteCatalog.FragmentOutline(i);
            var hull = SpriteCatalog.FragmentHull(i);
            var sprite = SpriteCatalog.Get($"fragment{i}");
            foreach (var p in outline)
            {
                // The outline is measured from the middle of the sprite, so half the world size is
                // the limit on each side.
                Assert.True(MathF.Abs(p.X) <= sprite.WorldSize.X / 2 && MathF.Abs(p.Y) <= sprite.WorldSize.Y / 2);
                for (int k = 0; k < hull.Count; k++)
                    Assert.True(Kessi.Game.Art.Geometry.Cross(hull[k], hull[(k + 1) % hull.Count], p) >= -1e-5f);
            }
            // The mean of the outline's points has to fall on solid picture, which ties the
            // outline to what is drawn.
            var centroid = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;
            Assert.True(AlphaAtWorld(sprite, centroid) > 200);
        }
    }

    [Fact]
    public void Palette_colours_pack_as_rrggbbaa()
    {
        // Each byte has its own value, so channels packed in the wrong order would show: red is
        // the top byte and alpha the lowest.
        var c = new Rgba(0x12345678);
        Assert.Equal((byte)0x12, c.R);
        Assert.Equal((byte)0x78, c.A);
        Assert.Equal(0x12345678u, c.Packed);
        Assert.Equal(Palette.Hex.UiAccent, Palette.UiAccent.Packed);
    }

    /// <summary>
    /// There is no check on x: a value past the width would read from the next row, so callers keep
    /// it within the sprite.
    /// </summary>
    static int Alpha(Sprite s, int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];

    static int Byte(Sprite s, int x, int y, int channel) => s.Rgba[(y * s.Width + x) * 4 + channel];

    /// <summary>Alpha under a point given in world units (y up) from the pivot, at scale 1.</summary>
    static int AlphaAtWorld(Sprite s, Vector2 p)
    {
        // World y points up while rows count down, so y is subtracted. In a 64 by 64 sprite at 64
        // pixels per unit with a centred pivot, the point (0.25, 0.25) is column 48, row 16.
        int x = (int)MathF.Floor(s.Pivot.X * s.Width + p.X * s.PixelsPerUnit);
        int y = (int)MathF.Floor(s.Pivot.Y * s.Height - p.Y * s.PixelsPerUnit);
        // A point exactly on the right edge gives column 64 of 64; the clamp brings it back to 63,
        // the last one.
        return Alpha(s, Math.Clamp(x, 0, s.Width - 1), Math.Clamp(y, 0, s.Height - 1));
    }
}
