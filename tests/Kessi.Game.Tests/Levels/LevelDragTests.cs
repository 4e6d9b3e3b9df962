/*
 * Presses a finger at a world point near the hero and checks whether the hero ends up under it.
 * Build makes a scene of a camera, a tagged hero and a DragNiveau at the hero's spot; the tests
 * then drive it by the global Input and the harness's steps. Each test lets the finger go at its
 * end, since Input is shared by the whole process.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>A drag level's control: a finger on or near the hero carries it; one farther off does nothing.</summary>
public class LevelDragTests
{
    static (GameHarness H, GameObject Hero, Camera Cam) Build()
    {
        var h = new GameHarness(load: false);
        GameObject? hero = null;
        Camera? cam = null;
        // The builder fills hero and cam when the scene loads, so they are still null before
        // LoadSceneNow.
        h.Engine.Scenes.Replace("menu", () =>
        {
            cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -25);
            hero = new GameObject("Player") { Tag = "Player" };
            hero.Transform.Position = new Vector3(0, 0, -11);
            var drag = new GameObject("DragNiveau").AddComponent<DragNiveau>();
            drag.Transform.Position = new Vector3(0, 0, -11);
            (drag.player, drag.Maincamera) = (hero, cam);
        });
        h.Engine.LoadSceneNow("menu");
        h.Step(2);
        return (h, hero!, cam!);
    }

    [Theory]
    [InlineData(1.9f, 0f, true)]    // the box is 2 either side across
    [InlineData(2.1f, 0f, false)]
    [InlineData(0f, 1.4f, true)]    // and 1.5 up and down
    [InlineData(0f, -1.6f, false)]
    [InlineData(-1.5f, 1f, true)]
    public void A_finger_within_the_box_round_the_hero_carries_it(float dx, float dy, bool carries)
    {
        var (h, hero, cam) = Build();
        using var _ = h;
        // The offset is a world point; the camera turns it into the screen point a finger would
        // touch.
        Input.Press(cam.WorldToScreen(new Vector2(dx, dy)));
        h.Step(3);
        var at = hero.Transform.Position;
        // Rounding to three places takes up the float error of the trip to the screen and back.
        Assert.Equal(carries ? new Vector2(dx, dy) : Vector2.Zero, new Vector2(MathF.Round(at.X, 3), MathF.Round(at.Y, 3)));
        Assert.Equal(carries ? 1 : 0, Math.Sign(DragNiveau.Moves));
        Assert.Equal(-11f, at.Z);
        Input.Release();
    }

    [Fact]
    public void Once_the_level_is_won_the_drag_lets_go()
    {
        var (h, hero, cam) = Build();
        using var _ = h;
        // Set once the scene runs; the finger then lands well within the box, so only the win can
        // hold the hero still.
        DragNiveau.glissevictoire = true;
        Input.Press(cam.WorldToScreen(new Vector2(1f, 0.5f)));
        h.Step(3);
        Assert.Equal(new Vector3(0, 0, -11), hero.Transform.Position);
        Input.Release();
    }
}
