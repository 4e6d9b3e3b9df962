using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Scenery;

/// <summary>
/// Drifts and spins: a direction drawn once between two bounds, followed every physics step,
/// and a steady turn about <see cref="rotationAxis"/>.
/// </summary>
public sealed class ParralaxItem : Behaviour
{
    public Vector3 minDirection, maxDirection;
    /// <summary>Only its share along z turns a flat sprite; a tilted axis turns it more slowly.</summary>
    public Vector3 rotationAxis = Vector3.UnitZ;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;
    public float scale = 1f;
    public Vector3 direction;
    /// <summary>Decor draws from its own source, so adding scenery never changes the course a seed deals.</summary>
    public int seed = 1;

    protected override void Start()
    {
        var rng = new Random(seed);
        direction = new Vector3(
            AsteroidBelt.Range(rng, minDirection.X, maxDirection.X),
            AsteroidBelt.Range(rng, minDirection.Y, maxDirection.Y),
            AsteroidBelt.Range(rng, minDirection.Z, maxDirection.Z));
    }

    protected override void FixedUpdate()
    {
        float d = Time.DeltaTime;
        if (direction != Vector3.Zero) Transform.Position += direction * (d * scale);
        if (rotationSpeed != 0f)
        {
            float len = rotationAxis.Length();
            if (len > 0f) Transform.Rotate(rotationSpeed * d * rotationAxis.Z / len);
        }
    }
}

/// <summary>
/// Brings a drifting decoration back in on the far side once it has left the camera's view,
/// so a handful of objects keep a view filled for ever.
/// </summary>
public sealed class ViewWrap : Behaviour
{
    public Camera? cam;
    /// <summary>How far past the view's edge (world units) an object goes before it wraps.</summary>
    public float margin = 1.5f;

    protected override void LateUpdate()
    {
        if (cam == null) return;
        var c = cam.Transform.Position;
        float hw = cam.HalfWidth + margin, hh = cam.OrthographicSize + margin;
        var p = Transform.Position;
        float x = Wrap(p.X, c.X - hw, c.X + hw), y = Wrap(p.Y, c.Y - hh, c.Y + hh);
        if (x != p.X || y != p.Y) Transform.Position = new Vector3(x, y, p.Z);
    }

    static float Wrap(float v, float min, float max)
    {
        float span = max - min;
        if (v < min) return v + span * MathF.Ceiling((min - v) / span);
        if (v > max) return v - span * MathF.Ceiling((v - max) / span);
        return v;
    }
}
