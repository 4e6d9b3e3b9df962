using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Levels;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Switches a component on once the view comes within reach (so a black hole pulls what the player can see).</summary>
public sealed class WakeNearView : Behaviour
{
    public Camera? cam;
    public Behaviour? target;
    public float reach = 14f;

    protected override void OnEnable() { if (target != null) target.Enabled = false; }

    protected override void Update()
    {
        if (cam == null || target == null || target.Enabled) return;
        if (Transform.Position.X - cam.Transform.Position.X < reach) target.Enabled = true;
    }
}
