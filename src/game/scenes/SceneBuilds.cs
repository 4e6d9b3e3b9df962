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
        Levels.LevelCatalog.Load(GameApp.Options.LevelsDir);
        LevelScene.RegisterAll(engine);
    }
}
