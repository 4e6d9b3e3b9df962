using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Keeps a world object under the centre of an interface element (the slow button's hit point).</summary>
public sealed class ScreenAnchor : Behaviour
{
    public UiElement? target;
    public Camera? cam;

    protected override void OnEnable() => Place();
    protected override void LateUpdate() => Place();

    void Place()
    {
        if (target == null || cam == null) return;
        var w = cam.ScreenToWorld(target.ScreenRect.Center);
        Transform.Position = new Vector3(w, Transform.Position.Z);
    }
}
