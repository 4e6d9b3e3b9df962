using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The level select; for now its title, a word that the acts are on their way, and the way back.</summary>
public static class LevelSelectScene
{
    public static void Build()
    {
        RunContext.Enter(RunContext.ForScene(RunContext.LevelSelectScene));
        Obj("Traduction").AddComponent<TraductionHost>();
        var music = Obj("MenuNiveau");
        var source = music.AddComponent<AudioSource>();
        source.Clip = Audio.Load("music_levelselect");
        source.Loop = true;
        music.AddComponent<MenuNiveau>();

        var cam = Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
        Kessi.Game.Scenery.SpaceScenery.AddToMenu(null, cam, 3, 6.8f, -2.6f, 0.45f);

        var canvas = CanvasObj("Canvas");
        var placeholder = canvas.GameObject.AddComponent<LevelSelectPlaceholder>();
        var panel = MenuUi.Panel("panel", canvas.Transform, Center, V(0, 20), V(MenuScene.PanelWidth, 560));
        var title = Label("aventure", panel.Transform, Top, V(0, 60), V(880, 130), "", 100, TextAlign.Center, UiColors.Gold, Top);
        title.Bold = true;
        title.MinFontSize = 64;
        LocalLabel.On(title, () => Traduction.aventure);
        var soon = Label("bientot", panel.Transform, Top, V(0, 220), V(880, 80), "", 48, TextAlign.Center, UiColors.TextDim, Top);
        soon.MinFontSize = 32;
        LocalLabel.On(soon, () => Traduction.bientot);
        var back = MenuUi.BackButton(panel.Transform, Bottom, V(0, -50), placeholder.onclickretour, nameof(LevelSelectPlaceholder.onclickretour), out _, Bottom);
        canvas.GameObject.AddComponent<BackKey>().button = back;

        MenuScene.BuildLoadingOverlay(shown: true);
        AppPaused.AddTo(null);
    }
}
