using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Levels;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Keeps an interface element over a point of the world as the view moves, or with <see cref="onView"/> at a place of the view.</summary>
public sealed class WorldPin : Behaviour
{
    public Vector2 world;
    public Camera? cam;
    public UiElement? element;
    /// <summary>The point is an offset from the view's centre: the element rides with the view.</summary>
    public bool onView;

    protected override void OnEnable() => Place();
    protected override void LateUpdate() => Place();

    void Place()
    {
        var canvas = element?.Canvas;
        if (cam == null || element == null || canvas == null) return;
        var at = world;
        if (onView) at += new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y) + cam.ViewOffset;
        element.Position = canvas.ScreenToCanvas(cam.WorldToScreen(at));
    }
}
