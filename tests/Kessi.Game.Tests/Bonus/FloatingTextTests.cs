/*
 * Checks the rising "+1" style texts that AnimGlisseOr puts on a canvas: their rise, fade,
 * removal, place on screen and behaviour in a pause. Boot builds a camera, a canvas and the
 * spawner, then runs one frame that must come before the first text. The tests request a text at a
 * world point, fetch it with Spawned and step the engine to compare it over time.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.Bonus;

public sealed class FloatingTextTests
{
    sealed class Rig
    {
        public Engine Engine = null!;
        public Camera Camera = null!;
        public Canvas Canvas = null!;
    }

    static Rig Boot()
    {
        var rig = new Rig();
        rig.Engine = BonusScene.Boot(() =>
        {
            rig.Camera = new GameObject("camera").AddComponent<Camera>();
            rig.Camera.Transform.Position = new Vector3(0, 0, -25);
            var canvas = new GameObject("canvas");
            rig.Canvas = canvas.AddComponent<Canvas>();
            FloatingText.Install(new GameObject("spawner"), canvas);
        });
        rig.Engine.Frames(1); // the spawner's first frame sets its speed, fade and direction
        return rig;
    }

    /// <summary>
    /// Returns the first living child of the canvas, or null. This finds the text only as long as
    /// nothing else is placed directly under the canvas.
    /// </summary>
    static GameObject? Spawned(Rig rig) => rig.Canvas.Transform.Children.Select(c => c.GameObject).FirstOrDefault(g => !g.IsDestroyed);

    /// <summary>
    /// Converts through the camera's current position, so a starting point must be taken before the
    /// camera is moved.
    /// </summary>
    Vector2 CanvasPoint(Rig rig, Vector2 world) => rig.Canvas.ScreenToCanvas(rig.Camera.WorldToScreen(world));

    [Fact]
    public void A_text_rises_fades_to_half_in_one_second_and_goes_after_two()
    {
        var rig = Boot();
        var e = rig.Engine;
        AnimGlisseOr.Instance!.texte(1, 2, -11, "+1");
        var text = Spawned(rig)!;
        var label = text.GetComponent<Text>()!;
        var icon = text.GetComponentInChildren<Image>()!;
        Assert.Equal("+1", label.Value);
        Assert.Equal(1f, label.Color.A, 3);

        e.Seconds(1f);
        Assert.Equal(0.5f, label.Color.A, 2);
        Assert.Equal(0.5f, icon.Color.A, 2);
        Assert.Equal(2f + 1.5f, text.Transform.Position.Y, 2);
        Assert.Equal(1f, text.Transform.Position.X, 4);

        // The counts take a second as 125 frames: 249 frames after the request the text is still
        // there, and at 251, just past two seconds, it is gone.
        e.Frames(249 - 125);
        Assert.False(text.IsDestroyed);
        e.Frames(2);
        Assert.True(text.IsDestroyed);
        Assert.Null(Spawned(rig));
    }

    [Fact]
    public void A_text_appears_over_its_world_point_and_rises_on_screen()
    {
        var rig = Boot();
        var e = rig.Engine;
        AnimGlisseOr.Instance!.texte(-3, 1, -11, "+1");
        var el = Spawned(rig)!.GetComponent<UiElement>()!;
        var start = CanvasPoint(rig, new Vector2(-3, 1));
        Assert.Equal(start.X, el.CanvasRect.Center.X, 2);
        Assert.Equal(start.Y, el.CanvasRect.Center.Y, 2);

        // the view moves on; the text keeps its place on screen apart from its own rise
        rig.Camera.Transform.Position = new Vector3(2, 0, -25);
        e.Seconds(1f);
        Assert.Equal(start.X, el.CanvasRect.Center.X, 2);
        // Canvas y grows downwards, so the rise is subtracted; dividing by WorldScale turns 1.5
        // world units into canvas units.
        Assert.Equal(start.Y - 1.5f / rig.Canvas.WorldScale, el.CanvasRect.Center.Y, 1);
    }

    [Fact]
    public void Texts_freeze_while_paused()
    {
        var rig = Boot();
        AnimGlisseOr.Instance!.texte(0, 0, -11, "+2");
        rig.Engine.Seconds(0.5f);
        var text = Spawned(rig)!;
        Time.TimeScale = 0;
        // the fade writes the alpha it reached on the frame before
        rig.Engine.Frames(1);
        float alpha = text.GetComponent<Text>()!.Color.A;
        var at = text.Transform.Position;
        // Five seconds is well past the two-second life, so the removal must be paused along with
        // the fade and the rise.
        rig.Engine.Seconds(5f);
        Assert.False(text.IsDestroyed);
        Assert.Equal(alpha, text.GetComponent<Text>()!.Color.A);
        Assert.Equal(at, text.Transform.Position);
    }
}
