using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The pieces every run scene is made of: the backdrop, the hero, rocks and pick-ups.</summary>
public static class RunParts
{
    /// <summary>
    /// The look of a run's sky: tints of the gradient, the nebula and the far planets, which nebula,
    /// and which planet comes first. Each act has its own, so that a screenshot tells the act.
    /// </summary>
    public readonly record struct SkyLook(Color Backdrop, Color Nebula, int NebulaIndex, Color Planets, int FirstPlanet,
        (Rgba Top, Rgba Mid, Rgba Bottom)? Gradient = null)
    {
        public static readonly SkyLook Survival = new(Color.White, new Color(1, 1, 1, 0.75f), 0, new Color(0.75f, 0.75f, 0.8f, 1), 0);

        /// <summary>Act 1 is the survival sky; act 2 a teal one, act 3 an ember one, act 4 a violet one.</summary>
        public static SkyLook ForAct(int act) => act switch
        {
            2 => new(new Color(0.75f, 1f, 0.92f, 1), new Color(0.55f, 1f, 0.85f, 0.8f), 1, new Color(0.7f, 0.82f, 0.8f, 1), 1),
            // a tint of the night-blue gradient stays blue: act III's sky is a gradient of its own, wine to ember
            3 => new(Color.White, new Color(1f, 0.5f, 0.38f, 0.85f), 0, new Color(0.92f, 0.72f, 0.62f, 1), 2,
                (new Rgba(0x4A1A22FF), new Rgba(0x220B14FF), new Rgba(0x0A0406FF))),
            4 => new(new Color(0.9f, 0.8f, 1f, 1), new Color(0.85f, 0.6f, 1f, 0.8f), 1, new Color(0.78f, 0.72f, 0.88f, 1), 3),
            _ => Survival,
        };
    }

    /// <summary>
    /// A run's camera object under <paramref name="parent"/>: the camera, the body its advance moves,
    /// and the run music (started with each attempt when music is on, muted while a bonus plays its own).
    /// The caller adds the advance of its kind.
    /// </summary>
    public static (GameObject Object, Camera Camera) RunCamera(Transform parent)
    {
        var camObj = Obj("Main Camera", parent, 0, 0, -25);
        var cam = camObj.AddComponent<Camera>();
        // every window sees the same stretch of the course ahead, between 4:3 and 21:9
        cam.ClampAspect = true;
        camObj.AddComponent<Body2D>();
        var music = camObj.AddComponent<AudioSource>();
        music.Clip = Audio.Load("music_run");
        music.Loop = true;
        camObj.AddComponent<SonCamera>();
        camObj.AddComponent<VerifierMusique>();
        return (camObj, cam);
    }

    const float TileOverlap = 1.02f;

    /// <summary>The backdrop body with its tiles and far planets, under <paramref name="parent"/>; returns the body's object.</summary>
    /// <param name="variant">0 for the survival run's planets; a level passes its number, which moves and sizes
    /// them its own way, so that the levels of one act do not all show the same sky.</param>
    public static GameObject Backdrop(Transform parent, Camera cam, SkyLook? look = null, int variant = 0)
    {
        var sky = look ?? SkyLook.Survival;
        // backdrop: a body dragged along slightly slower than the camera, carrying five tiles
        var fond = Obj("Fond", parent, 0, 0, 30);
        fond.AddComponent<Body2D>();
        fond.AddComponent<Fond>();
        var tiles = new GameObject[5];
        const float tileWidth = BackgroundScrolling.StripPeriod / 5f;
        var recipe = SkyRecipe.Space(sky.Backdrop, 10.5f / 12f, $"nebula{sky.NebulaIndex}", sky.Nebula);
        if (sky.Gradient is var (top, mid, bottom)) recipe = recipe with { Top = top, Mid = mid, Bottom = bottom };
        var baked = SkyArt.Get(recipe);
        for (int k = 0; k < 5; k++)
        {
            var tile = Obj($"fond{k + 1}", fond.Transform, (k - 1) * tileWidth, 0, 0);
            tiles[k] = tile;
            // the gradient (10.5 high), the nebula and the stars as one opaque picture
            var layer = SpriteObj("sky", baked, tile.Transform, 0, 0, 4, 1, -300);
            layer.Opaque = true;
            // a little wider than the tile, the picture repeating on, so neighbours overlap
            // seamlessly instead of leaving a hairline of nothing between them
            layer.Size = new Vector2(tileWidth * TileOverlap / baked.WorldSize.X, 12f / baked.WorldSize.Y);
            layer.Tiling = new Vector2(TileOverlap, 1f);
        }
        var scrolling = Obj("BackgroundScrolling", parent).AddComponent<BackgroundScrolling>();
        scrolling.cam = cam;
        (scrolling.fond1, scrolling.fond2, scrolling.fond3, scrolling.fond4, scrolling.fond5) = (tiles[0], tiles[1], tiles[2], tiles[3], tiles[4]);

        // distant planets ride on the backdrop and drift slowly into view
        float[] planetX = [6f, 19f, 33f, 48f, 64f];
        float[] planetY = [2.6f, -2.8f, 2.2f, -2.4f, 3.0f];
        for (int k = 0; k < planetX.Length; k++)
        {
            float x = planetX[k], y = planetY[k], size = 0.55f + 0.15f * (k % 3);
            if (variant > 0)
            {
                // a level's own place and size: shifted along, top and bottom swapped every other level
                x += ((variant * 5 + k * 3) % 7 - 3) * 1.7f;
                if (variant % 2 == 1) y = -y;
                y += ((variant + k) % 3 - 1) * 0.6f;
                size *= 0.7f + ((variant * 7 + k * 2) % 5) * 0.15f;
            }
            var planet = SpriteObj($"Planet{k}", SpriteCatalog.Get($"planet{(k + sky.FirstPlanet) % SpriteCatalog.PlanetCount}"), fond.Transform,
                x, y, -1, size, -250, "Planet");
            planet.Color = sky.Planets;
        }
        Obj("Planete_position", parent).AddComponent<Planete_position>();
        Kessi.Game.Scenery.SpaceScenery.AddToRun(fond.Transform, cam);
        return fond;
    }

    /// <summary>The pad's reticle over the field: a soft ring in the interface's cyan, above the hero.</summary>
    static void PadReticle(Transform parent, GameObject hero)
    {
        var go = Obj("PadReticle", parent, 0, 0, -12);
        go.Transform.LocalScale = new Vector3(0.32f, 0.32f, 1);
        var ring = go.AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteCatalog.Get("ring");
        ring.Color = UiColors.Accent;
        ring.Additive = true;
        ring.SortingOrder = 90;
        ring.Visible = false;
        var aim = go.AddComponent<PadAim>();
        aim.hero = hero;
        aim.ring = ring;
    }

    /// <summary>The hero with its avatar, fragment counter and (with <paramref name="teleport"/>) the tap control.</summary>
    public static GameObject Hero(Transform parent, bool teleport = true)
    {
        RunState.Prepare();
        var hero = Obj("Player", parent, 0, 0, -11, "Player");
        hero.Transform.LocalScale = new Vector3(0.42f, 0.36f, 1);
        var r = hero.AddComponent<SpriteRenderer>();
        r.SortingOrder = 50;
        r.Sprite = SpriteCatalog.Get("hero0");
        var anim = hero.AddComponent<SpriteAnimator>();
        anim.FramesPerSecond = 5;
        var body = hero.AddComponent<Body2D>();
        body.GravityScale = 0;
        var col = hero.AddComponent<PolygonCollider2D>();
        col.Points = Ellipse(SpriteCatalog.HeroBodyRadii, 14);
        var player = hero.AddComponent<Player>();
        var skins = new Sprite[SpriteCatalog.HeroSkinCount][];
        for (int s = 0; s < skins.Length; s++)
        {
            skins[s] = new Sprite[SpriteCatalog.HeroFrameCount];
            for (int f = 0; f < SpriteCatalog.HeroFrameCount; f++) skins[s][f] = SpriteCatalog.Get($"hero{s}_{f}");
        }
        (player.anim1, player.anim2, player.anim3, player.anim4, player.anim5, player.anim6) = (skins[0], skins[1], skins[2], skins[3], skins[4], skins[5]);
        anim.Frames = skins[0];
        var death = hero.AddComponent<AudioSource>();
        death.Clip = Audio.Load("death");
        player.deathSource = death;
        if (teleport)
        {
            hero.AddComponent<PlayerTp>();
            hero.AddComponent<Drag>();
        }
        hero.AddComponent<Pickups>();
        PadReticle(parent, hero);
        return hero;
    }

    public static Vector2[] Ellipse(Vector2 radii, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return pts;
    }

    public static GameObject Rock(Transform group, Vector2 position, float size, int shape, bool fragment, float rotation)
    {
        var sprite = SpriteCatalog.Get(fragment ? $"fragment{shape}" : $"asteroid{shape}");
        var go = Obj(fragment ? "Fragment" : "Asteroid", group, position.X, position.Y, -10, "Asteroid");
        // a 1-unit-wide sprite at scale 1, scaled to the rock's size
        float scale = size / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y) * MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.Transform.LocalRotation = rotation;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // rocks of one outline share a texture: grouped by it they draw in a few batches
        r.SortingOrder = 10 + (fragment ? SpriteCatalog.AsteroidCount + shape : shape);
        var col = go.AddComponent<PolygonCollider2D>();
        col.Points = (fragment ? SpriteCatalog.FragmentHull(shape) : SpriteCatalog.AsteroidHull(shape)).ToArray();
        col.IsTrigger = false;
        return go;
    }

    public static GameObject Item(Transform layout, string tag, Vector2 position)
    {
        var sprite = SpriteCatalog.Get(tag);
        var go = Obj(tag, layout, position.X, position.Y, -10.5f, tag);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 20;
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = MathF.Min(sprite.WorldSize.X, sprite.WorldSize.Y) * 0.42f;
        go.AddComponent<PickupPulse>();
        return go;
    }

    /// <summary>The time-slow button in the bottom-left corner and the world point under its centre (the hit test's).</summary>
    public static (GameObject Button, GameObject HitPoint) SlowButton(Canvas hud, Transform root, Camera cam)
    {
        var slowGroup = Ui("SlowButton", hud.Transform, BottomLeft, V(90, -90), V(86, 86), Center).GameObject;
        var slowImage = slowGroup.AddComponent<Image>();
        slowImage.Sprite = SpriteCatalog.Get("ui_slowbutton");
        var charges = Label("charges", slowGroup.Transform, BottomRight, V(14, 14), V(56, 44), "0", 34, TextAlign.Center, UiColors.Text, Center);
        charges.Bold = true;
        slowGroup.AddComponent<BoutonRalenti>().text = charges;

        var buttoninvi = Obj("buttoninvi", root, 0, 0, -11);
        var anchor = buttoninvi.AddComponent<ScreenAnchor>();
        anchor.target = slowGroup.GetComponent<UiElement>();
        anchor.cam = cam;
        return (slowGroup, buttoninvi);
    }

    /// <summary>Effect spawners, the bonus gauges on <paramref name="hud"/> (wired to the hero) and the floating texts.</summary>
    public static GaugeSet Effects(Transform root, GameObject hero, Canvas hud)
    {
        var fx = EffectTemplates.Install(root);
        fx.GetComponent<AnimMetorExplosion>()!.player = hero;
        var player = hero.GetComponent<Player>()!;
        var gauges = Gauges.Build(hud.Transform);
        player.laRadialProgressBar = gauges.Grow;
        player.laRadialProgressBar2 = gauges.Shrink;
        player.laRadialProgressBarglisse = gauges.Slide;
        player.particulemonde = EffectTemplates.DimensionHalo(hero.Transform);
        FloatingText.Install(fx, hud.GameObject);
        // each kind of pick-up is named the first time a player meets it
        if (hud.WorldCamera != null) PickupIntro.Build(hud.Transform, hud.WorldCamera);
        return gauges;
    }

    /// <summary>The grow bonus's "+15 000", pulsing under the score while it is paid.</summary>
    /// <summary>
    /// The time-slow bonus, the score clock with its label, and the run's interface canvas over
    /// <paramref name="cam"/>'s field: what every run, survival or level, starts from.
    /// </summary>
    public static (Canvas Hud, Score Score) ScoreAndHud(Transform root, Camera cam)
    {
        Obj("BonusTemps", root).AddComponent<BonusTemps>();
        var scoreObj = Obj("Score", root);
        var score = scoreObj.AddComponent<Score>();
        scoreObj.AddComponent<timer>();

        var hud = CanvasObj("RunCanvas", root, 10);
        hud.WorldCamera = cam;
        var scoreText = Label("score", hud.Transform, Top, V(0, 24), V(600, 90), "000", 72, TextAlign.Center, UiColors.Text);
        scoreText.Bold = true;
        score.lescore = scoreText;
        return (hud, score);
    }

    public static void GrowLabel(Canvas hud, GameObject hero)
    {
        var lespoints = Ui("lespoints", hud.Transform, Top, V(0, 150), V(700, 140), Top).GameObject;
        var pointText = Label("point", lespoints.Transform, Center, V(0, 0), V(700, 140), "+15 000", 45, TextAlign.Center, Color.FromHex(Palette.Hex.GrowGold, hasAlpha: true));
        pointText.Bold = true;
        pointText.Wrap = false;
        var gros = Obj("BonusGros", hud.Transform).AddComponent<BonusGros>();
        (gros.point, gros.lespoints, gros.player) = (pointText, lespoints, hero);
    }

    /// <summary>The slide bonus of a teleport run: every 20 units slid pay 50 points, shown by the hero.</summary>
    public static void SlideBonus(GameObject hero, Camera cam, GameObject buttoninvi)
    {
        var drag = hero.GetComponent<Drag>()!;
        (drag.player, drag.Maincamera, drag.buttoninvi) = (hero, cam, buttoninvi);
        (drag.nbgold, drag.amelio, drag.ameliotext, drag.amelioscore, drag.ameliicon) = (20, 0, "+50", 30f, false);
    }
}
