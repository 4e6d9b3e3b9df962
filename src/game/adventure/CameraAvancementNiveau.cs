using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// A level's view: every physics step the camera, the hero and the backdrop advance together (the
/// backdrop a little slower), like the survival camera but at the level's own speed; while the hero
/// is dead the view shakes on every frame.
/// </summary>
public sealed partial class CameraAvancementNiveau : Behaviour
{
    public static ref Vector2 velocity => ref ViewAdvance.velocity;
    public static ref Vector2 temporaire => ref ViewAdvance.temporaire;

    public float duration = ViewShake.Duration;
    public float speed = ViewShake.Speed;
    public float magnitude = ViewShake.Magnitude;
    public Curve? damper = ViewShake.DefaultDamper();
    public Camera? MainCamera;
    Body2D? body;

    protected override void Awake() => body = GetComponent<Body2D>();

    protected override void Start() => Time.TargetFrameRate = 125;

    protected override void OnEnable()
    {
        if (MainCamera != null) MainCamera.ViewOffset = Vector2.Zero;
        ViewAdvance.Begin(Transform);
    }

    protected override void FixedUpdate() => ViewAdvance.Step(body, Transform);

    protected override void Update()
    {
        // no once-only guard: the newest shake, still near full strength, sets the view each frame
        if (!Player.dead) return;
        var cam = MainCamera ?? Camera.Main;
        if (cam != null) ViewShake.Start(this, cam, duration, speed, magnitude, damper);
    }
}
