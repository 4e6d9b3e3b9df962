using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>The death shake of a run view.</summary>
public class ViewShakeTests
{
    [Fact]
    public void A_level_view_shakes_while_its_hero_is_dead_without_garbage_and_settles_after()
    {
        using var h = new GameHarness(load: false);
        Camera? cam = null;
        h.Engine.Scenes.Replace("menu", () =>
        {
            var go = new GameObject("Camera");
            cam = go.AddComponent<Camera>();
            go.Transform.Position = new Vector3(0, 0, -25);
            go.AddComponent<CameraAvancementNiveau>().MainCamera = cam;
        });
        h.Engine.LoadSceneNow("menu");
        h.Step(2);
        Player.dead = true;
        // a new shake starts every frame and each lasts a second: after two, the runs are all made
        h.Seconds(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float most = 0;
        for (int f = 0; f < 125; f++)
        {
            h.Engine.Frame(GameHarness.Dt);
            most = MathF.Max(most, cam!.ViewOffset.Length());
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(most > 0, "the view did not shake");
        Assert.Equal(0, made);
        Player.dead = false;
        h.Seconds(1.2f);
        Assert.Equal(Vector2.Zero, cam!.ViewOffset);
    }
}
