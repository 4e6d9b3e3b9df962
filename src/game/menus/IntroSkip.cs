using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The intro before the first level, once seen (the first level has been played), can be skipped: a
/// key, a click or its Skip button go straight to the level.
/// </summary>
public sealed class IntroSkip : Behaviour
{
    public GameObject? bouton;
    bool seen, gone;

    /// <summary>Whether the intro has been seen: the level it leads to has been played or practised.</summary>
    public static bool Seen()
    {
        var r = LevelRecords.Of(Levels.LevelCatalog.FirstLevel);
        return r.Attempts + r.Practice > 0;
    }

    protected override void Start()
    {
        seen = Seen();
        bouton?.SetActive(seen);
    }

    protected override void Update()
    {
        if (!seen || gone) return;
        if (Input.PointerWentDown || Input.KeyPressed("space") || Input.KeyPressed("enter") || Input.BackPressed) passer();
    }

    /// <summary>Skip: the first level at once.</summary>
    public void passer()
    {
        if (!seen || gone) return;
        gone = true;
        var scenes = Engine.Require().Scenes;
        LoadingOverlay.Show();
        scenes.Load(scenes.Exists(Levels.LevelCatalog.FirstLevel) ? Levels.LevelCatalog.FirstLevel : RunContext.LevelSelectScene);
    }
}
