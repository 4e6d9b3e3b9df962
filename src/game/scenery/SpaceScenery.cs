using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Scenery;

/// <summary>
/// Lays the animated space backgrounds into the scenes: scrolling and twinkling star layers, a
/// drifting nebula, belts, orbits and far drifting debris.
/// </summary>
/// <remarks>
/// In the run the decor must never pass for a hazard: it rides the backdrop body far behind
/// the course, is small and dark, has no collider, and drifts far slower than the rocks in play.
/// The star layers twinkle through a few small sprites rather than another full-screen layer,
/// which software rendering could not afford at 125 frames a second.
/// </remarks>
public static class SpaceScenery
{
    // the texture scrolls (widths per second) chosen for about 0.25 units a second in the run
    static readonly Vector2 RunStarScroll = new(0.012f, 0f);
    static readonly SkyRecipe MenuSky = SkyRecipe.Space(Color.White, 11f / 12f, "nebula1", new Color(1, 1, 1, 0.8f));
    static readonly Vector2 FlickerDrift = new(0.045f, 0.028f);

    /// <summary>
    /// Animates the run's backdrop. <paramref name="backdropBody"/> is the body carrying the five
    /// tiles ("fond1".."fond5", each with its "sky" layer) and the far planets
    /// ("Planet0"...); what is added rides it, so it loops, resets and drifts with it.
    /// </summary>
    public static void AddToRun(Transform backdropBody, Camera cam)
    {
        for (int k = 1; k <= 5; k++)
        {
            if (backdropBody.Find($"fond{k}")?.Find("sky")?.GameObject.GetComponent<SpriteRenderer>() is { } sky)
                Twinkle(sky, 14, RunStarScroll, FlickerDrift, 0.32f, 0.55f, 2024).view = cam;
        }

        // the nearest far planet gets a ring of debris and a small moon
        var planet = backdropBody.Find("Planet0");
        if (planet != null)
        {
            float radius = PlanetRadius(planet);
            var p = planet.LocalPosition;
            int order = planet.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? -250;
            var centre = new Vector3(p.X, p.Y, p.Z);
            Belt(backdropBody, "Ring", centre, radius * 1.55f, 0.25f, radius * 0.12f, 16, 0.55f, 0.62f,
                flatten: 0.27f, tilt: -16f, depth: 0.3f, order: order, speed: (5f, 8f), seed: 71, clumps: true);
            Belt(backdropBody, "RingRocks", centre, radius * 1.55f, 0.3f, radius * 0.14f, 10, 0.26f, 0.55f,
                flatten: 0.27f, tilt: -16f, depth: 0.3f, order: order, speed: (5f, 8f), seed: 72);
            Moon(backdropBody, centre, radius * 2.3f, 0.45f, 0.36f, 11f, 0.55f, order, 73);
        }

        // far debris drifting across the view, slower than anything in play
        var rng = new Random(313);
        var drift = Obj("FarDebris", backdropBody, 0, 0, -2);
        for (int i = 0; i < 7; i++)
        {
            float x = -cam.HalfWidth + (i + 0.5f) * (2 * cam.HalfWidth / 7f) + Range(rng, -0.6f, 0.6f);
            float y = Range(rng, -4.3f, 4.3f);
            var r = Debris(drift.Transform, i, x, y, Range(rng, 0.42f, 0.68f), -240);
            r.Color = SceneryArt.DebrisTint(Range(rng, 0.36f, 0.48f));
            var item = r.GameObject.AddComponent<ParralaxItem>();
            item.minDirection = new Vector3(-1.5f, -0.12f, 0);
            item.maxDirection = new Vector3(-0.9f, 0.12f, 0);
            item.rotationSpeed = Range(rng, 8f, 25f) * (i % 2 == 0 ? 1 : -1);
            item.seed = 500 + i;
            r.GameObject.AddComponent<ViewWrap>().cam = cam;
        }
    }

    /// <summary>
    /// A menu's sky behind its interface: one drifting layer of gradient, nebula and stars with twinkling stars on it, a far
    /// planet (<paramref name="planet"/> of the catalog, at a world point and scale) with its moon,
    /// and slow debris wrapping round <paramref name="cam"/>'s view.
    /// </summary>
    public static void AddToMenu(Transform? menuRoot, Camera cam, int planet = 1, float planetX = -6.4f, float planetY = 3.0f, float planetScale = 0.34f)
    {
        var sky = Obj("Sky", menuRoot, 0, 0, 40);
        // gradient, nebula and stars composed into one opaque layer; the gradient spans the view
        // and its drift margin (11 high), the clouds and stars 12
        var layer = SpriteAt(sky.Transform, SkyArt.Get(MenuSky), 0, 0, 0, 1, -300);
        layer.Opaque = true;
        layer.Size = new Vector2(22f / layer.Sprite!.WorldSize.X, 12f / layer.Sprite.WorldSize.Y);
        CoverView.On(layer, cam, uniform: true);
        // across only: drifting up or down would wrap the gradient's ends onto each other
        Twinkle(layer, 30, new Vector2(0.006f, 0f), FlickerDrift, 0.3f, 0.6f, 99);

        // a far planet, with its moon
        var farAt = new Vector3(planetX, planetY, -6);
        var far = SpriteAt(sky.Transform, SpriteCatalog.Get($"planet{planet}"), farAt.X, farAt.Y, farAt.Z, planetScale, -250);
        far.Color = new Color(0.62f, 0.62f, 0.7f, 1);
        float farRadius = PlanetRadius(far.Transform);
        Moon(sky.Transform, farAt, farRadius * 1.9f, 0.3f, 0.42f, 14f, 0.6f, -250, 41);

        var rng = new Random(808);
        var drift = Obj("Debris", sky.Transform, 0, 0, -10);
        for (int i = 0; i < 9; i++)
        {
            float x = Range(rng, -9f, 9f), y = Range(rng, -4.6f, 4.6f);
            var r = Debris(drift.Transform, i, x, y, Range(rng, 0.35f, 0.8f), -240);
            r.Color = SceneryArt.DebrisTint(Range(rng, 0.4f, 0.6f));
            var item = r.GameObject.AddComponent<ParralaxItem>();
            float dir = i % 3 == 0 ? 1f : -1f;
            item.minDirection = new Vector3(0.12f * dir, -0.06f, 0);
            item.maxDirection = new Vector3(0.32f * dir, 0.06f, 0);
            item.rotationSpeed = Range(rng, 6f, 18f) * (i % 2 == 0 ? 1 : -1);
            item.seed = 900 + i;
            r.GameObject.AddComponent<ViewWrap>().cam = cam;
        }
    }

    // ---- pieces ---------------------------------------------------------------------------------

    /// <summary>Scrolls a layer and lays <paramref name="count"/> twinkling stars on it (children of the layer).</summary>
    internal static StarFlickering Twinkle(SpriteRenderer layer, int count, Vector2 scroll, Vector2 flicker, float minScale, float maxScale, int seed)
    {
        var f = layer.GameObject.AddComponent<StarFlickering>();
        f.renderer = layer;
        f.scrollSpeed = scroll;
        f.flickerSpeed = flicker;
        f.flickerTexture = SceneryCatalog.Get("star_flicker");
        f.flickerTiling = new Vector2(3f, 2f);
        // every tile gets the same stars from the same seed, so they run on across the seams
        var rng = new Random(seed);
        var sprite = SceneryCatalog.Get("star_twinkle");
        f.twinkles = new SpriteRenderer[count];
        f.twinklePlaces = new Vector2[count];
        f.twinkleColours = new Color[count];
        for (int i = 0; i < count; i++)
        {
            float s = Range(rng, minScale, maxScale);
            var r = SpriteAt(layer.Transform, sprite, 0, 0, -0.05f, s, layer.SortingOrder + 1);
            r.Additive = true;
            var tint = SceneryArt.StarTints[i % SceneryArt.StarTints.Length];
            f.twinkles[i] = r;
            f.twinklePlaces[i] = new Vector2(Range(rng, 0f, 1f), Range(rng, 0f, 1f));
            f.twinkleColours[i] = tint with { A = Range(rng, 0.55f, 1f) };
            r.Color = f.twinkleColours[i];
        }
        return f;
    }

    /// <summary>
    /// A belt round <paramref name="centre"/> (local to <paramref name="parent"/>): an inactive
    /// template, a start point at <paramref name="radius"/> on the right, and the spawner.
    /// </summary>
    /// <remarks>
    /// With <paramref name="clumps"/> each copy is a cloud of grains lying along the belt's long
    /// axis (they do not spin, or the cloud would turn out of the belt's plane).
    /// </remarks>
    internal static AsteroidBelt Belt(Transform parent, string name, Vector3 centre, float radius, float spreadX, float spreadY,
        int count, float scale, float shade, float flatten, float tilt, float depth, int order, (float Min, float Max) speed, int seed,
        bool clumps = false)
    {
        var belt = Obj(name, parent, centre.X, centre.Y, centre.Z).AddComponent<AsteroidBelt>();
        var template = Obj(name + "Rock", parent, centre.X, centre.Y, centre.Z);
        template.SetActive(false);
        template.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = template.AddComponent<SpriteRenderer>();
        // clumps and rocks sharing a depth draw as two runs, not alternating textures
        r.SortingOrder = order + (clumps ? 1 : 2);
        r.Color = SceneryArt.DebrisTint(shade);
        var orbit = template.AddComponent<AsteroidBeltOrbit>();
        orbit.display = r;
        orbit.flatten = flatten;
        orbit.tilt = tilt;
        orbit.depth = depth;
        if (!clumps) template.AddComponent<ParralaxItem>().rotationSpeed = 18f;
        var start = Obj(name + "Start", parent, centre.X + radius, centre.Y, centre.Z);
        if (clumps) start.Transform.LocalRotation = tilt;

        belt.asteroidCount = count;
        belt.asteroids = [SceneryCatalog.Get(clumps ? "debris_clumps" : "debris")];
        belt.sheetCells = SceneryCatalog.DebrisCount;
        belt.asteroidTemplate = template;
        belt.startPoint = start.Transform;
        (belt.minSpeed, belt.maxSpeed) = speed;
        belt.minSpread = new Vector2(-spreadX, -spreadY);
        belt.maxSpread = new Vector2(spreadX, spreadY);
        belt.seed = seed;
        return belt;
    }

    /// <summary>A small moon on a slanted orbit round <paramref name="centre"/>, with its own turning axis.</summary>
    internal static Orbit2D Moon(Transform parent, Vector3 centre, float radius, float scale, float flatten, float speed, float shade, int order, int seed)
    {
        var pivot = Obj("MoonPivot", parent, centre.X, centre.Y, centre.Z);
        var axis = Obj("MoonAxis", parent, centre.X, centre.Y, centre.Z);
        axis.Transform.LocalRotation = new Random(seed).Next(0, 360);
        var moon = SpriteAt(parent, SceneryCatalog.Get("moon"), centre.X + radius, centre.Y, centre.Z, scale, order + 1);
        moon.Color = new Color(shade, shade, shade * 1.06f, 1);
        // set up before it is attached: added to a live scene it measures its distance at once
        return moon.GameObject.AddComponent(new Orbit2D
        {
            pivotObject = pivot.Transform, direction1 = axis.Transform, speed = speed,
            flatten = flatten, tilt = 9f, depth = radius * 0.5f,
        });
    }

    static float PlanetRadius(Transform planet)
    {
        var r = planet.GameObject.GetComponent<SpriteRenderer>();
        if (r?.Sprite == null) return 1f;
        // the sprite's drawn disc, without its atmosphere's margin
        var size = r.Sprite.WorldSize * r.Size * new Vector2(planet.LocalScale.X, planet.LocalScale.Y);
        return MathF.Min(size.X, size.Y) * 0.5f * 0.9f;
    }

    internal static GameObject Obj(string name, Transform? parent, float x, float y, float z)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }

    /// <summary>Rock <paramref name="i"/> (in turn) of the debris sheet.</summary>
    static SpriteRenderer Debris(Transform parent, int i, float x, float y, float scale, int order)
    {
        var r = SpriteAt(parent, SceneryCatalog.Get("debris"), x, y, 0, scale, order);
        AsteroidBelt.SheetCell(r, i % SceneryCatalog.DebrisCount, SceneryCatalog.DebrisCount);
        return r;
    }

    internal static SpriteRenderer SpriteAt(Transform parent, Sprite sprite, float x, float y, float z, float scale, int order)
    {
        var go = Obj(sprite.Name, parent, x, y, z);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    internal static float Range(Random rng, float min, float max) => AsteroidBelt.Range(rng, min, max);
}
