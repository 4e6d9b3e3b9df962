using System.Runtime.CompilerServices;

namespace Kessi.Game.Art;

/// <summary>Oscillators, envelopes and helpers shared by the effect and music renderers.</summary>
internal static class SynthDsp
{
    public const double Sr = SoundSynth.SampleRate;
    const int TableSize = 4096;

    // Linear-interpolated table: Math.Sin per sample would dominate the start-up cost.
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles (any value, wraps).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    /// <summary>Band-limited saw (polyBLEP); p in [0,1), dt = frequency / sample rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(double p, double dt)
    {
        double v = 2 * p - 1;
        if (p < dt) { double t = p / dt; v -= t + t - t * t - 1; }
        else if (p > 1 - dt) { double t = (p - 1) / dt; v -= t * t + t + t + 1; }
        return (float)v;
    }

    /// <summary>Triangle; p in [0,1). Its harmonics fall fast enough that aliasing stays inaudible here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Tri(double p) => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static int Samples(double seconds, double rate = Sr) => (int)Math.Round(seconds * rate);

    public static double Wrap(double p) => p >= 1 ? p - Math.Floor(p) : p;

    /// <summary>Adds v at start + i, wrapping round the buffer for loops, dropping past the end otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Put(float[] buf, int index, float v, bool wrap)
    {
        if (index >= buf.Length)
        {
            if (!wrap) return;
            index %= buf.Length;
        }
        buf[index] += v;
    }

    /// <summary>
    /// Runs a stateful block processor (input, output, from, to) over the loop's last warmUp samples and then
    /// over the whole loop, keeping the second pass: the state entering the loop's start is then the state
    /// its end leaves, so the output repeats without a seam. warmUp must outlast the processor's memory.
    /// </summary>
    public static float[] Circular(float[] input, int warmUp, Action<float[], float[], int, int> process)
    {
        int n = input.Length;
        var output = new float[n];
        process(input, output, n - Math.Clamp(warmUp, 0, n), n);
        process(input, output, 0, n);
        return output;
    }

    /// <summary>Doubles the rate of a loop by linear interpolation; the last sample leans towards the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Upsample2Loop(float[] half)
    {
        int m = half.Length;
        var full = new float[2 * m];
        for (int i = 0; i < m; i++)
        {
            float a = half[i], b = half[i + 1 == m ? 0 : i + 1];
            full[2 * i] = a;
            full[2 * i + 1] = 0.5f * (a + b);
        }
        return full;
    }

    /// <summary>Adds a rendered note scaled by gain at start, wrapping round a loop or clipped at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNote(float[] buf, int start, float[] note, float gain, bool wrap)
    {
        int n = buf.Length;
        int pos = start, from = 0;
        if (pos >= n)
        {
            if (!wrap) return;
            pos %= n;
        }
        while (from < note.Length)
        {
            int count = Math.Min(note.Length - from, n - pos);
            var dst = buf.AsSpan(pos, count);
            var src = note.AsSpan(from, count);
            for (int i = 0; i < count; i++) dst[i] += src[i] * gain;
            from += count;
            if (!wrap) return;
            pos = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] into, float[] from, float gain)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i] * gain;
    }
}

/// <summary>
/// Envelope stepped one sample per <see cref="Next"/>: smoothstep attack, exponential decay towards the sustain
/// level, smoothstep release to exactly zero. Incremental, because exp/cos per sample cost more than the oscillators.
/// </summary>
internal struct SynthEnv
{
    readonly int attack, releaseStart, releaseLen;
    readonly double sustain, k;
    double d;
    int i;

    SynthEnv(int attack, double tau, double sustain, int releaseStart, int releaseLen, double rate)
    {
        this.attack = attack;
        this.sustain = sustain;
        this.releaseStart = releaseStart;
        this.releaseLen = Math.Max(1, releaseLen);
        k = Math.Exp(-1 / (Math.Max(tau, 1e-5) * rate));
        d = 1;
        i = 0;
    }

    /// <summary>Gate and release in seconds; silent from gate + release on.</summary>
    public static SynthEnv Adsr(double attack, double decay, double sustain, double gate, double release,
        double rate = SynthDsp.Sr) =>
        new(SynthDsp.Samples(attack, rate), decay, sustain, SynthDsp.Samples(gate, rate), SynthDsp.Samples(release, rate), rate);

    /// <summary>Attack then free exponential decay, with the last tenth of len ramped down to zero.</summary>
    public static SynthEnv Perc(int len, double attack, double tau, double rate = SynthDsp.Sr)
    {
        int releaseStart = len - len / 10 - 1;
        return new(SynthDsp.Samples(attack, rate), tau, 0, releaseStart, len - releaseStart, rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        double level;
        if (i < attack)
        {
            double x = (double)i / attack;
            level = x * x * (3 - 2 * x);
        }
        else
        {
            level = sustain + (1 - sustain) * d;
            d *= k;
        }
        if (i >= releaseStart)
        {
            int r = i - releaseStart;
            if (r >= releaseLen) level = 0;
            else
            {
                double x = (double)r / releaseLen;
                level *= 1 - x * x * (3 - 2 * x);
            }
        }
        i++;
        return (float)level;
    }
}

/// <summary>Exponential decay stepped per sample (partials that fade faster than their note).</summary>
internal struct SynthDecay(double tau, double rate = SynthDsp.Sr)
{
    readonly double k = Math.Exp(-1 / (tau * rate));
    double v = 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        double r = v;
        v *= k;
        return (float)r;
    }
}

/// <summary>Deterministic white noise (xorshift32).</summary>
internal struct SynthNoise(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        uint s = state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        state = s;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>Trapezoidal state-variable filter; one call gives low, band and high outputs.</summary>
internal sealed class SynthSvf
{
    readonly double rate;
    double ic1, ic2, a1, a2, a3, k;
    public float Low, Band, High;

    public SynthSvf(double cutoff, double q, double rate = SynthDsp.Sr)
    {
        this.rate = rate;
        Set(cutoff, q);
    }

    public void Set(double cutoff, double q)
    {
        double fc = Math.Clamp(cutoff, 10, 0.45 * rate);
        double g = Math.Tan(Math.PI * fc / rate);
        k = 1 / q;
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tick(float x)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = (float)v2;
        Band = (float)v1;
        High = (float)(x - k * v1 - v2);
        return Low;
    }

    /// <summary>
    /// Low-passes input[from..to) into output, the state carrying over from call to call. cutoffAt, when
    /// given, is asked for the cutoff every 32 samples (by sample index); q stays as set.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(float[] input, float[] output, int from, int to, Func<int, double>? cutoffAt)
    {
        double q = 1 / k;
        double s1 = ic1, s2 = ic2;
        for (int start = from; start < to; start += 32)
        {
            if (cutoffAt != null) Set(cutoffAt(start), q);
            double c1 = a1, c2 = a2, c3 = a3;
            int end = Math.Min(start + 32, to);
            for (int i = start; i < end; i++)
            {
                double v3 = input[i] - s2;
                double v1 = c1 * s1 + c2 * v3;
                double v2 = s2 + c2 * s1 + c3 * v3;
                s1 = 2 * v1 - s1;
                s2 = 2 * v2 - s2;
                output[i] = (float)v2;
            }
        }
        ic1 = s1;
        ic2 = s2;
    }
}

/// <summary>One-pole low-pass.</summary>
internal sealed class SynthOnePole(double cutoff)
{
    readonly float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / SynthDsp.Sr));
    float y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tick(float x) => y += a * (x - y);
}

/// <summary>Echo with a darkening feedback path.</summary>
internal sealed class SynthDelay(int length, float feedback, double dampCutoff)
{
    readonly float[] buf = new float[Math.Max(1, length)];
    readonly float damp = (float)(1 - Math.Exp(-2 * Math.PI * dampCutoff / SynthDsp.Sr));
    readonly float feedback = feedback;
    int idx;
    float lp;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tick(float x)
    {
        float y = buf[idx];
        lp += damp * (y - lp);
        buf[idx] = x + lp * feedback;
        if (++idx == buf.Length) idx = 0;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <summary>Samples after which a single echo has fallen by the given decibels.</summary>
    public int MemorySamples(double db = 100) =>
        feedback <= 0 ? buf.Length : (int)Math.Min(int.MaxValue, buf.Length * (1 + db / (-20 * Math.Log10(feedback))));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] input, float[] output, int from, int to)
    {
        for (int j = from; j < to; j++) output[j] = Tick(input[j]);
    }
}

/// <summary>Small Schroeder/Freeverb-style mono reverb: eight damped combs into four all-passes.</summary>
internal sealed class SynthReverb
{
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllPassLengths = [556, 441, 341, 225];

    readonly float[][] combs;
    readonly int[] combIdx;
    readonly float[] combLp;
    readonly float[][] allPasses;
    readonly int[] apIdx;
    readonly float feedback, damp;

    /// <param name="room">0..1, longer tail when larger.</param>
    /// <param name="damping">0..1, darker tail when larger.</param>
    public SynthReverb(float room, float damping)
    {
        feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        damp = Math.Clamp(damping, 0f, 0.95f);
        combs = new float[CombLengths.Length][];
        for (int i = 0; i < combs.Length; i++) combs[i] = new float[CombLengths[i]];
        combIdx = new int[combs.Length];
        combLp = new float[combs.Length];
        allPasses = new float[AllPassLengths.Length][];
        for (int i = 0; i < allPasses.Length; i++) allPasses[i] = new float[AllPassLengths[i]];
        apIdx = new int[allPasses.Length];
    }

    /// <summary>Samples after which the tail has fallen by the given decibels (slowest, undamped path).</summary>
    public int MemorySamples(double db = 100)
    {
        double dbPerPass = -20 * Math.Log10(feedback);
        return (int)(db / dbPerPass * CombLengths[^1]);
    }

    /// <summary>
    /// Wet output only. The combs are independent, so they run four at a time over the whole block: each comb's
    /// damping filter is a serial chain, and four chains side by side keep the processor busy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] input, float[] output, int from, int to)
    {
        Array.Clear(output, from, to - from);
        float fb = feedback, dm = damp, keep = 1 - damp;
        for (int c = 0; c < combs.Length; c += 4)
        {
            float[] b0 = combs[c], b1 = combs[c + 1], b2 = combs[c + 2], b3 = combs[c + 3];
            int i0 = combIdx[c], i1 = combIdx[c + 1], i2 = combIdx[c + 2], i3 = combIdx[c + 3];
            float l0 = combLp[c], l1 = combLp[c + 1], l2 = combLp[c + 2], l3 = combLp[c + 3];
            for (int j = from; j < to; j++)
            {
                float x = input[j] * 0.03f;
                float y0 = b0[i0], y1 = b1[i1], y2 = b2[i2], y3 = b3[i3];
                l0 = y0 * keep + l0 * dm;
                l1 = y1 * keep + l1 * dm;
                l2 = y2 * keep + l2 * dm;
                l3 = y3 * keep + l3 * dm;
                b0[i0] = x + l0 * fb;
                b1[i1] = x + l1 * fb;
                b2[i2] = x + l2 * fb;
                b3[i3] = x + l3 * fb;
                if (++i0 == b0.Length) i0 = 0;
                if (++i1 == b1.Length) i1 = 0;
                if (++i2 == b2.Length) i2 = 0;
                if (++i3 == b3.Length) i3 = 0;
                output[j] += (y0 + y1) + (y2 + y3);
            }
            combIdx[c] = i0; combIdx[c + 1] = i1; combIdx[c + 2] = i2; combIdx[c + 3] = i3;
            combLp[c] = l0; combLp[c + 1] = l1; combLp[c + 2] = l2; combLp[c + 3] = l3;
        }
        float[] a0 = allPasses[0], a1 = allPasses[1], a2 = allPasses[2], a3 = allPasses[3];
        int k0 = apIdx[0], k1 = apIdx[1], k2 = apIdx[2], k3 = apIdx[3];
        for (int j = from; j < to; j++)
        {
            float x = output[j], y;
            y = a0[k0]; a0[k0] = x + y * 0.5f; x = y - x; if (++k0 == a0.Length) k0 = 0;
            y = a1[k1]; a1[k1] = x + y * 0.5f; x = y - x; if (++k1 == a1.Length) k1 = 0;
            y = a2[k2]; a2[k2] = x + y * 0.5f; x = y - x; if (++k2 == a2.Length) k2 = 0;
            y = a3[k3]; a3[k3] = x + y * 0.5f; x = y - x; if (++k3 == a3.Length) k3 = 0;
            output[j] = x;
        }
        apIdx[0] = k0; apIdx[1] = k1; apIdx[2] = k2; apIdx[3] = k3;
    }
}
