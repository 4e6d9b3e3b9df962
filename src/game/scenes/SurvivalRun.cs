using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>What the survival builder hands back for wiring with the menus.</summary>
public sealed class SurvivalObjects
{
    public required GameObject Root;
    public required GameObject Hero;
    public required Camera Camera;
    public required Canvas Hud;
    public required GameObject SlowButton;
    /// <summary>The run's pause menu (switch it off while a results screen covers the run).</summary>
    public required MenuEnJeu Pause;
}

/// <summary>Builds the survival run's objects (inactive until the run is shown).</summary>
public static class SurvivalRun
{
    public static SurvivalObjects Build(Transform? parent)
    {
        var root = Obj("Run", parent);
        root.SetActive(false);

        // camera
        var camObj = Obj("Main Camera", root.Transform, 0, 0, -25);
        var cam = camObj.AddComponent<Camera>();
        camObj.AddComponent<Body2D>();
        var camAdvance = camObj.AddComponent<CameraAvancement>();
        camAdvance.MainCamera = cam;
        // the run music: started with each attempt when music is on, muted while a bonus plays its own
        var music = camObj.AddComponent<AudioSource>();
        music.Clip = Audio.Load("music_run");
        music.Loop = true;
        camObj.AddComponent<SonCamera>();
        camObj.AddComponent<VerifierMusique>();

        // backdrop: a body dragged along slightly slower than the camera, carrying five tiles
        var fond = Obj("Fond", root.Transform, 0, 0, 30);
        fond.AddComponent<Body2D>();
        fond.AddComponent<Fond>();
        var tiles = new GameObject[5];
        const float tileWidth = BackgroundScrolling.StripPeriod / 5f;
        for (int k = 0; k < 5; k++)
        {
            var tile = Obj($"fond{k + 1}", fond.Transform, (k - 1) * tileWidth, 0, 0);
            tiles[k] = tile;
            var back = SpriteObj("backdrop", SpriteCatalog.Get("backdrop"), tile.Transform, 0, 0, 4, 1, -300);
            back.Size = new Vector2(tileWidth / SpriteCatalog.Get("backdrop").WorldSize.X * 1.02f, 10.5f / SpriteCatalog.Get("backdrop").WorldSize.Y);
            var neb = SpriteObj("nebula", SpriteCatalog.Get("nebula0"), tile.Transform, 0, 0, 3, 1, -290);
            neb.Size = new Vector2(tileWidth / neb.Sprite!.WorldSize.X, 12f / neb.Sprite.WorldSize.Y);
            neb.Color = new Color(1, 1, 1, 0.75f);
            var stars = SpriteObj("stars", SpriteCatalog.Get("stars0"), tile.Transform, 0, 0, 2, 1, -280);
            stars.Size = new Vector2(tileWidth / stars.Sprite!.WorldSize.X, 12f / stars.Sprite.WorldSize.Y);
        }
        var scrolling = Obj("BackgroundScrolling", root.Transform).AddComponent<BackgroundScrolling>();
        scrolling.cam = cam;
        (scrolling.fond1, scrolling.fond2, scrolling.fond3, scrolling.fond4, scrolling.fond5) = (tiles[0], tiles[1], tiles[2], tiles[3], tiles[4]);

        // distant planets ride on the backdrop and drift slowly into view
        float[] planetX = [6f, 19f, 33f, 48f, 64f];
        float[] planetY = [2.6f, -2.8f, 2.2f, -2.4f, 3.0f];
        for (int k = 0; k < planetX.Length; k++)
        {
            var planet = SpriteObj($"Planet{k}", SpriteCatalog.Get($"planet{k % SpriteCatalog.PlanetCount}"), fond.Transform,
                planetX[k], planetY[k], -1, 0.55f + 0.15f * (k % 3), -250, "Planet");
            planet.Color = new Color(0.75f, 0.75f, 0.8f, 1);
        }
        Obj("Planete_position", root.Transform).AddComponent<Planete_position>();
        Kessi.Game.Scenery.SpaceScenery.AddToRun(fond.Transform, cam);

        // the hero
        var hero = BuildHero(root.Transform);

        // the course
        var field = Obj("Field", root.Transform);
        var boucle = field.AddComponent<Boucle>();
        boucle.cam = cam;
        boucle.player = hero;
        boucle.fond1 = fond;
        var groups = new GameObject[6];
        var allRocks = new List<SurvivalCourse.Rock>();
        for (int g = 1; g <= 6; g++)
        {
            var group = Obj($"gp{g}", field.Transform);
            groups[g - 1] = group;
            var rocks = SurvivalCourse.Group(g);
            allRocks.AddRange(rocks);
            foreach (var rock in rocks) BuildRock(group.Transform, rock);
        }
        (boucle.gp1, boucle.gp2, boucle.gp3, boucle.gp4, boucle.gp5, boucle.gp6) = (groups[0], groups[1], groups[2], groups[3], groups[4], groups[5]);
        var layouts = new GameObject[2];
        for (int l = 1; l <= 2; l++)
        {
            var layout = Obj($"bonus{l}", field.Transform);
            layouts[l - 1] = layout;
            foreach (var item in SurvivalCourse.Layout(l, allRocks)) BuildItem(layout.Transform, item);
        }
        (boucle.bonus1, boucle.bonus2) = (layouts[0], layouts[1]);

        Obj("BonusTemps", root.Transform).AddComponent<BonusTemps>();
        var scoreObj = Obj("Score", root.Transform);
        var score = scoreObj.AddComponent<Score>();
        scoreObj.AddComponent<timer>();

        // the run's interface
        var hud = CanvasObj("RunCanvas", root.Transform, 10);
        hud.WorldCamera = cam;
        var scoreText = Label("score", hud.Transform, Top, V(0, 24), V(600, 90), "000", 72, TextAlign.Center, UiColors.Text);
        scoreText.Bold = true;
        score.lescore = scoreText;

        var slowGroup = Ui("SlowButton", hud.Transform, BottomLeft, V(90, -90), V(86, 86), Center).GameObject;
        var slowImage = slowGroup.AddComponent<Image>();
        slowImage.Sprite = SpriteCatalog.Get("ui_slowbutton");
        var charges = Label("charges", slowGroup.Transform, BottomRight, V(14, 14), V(56, 44), "0", 34, TextAlign.Center, UiColors.Text, Center);
        charges.Bold = true;
        slowGroup.AddComponent<BoutonRalenti>().text = charges;
        camAdvance.boutoninvi = slowGroup;

        var buttoninvi = Obj("buttoninvi", root.Transform, 0, 0, -11);
        var anchor = buttoninvi.AddComponent<ScreenAnchor>();
        anchor.target = slowGroup.GetComponent<UiElement>();
        anchor.cam = cam;

        // the grow bonus's "+15 000", pulsing under the score while it is paid
        var lespoints = Ui("lespoints", hud.Transform, Top, V(0, 150), V(700, 140), Top).GameObject;
        var pointText = Label("point", lespoints.Transform, Center, V(0, 0), V(700, 140), "+15 000", 45, TextAlign.Center, Color.FromHex(Palette.Hex.GrowGold, hasAlpha: true));
        pointText.Bold = true;
        pointText.Wrap = false;
        var gros = Obj("BonusGros", hud.Transform).AddComponent<BonusGros>();
        (gros.point, gros.lespoints, gros.player) = (pointText, lespoints, hero);

        var pause = PauseMenu.Build(hud.Transform, camObj);
        // a lost focus pauses the run; outside the run the main menu leaves the flag alone anyway
        AppPaused.AddTo(root.Transform);

        var tp = hero.GetComponent<PlayerTp>()!;
        tp.player = hero;
        tp.Maincamera = cam;
        tp.buttoninvi = buttoninvi;
        tp.lacanvas = hud;

        // the slide bonus: every 20 units slid pay 50 points, shown by the hero
        var drag = hero.GetComponent<Drag>()!;
        (drag.player, drag.Maincamera, drag.buttoninvi) = (hero, cam, buttoninvi);
        (drag.nbgold, drag.amelio, drag.ameliotext, drag.amelioscore, drag.ameliicon) = (20, 0, "+50", 30f, false);

        // effects, gauges and the slide bonus's floating texts
        var fx = EffectTemplates.Install(root.Transform);
        fx.GetComponent<AnimMetorExplosion>()!.player = hero;
        var player = hero.GetComponent<Player>()!;
        var gauges = Gauges.Build(hud.Transform);
        player.laRadialProgressBar = gauges.Grow;
        player.laRadialProgressBar2 = gauges.Shrink;
        player.laRadialProgressBarglisse = gauges.Slide;
        tp.laRadialProgressBar = gauges.TimeSlow;
        player.particulemonde = EffectTemplates.DimensionHalo(hero.Transform);
        FloatingText.Install(fx, hud.GameObject);
        DimensionScene.Build(root.Transform, cam, hero, hud, slowGroup);

        return new SurvivalObjects { Root = root, Hero = hero, Camera = cam, Hud = hud, SlowButton = slowGroup, Pause = pause };
    }

    static GameObject BuildHero(Transform parent)
    {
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
        hero.AddComponent<PlayerTp>();
        hero.AddComponent<Drag>();
        hero.AddComponent<Pickups>();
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

    static void BuildRock(Transform group, SurvivalCourse.Rock rock)
    {
        var sprite = SpriteCatalog.Get(rock.Fragment ? $"fragment{rock.Shape}" : $"asteroid{rock.Shape}");
        var go = Obj(rock.Fragment ? "Fragment" : "Asteroid", group, rock.Position.X, rock.Position.Y, -10, "Asteroid");
        // a 1-unit-wide sprite at scale 1, scaled to the rock's size
        float scale = rock.Size / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y) * MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.Transform.LocalRotation = rock.Rotation;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 10;
        var col = go.AddComponent<PolygonCollider2D>();
        col.Points = (rock.Fragment ? SpriteCatalog.FragmentHull(rock.Shape) : SpriteCatalog.AsteroidHull(rock.Shape)).ToArray();
        col.IsTrigger = false;
    }

    static void BuildItem(Transform layout, SurvivalCourse.Item item)
    {
        var sprite = SpriteCatalog.Get(item.Tag);
        var go = Obj(item.Tag, layout, item.Position.X, item.Position.Y, -10.5f, item.Tag);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 20;
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = MathF.Min(sprite.WorldSize.X, sprite.WorldSize.Y) * 0.42f;
        go.AddComponent<PickupPulse>();
    }
}

/// <summary>Keeps a world object under the centre of an interface element (the slow button's hit point).</summary>
public sealed class ScreenAnchor : Behaviour
{
    public UiElement? target;
    public Camera? cam;

    protected override void OnEnable() => Place();
    protected override void LateUpdate() => Place();

    void Place()
    {
        if (target == null || cam == null) return;
        var w = cam.ScreenToWorld(target.ScreenRect.Center);
        Transform.Position = new Vector3(w, Transform.Position.Z);
    }
}

/// <summary>A gentle pulse so pick-ups read as alive, never as rocks.</summary>
public sealed class PickupPulse : Behaviour
{
    float phase;
    Vector3 baseScale;

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        phase = (Transform.Position.X * 0.37f) % MathF.Tau;
    }

    protected override void Update()
    {
        phase += Time.DeltaTime * 3.2f;
        float k = 1f + 0.08f * MathF.Sin(phase);
        Transform.LocalScale = baseScale * new Vector3(k, k, 1);
    }
}
