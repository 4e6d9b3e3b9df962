/*
 * Tests the decorative layer: asteroid belts, orbits, scrolling and twinkling star fields,
 * drifting debris and floating menu items. Most tests build a tiny scene through Scene, run it
 * with Frames at a fixed 1/125 s, and compare positions with values worked out by hand. Components
 * are often handed to AddComponent already filled in, so their settings are there from the first
 * frame. Two tests go further: one adds the scenery to a real survival run to show that it cannot
 * interfere with play, the other examines the catalogued sprites.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenery;
using Kessi.Platform;

namespace Kessi.Game.Tests.Scenery;

public class SceneryTests
{
    /// <summary>
    /// 125 frames make one second, so speeds per second can be checked directly after Frames(e,
    /// 125).
    /// </summary>
    const float Dt = 1f / 125;

    /// <summary>
    /// The builder runs during the load, so variables it captures are filled by the time this
    /// returns, but no frame has passed yet.
    /// </summary>
    static Engine Scene(Action build)
    {
        var e = new Engine();
        e.Scenes.Register("s", build);
        e.LoadSceneNow("s");
        return e;
    }

    static void Frames(Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.Frame(Dt);
    }

    /// <summary>
    /// One opaque white pixel; the name is what lets a test tell the sprites apart.
    /// </summary>
    static Sprite Dot(string name) => new(name, 1, 1, [255, 255, 255, 255], 64);

    /// <summary>A belt at (2, 1) under a parent object, its start point 3 units to the right, rocks that never move.</summary>
    static (Engine, AsteroidBelt, GameObject Template) Belt(int count, Sprite[] sprites, float minDensity, float maxDensity)
    {
        AsteroidBelt? belt = null;
        GameObject? template = null;
        var e = Scene(() =>
        {
            var parent = new GameObject("Sky");
            var go = new GameObject("Belt", parent.Transform);
            // The parent sits at the origin, so this is also the world position; the start object
            // at (5, 1) is therefore 3 units to the right.
            go.Transform.LocalPosition = new Vector3(2, 1, 5);
            template = new GameObject("Rock");
            template.AddComponent<SpriteRenderer>();
            template.AddComponent<AsteroidBeltOrbit>();
            // The template stays off, so it neither shows nor orbits; the rocks made from it have
            // to be active all the same.
            template.SetActive(false);
            var start = new GameObject("Start");
            start.Transform.LocalPosition = new Vector3(5, 1, 5);
            belt = go.AddComponent<AsteroidBelt>();
            (belt.asteroidCount, belt.asteroids, belt.asteroidTemplate, belt.startPoint) = (count, sprites, template, start.Transform);
            (belt.minSpeed, belt.maxSpeed, belt.minDensity, belt.maxDensity) = (0, 0, minDensity, maxDensity);
        });
        return (e, belt!, template!);
    }

    [Fact]
    public void A_belt_deals_its_sprites_in_turn_and_hangs_the_rocks_under_its_own_parent()
    {
        Sprite[] sprites = [Dot("a"), Dot("b"), Dot("c")];
        var (e, belt, template) = Belt(5, sprites, 2f, 2.5f);
        Frames(e, 2);
        Assert.Equal(5, belt.Spawned.Count);
        // Five rocks from three sprites take them by index modulo three, so the fourth rock is
        // back at a.
        Assert.Equal(["a", "b", "c", "a", "b"], belt.Spawned.Select(o => o.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.All(belt.Spawned, o =>
        {
            Assert.Same(belt.Transform.Parent, o.Transform.Parent);
            Assert.Same(belt.Transform, o.pivotObject);
            Assert.Same(belt.Transform, o.direction1);
            Assert.True(o.IsActiveAndEnabled);
        });
        // offsets grow by 360 / 5 times a density drawn in [2, 2.5] per rock
        for (int i = 1; i < 5; i++) Assert.InRange(belt.Spawned[i].offset, 72f * 2f * i - 1e-3f, 72f * 2.5f * i + 1e-3f);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void A_belt_of_no_asteroids_spawns_nothing()
    {
        var (e, belt, _) = Belt(0, [Dot("a")], 2f, 2.5f);
        // Counted before the first frame, so any object added to the scene's roots by an empty
        // belt would show up.
        int before = e.Scenes.Active!.Roots.Count;
        Frames(e, 3);
        Assert.Empty(belt.Spawned);
        Assert.Equal(before, e.Scenes.Active!.Roots.Count);
    }

    /// <summary>
    /// With the density fixed at 1 the offsets are exactly 0, 72, 144, 216 and 288 degrees, and the
    /// speed of 0 keeps the rocks there. The radius of 3 is the distance from the belt to its start
    /// point.
    /// </summary>
    [Fact]
    public void At_density_one_the_rocks_start_evenly_round_the_centre_at_their_spawn_distance()
    {
        var (e, belt, _) = Belt(5, [Dot("a")], 1f, 1f);
        Frames(e, 2);
        var centre = belt.Transform.Position;
        for (int i = 0; i < 5; i++)
        {
            var o = belt.Spawned[i];
            Assert.Equal(72f * i, o.offset, 3);
            var d = o.Transform.Position - centre;
            Assert.Equal(3f, new Vector2(d.X, d.Y).Length(), 3);
            float angle = (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + 360f) % 360f;
            // Atan2 can give rock 0 a tiny negative angle, which becomes almost 360 after
            // wrapping; the second test accepts that as 0.
            Assert.True(MathF.Abs(angle - 72f * i) < 0.01f || MathF.Abs(angle - 72f * i) > 359.99f, $"rock {i} at {angle}°");
        }
    }

    [Fact]
    public void Orbits_turn_at_their_speed_and_keep_their_distance()
    {
        AsteroidBeltOrbit? rock = null;
        Orbit2D? moon = null;
        Transform? axis = null;
        var e = Scene(() =>
        {
            var pivot = new GameObject("Pivot");
            pivot.Transform.Position = new Vector3(1, 1, 0);
            var dir = new GameObject("Dir");
            dir.Transform.Rotation = 30f;
            axis = new GameObject("Axis").Transform;
            var r = new GameObject("Rock");
            r.Transform.Position = new Vector3(3, 1, 0);
            rock = r.AddComponent(new AsteroidBeltOrbit { pivotObject = pivot.Transform, direction1 = dir.Transform, speed = 90f, offset = 10f });
            var m = new GameObject("Moon");
            // Starts straight below the pivot, 3 units away. That distance is kept, but the
            // starting angle is not: the moon's place follows the axis's rotation.
            m.Transform.Position = new Vector3(1, -2, 0);
            moon = m.AddComponent(new Orbit2D { pivotObject = pivot.Transform, direction1 = axis, speed = 45f });
        });
        Frames(e, 125);
        // The direction's 30 degrees, the offset's 10 and one second at 90 degrees make 130, on a
        // circle of radius 2 round (1, 1).
        float rockAngle = 30f + 10f + 90f * 125 * Dt;
        var p = rock!.Transform.Position;
        Assert.Equal(1 + 2 * MathF.Cos(rockAngle * MathF.PI / 180), p.X, 3);
        Assert.Equal(1 + 2 * MathF.Sin(rockAngle * MathF.PI / 180), p.Y, 3);
        // The orbit turns its own axis object, so after one second at 45 degrees the axis itself
        // reads 45.
        Assert.Equal(45f, axis!.Rotation, 2);
        var q = moon!.Transform.Position;
        Assert.Equal(3f, moon.distance, 4);
        Assert.Equal(1 + 3 * MathF.Cos(MathF.PI / 4), q.X, 3);
        Assert.Equal(1 + 3 * MathF.Sin(MathF.PI / 4), q.Y, 3);
    }

    /// <summary>
    /// At 90 degrees the radius of 2 is flattened by 0.25 to a height of 0.5, and the upper half
    /// goes 0.5 deeper than the pivot, the lower half 0.5 nearer. In the third call the flattened
    /// orbit is itself turned by 90 degrees, so the point (2, 0) lands at (0, 2); its depth still
    /// follows the height before that turn.
    /// </summary>
    [Fact]
    public void A_slanted_orbit_puts_its_far_half_behind_the_centre()
    {
        var pivot = new Vector3(0, 0, 10);
        var top = AsteroidBeltOrbit.OrbitPoint(pivot, 90f, 2f, 0.25f, 0f, 0.5f);
        var bottom = AsteroidBeltOrbit.OrbitPoint(pivot, 270f, 2f, 0.25f, 0f, 0.5f);
        var side = AsteroidBeltOrbit.OrbitPoint(pivot, 0f, 2f, 0.25f, 90f, 0.5f);
        Assert.Equal(new Vector3(0, 0.5f, 10.5f), top, new Vec3Tolerance());
        Assert.Equal(new Vector3(0, -0.5f, 9.5f), bottom, new Vec3Tolerance());
        // on the dividing line it counts as near
        Assert.Equal(new Vector3(0, 2f, 9.5f), side, new Vec3Tolerance());
    }

    /// <summary>
    /// Whole parts are dropped and negatives count back from 1, so -2.25 gives 0.75. For -1e-9,
    /// adding 1 rounds to exactly 1 in a float, which has to come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(-2.25f, 0.75f)]
    [InlineData(-1e-9f, 0f)]
    [InlineData(1f, 0f)]
    public void Texture_offsets_wrap_into_zero_to_one(float value, float wrapped)
    {
        float w = TextureOffset.Wrap(value);
        Assert.Equal(wrapped, w, 5);
        // The approximate comparison above would accept 1 only where 1 is expected, but could miss
        // a value just short of the range; this pins the result below 1.
        Assert.InRange(w, 0f, 0.9999999f);
    }

    /// <summary>
    /// One second at -0.25 ends at -0.25, stored as 0.75. The renderer must receive the wrapped
    /// value as well.
    /// </summary>
    [Fact]
    public void A_looping_sprite_scrolled_back_a_quarter_stores_three_quarters()
    {
        LoopingSprite? loop = null;
        SpriteRenderer? r = null;
        var e = Scene(() =>
        {
            var go = new GameObject("Stars");
            r = go.AddComponent<SpriteRenderer>();
            loop = go.AddComponent(new LoopingSprite { renderer = r, scrollSpeed = new Vector2(-0.25f, 0.5f) });
        });
        Frames(e, 125);
        Assert.Equal(0.75f, loop!.offset.X, 3);
        Assert.Equal(0.5f, loop.offset.Y, 3);
        Assert.Equal(loop.offset, r!.UvOffset);
    }

    [Fact]
    public void Twinkling_stars_ride_the_scroll_and_dim_where_the_flicker_texture_is_dark()
    {
        // flicker texture: left half dark, right half bright
        var px = new byte[4 * 4 * 4];
        // Four bytes a pixel: the first carries the brightness that changes across the texture,
        // the fourth is full alpha everywhere.
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) { int i = (y * 4 + x) * 4; px[i] = x < 2 ? (byte)0 : (byte)255; px[i + 3] = 255; }
        var flicker = new Sprite("flicker", 4, 4, px, 64);
        StarFlickering? f = null;
        var e = Scene(() =>
        {
            var layer = new GameObject("Layer");
            var r = layer.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite("layer", 64, 64, new byte[64 * 64 * 4], 64); // one unit square
            r.Size = new Vector2(10, 4);
            var a = new GameObject("a", layer.Transform).AddComponent<SpriteRenderer>();
            var b = new GameObject("b", layer.Transform).AddComponent<SpriteRenderer>();
            f = layer.AddComponent(new StarFlickering
            {
                renderer = r, scrollSpeed = new Vector2(0.25f, 0), flickerTexture = flicker, flickerDepth = 0.8f,
                twinkles = [a, b], twinklePlaces = [new(0.1f, 0.5f), new(0.6f, 0.5f)], twinkleColours = [Color.White, Color.White],
            });
        });
        Frames(e, 125);
        // scrolled a quarter: the star at u 0.1 now shows at 0.85, the one at 0.6 at 0.35
        var a = f!.twinkles[0];
        var b = f.twinkles[1];
        // The place is u minus the scroll, wrapped, then measured from the layer's centre and
        // stretched to its width of 10: 0.1 - 0.25 wraps to 0.85 and gives x = 3.5, while 0.6 -
        // 0.25 = 0.35 gives -1.5.
        Assert.Equal((0.85f - 0.5f) * 10, a.Transform.LocalPosition.X, 2);
        Assert.Equal((0.35f - 0.5f) * 10, b.Transform.LocalPosition.X, 2);
        Assert.Equal(1f, a.Color.A, 2);    // on the bright half
        // A black sample removes the whole depth of 0.8, leaving an alpha of 0.2.
        Assert.Equal(0.2f, b.Color.A, 2);  // on the dark half, dimmed by the depth
        // With the flicker off, a star that was dimmed must be back at its full alpha by the next
        // frame.
        f.enableFlickering = false;
        Frames(e, 1);
        Assert.Equal(1f, f.twinkles[1].Color.A, 3);
    }

    [Fact]
    public void Stars_of_a_layer_far_from_its_view_wait_and_show_as_if_they_had_twinkled_all_along()
    {
        var px = new byte[8 * 8 * 4];
        // Gives neighbouring texels very different values, so a star sampled at the wrong place or
        // time would show a different brightness.
        for (int i = 0; i < 64; i++) { px[i * 4] = (byte)(i * 37 % 256); px[i * 4 + 3] = 255; }
        var flicker = new Sprite("flicker", 8, 8, px, 64);
        StarFlickering? seen = null, away = null;
        Camera? cam = null;
        // Both layers get the same settings and differ in position and view alone, so any
        // difference in their stars comes from the waiting.
        StarFlickering Layer(string name, float x)
        {
            var layer = new GameObject(name);
            layer.Transform.Position = new Vector3(x, 0, 0);
            var r = layer.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, 64, 64, new byte[64 * 64 * 4], 64);
            r.Size = new Vector2(10, 4);
            var stars = new[] { new GameObject("a", layer.Transform).AddComponent<SpriteRenderer>(), new GameObject("b", layer.Transform).AddComponent<SpriteRenderer>() };
            return layer.AddComponent(new StarFlickering
            {
                renderer = r, scrollSpeed = new Vector2(0.13f, 0.05f), flickerSpeed = new Vector2(0.045f, 0.028f), flickerTexture = flicker,
                twinkles = stars, twinklePlaces = [new(0.1f, 0.5f), new(0.7f, 0.2f)], twinkleColours = [Color.White, new Color(1, 0.8f, 0.6f, 0.7f)],
            });
        }
        var e = Scene(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            seen = Layer("seen", 0);       // no view: always set
            away = Layer("away", 60);      // far to the right of the view
            away.view = cam;
        });
        // The offset of the unseen layer keeps pace with the other one although its stars are not
        // placed, which is what allows it to catch up in a single frame.
        Frames(e, 300);
        // out of sight nothing moved
        Assert.Equal(Vector3.Zero, away!.twinkles[0].Transform.LocalPosition);
        Assert.Equal(seen!.offset, away.offset);
        // the view comes to it: the stars show where the ever-set ones are, exactly
        cam!.Transform.Position = new Vector3(45, 0, -25);
        Frames(e, 1);
        for (int i = 0; i < 2; i++)
        {
            // Compared without tolerance: the places and colours must come from the shared offsets
            // and not from steps added up while in view.
            Assert.Equal(seen.twinkles[i].Transform.LocalPosition, away.twinkles[i].Transform.LocalPosition);
            Assert.Equal(seen.twinkles[i].Color, away.twinkles[i].Color);
        }
        // Rules out a false pass in which neither layer had placed its stars.
        Assert.NotEqual(Vector3.Zero, away.twinkles[0].Transform.LocalPosition);
    }

    [Fact]
    public void Parallax_items_drift_in_their_drawn_direction_and_wrap_round_the_view()
    {
        ParralaxItem? item = null;
        Camera? cam = null;
        var e = Scene(() =>
        {
            cam = new GameObject("Cam").AddComponent<Camera>();
            var go = new GameObject("Rock");
            go.Transform.Position = new Vector3(0, 0, 5);
            item = go.AddComponent(new ParralaxItem
            {
                minDirection = new Vector3(-2, -0.1f, 0), maxDirection = new Vector3(-1, 0.1f, 0),
                rotationSpeed = 30f, scale = 2f, seed = 3,
            });
            go.AddComponent(new ViewWrap { cam = cam, margin = 1f });
        });
        // The direction is read after the first frame, once the item has drawn it.
        Frames(e, 1);
        var dir = item!.direction;
        Assert.InRange(dir.X, -2f, -1f);
        Assert.InRange(dir.Y, -0.1f, 0.1f);
        Frames(e, 125);
        var p = item.Transform.Position;
        // one second of physics steps, doubled by the scale
        Assert.Equal(dir.X * 2f, p.X, 2);
        Assert.Equal(dir.Y * 2f, p.Y, 2);
        Assert.Equal(30f, item.Transform.Rotation, 1);

        float edge = cam!.HalfWidth + 1f;
        // Half a unit beyond the left edge must come back half a unit inside the right one,
        // keeping the overshoot. The extra 0.1 allows for the drift during that frame, at most 4
        // units a second leftwards.
        item.Transform.Position = new Vector3(-edge - 0.5f, 0.3f, 5);
        Frames(e, 1);
        Assert.InRange(item.Transform.Position.X, edge - 0.5f - 0.1f, edge - 0.5f);
        Assert.Equal(0.3f, item.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Each item rides 50 above its recorded base and swings by 10 with its own phase. At time zero
    /// credit and stats have no phase, so they sit at exactly 50, while achievement, leaderboard
    /// and boutique start at phases 0.3, 0.1 and 0.2, achievement with the sign reversed.
    /// </summary>
    [Fact]
    public void Floating_items_ride_fifty_above_their_base_with_their_phases_at_time_zero()
    {
        FloatingObject? f = null;
        UiElement? credit = null, stats = null;
        GameObject? achievement = null, leaderboard = null, boutique = null;
        var e = Scene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            UiElement Ui(string n, float y)
            {
                var el = new GameObject(n, canvas.Transform).AddComponent<UiElement>();
                el.Position = new Vector2(100, y);
                return el;
            }
            credit = Ui("credit", 300);
            stats = Ui("stats", 400);
            GameObject World(string n, float y) { var g = new GameObject(n); g.Transform.Position = new Vector3(3, y, 0); return g; }
            achievement = World("achievement", 1);
            leaderboard = World("leaderboard", 2);
            boutique = World("boutique", 3);
            f = new GameObject("Centre").AddComponent(new FloatingObject
            {
                stats = stats.GameObject, credit = credit.GameObject, achievement = achievement, leaderboard = leaderboard, boutique = boutique,
            });
        });
        Frames(e, 1); // the first frame records the bases; no physics step yet
        // Calls the motion with a chosen time instead of waiting for physics steps, so the
        // expected heights are exact.
        f!.Bob(0f);
        // interface y grows downwards: riding up takes the lift away
        Assert.Equal(new Vector2(100, 300 - 50), credit!.Position);
        Assert.Equal(new Vector2(100, 400 - 50), stats!.Position);
        Assert.Equal(1 + 50 - 10 * MathF.Sin(0.3f), achievement!.Transform.Position.Y, 4);
        Assert.Equal(2 + 50 + 10 * MathF.Sin(0.1f), leaderboard!.Transform.Position.Y, 4);
        Assert.Equal(3 + 50 + 10 * MathF.Sin(0.2f), boutique!.Transform.Position.Y, 4);
        Assert.Equal(3f, achievement.Transform.Position.X);

        // a full bob takes 2 / 0.3 s: the items are back where they were
        f.Bob(2f / 0.3f);
        Assert.Equal(250f, credit.Position.Y, 3);
        Assert.Equal(1 + 50 - 10 * MathF.Sin(0.3f), achievement.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Credit and achievement turn against the centre, at -10 degrees to its 10 after one second;
    /// the other three must keep a rotation of exactly 0.
    /// </summary>
    [Fact]
    public void The_central_body_and_two_items_turn_the_others_only_bob()
    {
        FloatingObject? f = null;
        var items = new GameObject[5];
        var e = Scene(() =>
        {
            for (int i = 0; i < 5; i++) items[i] = new GameObject($"item{i}");
            f = new GameObject("Centre").AddComponent(new FloatingObject
            {
                degreesPerSecond = 10f, stats = items[0], credit = items[1], leaderboard = items[2], achievement = items[3], boutique = items[4],
            });
        });
        Frames(e, 125); // one second: 50 physics steps
        Assert.Equal(10f, f!.Transform.Rotation, 3);
        Assert.Equal(-10f, items[1].Transform.Rotation, 3);
        Assert.Equal(-10f, items[3].Transform.Rotation, 3);
        Assert.Equal(0f, items[0].Transform.Rotation);
        Assert.Equal(0f, items[2].Transform.Rotation);
        Assert.Equal(0f, items[4].Transform.Rotation);
        // stats bobs against credit: −sin(w) against sin(w)
        float w = MathF.PI * 0.3f * Time.FixedTime;
        Assert.Equal(50 - 10 * MathF.Sin(w), items[0].Transform.Position.Y, 3);
        Assert.Equal(50 + 10 * MathF.Sin(w), items[1].Transform.Position.Y, 3);
    }

    [Fact]
    public void Run_scenery_stays_behind_the_course_small_dark_and_untouchable()
    {
        using var h = GameHarness.Survival();
        var fond = h.Run.Root.Transform.Find("Fond")!;
        // Colliders and renderers are recorded before the scenery goes in, so what is found later
        // can be split into the run's own and the decor.
        int collidersBefore = CountColliders(h.Run.Root);
        var before = new HashSet<SpriteRenderer>(Renderers(h.Run.Root));
        SpaceScenery.AddToRun(fond, h.RunCamera);
        h.Seconds(3);

        Assert.Empty(h.Engine.Errors);
        Assert.Equal(collidersBefore, CountColliders(h.Run.Root));
        var decor = Renderers(h.Run.Root).Where(r => !before.Contains(r) && r.GameObject.ActiveInHierarchy).ToList();
        Assert.True(decor.Count > 60, $"only {decor.Count} decor sprites");
        Assert.Contains(decor, r => r.GameObject.GetComponent<AsteroidBeltOrbit>() != null);
        Assert.Contains(decor, r => r.GameObject.GetComponent<ParralaxItem>() != null);

        var hazards = Renderers(h.Run.Root).Where(r => r.GameObject.CompareTag("Asteroid")).ToList();
        float nearestDecor = decor.Min(r => r.Transform.Position.Z), farthestHazard = hazards.Max(r => r.Transform.Position.Z);
        float smallestHazard = hazards.Min(r => WorldWidth(r));
        // A larger z lies farther back, so even the nearest decor must be more than 10 behind the
        // farthest hazard.
        Assert.True(nearestDecor > farthestHazard + 10f, $"decor at z {nearestDecor}, hazards at {farthestHazard}");
        var debris = SceneryCatalog.Get("debris");
        // Additive sprites are exempt from the limits on tag, brightness and size checked here.
        foreach (var r in decor.Where(r => !r.Additive))
        {
            Assert.Equal("Untagged", r.GameObject.Tag);
            Assert.True(MathF.Max(r.Color.R, MathF.Max(r.Color.G, r.Color.B)) < 0.7f, $"{r.GameObject.Name} is too bright");
            // rocks of the decor stay well under the smallest rock in play
            if (r.Sprite == debris) Assert.True(WorldWidth(r) < smallestHazard * 0.6f, $"{r.GameObject.Name} is {WorldWidth(r)} wide");
        }
    }

    [Fact]
    public void The_decor_sprites_draw_and_the_flicker_texture_repeats_without_a_seam()
    {
        foreach (var name in SceneryCatalog.Names) Assert.True(SceneryCatalog.Get(name).Width > 0, name);
        // A repeating texture puts its last column beside its first and its last row beside its
        // first, so those edges may differ by at most 40 in the first channel.
        var f = SceneryCatalog.Get("star_flicker");
        int w = f.Width, h = f.Height;
        for (int y = 0; y < h; y++)
            Assert.InRange(Math.Abs(f.Rgba[(y * w) * 4] - f.Rgba[(y * w + w - 1) * 4]), 0, 40);
        for (int x = 0; x < w; x++)
            Assert.InRange(Math.Abs(f.Rgba[x * 4] - f.Rgba[((h - 1) * w + x) * 4]), 0, 40);
        // some of the field is dark enough to dim a star, most of it lets it shine
        int dark = 0, bright = 0;
        for (int i = 0; i < w * h; i++) { if (f.Rgba[i * 4] < 80) dark++; if (f.Rgba[i * 4] > 200) bright++; }
        // Between a twentieth and a half of the texels must be dark: with fewer, hardly a star
        // would dim; with more, most of them would.
        Assert.InRange(dark, w * h / 20, w * h / 2);
        Assert.True(bright > dark, $"{bright} bright, {dark} dark");
    }

    /// <summary>
    /// Callers that want only what is showing filter on ActiveInHierarchy themselves.
    /// </summary>
    static IEnumerable<SpriteRenderer> Renderers(GameObject root)
    {
        var list = new List<SpriteRenderer>();
        root.GetComponentsInChildren(list);
        return list;
    }

    static int CountColliders(GameObject root)
    {
        var list = new List<Collider2D>();
        root.GetComponentsInChildren(list);
        return list.Count;
    }

    /// <summary>
    /// The absolute value keeps a mirrored sprite, whose scale is negative, from getting a negative
    /// width and passing as the smallest.
    /// </summary>
    static float WorldWidth(SpriteRenderer r) => r.Sprite!.WorldSize.X * MathF.Abs(r.Transform.LossyScale.X) * r.Size.X;

    sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Equal values must share a hash, and two vectors within the tolerance can differ in their
        /// bits, so a constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
