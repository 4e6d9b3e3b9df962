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

    public static (PlayerNiveauBonus Hero, MeteorShower Shower) Build(Transform run, Camera cam, GameObject hero, Canvas hud, Levels.LevelShower s)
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
        survive.meteo = meteo;
        return (survive, shower);
    }
}
