using System.Numerics;

namespace Kessi.Platform;

/// <summary>Where new particles start, relative to the system's object.</summary>
public enum EmissionShape { Point, Circle, Ring, Cone }

/// <summary>
/// A particle system drawn by the renderer: particles live in a fixed pool (no garbage while
/// playing), start with a colour, speed, size and lifetime, and fade and shrink over their life.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Seconds a particle lives (the longest, when randomised).</summary>
    public float StartLifetime { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
}
