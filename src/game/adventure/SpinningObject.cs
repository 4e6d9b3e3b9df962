using System.Numerics;
using Kessi.Platform;

#pragma warning disable CS8981 // the slow spinner keeps its lower-case name
namespace Kessi.Game;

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
