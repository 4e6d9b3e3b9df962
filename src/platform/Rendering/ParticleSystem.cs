using System.Numerics;

namespace Kessi.Platform;

/// <summary>Where new particles start, relative to the system's object.</summary>
public enum EmissionShape
{
    /// <summary>At the centre, flying off in any direction.</summary>
    Point,
    /// <summary>Anywhere inside a disc of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Circle,
    /// <summary>On the edge of a circle of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Ring,
    /// <summary>At the centre, flying inside <see cref="ParticleSystem.ConeAngle"/> around <see cref="ParticleSystem.ConeDirection"/>.</summary>
    Cone,
}

/// <summary>Whether live particles stay where they were born or follow the system's object.</summary>
public enum SimulationSpace { World, Local }

/// <summary>A closed range of floats; a single value converts to a range of one value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick() => Min == Max ? Min : Rand.Range(Min, Max);
}

/// <summary>So many particles at once, at this time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world units; what the renderer draws.</summary>
public struct Particle
{
    public Vector2 Position;
    /// <summary>Width of the drawn quad in world units (the sprite's aspect gives the height).</summary>
    public float Size;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
    public Color Color;
    public float Age, Lifetime;
    internal Vector2 Velocity;
    internal float StartSize, Spin;
    internal Color BaseColor;
}

/// <summary>
/// A particle system drawn by the renderer: particles live in a fixed pool (no garbage while
/// playing), start with a colour, speed, size and lifetime, and fade and shrink over their life.
/// </summary>
/// <remarks>
/// Renderers are plain components, so the system adds a hidden companion behaviour when attached
/// and simulates from its <c>Update</c>: the engine's frame order and activation rules then apply
/// unchanged, and copies made by Instantiate bring their own companion along. Simulation uses
/// scaled time, so a paused game freezes its particles. Every random draw comes from <see cref="Rand"/>.
/// </remarks>
public sealed class ParticleSystem : Renderer
{
    [OwnBuffer] Particle[]? pool;
    int count;
    int maxParticles = 100;
    float time, emitCarry;
    bool playing, emitting, firstStep;
    Matrix3x2 lastMatrix;

    /// <summary>A bright flash (a burst of light over the scene), dimmed when the player asks for fewer flashes.</summary>
    public bool IsFlash { get; set; }

    /// <summary>Alpha the renderer gives to flashes: 1, or less for a player who wants fewer flashes.</summary>
    public static float FlashAlpha { get => Engine.Here.flashAlpha; set => Engine.Here.flashAlpha = value; }

    // ---- main ----

    /// <summary>Seconds a particle lives (the longest, when randomised).</summary>
    public float StartLifetime { get; set; } = 1f;
    /// <summary>The shortest lifetime when randomised; null for exactly <see cref="StartLifetime"/>.</summary>
    public float? StartLifetimeMin { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle starts at a random mix of <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }
    public FloatRange StartSpeed { get; set; } = 1f;
    /// <summary>Quad width in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.25f;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;
    /// <summary>Seconds in one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Starts playing whenever its object becomes active (spawned copies play by themselves).</summary>
    public bool PlayOnEnable { get; set; } = true;
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    public Sprite? Sprite { get; set; }

    /// <summary>Size of the pool; live particles never exceed it.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = Math.Max(1, value);
            if (value == maxParticles) return;
            maxParticles = value;
            if (pool != null) { Array.Resize(ref pool, value); count = Math.Min(count, value); }
        }
    }

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }
    public ParticleBurst[] Bursts { get; set; } = [];
    public EmissionShape Shape { get; set; } = EmissionShape.Point;
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Full opening of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 30f;
    /// <summary>Axis of the cone, degrees counter-clockwise from +x (90 is up), turned with the object.</summary>
    public float ConeDirection { get; set; } = 90f;

    // ---- over life ----

    /// <summary>Multiplied into the start colour by the end of life, from white at birth (alpha 0 fades out).</summary>
    public Color ColorOverLife { get; set; } = Color.White;
    /// <summary>Fractions of the life over which alpha ramps up from 0 at birth and down to 0 at death.</summary>
    public float FadeIn { get; set; }
    public float FadeOut { get; set; }
    /// <summary>Size factor at the end of life (1 keeps the start size).</summary>
    public float SizeOverLife { get; set; } = 1f;
    /// <summary>Size changes fast at first and settles (shock waves).</summary>
    public bool SizeEaseOut { get; set; }
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second (exponential).</summary>
    public float Drag { get; set; }
    /// <summary>Degrees per second that particles circle the system's position (swirls).</summary>
    public float OrbitSpeed { get; set; }

    // ---- state ----

    public ReadOnlySpan<Particle> Alive => pool == null ? ReadOnlySpan<Particle>.Empty : pool.AsSpan(0, count);
    public int ParticleCount => count;
    /// <summary>True from Play until Stop, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => time;

    public void Play()
    {
        EnsurePool();
        time = 0;
        emitCarry = 0;
        playing = emitting = true;
        lastMatrix = gameObjectField != null ? Transform.WorldMatrix : Matrix3x2.Identity;
        firstStep = true;
    }

    /// <summary>Stops emitting; live particles run out their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (count == 0) playing = false;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        if (gameObjectField == null) return;
        var m = Transform.WorldMatrix;
        float rot = Transform.Rotation;
        for (int i = 0; i < n && count < maxParticles; i++) Spawn(m, rot);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> scaled seconds (called by the companion every frame).</summary>
    internal void Simulate(float dt)
    {
        if (pool == null || gameObjectField == null) return;
        if (dt <= 0) return;
        var m = Transform.WorldMatrix;
        if (Space == SimulationSpace.Local && m != lastMatrix && Matrix3x2.Invert(lastMatrix, out var inv))
        {
            // carry live particles along with the object
            var delta = inv * m;
            for (int i = 0; i < count; i++)
            {
                ref var p = ref pool[i];
                p.Position = Vector2.Transform(p.Position, delta);
                p.Velocity = Vector2.TransformNormal(p.Velocity, delta);
            }
        }
        lastMatrix = m;

        Age(dt, new Vector2(m.M31, m.M32));
        if (emitting) EmitFor(dt, m);
        if (!emitting && count == 0) playing = false;
    }

    void EmitFor(float dt, Matrix3x2 m)
    {
        float rot = Transform.Rotation;
        float from = time, to = time + dt;
        // a burst at 0 fires on the first step of a cycle
        bool includeStart = firstStep;
        firstStep = false;
        while (true)
        {
            float end = MathF.Min(to, Duration);
            foreach (var b in Bursts)
                if ((b.Time > from || (includeStart && b.Time >= from)) && b.Time <= end)
                    for (int i = 0; i < b.Count && count < maxParticles; i++) Spawn(m, rot);
            if (RateOverTime > 0)
            {
                emitCarry += RateOverTime * (end - from);
                int n = (int)emitCarry;
                emitCarry -= n;
                for (int i = 0; i < n && count < maxParticles; i++) Spawn(m, rot);
            }
            if (to < Duration) { time = to; return; }
            if (!Looping) { time = Duration; emitting = false; return; }
            // wrap into the next cycle, firing its start bursts too
            to -= Duration;
            from = 0;
            includeStart = true;
            if (Duration <= 0) { time = 0; return; }
        }
    }

    void Age(float dt, Vector2 origin)
    {
        var pool = this.pool!;
        float damp = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var g = Gravity * dt;
        bool orbit = OrbitSpeed != 0;
        float oc = 1, os = 0;
        if (orbit)
        {
            float a = OrbitSpeed * dt * MathF.PI / 180f;
            oc = MathF.Cos(a);
            os = MathF.Sin(a);
        }
        var tint = ColorOverLife;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = pool[--count];
                continue;
            }
            p.Velocity = p.Velocity * damp + g;
            p.Position += p.Velocity * dt;
            if (orbit)
            {
                var r = p.Position - origin;
                p.Position = origin + new Vector2(r.X * oc - r.Y * os, r.X * os + r.Y * oc);
            }
            p.Rotation += p.Spin * dt;
            float t = p.Age / p.Lifetime;
            float st = SizeEaseOut ? 1f - (1f - t) * (1f - t) : t;
            p.Size = p.StartSize * (1f + (SizeOverLife - 1f) * st);
            var c = p.BaseColor;
            var k = new Color(1 + (tint.R - 1) * t, 1 + (tint.G - 1) * t, 1 + (tint.B - 1) * t, 1 + (tint.A - 1) * t);
            c *= k;
            float a = c.A;
            if (FadeIn > 0 && t < FadeIn) a *= t / FadeIn;
            if (FadeOut > 0 && t > 1f - FadeOut) a *= (1f - t) / FadeOut;
            p.Color = c with { A = a };
            i++;
        }
    }

    void Spawn(Matrix3x2 m, float objectRotation)
    {
        Vector2 local, dir;
        switch (Shape)
        {
            case EmissionShape.Circle:
            {
                var v = Rand.InsideUnitCircle;
                local = v * ShapeRadius;
                dir = v.LengthSquared() > 1e-6f ? Vector2.Normalize(v) : RandomDirection();
                break;
            }
            case EmissionShape.Ring:
                dir = RandomDirection();
                local = dir * ShapeRadius;
                break;
            case EmissionShape.Cone:
            {
                float a = (ConeDirection + Rand.Range(-ConeAngle / 2, ConeAngle / 2)) * MathF.PI / 180f;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                local = Vector2.Zero;
                break;
            }
            default:
                dir = RandomDirection();
                local = Vector2.Zero;
                break;
        }
        // shapes turn with the object; sizes and speeds are world units whatever its scale
        float r = objectRotation * MathF.PI / 180f;
        float cr = MathF.Cos(r), sr = MathF.Sin(r);
        dir = new Vector2(dir.X * cr - dir.Y * sr, dir.X * sr + dir.Y * cr);
        local = new Vector2(local.X * cr - local.Y * sr, local.X * sr + local.Y * cr);

        ref var p = ref pool![count++];
        p.Position = new Vector2(m.M31, m.M32) + local;
        p.Velocity = dir * StartSpeed.Pick();
        p.Lifetime = StartLifetimeMin is float min && min < StartLifetime ? Rand.Range(min, StartLifetime) : StartLifetime;
        if (p.Lifetime <= 0) p.Lifetime = 1e-3f;
        p.Age = 0;
        p.StartSize = p.Size = StartSize.Pick();
        p.Rotation = StartRotation.Pick();
        p.Spin = RotationSpeed.Pick();
        p.BaseColor = StartColor2 is Color c2 ? Color.Lerp(StartColor, c2, Rand.Value) : StartColor;
        p.Color = FadeIn > 0 ? p.BaseColor with { A = 0 } : p.BaseColor;
    }

    static Vector2 RandomDirection()
    {
        float a = Rand.Range(0f, MathF.Tau);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    void EnsurePool()
    {
        if (pool == null || pool.Length != maxParticles) pool = new Particle[maxParticles];
    }

    protected internal override void PrepareBuffers() => EnsurePool();

    protected internal override void OnAttached()
    {
        // the companion that gives this renderer its frame update
        GameObject.AddComponent(new ParticleDriver { System = this });
    }

    internal override void OnActivated()
    {
        base.OnActivated();
        if (PlayOnEnable) Play();
    }

    internal override void OnDeactivated()
    {
        base.OnDeactivated();
        Stop(clear: true);
    }

    protected internal override void ResetAfterClone(bool reused)
    {
        base.ResetAfterClone(reused);
        // a copy gets its own pool (a reused one keeps it); the settings are shared values
        if (!reused) pool = null;
        count = 0;
        playing = emitting = false;
    }
}

/// <summary>Steps its particle system every frame in scaled time.</summary>
internal sealed class ParticleDriver : Behaviour
{
    public ParticleSystem? System;

    protected internal override void Update() => System?.Simulate(Time.DeltaTime);
}
