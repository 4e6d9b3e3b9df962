using Kessi.Platform;

namespace Kessi.Game.Scenes;

/// <summary>The scenes in build order (the results panel's next button counts on the level order).</summary>
public static class SceneBuilds
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register("menu", MenuScene.Build);
        engine.Scenes.Register("menu-niveau", LevelSelectScene.Build);
        engine.Scenes.Register("histoire", StoryScene.Build);
    }
}
