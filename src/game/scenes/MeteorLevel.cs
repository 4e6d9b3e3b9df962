using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The parts of a meteor level: the dimension's sky round the view, the countdown, and the shower.</summary>
public static class MeteorLevel
{
    /// <summary>The dimension's sky, carried with the view so that it stays round it after the end.</summary>
    public static void Sky(Transform camera, Camera cam)
    {
        var holder = Obj("DimensionSky", camera, 0, 0, 25);
        DimensionScene.Sky(holder.Transform, cam);
    }

    public static (PlayerNiveauBonus Hero, MeteorShower Shower) Build(Transform run, Camera cam, GameObject hero, Canvas hud, Levels.LevelShower s,
        IReadOnlyList<Levels.MeteorEvent>? patterns = null)
    {
        var survive = hero.AddComponent<PlayerNiveauBonus>();
        survive.player = hero;
        survive.cam = cam;
        survive.deathSource = hero.GetComponent<Player>()!.deathSource;
        var countdown = Label("countdown", hud.Transform, Top, V(0, 120), V(400, 120), "30", 104, TextAlign.Center,
            Color.FromHex(Palette.Hex.PortalPink, hasAlpha: true), Top);
        countdown.Bold = true;
        countdown.Wrap = false;
        survive.countdown = countdown;

        var meteo = Obj("meteo", run, 0, 0, 5);
        meteo.SetActive(false);
        var shower = meteo.AddComponent<MeteorShower>();
        (shower.hero, shower.cam, shower.sprite) = (survive, cam, SpriteCatalog.Get("meteor"));
        (shower.rateFrom, shower.rateTo, shower.fallSpeed, shower.radius, shower.slant) = (s.RateFrom, s.RateTo, s.Speed, s.Radius, s.Slant);
        if (patterns is { Count: > 0 })
        {
            // by their start; patterns of one moment keep the file's order
            shower.events = patterns.OrderBy(e => e.At).ToArray();
            shower.drops = new GameObject?[shower.events.Length];
            for (int k = 0; k < shower.events.Length; k++)
            {
                var e = shower.events[k];
                if (e.Kind == Levels.MeteorKind.Ring && shower.ringSprite == null)
                {
                    // the ring is drawn once and moved to whichever ring stands
                    var ring = SpriteObj("SafeRing", SpriteCatalog.Get("ring"), meteo.Transform, 0, 0, 4.5f, 1, 55);
                    ring.Color = new Color(0.55f, 1f, 0.75f, 0.9f);
                    ring.GameObject.SetActive(false);
                    shower.ringSprite = ring;
                }
                if (e.Kind == Levels.MeteorKind.Drop)
                {
                    var item = SpriteObj(e.Tag!, SpriteCatalog.Get(e.Tag!), meteo.Transform, 0, 0, 4f, 1, 58);
                    item.GameObject.AddComponent<PickupPulse>();
                    item.GameObject.SetActive(false);
                    shower.drops[k] = item.GameObject;
                }
            }
        }
        survive.meteo = meteo;
        return (survive, shower);
    }
}
