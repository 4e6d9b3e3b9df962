/*
 * Assembles the object tree of the survival run and hands its main objects back in a
 * SurvivalObjects. Build works from the outside in: camera, backdrop and hero come first because
 * nearly all later parts take them as arguments, then the obstacle groups and pick-up layouts from
 * SurvivalCourse, then the HUD with its button, pause menu and gauges. Much of the work is wiring,
 * with one hero, camera and HUD shared by the components.
 */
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
        // Switched off before anything is attached, so the whole tree is put together under an
        // inactive root and the caller decides when it shows.
        root.SetActive(false);

        var (camObj, cam) = RunParts.RunCamera(root.Transform);
        var camAdvance = camObj.AddComponent<CameraAvancement>();
        camAdvance.MainCamera = cam;

        var fond = RunParts.Backdrop(root.Transform, cam);

        // the hero
        var hero = RunParts.Hero(root.Transform);
        Replays.Ghost.Add(root.Transform, hero, Replays.ReplayStore.SurvivalKey, Boucle.LapLength);

        // the course
        var field = Obj("Field", root.Transform);
        var boucle = field.AddComponent<Boucle>();
        boucle.cam = cam;
        boucle.player = hero;
        boucle.fond1 = fond;
        var groups = new GameObject[6];
        // Collects the rocks of all six groups, because either group of a pair may be on show.
        // Groups 1 and 4, for instance, both cover x 22 to about 157.3, and a pick-up there has to
        // clear both.
        var allRocks = new List<SurvivalCourse.Rock>();
        for (int g = 1; g <= 6; g++)
        {
            var group = Obj($"gp{g}", field.Transform);
            groups[g - 1] = group;
            var rocks = SurvivalCourse.Group(g);
            allRocks.AddRange(rocks);
            foreach (var rock in rocks) RunParts.Rock(group.Transform, rock.Position, rock.Size, rock.Shape, rock.Fragment, rock.Rotation);
        }
        (boucle.gp1, boucle.gp2, boucle.gp3, boucle.gp4, boucle.gp5, boucle.gp6) = (groups[0], groups[1], groups[2], groups[3], groups[4], groups[5]);
        var layouts = new GameObject[2];
        for (int l = 1; l <= 2; l++)
        {
            var layout = Obj($"bonus{l}", field.Transform);
            layouts[l - 1] = layout;
            // Needs the finished rock list, so this loop has to stay after the group loop.
            foreach (var item in SurvivalCourse.Layout(l, allRocks)) RunParts.Item(layout.Transform, item.Tag, item.Position);
        }
        (boucle.bonus1, boucle.bonus2) = (layouts[0], layouts[1]);

        var (hud, score) = RunParts.ScoreAndHud(root.Transform, cam);

        // Two different objects come back: the group goes to the camera component and the caller,
        // the other to PlayerTp and the slide bonus.
        var (slowGroup, buttoninvi) = RunParts.SlowButton(hud, root.Transform, cam);
        camAdvance.boutoninvi = slowGroup;

        RunParts.GrowLabel(hud, hero);

        var pause = PauseMenu.Build(hud.Transform, camObj);
        // a lost focus pauses the run; outside the run the main menu leaves the flag alone anyway
        AppPaused.AddTo(root.Transform);

        var tp = hero.GetComponent<PlayerTp>()!;
        tp.player = hero;
        tp.Maincamera = cam;
        tp.buttoninvi = buttoninvi;
        tp.lacanvas = hud;

        RunParts.SlideBonus(hero, cam, buttoninvi);
        var gauges = RunParts.Effects(root.Transform, hero, hud);
        FirstRunHint.Build(hud.Transform, cam, hero.Transform);
        // Set apart from the other PlayerTp fields because the gauge exists only once Effects has
        // run.
        tp.laRadialProgressBar = gauges.TimeSlow;
        DimensionScene.Build(root.Transform, cam, hero, hud, slowGroup);

        return new SurvivalObjects { Root = root, Hero = hero, Camera = cam, Hud = hud, SlowButton = slowGroup, Pause = pause };
    }
}
