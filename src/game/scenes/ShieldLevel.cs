using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// The parts of a shield level: the plasma shield behind the hero at the view's left edge, its
/// strength label, the fireball maker with its pooled fireballs, and the boundaries fireballs
/// vanish on. The shield and the boundaries ride with the view.
/// </summary>
public static class ShieldLevel
{
    /// <summary>The shield's middle, from the view's centre; the hero stands just in front of it.</summary>
    public const float ShieldX = -8.9f;
    /// <summary>Fireball mass: a swipe of one unit on screen throws it at about 12.6 units a second.</summary>
    public const float FireballMass = 0.08f;

    public static (PlasmaShield Shield, FireBall Maker) Build(Transform run, GameObject camObj, Camera cam, GameObject hero, Canvas hud)
    {
        var shieldObj = Obj("PlasmaShield", camObj.Transform, ShieldX, 0, 14);
        var picture = shieldObj.AddComponent<SpriteRenderer>();
        picture.Sprite = SpriteCatalog.Get("shield");
        picture.SortingOrder = 40;
        var ws = picture.Sprite.WorldSize;
        picture.Size = new Vector2(1.8f / ws.X, 12f / ws.Y);
        var body = shieldObj.AddComponent<Body2D>();
        body.GravityScale = 0;
        var col = shieldObj.AddComponent<PolygonCollider2D>();
        col.Points = LevelScene.Box(0.9f, 12f);
        col.IsTrigger = true;
        var glow = Obj("glow", shieldObj.Transform, 0, 0, -0.1f);
        glow.Transform.LocalScale = new Vector3(0.12f, 1f, 1f);
        var ps = glow.AddComponent<ParticleSystem>();
        ps.Sprite = SpriteCatalog.Get("spark");
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 45;
        ps.MaxParticles = 90;
        ps.StartLifetime = 1.4f;
        ps.StartLifetimeMin = 0.8f;
        ps.StartSize = new FloatRange(0.18f, 0.42f);
        ps.StartSpeed = new FloatRange(0.05f, 0.4f);
        ps.Shape = EmissionShape.Circle;
        ps.ShapeRadius = 5.6f;
        ps.FadeIn = 0.2f;
        ps.FadeOut = 0.5f;
        ps.SizeOverLife = 0.4f;
        ps.Gravity = new Vector2(0, 0.25f);
        ps.SortingOrder = 41;
        var impact = shieldObj.AddComponent<AudioSource>();
        impact.Clip = Audio.Load("ExplosionBonusNiveau");
        var shield = shieldObj.AddComponent<PlasmaShield>();
        shield.picture = picture;
        shield.impact = impact;
        var label = Label("bouclier", hud.Transform, TopLeft, V(30, 120), V(260, 80), "100%", 60, TextAlign.Left, UiColors.Gold, TopLeft);
        label.Bold = true;
        label.Wrap = false;
        shield.text = label;

        // fireballs vanish on these, just outside the widest view
        foreach (var (name, x, y, w, h) in new[] { ("top", 0f, 6.4f, 30f, 1f), ("bottom", 0f, -6.4f, 30f, 1f), ("right", 12.6f, 0f, 1f, 14f), ("left", -12.6f, 0f, 1f, 14f) })
        {
            var b = Obj("Stopboule-" + name, camObj.Transform, x, y, 0, "Stopboule");
            var bc = b.AddComponent<PolygonCollider2D>();
            bc.Points = LevelScene.Box(w, h);
            bc.IsTrigger = true;
        }

        var maker = Obj("FireBall", run);
        var fireball = maker.AddComponent<FireBall>();
        fireball.player = hero;
        fireball.cam = cam;
        fireball.fireball = Template(maker.Transform);
        return (shield, fireball);
    }

    /// <summary>The fireball: a burning ball with a short trail, a trigger and the swipe's script; kinematic until thrown.</summary>
    static GameObject Template(Transform parent)
    {
        var f = SpriteObj("fireball", SpriteCatalog.Get("fireball"), parent, 0, -500, -11.5f, 1.3f, 55, "fireball");
        f.GameObject.SetActive(false);
        var body = f.GameObject.AddComponent<Body2D>();
        body.GravityScale = 0;
        body.Mass = FireballMass;
        body.IsKinematic = true;
        var col = f.GameObject.AddComponent<CircleCollider2D>();
        col.Radius = 0.22f;
        col.IsTrigger = true;
        f.GameObject.AddComponent<SwipeScript>();
        var trail = Obj("trail", f.Transform, 0, 0, 0.05f);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.Sprite = SpriteCatalog.Get("glow_soft");
        ps.Looping = true;
        ps.RateOverTime = 60;
        ps.MaxParticles = 40;
        ps.StartLifetime = 0.35f;
        ps.StartSize = new FloatRange(0.25f, 0.4f);
        ps.StartSpeed = 0.2f;
        ps.StartColor = Color.FromHex(Palette.Hex.FireOrange, hasAlpha: true).WithAlpha(0.7f);
        ps.SizeOverLife = 0.1f;
        ps.FadeOut = 0.6f;
        ps.SortingOrder = 54;
        return f.GameObject;
    }

    /// <summary>
    /// A rock that strikes the shield. It must read apart from the rocks that kill at a glance: it
    /// glows in the shield's gold (red for the ones that take 40) inside a ring of the same colour.
    /// </summary>
    public static void MakeShieldRock(GameObject rock, int hits)
    {
        rock.Tag = hits == 40 ? "Asteroid40" : "Asteroid20";
        var tint = hits == 40 ? new Color(1f, 0.42f, 0.32f, 1) : new Color(1f, 0.86f, 0.36f, 1);
        if (rock.GetComponent<SpriteRenderer>() is { } r)
        {
            r.Color = tint;
            // the ring rides on the rock, a little wider than it, behind it
            var ring = SpriteObj("target", SpriteCatalog.Get("ring"), rock.Transform, 0, 0, 0.05f, 1, r.SortingOrder - 1);
            ring.Size = new Vector2(1.35f / ring.Sprite!.WorldSize.X, 1.35f / ring.Sprite.WorldSize.Y);
            ring.Color = tint with { A = 0.85f };
            var glow = SpriteObj("glow", SpriteCatalog.Get("glow_soft"), rock.Transform, 0, 0, 0.06f, 1, r.SortingOrder - 2);
            glow.Size = new Vector2(1.9f / glow.Sprite!.WorldSize.X, 1.9f / glow.Sprite.WorldSize.Y);
            glow.Color = tint with { A = 0.45f };
            glow.Additive = true;
        }
    }

    /// <summary>The pointer of the first shield level's tutorial, beside the hero; hidden until the tutorial shows it.</summary>
    public static GameObject Arrow(Transform camera, GameObject hero)
    {
        var p = hero.Transform.Position;
        var arrow = SpriteObj("arrow", SpriteCatalog.Get("icon_hand"), camera, -7.5f + 1.1f, -1.3f, 14, 1.4f, 70);
        arrow.GameObject.SetActive(false);
        _ = p;
        arrow.GameObject.AddComponent<PointerNudge>();
        return arrow.GameObject;
    }
}
