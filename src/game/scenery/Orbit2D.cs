using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Scenery;

/// <summary>
/// A lone object circling a pivot: turns <see cref="direction1"/> by <see cref="speed"/> degrees
/// per second and stands on its right-hand axis at the distance it was created at.
/// </summary>
public sealed class Orbit2D : Behaviour
{
    public Transform? pivotObject;
    /// <summary>Turned every frame; give it an object of its own unless sharing the turn is wanted.</summary>
    public Transform? direction1;
    public float speed = 1f;
    public float distance;
    /// <summary>As on <see cref="AsteroidBeltOrbit"/>: a slanted orbit's height, long-axis turn and far-half depth.</summary>
    public float flatten = 1f, tilt, depth;

    protected override void Awake()
    {
        if (pivotObject == null) return;
        var d = Transform.Position - pivotObject.Position;
        distance = new Vector2(d.X, d.Y).Length();
    }

    protected override void Update()
    {
        if (pivotObject == null || direction1 == null) return;
        direction1.Rotate(speed * Time.DeltaTime);
        // the local turn, wrapped: the transform keeps no history beyond its angle
        if (direction1.LocalRotation > 360f || direction1.LocalRotation < -360f) direction1.LocalRotation %= 360f;
        Transform.Position = AsteroidBeltOrbit.OrbitPoint(pivotObject.Position, direction1.Rotation, distance, flatten, tilt, depth);
    }
}
