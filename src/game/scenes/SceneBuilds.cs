using Kessi.Platform;

namespace Kessi.Game.Scenes;

/// <summary>The scenes in build order.</summary>
public static class SceneBuilds
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register("menu", MenuScene.Build);
    }
}
