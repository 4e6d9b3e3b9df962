using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Scenery;

/// <summary>
/// Spawns a belt of asteroids once, from a template carrying an <see cref="AsteroidBeltOrbit"/>,
/// each circling this object at its own radius, angle and speed.
/// </summary>
public sealed class AsteroidBelt : Behaviour
{
    public int asteroidCount;
    public Sprite[] asteroids = [];
    /// <summary>Inactive template; every copy is made active.</summary>
    public GameObject? asteroidTemplate;
    public Transform? startPoint;
    /// <summary>Degrees per second.</summary>
    public float minSpeed, maxSpeed;
    public Vector2 minSpread, maxSpread;
    public float minDensity = 2f, maxDensity = 2.5f;
    /// <summary>
    /// Above 1, each sprite is a sheet of that many pictures side by side and the rocks take them in
    /// turn: one texture for the whole belt, so it draws as one batch however its rocks interleave.
    /// </summary>
    public int sheetCells = 1;
    /// <summary>Decor draws from its own source, so adding scenery never changes the course a seed deals.</summary>
    public int seed = 1;

    /// <summary>The spawned asteroids, in spawn order.</summary>
    public List<AsteroidBeltOrbit> Spawned { get; } = new();

    protected override void Start()
    {
        if (asteroidCount <= 0 || asteroidTemplate == null || startPoint == null) return;
        var rng = new Random(seed);
        var origin = startPoint.Position;
        float rotation = startPoint.Rotation;
        int k = 0;
        for (int i = 0; i < asteroidCount; i++)
        {
            var copy = GameObject.Instantiate(asteroidTemplate, origin);
            copy.Transform.Rotation = rotation;
            var orbit = copy.GetComponent<AsteroidBeltOrbit>();
            if (orbit == null) { GameObject.Destroy(copy); continue; }
            orbit.offset = 360f / asteroidCount * Range(rng, minDensity, maxDensity) * i;
            if (asteroids.Length > 0)
            {
                var display = orbit.display ?? copy.GetComponent<SpriteRenderer>();
                if (display != null)
                {
                    display.Sprite = asteroids[k];
                    if (sheetCells > 1) SheetCell(display, i % sheetCells, sheetCells);
                }
                k = (k + 1) % asteroids.Length;
            }
            orbit.direction1 = Transform;
            orbit.pivotObject = Transform;
            orbit.speed = Range(rng, minSpeed, maxSpeed);
            copy.Transform.Position = origin + new Vector3(Range(rng, minSpread.X, maxSpread.X), Range(rng, minSpread.Y, maxSpread.Y), 0);
            copy.Transform.SetParent(Transform.Parent);
            Spawned.Add(orbit);
        }
    }

    /// <summary>Shows only picture <paramref name="cell"/> of a sheet of <paramref name="cells"/> side by side, at its own size.</summary>
    public static void SheetCell(SpriteRenderer r, int cell, int cells)
    {
        r.Tiling = new Vector2(1f / cells, 1f);
        r.UvOffset = new Vector2((float)cell / cells, 0f);
        r.Size = new Vector2(r.Size.X / cells, r.Size.Y);
    }

    internal static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}

/// <summary>
/// One rock of a belt: circles <see cref="pivotObject"/> at the distance it started at, from the
/// angle of <see cref="direction1"/> plus its <see cref="offset"/>, at <see cref="speed"/> degrees per second.
/// </summary>
/// <remarks>
/// A belt's rocks all share the belt's object as their direction. Each works out its own turn from
/// that object's starting angle rather than turning the shared object, which gives the same
/// places without the rocks fighting over one transform.
/// </remarks>
public sealed class AsteroidBeltOrbit : Behaviour
{
    public SpriteRenderer? display;
    public Transform? pivotObject;
    public Transform? direction1;
    public float speed = 1f;
    /// <summary>Starting angle along the orbit, degrees.</summary>
    public float offset;
    /// <summary>Height of the orbit relative to its width: below 1 the belt is seen from a slant.</summary>
    public float flatten = 1f;
    /// <summary>Turn of the slanted orbit's long axis, degrees.</summary>
    public float tilt;
    /// <summary>Rocks on the far half of the orbit sit this much behind the pivot, the near half as much in front.</summary>
    public float depth;

    public float distance;
    public float totalRotation;
    /// <summary>Angle of <see cref="direction1"/> when the rock started, degrees.</summary>
    public float startingForward;

    protected override void Start()
    {
        if (pivotObject == null) return;
        startingForward = direction1?.Rotation ?? 0f;
        var d = Transform.Position - pivotObject.Position;
        distance = new Vector2(d.X, d.Y).Length();
        totalRotation = offset;
    }

    protected override void Update()
    {
        if (pivotObject == null) return;
        // wrapped so hours in the menu lose no precision; the places are the same
        totalRotation = (totalRotation + speed * Time.DeltaTime) % 360f;
        Transform.Position = OrbitPoint(pivotObject.Position, startingForward + totalRotation, distance, flatten, tilt, depth);
    }

    /// <summary>The point at <paramref name="degrees"/> along an orbit of radius <paramref name="distance"/> round <paramref name="pivot"/>.</summary>
    public static Vector3 OrbitPoint(Vector3 pivot, float degrees, float distance, float flatten, float tilt, float depth)
    {
        float a = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float x = c * distance, y = s * distance * flatten;
        if (tilt != 0f)
        {
            float t = tilt * (MathF.PI / 180f);
            float ct = MathF.Cos(t), st = MathF.Sin(t);
            (x, y) = (x * ct - y * st, x * st + y * ct);
        }
        // the upper half of a slanted orbit is its far side. Two depths, not a sweep: the rocks of a
        // belt then sort into two runs of one texture each, and the renderer draws each run as one batch
        return new Vector3(pivot.X + x, pivot.Y + y, pivot.Z + (s > 0f ? depth : -depth));
    }
}
