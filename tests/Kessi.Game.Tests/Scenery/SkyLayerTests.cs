using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Scenery;

/// <summary>
/// Software GL pays for every pixel of every layer: each scene's sky is one opaque layer over the
/// view (tiles side by side in the run), never see-through layers stacked on each other.
/// </summary>
public class SkyLayerTests
{
    /// <summary>Shares of the view covered by opaque sprites (summed) and by the see-through sprites that each cover a third of it or more.</summary>
    static (float Opaque, List<string> LargeBlended) Layers(Engine engine)
    {
        var cam = Camera.Main!;
        var centre = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y) + cam.ViewOffset;
        var view = new Rect(centre.X - cam.HalfWidth, centre.Y - cam.OrthographicSize, 2 * cam.HalfWidth, 2 * cam.OrthographicSize);
        float viewArea = view.Width * view.Height, opaque = 0;
        var large = new List<string>();
        foreach (var item in engine.Render.Items)
        {
            if (item is not SpriteRenderer { Visible: true, Sprite: { } sprite } r || r.Color.A <= 0) continue;
            var scale = r.Transform.LossyScale;
            var size = sprite.WorldSize * r.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var p = r.Transform.Position;
            var box = new Rect(p.X - sprite.Pivot.X * size.X, p.Y - (1 - sprite.Pivot.Y) * size.Y, size.X, size.Y);
            float x0 = MathF.Max(box.X, view.X), x1 = MathF.Min(box.Right, view.Right);
            float y0 = MathF.Max(box.Y, view.Y), y1 = MathF.Min(box.Bottom, view.Bottom);
            float share = x1 > x0 && y1 > y0 ? (x1 - x0) * (y1 - y0) / viewArea : 0;
            if (r.Opaque) opaque += share;
            else if (share >= 1f / 3f) large.Add($"{r.GameObject.Name} ({share:F2} of the view)");
        }
        return (opaque, large);
    }

    static void AssertOneOpaqueSky(Engine engine, string where)
    {
        var (opaque, large) = Layers(engine);
        Assert.True(large.Count == 0, $"{where}: see-through layers over the view: {string.Join(", ", large)}");
        // tiles overlap by a hair where they meet; a second layer would make it 2
        Assert.InRange(opaque, 0.999f, 1.1f);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("menu-niveau")]
    [InlineData("histoire")]
    [InlineData("233")]
    [InlineData("301")]
    [InlineData("311")]
    public void Each_scene_draws_its_sky_as_one_opaque_layer(string scene)
    {
        using var h = MenuKit.SignedIn();
        if (scene != "menu") h.Engine.LoadSceneNow(scene);
        h.Step(5);
        AssertOneOpaqueSky(h.Engine, scene);
        h.Seconds(20);
        AssertOneOpaqueSky(h.Engine, scene + " after 20 s");
    }

    [Fact]
    public void The_survival_course_and_the_bonus_dimension_draw_their_skies_as_one_opaque_layer()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, nameof(MenuPrincipal.unjouersurvie));
        // far enough that tiles have leapt ahead of the view
        for (int s = 0; s < 6; s++)
        {
            h.Seconds(10);
            AssertOneOpaqueSky(h.Engine, $"survival at {10 * (s + 1)} s");
        }
        var hero = h.Run.Hero;
        var portal = new GameObject("portal", h.Run.Root.Transform) { Tag = "buffniveau" };
        portal.Transform.Position = hero.Transform.Position;
        portal.AddComponent<CircleCollider2D>().Radius = 0.3f;
        Assert.True(h.RunUntil(() => DimensionVisit.inside, 1000));
        h.Step(5);
        AssertOneOpaqueSky(h.Engine, "the bonus dimension");
    }

    [Fact]
    public void A_composed_sky_is_opaque_and_blends_its_layers_as_the_window_would()
    {
        var tint = new Color(1, 0.5f, 0.8f, 0.75f);
        var recipe = SkyRecipe.Space(Color.White, 1f, "nebula0", tint);
        var sky = SkyArt.Get(recipe);
        Assert.Same(sky, SkyArt.Get(recipe));
        // the same sky without clouds: what the clouds are blended over
        var bare = SkyArt.Get(recipe with { CloudTint = tint with { A = 0 } });
        var clouds = SpriteCatalog.Get("nebula0");
        var stars = SpriteCatalog.Get("stars0");
        Assert.Equal((stars.Width, stars.Height), (sky.Width, sky.Height));
        var top = Palette.SpaceTop;
        var bottom = Palette.SpaceBottom;
        int w = sky.Width, h = sky.Height, checkedClouds = 0;
        ReadOnlySpan<float> rgb = [tint.R, tint.G, tint.B];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                Assert.Equal(255, sky.Rgba[i + 3]);
                if (stars.Rgba[i + 3] != 0) continue;
                // the gradient runs from its top colour to its bottom one (within its dither)
                if (y == 0) Assert.InRange(bare.Rgba[i + 2], top.B - 2, top.B + 2);
                if (y == h - 1) Assert.InRange(bare.Rgba[i + 2], bottom.B - 2, bottom.B + 2);
                float a = clouds.Rgba[i + 3] / 255f * tint.A;
                if (a < 0.1f) continue;
                checkedClouds++;
                for (int c = 0; c < 3; c++)
                {
                    float expected = clouds.Rgba[i + c] * rgb[c] * a + bare.Rgba[i + c] * (1 - a);
                    Assert.InRange(sky.Rgba[i + c], expected - 2.5f, expected + 2.5f);
                }
            }
        Assert.True(checkedClouds > 1000, $"only {checkedClouds} cloud pixels");
    }
}
