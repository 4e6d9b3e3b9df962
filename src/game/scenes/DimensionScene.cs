using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// The bonus dimension of the survival run, round (0, −50): a violet sky of its own, ten shards
/// to gather and five slow rocks, with the visit's countdown and shard count on the run canvas.
/// </summary>
public static class DimensionScene
{
    public static readonly Vector2 Centre = new(0, -50);

    /// <summary>Shard places, relative to the centre: a loose ring that takes the whole visit to sweep.</summary>
    static readonly Vector2[] ShardSpots =
    [
        new(-6.5f, 3.2f), new(-3.2f, 3.6f), new(0.2f, 3.3f), new(3.6f, 3.5f), new(6.6f, 2.8f),
        new(6.2f, -2.9f), new(2.9f, -3.5f), new(-0.4f, -3.1f), new(-3.8f, -3.6f), new(-6.8f, -2.6f),
    ];

    /// <summary>Rocks: start (relative to the centre), drift in units per second, size, turn in degrees per second.</summary>
    static readonly (Vector2 Start, Vector2 Drift, float Size, float Spin)[] Rocks =
    [
        (new(-9.5f, 1.2f), new(0.9f, -0.12f), 1.3f, 14f),
        (new(9.6f, -0.8f), new(-0.8f, 0.15f), 1.1f, -18f),
        (new(-4.5f, 6f), new(0.25f, -0.7f), 0.9f, 22f),
        (new(5f, -6f), new(-0.3f, 0.65f), 1.2f, -11f),
        (new(10f, 4.6f), new(-0.6f, -0.35f), 1.0f, 16f),
    ];

    public static BonusNiveau Build(Transform root, Camera cam, GameObject hero, Canvas hud, GameObject slowButton)
    {
        var host = Obj("BonusNiveau", root, 0, 0, cam.Transform.Position.Z);
        var visitObj = Obj("DimensionVisit", root);
        var visit = visitObj.AddComponent<DimensionVisit>();
        visit.hero = hero.GetComponent<Player>();
        visit.cam = cam;

        var content = Obj("Dimension", root, Centre.X, Centre.Y, 0);
        content.SetActive(false);
        visit.content = content;
        Sky(content.Transform, cam);

        var shardSprite = SpriteCatalog.Get("pickup");
        for (int i = 0; i < ShardSpots.Length; i++)
        {
            var s = SpriteObj($"eclat{i}", shardSprite, content.Transform, ShardSpots[i].X, ShardSpots[i].Y, -10.5f, 1f, 20, "eclat");
            var col = s.GameObject.AddComponent<CircleCollider2D>();
            col.Radius = MathF.Min(shardSprite.WorldSize.X, shardSprite.WorldSize.Y) * 0.45f;
            s.GameObject.AddComponent<DimensionShard>().visit = visit;
            s.GameObject.AddComponent<PickupPulse>();
            visit.shards.Add(s.GameObject);
        }
        for (int i = 0; i < Rocks.Length; i++)
        {
            var (start, drift, size, spin) = Rocks[i];
            int shape = (i * 3 + 1) % SpriteCatalog.AsteroidCount;
            var r = SpriteObj($"Asteroid{i}", SpriteCatalog.Get($"asteroid{shape}"), content.Transform, start.X, start.Y, -10f, size, 10, "Asteroid");
            r.Color = Color.FromHex(Palette.Hex.AtmoViolet, hasAlpha: true).WithAlpha(1f);
            var col = r.GameObject.AddComponent<PolygonCollider2D>();
            col.Points = SpriteCatalog.AsteroidHull(shape).ToArray();
            // a trigger, so that the hero, solid while it is in here, still feels it
            col.IsTrigger = true;
            var d = r.GameObject.AddComponent<DimensionDrift>();
            (d.start, d.velocity, d.spin) = (Centre + start, drift, spin);
            visit.rocks.Add(d);
        }

        // the visit's interface: seconds left, and shards gathered
        var group = Ui("dimensionhud", hud.Transform, Top, V(0, 120), V(600, 220), Top).GameObject;
        group.SetActive(false);
        var countdown = Label("countdown", group.Transform, Top, V(0, 0), V(400, 110), "15s", 96, TextAlign.Center, Color.FromHex(Palette.Hex.PortalPink, hasAlpha: true), Top);
        countdown.Bold = true;
        countdown.Wrap = false;
        Picture("shard", group.Transform, Top, V(-60, 130), V(64, 64), SpriteCatalog.Get("icon_shard"), null, Top);
        var count = Label("shards", group.Transform, Top, V(40, 128), V(160, 68), "0/10", 52, TextAlign.Left, UiColors.Gold, Top);
        count.Bold = true;
        count.Wrap = false;
        (visit.hud, visit.countdown, visit.shardcount) = (group, countdown, count);

        var niveau = host.AddComponent<BonusNiveau>();
        niveau.MainCamera = cam;
        niveau.player = hero;
        niveau.anime = Obj("anime", root, 0, 0, -11);
        niveau.buttonralen = slowButton;
        var timerText = Label("texttimer", hud.Transform, Top, V(0, 360), V(900, 80), "", 56, TextAlign.Center, UiColors.Text, Top);
        timerText.Enabled = false;
        niveau.texttimer = timerText;
        niveau.visite = visit;
        return niveau;
    }

    static readonly SkyRecipe DimensionSky = new(Palette.DimensionTop, Palette.DimensionMid, Palette.DimensionBottom, Color.White, 1f,
        "nebula1", Color.FromHex(Palette.Hex.PortalPink, hasAlpha: true).WithAlpha(0.55f), "stars1");

    /// <summary>The course's kind of sky in violet (gradient, nebula and star field as one opaque layer), plus two far planets.</summary>
    internal static void Sky(Transform content, Camera cam)
    {
        const float w = 24f, h = 14f;
        var back = SpriteObj("sky", SkyArt.Get(DimensionSky), content, 0, 0, 30, 1, -300);
        back.Opaque = true;
        back.Size = new Vector2(w / back.Sprite!.WorldSize.X, h / back.Sprite.WorldSize.Y);
        var p1 = SpriteObj("planet", SpriteCatalog.Get($"planet{2 % SpriteCatalog.PlanetCount}"), content, -5.8f, 2.4f, 27, 0.7f, -250);
        p1.Color = Color.FromHex(Palette.Hex.AtmoViolet, hasAlpha: true).WithAlpha(0.8f);
        var p2 = SpriteObj("moon", SpriteCatalog.Get($"planet{4 % SpriteCatalog.PlanetCount}"), content, 6.4f, -2.6f, 27, 0.35f, -250);
        p2.Color = Color.FromHex(Palette.Hex.PortalPink, hasAlpha: true).WithAlpha(0.7f);
    }
}
