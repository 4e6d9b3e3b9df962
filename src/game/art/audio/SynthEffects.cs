/*
 * Renders each one-shot effect into a new mono buffer at the SynthDsp sample rate. A method sizes
 * its buffer in seconds, then layers tones, filtered noise and SynthVoices notes over it, stepping
 * oscillator phases, envelopes and filters together one sample at a time. Most effects finish by
 * mixing reverb into that same buffer, while the blips, click, teleport and countdown stay dry.
 * The class keeps no mutable state: phases, filters and envelopes are locals of each call, and the
 * noise seeds used here are constants.
 */
using System.Runtime.CompilerServices;

namespace Kessi.Game.Art;

/// <summary>
/// The one-shot effects. Pitches come from D minor (F major for the win jingle, its relative major) so every
/// effect sits in the key of the music under it.
/// </summary>
internal static class SynthEffects
{
    const double Sr = SynthDsp.Sr;

    /// <summary>
    /// The array starts zeroed, so layers can be added straight into it. Its length fixes the
    /// length of the effect: echoes and reverb still sounding at the end are cut there.
    /// </summary>
    static float[] Buffer(double seconds) => new float[SynthDsp.Samples(seconds)];

    static int At(double seconds) => SynthDsp.Samples(seconds);

    static void AddReverb(float[] buf, float room, float damping, float wet)
    {
        // Needs its own array because Process clears its output before reading the input; passing
        // buf for both would wipe the dry sound.
        var wetOut = new float[buf.Length];
        new SynthReverb(room, damping).Process(buf, wetOut, 0, buf.Length);
        // The dry signal keeps its full level and wet only scales what is added, so raising wet
        // also raises the overall level.
        SynthDsp.Mix(buf, wetOut, wet);
    }

    /// <summary>Grow starts: bright bells climbing D5 F5 A5 D6 with an A6 sparkle on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GrowStart()
    {
        var voices = new SynthVoices();
        var b = Buffer(1.2);
        // Parallel to amps: entry n of both describes the same bell. Strikes are 65 ms apart, so
        // the last comes 0.26 s into the 1.2 s buffer.
        int[] notes = [74, 77, 81, 86, 93];
        float[] amps = [0.45f, 0.5f, 0.55f, 0.65f, 0.3f];
        for (int n = 0; n < notes.Length; n++)
            voices.Bell(b, At(0.065 * n), SynthDsp.Midi(notes[n]), amps[n], 0.17, 2.0, 0.35, false);
        AddReverb(b, 0.5f, 0.3f, 0.35f);
        return b;
    }

    /// <summary>Grow ends: the same bells falling D6 A5 F5 D5, a little duller, settling on a soft low D.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GrowEnd()
    {
        var voices = new SynthVoices();
        var b = Buffer(1.2);
        // Parallel to amps. The loop below also singles out index 4, the low D, for a longer time
        // value than the others, so that test must move if notes are added or reordered.
        int[] notes = [86, 81, 77, 74, 62];
        float[] amps = [0.55f, 0.5f, 0.45f, 0.45f, 0.3f];
        for (int n = 0; n < notes.Length; n++)
            voices.Bell(b, At(0.075 * n), SynthDsp.Midi(notes[n]), amps[n], n == 4 ? 0.22 : 0.16, 2.0, 0.22, false);
        AddReverb(b, 0.5f, 0.4f, 0.3f);
        return b;
    }

    /// <summary>Exponential pitch sweep from D6 to D4 (or back) with a hollow sine/triangle tone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Blip(double fromHz, double toHz)
    {
        var b = Buffer(0.26);
        const double sweep = 0.16;
        // Phase in cycles, accumulated per sample. Computing it as frequency times time would make
        // the pitch jump about while the frequency is changing.
        double p = 0;
        // Gate plus release end at 0.24 s, just inside the 0.26 s buffer, so the tone reaches zero
        // before the array ends. The sweep stops at 0.16 s, shortly after the release has begun.
        var env = SynthEnv.Adsr(0.004, 0.08, 0.55, 0.14, 0.1);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            // Equal times give equal musical intervals: from 1175 Hz to 294 Hz, the midpoint at
            // 0.08 s is 587 Hz, one octave down. Min holds the target pitch once the sweep is
            // over.
            double f = fromHz * Math.Pow(toHz / fromHz, Math.Min(t / sweep, 1));
            // Sine wraps any phase itself, but Tri expects [0,1), hence the Floor on the
            // ever-growing p.
            float v = 0.75f * SynthDsp.Sine(p) + 0.25f * SynthDsp.Tri(p - Math.Floor(p));
            b[i] = v * env.Next();
            p += f / Sr;
        }
        return b;
    }

    /// <summary>
    /// Falls two octaves, 1175 Hz to 294 Hz; ShrinkEnd swaps the arguments, so the two stay mirror
    /// images as long as both use the same pair of notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ShrinkStart() => Blip(SynthDsp.Midi(86), SynthDsp.Midi(62));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ShrinkEnd() => Blip(SynthDsp.Midi(62), SynthDsp.Midi(86));

    /// <summary>Slide: a smooth chorused glide A4 to D6 with a breathy swish following it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Glide()
    {
        var b = Buffer(1.1);
        double f0 = SynthDsp.Midi(69), f1 = SynthDsp.Midi(86);
        // The second oscillator starts a quarter cycle ahead, so the detuned pair does not begin
        // in phase.
        double p1 = 0, p2 = 0.25, pv = 0;
        var noise = new SynthNoise(0x51DE);
        var swish = new SynthSvf(1000, 2.5);
        // Silent from 1.07 s on, within the 1.1 s buffer. The glide itself arrives at 0.7 s, just
        // before the gate closes at 0.72 s.
        var env = SynthEnv.Adsr(0.09, 0.3, 0.8, 0.72, 0.35);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double x = Math.Min(t / 0.7, 1);
            double glide = x * x * (3 - 2 * x); // eases in and out, the "silky" part
            // Depth grows with x, so the glide starts steady and reaches a vibrato of 0.6 percent
            // either way at the top note.
            double vib = 1 + 0.006 * x * SynthDsp.Sine(pv);
            double f = f0 * Math.Pow(f1 / f0, glide) * vib;
            // The 0.6 percent spread between the two sines makes them beat in proportion to pitch:
            // about 2.6 times a second at 440 Hz, about 7 at 1175 Hz.
            p1 += f * 1.003 / Sr;
            p2 += f * 0.997 / Sr;
            pv += 5.5 / Sr;
            // Retuned only every 16 samples because Set computes a tangent. Set leaves the
            // filter's integrators alone, so the sound carries on through each change.
            if ((i & 15) == 0) swish.Set(f * 2, 2.5);
            // The return value is the low-pass output and is ignored; the band-pass result is read
            // from swish.Band below.
            swish.Tick(noise.Next());
            float tone = 0.5f * (SynthDsp.Sine(p1) + SynthDsp.Sine(p2)) + 0.15f * SynthDsp.Tri(p1 - Math.Floor(p1));
            b[i] = (tone * 0.8f + swish.Band * 0.5f) * env.Next();
        }
        var delay = new SynthDelay(At(0.11), 0.3f, 4000);
        // Tick receives the dry sample before the echo is added to it, so repeats come only from
        // the delay's own feedback: the first at 0.3 of the dry level, the next near 0.09 and
        // darker.
        for (int i = 0; i < b.Length; i++) b[i] += 0.3f * delay.Tick(b[i]);
        AddReverb(b, 0.55f, 0.4f, 0.3f);
        return b;
    }

    /// <summary>Time charge: tick-tock-tick of tiny resonant clicks, then a trembling D6/A6/D7 shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TimeCharge()
    {
        var b = Buffer(0.95);
        double[] tickHz = [3100, 2400, 3100];
        for (int k = 0; k < tickHz.Length; k++)
        {
            int start = At(0.11 * k);
            int len = At(0.05);
            // Adding k to the seed gives each tick its own noise sequence.
            var noise = new SynthNoise(0x71C0u + (uint)k);
            var res = new SynthSvf(tickHz[k], 6);
            var burst = SynthEnv.Perc(len, 0.0005, 0.002);
            var ring = SynthEnv.Perc(len, 0.0008, 0.007);
            double p = 0;
            for (int i = 0; i < len; i++)
            {
                // A noise burst with a 2 ms decay excites the narrow filter, which then rings near
                // the tick's frequency; the sine ping below supplies the clear pitch.
                res.Tick(noise.Next() * burst.Next());
                float ping = SynthDsp.Sine(p) * ring.Next();
                SynthDsp.Put(b, start + i, 0.6f * ping + 1.5f * res.Band, false);
                p += tickHz[k] / Sr;
            }
        }
        // The last tick starts at 0.22 s and lasts 50 ms, so the shimmer enters after a gap of
        // about 30 ms.
        int s0 = At(0.3);
        int[] shimmer = [86, 93, 98];
        float[] amps = [1.4f, 0.9f, 0.5f];
        for (int n = 0; n < shimmer.Length; n++)
        {
            double f = SynthDsp.Midi(shimmer[n]);
            // Runs to the end of the buffer, so the fade over the last tenth that Perc applies
            // lands on the final samples.
            int len = b.Length - s0;
            var env = SynthEnv.Perc(len, 0.03, 0.22);
            // Staggered tremolo phases keep the three partials from pulsing in step; each swings
            // between 0.3 and 1.0 of its level at 11 Hz.
            double p = 0, pt = 0.3 * n;
            for (int i = 0; i < len; i++)
            {
                float trem = 0.65f + 0.35f * SynthDsp.Sine(pt);
                SynthDsp.Put(b, s0 + i, amps[n] * trem * SynthDsp.Sine(p) * env.Next(), false);
                p += f / Sr;
                pt += 11 / Sr;
            }
        }
        AddReverb(b, 0.45f, 0.3f, 0.25f);
        return b;
    }

    /// <summary>Band-passed noise whose centre sweeps exponentially, under an amplitude curve.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Whoosh(float[] b, double fromHz, double toHz, double sweep, Func<double, double> env, uint seed)
    {
        // Adds to b rather than replacing it, so it can be layered. env is called once per sample
        // with the time in seconds; sweep and both frequencies must be above zero for the ratio
        // and power below to work.
        var noise = new SynthNoise(seed);
        var f = new SynthSvf(fromHz, 1.8);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            // Moves by equal ratios: 200 to 5000 Hz over 1.1 s passes 1000 Hz at 0.55 s. After
            // sweep seconds the centre stays at toHz.
            if ((i & 15) == 0) f.Set(fromHz * Math.Pow(toHz / fromHz, Math.Min(t / sweep, 1)), 1.8);
            f.Tick(noise.Next());
            b[i] += (float)(f.Band * env(t));
        }
    }

    /// <summary>Portal in: noise rising 200 Hz to 5 kHz, a D2/A2 swell beneath, a faint rising sine riser.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PortalIn()
    {
        var voices = new SynthVoices();
        var b = Buffer(1.4);
        // Both branches equal 1 at 1.1 s, so the swell peaks without a step just as the sweep
        // arrives, then dies with an 80 ms time constant.
        Whoosh(b, 200, 5000, 1.1, t => t < 1.1 ? Math.Pow(t / 1.1, 1.5) : Math.Exp(-(t - 1.1) / 0.08), 0xA11CE);
        var low = new float[b.Length];
        voices.Sub(low, 0, SynthDsp.Midi(38), 0.5f, 1.0, 0.9, 0.38, false);
        voices.Sub(low, 0, SynthDsp.Midi(45), 0.25f, 1.0, 0.9, 0.38, false);
        SynthDsp.Mix(b, low, 1f);
        double p = 0;
        // With sustain at 1 the decay time has no effect: the level holds at full from the end of
        // the attack until the gate closes at 1.05 s.
        var env = SynthEnv.Adsr(0.6, 0.3, 1, 1.05, 0.25);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            // A factor of 4 is two octaves, D4 to D6, timed to arrive together with the noise
            // sweep at 1.1 s.
            double f = SynthDsp.Midi(62) * Math.Pow(4, Math.Min(t / 1.1, 1));
            b[i] += 0.1f * SynthDsp.Sine(p) * env.Next();
            p += f / Sr;
        }
        AddReverb(b, 0.6f, 0.5f, 0.3f);
        return b;
    }

    /// <summary>Portal out: noise falling 5 kHz to 200 Hz while a low tone sinks from D3 to D2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PortalOut()
    {
        var b = Buffer(1.3);
        // The 50 ms linear ramp keeps the noise from starting abruptly, while the exponential
        // already falls beneath it.
        Whoosh(b, 5000, 200, 1.0, t => (t < 0.05 ? t / 0.05 : 1) * Math.Exp(-t / 0.45), 0xB0B);
        double p = 0;
        var env = SynthEnv.Adsr(0.05, 0.4, 0.7, 0.7, 0.5);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            // One octave down over 0.9 s, 147 to 73 Hz, then held while the release, begun at 0.7
            // s, fades the tone out by 1.2 s.
            double f = SynthDsp.Midi(50) * Math.Pow(0.5, Math.Min(t / 0.9, 1));
            b[i] += 0.45f * SynthDsp.Sine(p) * env.Next();
            p += f / Sr;
        }
        AddReverb(b, 0.6f, 0.5f, 0.3f);
        return b;
    }

    /// <summary>Win: C5 F5 A5 C6 then a held F6, a bell-doubled triangle lead over a soft F major chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Win()
    {
        var voices = new SynthVoices();
        var b = Buffer(1.5);
        int[] notes = [72, 77, 81, 84, 89];
        double[] starts = [0, 0.1, 0.2, 0.3, 0.42];
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            double f = SynthDsp.Midi(notes[n]);
            int s = At(starts[n]);
            double gate = last ? 0.5 : 0.08;
            // The added 0.15 s matches the envelope's release, so rendering stops as the note
            // reaches silence. Early notes last 0.23 s but start 0.1 s apart, so they overlap and
            // must be summed with Put.
            int len = At(gate + 0.15);
            var lp = new SynthOnePole(4000);
            var env = SynthEnv.Adsr(0.005, 0.1, 0.7, gate, 0.15);
            double p = 0, pv = 0;
            for (int i = 0; i < len; i++)
            {
                // Only the held note gets vibrato, and its depth fades in over the first 0.2 s.
                double vib = last ? 1 + 0.004 * Math.Min(i / Sr / 0.2, 1) * SynthDsp.Sine(pv) : 1;
                float v = lp.Tick(SynthDsp.Tri(p) * 0.8f + 0.2f * SynthDsp.Saw(p, f / Sr));
                SynthDsp.Put(b, s + i, 0.35f * v * env.Next(), false);
                // Tri and Saw both require a phase in [0,1), so p is wrapped every sample; pv
                // feeds only Sine and may grow freely.
                p = SynthDsp.Wrap(p + f * vib / Sr);
                pv += 6 / Sr;
            }
            voices.Bell(b, s, f, 0.2f, last ? 0.3 : 0.12, 2.0, 0.2, false);
        }
        // The chord F4 A4 C5 enters at 0.42 s with the held F6; that time repeats the last entry
        // of starts, so change both together.
        voices.Pad(b, At(0.42), [65, 69, 72], 0.06f, 0.45, 0.04, 0.4, 6, false);
        var delay = new SynthDelay(At(0.15), 0.3f, 3500);
        for (int i = 0; i < b.Length; i++) b[i] += 0.25f * delay.Tick(b[i]);
        AddReverb(b, 0.55f, 0.4f, 0.3f);
        return b;
    }

    /// <summary>Deep explosion: darkening noise crack, a pitch-dropping thump and a long brown-noise rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BigExplosion()
    {
        var b = Buffer(2.0);
        var noise = new SynthNoise(0xB00Au);
        var crack = new SynthSvf(4000, 0.7);
        var rumbleLp = new SynthSvf(150, 0.9);
        var wobble = new SynthOnePole(6);
        var wobbleNoise = new SynthNoise(0x3A3Au);
        float brown = 0, wob = 0;
        var crackEnv = SynthEnv.Perc(b.Length, 0.002, 0.3);
        // The sustain of 0 lets the rumble die away with a 0.6 s time constant. The gate equals
        // the buffer length, so the release is never entered.
        var rumbleEnv = SynthEnv.Adsr(0.05, 0.6, 0.0, 2.0, 0.01);
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            if ((i & 15) == 0) crack.Set(120 + 4000 * Math.Exp(-t / 0.15), 0.7);
            float w = noise.Next();
            crack.Tick(w);
            // Leaky sum of the noise: the 0.995 factor stops it drifting away and bounds it to
            // 0.05 / 0.005 = 10 in magnitude.
            brown = brown * 0.995f + w * 0.05f;
            rumbleLp.Tick(brown);
            wob = wobble.Tick(wobbleNoise.Next());
            // Drops from 95 Hz towards 35 Hz, passing about 57 Hz at 0.08 s.
            double thumpF = 35 + 60 * Math.Exp(-t / 0.08);
            float thump = SynthDsp.Sine(p) * (float)Math.Exp(-t / 0.3);
            p += thumpF / Sr;
            // The 6 Hz low-pass leaves wob very small, hence the factor of 30. Max stops the gain
            // going negative, so deep dips become brief gaps instead of inverted rumble.
            float rumble = rumbleLp.Low * rumbleEnv.Next() * MathF.Max(0, 1 + 30 * wob);
            float v = 1.4f * crack.Low * crackEnv.Next() + 0.9f * thump + 2f * rumble;
            // Tanh rounds off the peaks and bounds the dry mix to -1..1; the reverb is added
            // afterwards, outside that bound.
            b[i] = MathF.Tanh(1.4f * v);
        }
        AddReverb(b, 0.6f, 0.6f, 0.25f);
        return b;
    }

    /// <summary>Pick-up: two quick glassy plings, A5 then D6.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pickup()
    {
        var voices = new SynthVoices();
        var b = Buffer(0.4);
        voices.Bell(b, 0, SynthDsp.Midi(81), 0.5f, 0.06, 3.0, 0.12, false);
        voices.Bell(b, At(0.05), SynthDsp.Midi(86), 0.6f, 0.09, 3.0, 0.12, false);
        AddReverb(b, 0.35f, 0.3f, 0.2f);
        return b;
    }

    /// <summary>Death: bit-crushed noise burst over a saw falling from A5 to A1, all driven into saturation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Death()
    {
        var b = Buffer(1.5);
        var noise = new SynthNoise(0xDEADu);
        var noiseLp = new SynthSvf(6000, 0.8);
        var toneLp = new SynthSvf(2000, 1.5);
        double p = 0, ps = 0;
        float held = 0;
        int holdCount = 0;
        var noiseEnv = SynthEnv.Perc(b.Length, 0.002, 0.22);
        var toneEnv = SynthEnv.Adsr(0.01, 0.5, 0.5, 0.9, 0.5);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            // The noise filter closes from 6300 Hz and the tone filter from 2100 Hz, both towards
            // 300 Hz, the noise twice as fast.
            if ((i & 15) == 0)
            {
                noiseLp.Set(300 + 6000 * Math.Exp(-t / 0.2), 0.8);
                toneLp.Set(300 + 1800 * Math.Exp(-t / 0.4), 1.5);
            }
            // Sample-and-hold that slows with time: the grainy "crunch"
            int hold = 1 + (int)(t * 40);
            // Each value lasts hold + 1 samples, since the counter is tested before it is
            // decremented: 2 samples at the start, 42 at one second.
            if (holdCount-- <= 0) { held = noise.Next(); holdCount = hold; }
            // Rounds to steps of 1/12, so 0.30 becomes 4/12 = 0.333 and anything below 1/24
            // becomes silence. Crushing after the filter keeps the steps sharp.
            float crushed = MathF.Round(noiseLp.Tick(held) * 12) / 12;
            // Four octaves in 0.9 s, passing 220 Hz at 0.45 s. The literal 55.0 matters: 55 / 880
            // in integers would be 0.
            double f = 880 * Math.Pow(55.0 / 880, Math.Min(t / 0.9, 1));
            float tone = toneLp.Tick(SynthDsp.Saw(p, f / Sr) + 0.5f * (ps < 0.5 ? 1 : -1));
            p = SynthDsp.Wrap(p + f / Sr);
            // Advances at half the saw's rate, so the square wave made from ps sounds an octave
            // lower.
            ps = SynthDsp.Wrap(ps + f * 0.5 / Sr);
            float v = 1.2f * crushed * noiseEnv.Next() + 0.6f * tone * toneEnv.Next();
            b[i] = MathF.Tanh(2f * v);
        }
        AddReverb(b, 0.4f, 0.5f, 0.2f);
        return b;
    }

    /// <summary>Shield hit: metallic FM zap, sparse electric crackle and a buzzing inharmonic ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ShieldHit()
    {
        var b = Buffer(0.5);
        var noise = new SynthNoise(0x5A1Du);
        var crackle = new SynthSvf(3200, 1.5);
        var zapEnv = SynthEnv.Perc(b.Length, 0.001, 0.08);
        var crackleEnv = SynthEnv.Perc(b.Length, 0.001, 0.12);
        var ringEnv = SynthEnv.Perc(b.Length, 0.002, 0.1);
        double pc = 0, pm = 0, r1 = 0, r2 = 0, pt = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double fc = 220 + 440 * Math.Exp(-t / 0.03);
            double index = 1.5 * Math.Exp(-t / 0.05);
            // Phase modulation with the index in cycles: 1.5 cycles is about 9.4 radians, bright
            // at first and fading to a plain sine. The offset can make the phase negative, which
            // Sine also wraps.
            float zap = SynthDsp.Sine(pc + index * SynthDsp.Sine(pm)) * zapEnv.Next();
            pc += fc / Sr;
            // The ratio of 3.7 is not a whole number, which puts the sidebands off the harmonic
            // series and gives the metallic sound.
            pm += fc * 3.7 / Sr;
            float n = noise.Next();
            // Lets through only the noise's extremes. The noise is evenly spread, so about 4
            // percent of samples pass at first and about 0.5 percent from 0.3 s on.
            float spark = MathF.Abs(n) > 0.96f + 0.035f * (float)Math.Min(t / 0.3, 1) ? n : 0;
            crackle.Tick(spark * 4);
            float ring = (SynthDsp.Sine(r1) + 0.6f * SynthDsp.Sine(r2)) * (0.7f + 0.3f * SynthDsp.Sine(pt));
            r1 += 1320 / Sr;
            r2 += 1870 / Sr;
            pt += 32 / Sr;
            float v = 0.6f * zap + 1.0f * crackle.Band * crackleEnv.Next() + 0.35f * ring * ringEnv.Next();
            b[i] = MathF.Tanh(1.5f * v);
        }
        AddReverb(b, 0.35f, 0.4f, 0.2f);
        return b;
    }

    /// <summary>UI click: a tiny sine tick dropping from 1.6 to 1.2 kHz with a muffled noise edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        var b = Buffer(0.08);
        var noise = new SynthNoise(0xC11Cu);
        var lp = new SynthOnePole(3000);
        var toneEnv = SynthEnv.Perc(b.Length, 0.0005, 0.008);
        var edgeEnv = SynthEnv.Perc(b.Length, 0.0003, 0.002);
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            // Falls with a 4 ms time constant, so the pitch is near 1350 Hz after 4 ms and has all
            // but settled within the audible part of the tick.
            double f = 1200 + 400 * Math.Exp(-t / 0.004);
            b[i] = 0.8f * SynthDsp.Sine(p) * toneEnv.Next() + 0.5f * lp.Tick(noise.Next()) * edgeEnv.Next();
            p += f / Sr;
        }
        return b;
    }

    /// <summary>Teleport: a breath of band-passed noise rising 1.5 to 6 kHz over a faint A5-A6 chirp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Teleport()
    {
        var b = Buffer(0.14);
        // The noise peaks at 10 ms and then decays with a 20 ms time constant, so most of the 80
        // ms sweep is heard only as it fades.
        Whoosh(b, 1500, 6000, 0.08, t => (t < 0.01 ? t / 0.01 : Math.Exp(-(t - 0.01) / 0.02)), 0x7E1Eu);
        double p = 0;
        var env = SynthEnv.Perc(b.Length, 0.004, 0.02);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double f = 880 * Math.Pow(2, Math.Min(t / 0.06, 1));
            // Uses += because Whoosh has already written its noise into b.
            b[i] += 0.25f * SynthDsp.Sine(p) * env.Next();
            p += f / Sr;
        }
        return b;
    }

    /// <summary>Countdown beep: a rounded A5 with a touch of octave, short gate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Countdown()
    {
        var b = Buffer(0.2);
        double p = 0, f = SynthDsp.Midi(81);
        // Gate plus release total 0.19 s, so the beep ends in silence inside its 0.2 s buffer.
        var env = SynthEnv.Adsr(0.003, 0.05, 0.8, 0.12, 0.07);
        for (int i = 0; i < b.Length; i++)
        {
            // Doubling the phase gives the octave locked to the fundamental, with no second
            // accumulator to keep in step.
            float v = SynthDsp.Sine(p) + 0.15f * SynthDsp.Sine(2 * p) + 0.1f * SynthDsp.Tri(p - Math.Floor(p));
            b[i] = v * env.Next();
            p += f / Sr;
        }
        return b;
    }
}
