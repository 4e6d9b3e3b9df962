using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The view's shake when the hero dies, one for every run view (the survival camera, a level's and
/// a meteor level's): Perlin noise offsets the view centre, damped over its duration and scaled by
/// the player's choice of fewer shakes; the camera itself does not move.
/// </summary>
public static class ViewShake
{
    public const float Duration = 1f, Speed = 0.0021f, Magnitude = 0.0011f;

    /// <summary>The damping every run view uses: full strength, a third near the end, then none.</summary>
    public static Curve DefaultDamper() => new(new CurveKey(0, 1, 0, 0), new CurveKey(0.9f, 0.33f, -2, -2), new CurveKey(1, 0, -5.65f, -5.65f));

    /// <summary>Starts a shake of <paramref name="cam"/> on <paramref name="owner"/>; a shake started while others run is one more, and the newest sets the view last.</summary>
    public static void Start(Behaviour owner, Camera cam, float duration, float speed, float magnitude, Curve? damper)
    {
        var run = owner.ReusableSteps<Run>();
        (run.Cam, run.Duration, run.Speed, run.Magnitude, run.Damper) = (cam, duration, speed, magnitude, damper);
        owner.StartSequence("Shake", run);
    }

    /// <summary>A shake; a level restarts one every frame while its hero is dead, so it is steps started again without garbage.</summary>
    public sealed class Run : Steps
    {
        public Camera? Cam;
        public float Duration, Speed, Magnitude;
        public Curve? Damper;
        float elapsed;

        protected override void Begin() => elapsed = 0;

        protected override object? Step(int n)
        {
            var cam = Cam!;
            if (elapsed >= Duration) { cam.ViewOffset = Vector2.Zero; return Done; }
            elapsed += Time.DeltaTime;
            float m = (Damper != null ? Magnitude * Damper.Evaluate(elapsed / Duration) : Magnitude) * Preferences.Current.ShakeScale;
            float t = Time.TimeSinceStart * Speed;
            float nx = Noise.Perlin(t, 0), ny = Noise.Perlin(0, t);
            // the offset the shake puts in the projection's third column, in clip space: the whole
            // view moves by it, the same at every depth
            float h = 2f * cam.NearClipPlane * MathF.Tan(cam.FieldOfView * 0.5f * 0.017453292f);
            float w = h * cam.Aspect;
            float clipX = (m * nx - m * 0.5f) * 2f / w;
            float clipY = (m * ny - m * 0.5f) * 2f / h;
            cam.ViewOffset = new Vector2(-clipX * cam.HalfWidth, -clipY * cam.OrthographicSize);
            return null;
        }
    }
}
