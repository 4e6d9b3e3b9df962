/*
 * Steps a headless engine in fixed 1/125 s frames, so tests can state waits in seconds and still
 * run a whole number of frames.
 */
using Kessi.Platform;

namespace Kessi.Game.Tests.Bonus;

/// <summary>Boots a one-scene engine headless, with the game's statics back at their start values.</summary>
static class BonusScene
{
    public const float Dt = 1f / 125;

    public static Engine Boot(Action build)
    {
        GameStatics.ResetAll();
        var e = new Engine();
        e.Scenes.Register("menu", build);
        e.LoadSceneNow("menu");
        return e;
    }

    public static void Frames(this Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.Frame(Dt);
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 0.15 s is 18.75 frames and runs 19.
    /// </summary>
    public static void Seconds(this Engine e, float s) => e.Frames((int)MathF.Round(s * 125));

    public static int RootsNamed(this Engine e, string name) => e.Scenes.Active!.Roots.Count(r => r.Name == name && !r.IsDestroyed);
}
