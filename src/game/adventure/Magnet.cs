using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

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
