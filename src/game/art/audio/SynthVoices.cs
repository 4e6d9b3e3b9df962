using System.Runtime.CompilerServices;

namespace Kessi.Game.Art;

/// <summary>
/// Note voices. Each adds one note into a buffer at a start sample; with wrap on, the part of the note past
/// the buffer's end lands at its start, which is what lets loops ring across their seam.
/// Notes are rendered once at unit gain and cached: a loop repeats the same notes many times, and copying a
/// note costs a fraction of synthesising it.
/// </summary>
internal sealed class SynthVoices(double rate = SynthDsp.Sr)
{
    enum Kind { Bell, Pluck, Mallet, TriPluck, Pad, Sub, PulseBass, Kick, Hat, Snare }

    readonly record struct Key(Kind Kind, double Freq, double A, double B, double C, double D, ulong Extra);

    readonly Dictionary<Key, float[]> cache = new();
    readonly double sr = rate;

    float[] Note(Key key, Func<float[]> render)
    {
        if (!cache.TryGetValue(key, out var note)) cache[key] = note = render();
        return note;
    }

    int Len(double seconds) => SynthDsp.Samples(seconds, sr);

    // Percussive notes stop at 6 time constants (-52 dB), where their end fade takes over.
    int PercLen(double attack, double tau) => Len(attack + 6 * tau);

    /// <summary>FM bell: a sine carrier whose modulation fades faster than the tone, bright strike then a pure ring.</summary>
    public void Bell(float[] buf, int start, double freq, float amp, double tau, double ratio, double index, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.Bell, freq, tau, ratio, index, 0, 0), () => RenderBell(freq, tau, ratio, index)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderBell(double freq, double tau, double ratio, double index)
    {
        var note = new float[PercLen(0.004, tau)];
        var env = SynthEnv.Perc(note.Length, 0.004, tau, sr);
        var modEnv = new SynthDecay(tau * 0.35, sr);
        double pc = 0, pm = 0, dc = freq / sr, dm = freq * ratio / sr;
        for (int i = 0; i < note.Length; i++)
        {
            double mod = index * modEnv.Next() * SynthDsp.Sine(pm);
            note[i] = SynthDsp.Sine(pc + mod) * env.Next();
            pc += dc;
            pm += dm;
            if (pc >= 1) pc -= 1;
            if (pm >= 1) pm -= 1;
        }
        return note;
    }

    /// <summary>Soft pluck: sine with quicker 2nd and 3rd partials, like a felt-hammered string.</summary>
    public void Pluck(float[] buf, int start, double freq, float amp, double tau, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.Pluck, freq, tau, 0, 0, 0, 0), () => RenderPluck(freq, tau)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderPluck(double freq, double tau)
    {
        var note = new float[PercLen(0.005, tau)];
        var env = SynthEnv.Perc(note.Length, 0.005, tau, sr);
        var d2 = new SynthDecay(tau * 0.3, sr);
        var d3 = new SynthDecay(tau * 0.15, sr);
        double p = 0, dp = freq / sr;
        for (int i = 0; i < note.Length; i++)
        {
            float v = SynthDsp.Sine(p) + 0.3f * d2.Next() * SynthDsp.Sine(2 * p) + 0.12f * d3.Next() * SynthDsp.Sine(3 * p);
            note[i] = v * env.Next();
            p += dp;
            if (p >= 1) p -= 1;
        }
        return note;
    }

    /// <summary>Marimba-like mallet: fundamental plus the bar's 4x and 10x partials, which die quickly.</summary>
    public void Mallet(float[] buf, int start, double freq, float amp, double tau, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.Mallet, freq, tau, 0, 0, 0, 0), () => RenderMallet(freq, tau)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderMallet(double freq, double tau)
    {
        var note = new float[PercLen(0.003, tau)];
        var env = SynthEnv.Perc(note.Length, 0.003, tau, sr);
        var d4 = new SynthDecay(0.04, sr);
        var d10 = new SynthDecay(0.012, sr);
        double p = 0, dp = freq / sr;
        for (int i = 0; i < note.Length; i++)
        {
            float v = SynthDsp.Sine(p) + 0.35f * d4.Next() * SynthDsp.Sine(3.99 * p) + 0.12f * d10.Next() * SynthDsp.Sine(9.9 * p);
            note[i] = v * env.Next();
            p += dp; // left unwrapped: the 3.99x and 9.9x partials would jump at every wrap
        }
        return note;
    }

    /// <summary>Triangle pluck with a short click of brightness, for bass and lead arpeggios.</summary>
    public void TriPluck(float[] buf, int start, double freq, float amp, double tau, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.TriPluck, freq, tau, 0, 0, 0, 0), () => RenderTriPluck(freq, tau)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderTriPluck(double freq, double tau)
    {
        var note = new float[PercLen(0.003, tau)];
        var env = SynthEnv.Perc(note.Length, 0.003, tau, sr);
        var bright = new SynthDecay(0.02, sr);
        double p = 0, dp = freq / sr;
        for (int i = 0; i < note.Length; i++)
        {
            float v = SynthDsp.Tri(p) + 0.25f * bright.Next() * SynthDsp.Saw(p, dp);
            note[i] = v * env.Next();
            p += dp;
            if (p >= 1) p -= 1;
        }
        return note;
    }

    /// <summary>
    /// Pad chord: per note two saws spread by detuneCents around a centre sine, all under one envelope;
    /// filtering is left to the bus.
    /// </summary>
    public void Pad(float[] buf, int start, int[] midiNotes, float amp, double gate, double attack, double release,
        double detuneCents, bool wrap)
    {
        ulong packed = 0;
        foreach (int m in midiNotes) packed = packed * 131 + (ulong)m;
        var key = new Key(Kind.Pad, midiNotes.Length, gate, attack, release, detuneCents, packed);
        SynthDsp.AddNote(buf, start, Note(key, () => RenderPad(midiNotes, gate, attack, release, detuneCents)), amp, wrap);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderPad(int[] midiNotes, double gate, double attack, double release, double detuneCents)
    {
        int notes = midiNotes.Length;
        var ph = new double[2 * notes];
        var dp = new double[2 * notes];
        var sp = new double[notes];
        var sdp = new double[notes];
        double up = Math.Pow(2, detuneCents / 1200);
        for (int n = 0; n < notes; n++)
        {
            double f = SynthDsp.Midi(midiNotes[n]);
            sdp[n] = f / sr;
            dp[2 * n] = f * up / sr;
            dp[2 * n + 1] = f / up / sr;
            // spread start phases so the voices do not add up into one spike
            ph[2 * n] = 0.37 * n % 1;
            ph[2 * n + 1] = (0.37 * n + 0.5) % 1;
        }
        var note = new float[Len(gate + release)];
        var env = SynthEnv.Adsr(attack, 0.5, 0.85, gate, release, sr);
        for (int i = 0; i < note.Length; i++)
        {
            float saw = 0, sine = 0;
            for (int k = 0; k < ph.Length; k++)
            {
                double p = ph[k], d = dp[k];
                saw += SynthDsp.Saw(p, d);
                p += d;
                ph[k] = p >= 1 ? p - 1 : p;
            }
            for (int n = 0; n < sp.Length; n++)
            {
                double p = sp[n];
                sine += SynthDsp.Sine(p);
                p += sdp[n];
                sp[n] = p >= 1 ? p - 1 : p;
            }
            note[i] = (saw * 0.45f + 0.6f * sine) * env.Next();
        }
        return note;
    }

    /// <summary>Plain sine note (sub bass, swells).</summary>
    public void Sub(float[] buf, int start, double freq, float amp, double gate, double attack, double release, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.Sub, freq, gate, attack, release, 0, 0), () => RenderSub(freq, gate, attack, release)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderSub(double freq, double gate, double attack, double release)
    {
        var note = new float[Len(gate + release)];
        var env = SynthEnv.Adsr(attack, 0.3, 1, gate, release, sr);
        double p = 0, dp = freq / sr;
        for (int i = 0; i < note.Length; i++)
        {
            note[i] = SynthDsp.Sine(p) * env.Next();
            p += dp;
            if (p >= 1) p -= 1;
        }
        return note;
    }

    /// <summary>Pulse bass: two detuned saws under a resonant low-pass whose cutoff snaps shut after each hit.</summary>
    public void PulseBass(float[] buf, int start, double freq, float amp, double gate, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.PulseBass, freq, gate, 0, 0, 0, 0), () => RenderPulseBass(freq, gate)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderPulseBass(double freq, double gate)
    {
        const double release = 0.04;
        var note = new float[Len(gate + release)];
        var env = SynthEnv.Adsr(0.003, 0.12, 0.6, gate, release, sr);
        var sweep = new SynthDecay(0.06, sr);
        var f = new SynthSvf(1500, 1.2, sr);
        double p1 = 0, p2 = 0.5, ps = 0, d1 = freq * 1.003 / sr, d2 = freq * 0.997 / sr, ds = freq / sr;
        for (int i = 0; i < note.Length; i++)
        {
            float s = sweep.Next();
            if ((i & 15) == 0) f.Set(220 + 1400 * s, 1.2);
            float raw = 0.5f * (SynthDsp.Saw(p1, d1) + SynthDsp.Saw(p2, d2));
            note[i] = (f.Tick(raw) + 0.5f * SynthDsp.Sine(ps)) * env.Next();
            p1 += d1; p2 += d2; ps += ds;
            if (p1 >= 1) p1 -= 1;
            if (p2 >= 1) p2 -= 1;
            if (ps >= 1) ps -= 1;
        }
        return note;
    }

    /// <summary>Kick: sine whose pitch drops from about 150 Hz to the body pitch.</summary>
    public void Kick(float[] buf, int start, float amp, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.Kick, 0, 0, 0, 0, 0, 0), RenderKick), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderKick()
    {
        var note = new float[Len(0.35)];
        var env = SynthEnv.Perc(note.Length, 0.002, 0.11, sr);
        var drop = new SynthDecay(0.03, sr);
        double p = 0;
        for (int i = 0; i < note.Length; i++)
        {
            note[i] = SynthDsp.Sine(p) * env.Next();
            p += (48 + 100 * drop.Next()) / sr;
            if (p >= 1) p -= 1;
        }
        return note;
    }

    /// <summary>Closed hat or shaker: high-passed noise with a short decay; the seed picks the noise.</summary>
    public void Hat(float[] buf, int start, float amp, double tau, double cutoff, uint seed, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.Hat, cutoff, tau, 0, 0, 0, seed), () => RenderHat(tau, cutoff, seed)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderHat(double tau, double cutoff, uint seed)
    {
        var note = new float[PercLen(0.002, tau)];
        var env = SynthEnv.Perc(note.Length, 0.002, tau, sr);
        var noise = new SynthNoise(seed);
        var f = new SynthSvf(cutoff, 0.9, sr);
        for (int i = 0; i < note.Length; i++)
        {
            f.Tick(noise.Next());
            note[i] = f.High * env.Next();
        }
        return note;
    }

    /// <summary>Light snare: band-passed noise over a short 190 Hz tone.</summary>
    public void Snare(float[] buf, int start, float amp, uint seed, bool wrap) =>
        SynthDsp.AddNote(buf, start, Note(new(Kind.Snare, 0, 0, 0, 0, 0, seed), () => RenderSnare(seed)), amp, wrap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float[] RenderSnare(uint seed)
    {
        var note = new float[Len(0.25)];
        var env = SynthEnv.Perc(note.Length, 0.001, 0.06, sr);
        var toneEnv = new SynthDecay(0.03, sr);
        var noise = new SynthNoise(seed);
        var f = new SynthSvf(2200, 0.8, sr);
        double p = 0;
        for (int i = 0; i < note.Length; i++)
        {
            f.Tick(noise.Next());
            float tone = SynthDsp.Sine(p) * toneEnv.Next();
            note[i] = (f.Band * 1.2f + 0.5f * tone) * env.Next();
            p += 190 / sr;
            if (p >= 1) p -= 1;
        }
        return note;
    }
}
