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
    public GameObject? boutoninvi;
    public float duration = 1f;
    public float speed = 0.0021f;
    public float magnitude = 0.0011f;
    public Curve? damper = DefaultDamper();
    public int i;
    public Camera? MainCamera;
    Body2D? body;

    public static Curve DefaultDamper() => new(new CurveKey(0, 1, 0, 0), new CurveKey(0.9f, 0.33f, -2, -2), new CurveKey(1, 0, -5.65f, -5.65f));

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
        if (cam != null) StartSequence("Shake", Shake(cam, duration, speed, magnitude, damper));
    }

    /// <summary>Offsets the view centre by Perlin noise; the camera itself does not move.</summary>
    public static IEnumerator Shake(Camera cam, float duration, float speed, float magnitude, Curve? damper)
    {
        float elapsed = 0;
        while (true)
        {
            if (elapsed >= duration) { cam.ViewOffset = Vector2.Zero; yield break; }
            elapsed += Time.DeltaTime;
            float m = (damper != null ? magnitude * damper.Evaluate(elapsed / duration) : magnitude) * Preferences.Current.ShakeScale;
            float t = Time.TimeSinceStart * speed;
            float nx = Noise.Perlin(t, 0), ny = Noise.Perlin(0, t);
            // the offset the shake puts in the projection's third column, in clip space: the whole
            // view moves by it, the same at every depth
            float h = 2f * cam.NearClipPlane * MathF.Tan(cam.FieldOfView * 0.5f * 0.017453292f);
            float w = h * cam.Aspect;
            float clipX = (m * nx - m * 0.5f) * 2f / w;
            float clipY = (m * ny - m * 0.5f) * 2f / h;
            cam.ViewOffset = new Vector2(-clipX * cam.HalfWidth, -clipY * cam.OrthographicSize);
            yield return null;
        }
    }
}
