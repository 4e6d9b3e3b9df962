using System.Numerics;

namespace Kessi.Platform;

/// <summary>The game's one random source; every draw comes from the seed.</summary>
public static class Rand
{
    // each game draws from its own source
    static SeededRandom rng => Engine.Here.rng;

    public static void Seed(int seed) => Engine.Here.rng = new SeededRandom(seed);

    /// <summary>An integer in [min, max) (max excluded), as the game's dealing code expects.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max] (both included).</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public static float Value => (float)rng.NextDouble();

    /// <summary>A uniformly distributed point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Classic 2D gradient noise, mapped to [0, 1].</summary>
public static class Noise
{
    [KeptAcrossRuns("a constant table, the same in every game")]
    static readonly int[] perm = BuildPermutation();

    static int[] BuildPermutation()
    {
        var p = new int[512];
        var r = new Random(1234);
        var basis = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--) { int j = r.Next(i + 1); (basis[i], basis[j]) = (basis[j], basis[i]); }
        for (int i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };

    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about [-1, 1]
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A key of a <see cref="Curve"/>: time, value and the slopes either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>A cubic Hermite curve through keys sorted by time, clamped outside their range.</summary>
public sealed class Curve
{
    readonly CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int i = 0;
        while (t > keys[i + 1].Time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.Time - a.Time;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
