using System.Numerics;
using Kessi.Platform;

#pragma warning disable CS8981 // the slow spinner keeps its lower-case name
namespace Kessi.Game;

/// <summary>
/// A level's view: every physics step the camera, the hero and the backdrop advance together (the
/// backdrop a little slower), like the survival camera but at the level's own speed; while the hero
/// is dead the view shakes on every frame.
/// </summary>
public sealed partial class CameraAvancementNiveau : Behaviour
{
    public float duration = 1f;
    public float speed = 0.0021f;
    public float magnitude = 0.0011f;
    public Curve? damper = CameraAvancement.DefaultDamper();
    public Camera? MainCamera;
    Body2D? body;

    protected override void Awake() => body = GetComponent<Body2D>();

    protected override void Start() => Time.TargetFrameRate = 125;

    protected override void OnEnable()
    {
        if (MainCamera != null) MainCamera.ViewOffset = Vector2.Zero;
        velocity = RunContext.Current.StartVelocity;
        temporaire = Vector2.Zero;
        Transform.Position = new Vector3(0, 0, -25);
    }

    protected override void FixedUpdate() => AttemptEnd.Advance(body, Transform, velocity);

    protected override void Update()
    {
        // no once-only guard: the newest shake, still near full strength, sets the view each frame
        if (!Player.dead) return;
        var cam = MainCamera ?? Camera.Main;
        if (cam != null) StartSequence("Shake", CameraAvancement.Shake(cam, duration, speed, magnitude, damper));
    }
}

/// <summary>
/// The level's drag control: a finger put down on or near the hero (within a 4 × 3 box round it)
/// carries it along; a finger that runs away faster than the hero can follow loses it.
/// </summary>
public sealed partial class DragNiveau : Behaviour
{
    public GameObject? player;
    public Camera? Maincamera;
    public Vector3 target;
    public Vector3 temporaire3;

    /// <summary>Hero moves made by the drag since start (for reports).</summary>
    public static int Moves;

    protected override void Start()
    {
        InvokeRepeating("touch", touch, 0f, 0.001f);
        glisse = true;
    }

    protected override void OnEnable()
    {
        glissevictoire = false;
        glisse = true;
    }

    void touch()
    {
        if (!glisse || MenuEnJeu.isPaused) return;
        if (Player.dead || Player.niveaubonusmort || Player.paralleleanime || glissevictoire) return;
        if (!Input.PointerHeld && Input.TouchCount == 0) return;
        var cam = Maincamera ?? Camera.Main;
        if (cam == null || player == null) return;
        var w = cam.ScreenToWorld(Input.PointerPosition);
        target = new Vector3(w, Transform.Position.Z);
        temporaire3 = player.Transform.Position;
        if (target.X > temporaire3.X - 2 && target.X < temporaire3.X + 2 && target.Y > temporaire3.Y - 1.5f && target.Y < temporaire3.Y + 1.5f)
        {
            // the orthographic view gives the same point at any depth
            var main = Camera.Main ?? cam;
            var p = main.ScreenToWorld(Input.PointerPosition);
            player.Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
            Moves++;
        }
    }
}

/// <summary>Swings its object up and down about where it was built (moving lanes), each attempt from the same start.</summary>
public sealed class Sway : Behaviour
{
    public float amplitude, period = 4f, phase;
    Vector3 home;
    bool placed;
    float clock;

    protected override void OnEnable()
    {
        if (!placed) { home = Transform.LocalPosition; placed = true; }
        clock = phase * period;
        Place();
    }

    protected override void FixedUpdate()
    {
        clock += Time.FixedDeltaTime;
        Place();
    }

    void Place() => Transform.LocalPosition = home + new Vector3(0, Offset(0), 0);

    /// <summary>The offset from home <paramref name="secondsAhead"/> from now.</summary>
    public float Offset(float secondsAhead) => amplitude * MathF.Sin(MathF.Tau * (clock + secondsAhead) / period);
}

/// <summary>Pulls its object towards an attractor, ever faster as it gets closer (black holes).</summary>
public sealed class Magnet : Behaviour
{
    /// <summary>How far a black hole pulls, and how fast: (25 − distance) × Rate units a second.</summary>
    public const float Reach = 20f, Rate = 0.3f;
    public GameObject? lemagnet;

    protected override void Update()
    {
        if (lemagnet == null) return;
        var a = lemagnet.Transform.Position;
        var p = Transform.Position;
        float d = Vector3.Distance(a, p);
        if (d >= Reach || d <= 0f) return;
        float step = MathF.Min((25f - d) * Rate * Time.DeltaTime, d);
        Transform.Position = p + (a - p) / d * step;
    }
}

/// <summary>A spinning level object: it turns a fixed angle each physics step, and holds still while a time-slow runs.</summary>
public abstract class SpinningObject : Behaviour
{
    public abstract float DegreesPerStep { get; }
    Body2D? body;

    protected override void Awake()
    {
        body = GetComponent<Body2D>();
        if (body != null) body.GravityScale = 0;
    }

    protected override void Start() => Time.TargetFrameRate = 125;
    protected override void OnEnable() => body?.AddTorque(360f, impulse: true);

    protected override void FixedUpdate()
    {
        if (body == null) return;
        body.MoveRotation(BonusTemps.delaisderalenti ? body.Rotation + DegreesPerStep : body.Rotation);
    }
}

/// <summary>The fast spinner: 3 degrees a physics step.</summary>
public sealed class RotationObjetniveau : SpinningObject
{
    public const float Step = 3f;
    public override float DegreesPerStep => Step;
}

/// <summary>The slow spinner: half a degree a physics step.</summary>
public sealed class rotationobjet : SpinningObject
{
    public const float Step = 0.5f;
    public override float DegreesPerStep => Step;
}
