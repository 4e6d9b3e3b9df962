using Kessi.Platform;

namespace Kessi.Game.Scenes;

/// <summary>The scenes in build order (the results panel's next button counts on the level order).</summary>
public static class SceneBuilds
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(RunContext.SurvivalScene, MenuScene.Build);
        engine.Scenes.Register(RunContext.LevelSelectScene, LevelSelectScene.Build);
        engine.Scenes.Register(RunContext.StoryScene, StoryScene.Build);
        // the intro comes before the levels, so that it leads into 101 by build position
        engine.Scenes.Register(RunContext.IntroScene, IntroScene.Build);
        // the menu needs no level file: the parse (begun beside the boot) is waited for at the first
        // scene asked for that is not known yet, or when the build is counted (the level select, a level)
        var levelsDir = GameApp.Options.LevelsDir;
        Levels.LevelCatalog.Want(levelsDir);
        engine.Scenes.RegisterLater(() =>
        {
            Levels.LevelCatalog.Load(levelsDir);
            LevelScene.RegisterAll(engine);
            // after the levels, so no level's place in the build order moves
            engine.Scenes.Register(Editor.EditorScene.Name, Editor.EditorScene.Build);
            engine.Scenes.Register(Editor.EditorPlay.Scene, Editor.EditorPlay.Build);
            engine.Scenes.Register(Editor.CustomLevelsScene.Name, Editor.CustomLevelsScene.Build);
        });
    }
}
