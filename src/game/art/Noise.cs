using System.Runtime.CompilerServices;

namespace Kessi.Game.Art;

/// <summary>
/// Value noise and fractal sums. A period (in lattice cells, 0 = none) makes the field
/// repeat exactly, which is how the backdrop layers tile without a seam.
/// </summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    // lattice values through a permutation table: two lookups per corner instead of a hash
    static readonly byte[] perm = MakePerm();
    static readonly float[] values = MakeValues();

    static float[] MakeValues()
    {
        var v = new float[256];
        for (int i = 0; i < 256; i++) v[i] = Hash(i, 7, 1234);
        return v;
    }

    static byte[] MakePerm()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        var rng = new Rng(2024);
        for (int i = 255; i > 0; i--) { int j = rng.Int(i + 1); (p[i], p[j]) = (p[j], p[i]); }
        Array.Copy(p, 0, p, 256, 256);
        return p;
    }

    /// <summary>
    /// Smooth noise in 0..1 with a lattice cell of size 1. Periods must be powers of two
    /// (0 = none; every field also repeats after 256 cells).
    /// </summary>
    public static float Value(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        int mx = periodX > 0 ? periodX - 1 : 255, my = periodY > 0 ? periodY - 1 : 255;
        return ValueMasked(x, y, seed, mx, my);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float ValueMasked(float x, float y, int seed, int mx, int my)
    {
        int ix = (int)x; if (x < ix) ix--;
        int iy = (int)y; if (y < iy) iy--;
        float fx = x - ix, fy = y - iy;
        int x0 = ix & mx & 255, x1 = (ix + 1) & mx & 255, y0 = iy & my & 255, y1 = (iy + 1) & my & 255;
        int s = seed & 255, t = (seed >> 8 ^ seed * 37) & 255;
        int rx0 = perm[x0 + s] ^ t, rx1 = perm[x1 + s] ^ t;
        float a = values[perm[rx0 + y0]], b = values[perm[rx1 + y0]], c = values[perm[rx0 + y1]], d = values[perm[rx1 + y1]];
        float u = fx * fx * fx * (fx * (fx * 6 - 15) + 10), v = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal sum of octaves, normalised to 0..1. Periods (powers of two) double with each octave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int octaves, int seed, int periodX = 0, int periodY = 0, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int mx = periodX > 0 ? periodX - 1 : 255, my = periodY > 0 ? periodY - 1 : 255;
        for (int o = 0; o < octaves; o++)
        {
            sum += ValueMasked(x, y, seed + o * 131, mx, my) * amp;
            norm += amp;
            amp *= gain;
            x *= 2f; y *= 2f;
            if (periodX > 0) mx = mx * 2 + 1;
            if (periodY > 0) my = my * 2 + 1;
        }
        return sum / norm;
    }
}

/// <summary>Small deterministic generator so every start-up draws the same art.</summary>
public sealed class Rng(int seed)
{
    ulong state = (ulong)seed * 0x9E3779B97F4A7C15ul + 0x632BE59BD9B4E019ul;

    public uint NextUInt()
    {
        state += 0x9E3779B97F4A7C15ul;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return (uint)((z ^ (z >> 31)) >> 32);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;
    public float Range(float a, float b) => a + (b - a) * Next();
    public int Int(int maxExclusive) => (int)(NextUInt() % (uint)maxExclusive);
}
