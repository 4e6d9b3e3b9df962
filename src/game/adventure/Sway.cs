using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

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
