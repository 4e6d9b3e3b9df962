/*
 * Hands the view's advance to ViewAdvance, begun on each enable and stepped on each physics tick,
 * and turns the hero's death into one delayed ViewShake per enable, with i as the latch that
 * Update sets and OnEnable clears.
 */
using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The survival view: every physics step the camera, the hero and the backdrop advance together
/// (the backdrop a little slower); the view shakes once when the hero dies.
/// </summary>
public sealed partial class CameraAvancement : Behaviour
{
    /// <summary>
    /// Returned by reference, so Boucle's += on a lap writes straight into ViewAdvance's state:
    /// 0.875 on X for each of an attempt's first four laps, 3.5 in all.
    /// </summary>
    public static ref Vector2 velocity => ref ViewAdvance.velocity;
    public static ref Vector2 temporaire => ref ViewAdvance.temporaire;

    public GameObject? boutoninvi;
    public float duration = ViewShake.Duration;
    public float speed = ViewShake.Speed;
    public float magnitude = ViewShake.Magnitude;
    public Curve? damper = ViewShake.DefaultDamper();
    public int i;
    public Camera? MainCamera;
    Body2D? body;

    protected override void Awake() => body = GetComponent<Body2D>();

    protected override void Start() => Time.TargetFrameRate = 125;

    protected override void OnEnable()
    {
        if (MainCamera != null) MainCamera.ViewOffset = Vector2.Zero;
        BonusNiveau.mondestopvelocity = false;
        i = 0;
        boutoninvi?.SetActive(true);
        ViewAdvance.Begin(Transform);
    }

    protected override void FixedUpdate() => ViewAdvance.Step(body, Transform);

    protected override void Update()
    {
        // Without the latch, each further frame with Player.dead still true would start the shake
        // sequence again.
        if (Player.dead && i == 0)
        {
            i = 1;
            boutoninvi?.SetActive(false);
            StartSequence(nameof(lancercam), lancercam());
        }
    }

    IEnumerator lancercam()
    {
        yield return Wait.Seconds(0.05f);
        var cam = MainCamera ?? Camera.Main;
        if (cam != null) ViewShake.Start(this, cam, duration, speed, magnitude, damper);
    }
}
