/*
 * Swells and shrinks x and y between 0.92 and 1.08 of the scale Awake recorded, one beat in about
 * 2 s (tau / 3.2), leaving z alone.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>A gentle pulse so pick-ups read as alive, never as rocks.</summary>
public sealed class PickupPulse : Behaviour
{
    float phase;
    Vector3 baseScale;

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        // Starting from x puts pick-ups at different places out of step.
        phase = (Transform.Position.X * 0.37f) % MathF.Tau;
    }

    protected override void Update()
    {
        phase += Time.DeltaTime * 3.2f;
        float k = 1f + 0.08f * MathF.Sin(phase);
        Transform.LocalScale = baseScale * new Vector3(k, k, 1);
    }
}
