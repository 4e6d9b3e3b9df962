using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Nudges its object towards the hero and back, to draw the eye.</summary>
public sealed class PointerNudge : Behaviour
{
    Vector3 home;
    bool placed;
    float t;

    protected override void OnEnable()
    {
        if (!placed) { home = Transform.LocalPosition; placed = true; }
        t = 0;
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        Transform.LocalPosition = home + new Vector3(0.15f * MathF.Sin(t * 5f), 0.25f * MathF.Sin(t * 5f), 0);
    }
}
