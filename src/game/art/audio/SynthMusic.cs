/*
 * Renders four looping pieces of music into sample buffers, one public method per piece, with
 * nothing kept between calls. Each method turns tables of MIDI note numbers into notes on separate
 * buses, using one SynthVoices at full rate and another at half rate. The buses are then filtered
 * and echoed, weighted copies go into a send buffer for the reverb, and everything is summed into
 * a new array that is returned. The order matters: a bus must hold all its notes before it is
 * filtered, and the send must be complete before the reverb runs.
 */
using System.Runtime.CompilerServices;

namespace Kessi.Game.Art;

/// <summary>
/// The music loops, all in D minor / D Dorian. Seamless by construction: notes are written with wrap-around so
/// tails ring into the start, continuous oscillators and LFOs run whole cycles per loop, and every stateful
/// filter, echo and reverb is warmed up on the loop's own end (see SynthDsp.Circular).
/// Pads (and the slow bells) are rendered and filtered at half rate, then doubled: they sit under a 1-2 kHz
/// low-pass anyway and are the costliest voices by far.
/// </summary>
internal static class SynthMusic
{
    const double Sr = SynthDsp.Sr;
    /// <summary>
    /// Half-rate buses need their own SynthVoices built with this rate. A note rendered at full
    /// rate and placed in one would come back an octave low and twice as long after doubling.
    /// </summary>
    const double HalfSr = Sr / 2;

    /// <summary>Low-pass whose cutoff swings by a sine of whole cycles per loop.</summary>
    static float[] SweptLowPass(float[] bus, double centre, double depth, int cyclesPerLoop, double q, double rate = Sr)
    {
        // The filter carries state from sample to sample, so each call builds its own and buses
        // never affect one another.
        var f = new SynthSvf(centre, q, rate);
        int n = bus.Length;
        // Dividing by n makes the swing end at the phase where it began, provided cyclesPerLoop is
        // whole. With centre 750 and depth 350 the cutoff moves between 400 and 1100 Hz. A depth
        // of 0 passes no function at all, so the cutoff stays at centre and cyclesPerLoop has no
        // effect.
        Func<int, double>? cutoffAt = depth == 0 ? null : i => centre + depth * SynthDsp.Sine((double)i * cyclesPerLoop / n);
        return SynthDsp.Circular(bus, (int)(0.5 * rate), (input, output, from, to) => f.LowPass(input, output, from, to, cutoffAt));
    }

    /// <summary>Half-rate pad bus, swept low-pass, back to full rate.</summary>
    static float[] PadBus(float[] halfBus, double centre, double depth, int cyclesPerLoop, double q) =>
        SynthDsp.Upsample2Loop(SweptLowPass(halfBus, centre, depth, cyclesPerLoop, q, HalfSr));

    static float[] Echo(float[] bus, int delaySamples, float feedback, double damp)
    {
        var d = new SynthDelay(delaySamples, feedback, damp);
        // The delay itself says how much of the loop's end is needed as warm-up, so the run-in
        // follows the delay and feedback settings.
        return SynthDsp.Circular(bus, d.MemorySamples(), d.Process);
    }

    static float[] Reverb(float[] send, float room, float damping)
    {
        var r = new SynthReverb(room, damping);
        return SynthDsp.Circular(send, r.MemorySamples(), r.Process);
    }

    static double Hz(int midi) => SynthDsp.Midi(midi);

    /// <summary>Menu: slow detuned-saw pad under a gentle plucked arpeggio with dotted-eighth echoes, 75 BPM.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Menu()
    {
        // 44100 * 60 / 75 samples per beat. A bar is four beats and therefore an even number of
        // samples, so s / 2 and n / 2 are exact and a doubled pad bus lines up with the full-rate
        // ones.
        const int spb = 35280; // 75 BPM
        const int bar = 4 * spb;
        const int bars = 4;
        int n = bars * bar;
        int[][] pads = [[50, 53, 57, 60, 64], [46, 50, 53, 57, 60], [48, 53, 57, 60, 64], [48, 55, 60, 62, 64]];
        int[] roots = [38, 34, 41, 36];
        int[][] arps = [[65, 69, 72, 74, 76], [65, 69, 70, 74, 77], [65, 69, 72, 76, 77], [67, 72, 74, 76, 79]];
        // Indexes into the five-note rows of arps. It climbs to the top note and stops at 1 on the
        // way down, so the next bar's 0 completes the descent.
        int[] pattern = [0, 1, 2, 3, 4, 3, 2, 1];
        float[] accent = [1f, 0.7f, 0.85f, 0.7f, 0.95f, 0.7f, 0.8f, 0.6f];

        var v = new SynthVoices();
        var halfV = new SynthVoices(HalfSr);
        var pad = new float[n / 2];
        var arp = new float[n];
        var bass = new float[n];
        double barSec = bar / Sr;
        for (int b = 0; b < bars; b++)
        {
            int s = b * bar;
            // Positions in the pad buffer are half-rate samples, hence s / 2, while durations stay
            // in seconds. The gate fills the 3.2 s bar and the 2.2 s release overlaps the next
            // chord; the last bar's release wraps under the first.
            halfV.Pad(pad, s / 2, pads[b], 0.06f, barSec, 1.0, 2.2, 7, true);
            v.Sub(bass, s, Hz(roots[b]), 0.2f, barSec - 0.3, 0.25, 0.6, true);
            for (int k = 0; k < 8; k++)
            {
                if (k == 7 && (b & 1) == 1) continue; // breathe at the end of every second bar
                // The level is not part of the cache key, so accented and soft strikes of one
                // pitch share a single rendered note.
                v.Pluck(arp, s + k * spb / 2, Hz(arps[b][pattern[k]]), 0.16f * accent[k], 0.3, true);
            }
        }
        var padF = PadBus(pad, 750, 350, 2, 0.9);
        var echo = Echo(arp, spb * 3 / 4, 0.35f, 3000);
        // The bass is left out of the send and reaches the mix without reverb.
        var send = new float[n];
        SynthDsp.Mix(send, padF, 0.4f);
        SynthDsp.Mix(send, arp, 0.6f);
        SynthDsp.Mix(send, echo, 0.3f);
        var rev = Reverb(send, 0.85f, 0.4f);

        var mix = new float[n];
        SynthDsp.Mix(mix, padF, 1f);
        SynthDsp.Mix(mix, arp, 1f);
        SynthDsp.Mix(mix, echo, 0.35f);
        SynthDsp.Mix(mix, bass, 1f);
        SynthDsp.Mix(mix, rev, 0.8f);
        return mix;
    }

    /// <summary>Run: eighth-note pulse bass, sixteenth triangle arpeggio, kick / hat / light snare, 120 BPM.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Run()
    {
        const int spb = 22050; // 120 BPM
        const int bar = 4 * spb;
        const int bars = 8;
        int n = bars * bar;
        int[] roots = [38, 34, 41, 36, 38, 34, 36, 33];
        int[][] chords = [[74, 77, 81, 86], [70, 74, 77, 82], [72, 77, 81, 84], [72, 76, 79, 84],
                          [74, 77, 81, 86], [70, 74, 77, 82], [72, 76, 79, 84], [72, 76, 81, 84]];
        int[][] pads = [[57, 62, 65], [58, 62, 65], [57, 60, 65], [55, 60, 64],
                        [57, 62, 65], [58, 62, 65], [55, 60, 64], [57, 60, 64]];
        // Semitones above the bar's root: 12 is the octave, 7 the fifth.
        int[] bassSteps = [0, 0, 12, 0, 0, 12, 0, 7];
        // Sixteen indexes into the bar's chord, so every row of chords needs four notes.
        int[] arpSteps = [0, 1, 2, 3, 2, 1, 0, 1, 0, 1, 2, 3, 2, 3, 2, 1];

        var v = new SynthVoices();
        var halfV = new SynthVoices(HalfSr);
        var bass = new float[n];
        var arp = new float[n];
        var drums = new float[n];
        // The snare has its own bus so that it can feed the reverb while kick and hats stay dry.
        var snare = new float[n];
        var pad = new float[n / 2];
        double barSec = bar / Sr;
        for (int b = 0; b < bars; b++)
        {
            int s = b * bar;
            // The 0.19 s gate plus PulseBass's 0.04 s release gives 0.23 s, just inside the 0.25 s
            // eighth, so bass notes never overlap.
            for (int k = 0; k < 8; k++)
                v.PulseBass(bass, s + k * spb / 2, Hz(roots[b] + bassSteps[k]), k % 2 == 0 ? 0.3f : 0.24f, 0.19, true);
            for (int k = 0; k < 16; k++)
            {
                float vel = k % 4 == 0 ? 0.11f : k % 2 == 0 ? 0.085f : 0.065f;
                // Multiplying before dividing keeps rounding below one sample, as a sixteenth is
                // 5512.5 samples. Step 15 lands at 82687; 15 * (spb / 4) would give 82680 and
                // drift early through the bar.
                v.TriPluck(arp, s + k * spb / 4, Hz(chords[b][arpSteps[k]]), vel, 0.08, true);
            }
            halfV.Pad(pad, s / 2, pads[b], 0.03f, barSec, 0.3, 0.8, 9, true);
            v.Kick(drums, s, 0.4f, true);
            v.Kick(drums, s + 2 * spb, 0.36f, true);
            if ((b & 1) == 1) v.Kick(drums, s + 3 * spb + spb / 2, 0.25f, true);
            // The seeds run from 1 to 16 over the loop without repeating, so each snare hit has
            // its own noise and is rendered separately.
            v.Snare(snare, s + spb, 0.16f, (uint)(2 * b + 1), true);
            v.Snare(snare, s + 3 * spb, 0.16f, (uint)(2 * b + 2), true);
            for (int k = 0; k < 16; k++)
            {
                // The off-beat eighths are loudest, the odd sixteenths faint, and the beats
                // themselves get 0 and are skipped.
                float vel = k % 4 == 2 ? 0.1f : k % 2 == 1 ? 0.035f : 0f;
                if (vel > 0) v.Hat(drums, s + k * spb / 4, vel, 0.02, 7000, (uint)(k % 4 + 1), true);
            }
        }
        var arpF = SweptLowPass(arp, 3200, 1200, 4, 0.8);
        // Fed from the filtered arpeggio, so the repeats carry the cutoff sweep too.
        var echo = Echo(arpF, spb * 3 / 4, 0.3f, 3500);
        var padF = PadBus(pad, 1100, 300, 2, 0.8);
        var send = new float[n];
        SynthDsp.Mix(send, arpF, 0.4f);
        SynthDsp.Mix(send, snare, 0.4f);
        SynthDsp.Mix(send, padF, 0.3f);
        var rev = Reverb(send, 0.6f, 0.45f);

        var mix = new float[n];
        SynthDsp.Mix(mix, bass, 1f);
        SynthDsp.Mix(mix, arpF, 1f);
        SynthDsp.Mix(mix, echo, 0.3f);
        SynthDsp.Mix(mix, drums, 1f);
        SynthDsp.Mix(mix, snare, 1f);
        SynthDsp.Mix(mix, padF, 1f);
        SynthDsp.Mix(mix, rev, 0.6f);
        return mix;
    }

    /// <summary>Level select: staccato marimba tune in D Dorian (the B natural is the curious note), pizzicato bass, shaker, 112 BPM.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LevelSelect()
    {
        const int spb = 23625; // 112 BPM
        const int bar = 4 * spb;
        const int bars = 8;
        int n = bars * bar;
        // Marks a rest in tune; it lies outside the MIDI note range, so it cannot be mistaken for
        // a pitch.
        const int R = -1;
        int[][] tune =
        [
            [81, R, 86, R, 84, 81, R, 77], [79, R, 83, R, 86, R, 83, R],
            [81, 77, R, 74, 76, 77, R, 81], [83, R, R, 79, 81, 83, 86, R],
            [84, R, 81, R, 88, R, 84, R], [79, R, 76, R, 79, 84, R, R],
            [83, R, 79, R, 76, 79, 83, R], [86, R, 83, 81, 79, R, 76, R],
        ];
        int[] roots = [50, 43, 50, 43, 41, 48, 40, 43];
        int[][] pads = [[57, 60, 62, 65], [55, 59, 62, 67], [57, 60, 62, 65], [55, 59, 62, 67],
                        [57, 60, 64, 65], [55, 60, 64, 67], [55, 59, 62, 64], [55, 59, 62, 67]];
        float[] shake = [0.05f, 0.022f, 0.085f, 0.022f];

        var v = new SynthVoices();
        var halfV = new SynthVoices(HalfSr);
        var mel = new float[n];
        var bass = new float[n];
        var shaker = new float[n];
        var pad = new float[n / 2];
        double barSec = bar / Sr;
        for (int b = 0; b < bars; b++)
        {
            int s = b * bar;
            for (int k = 0; k < 8; k++)
                if (tune[b][k] != R)
                    v.Mallet(mel, s + k * spb / 2, Hz(tune[b][k]), k % 2 == 0 ? 0.26f : 0.2f, 0.17, true);
            // The bass figure is root, fifth, octave, fifth at beats 0, 1.5, 2 and 3.5 of the bar.
            // For root 50 that is 50, 57, 62, 57.
            v.TriPluck(bass, s, Hz(roots[b]), 0.3f, 0.16, true);
            v.TriPluck(bass, s + spb + spb / 2, Hz(roots[b] + 7), 0.18f, 0.12, true);
            v.TriPluck(bass, s + 2 * spb, Hz(roots[b] + 12), 0.24f, 0.14, true);
            v.TriPluck(bass, s + 3 * spb + spb / 2, Hz(roots[b] + 7), 0.16f, 0.1, true);
            halfV.Pad(pad, s / 2, pads[b], 0.03f, barSec, 0.4, 1.0, 6, true);
            // Three noises cycle against four accent steps, so the same pairing returns only after
            // 12 sixteenths, with just three notes to render.
            for (int k = 0; k < 16; k++) v.Hat(shaker, s + k * spb / 4, shake[k % 4], 0.022, 5000, (uint)(k % 3 + 11), true);
        }
        var bassF = SweptLowPass(bass, 1200, 0, 1, 0.7);
        var padF = PadBus(pad, 1500, 400, 2, 0.8);
        var echo = Echo(mel, spb * 3 / 4, 0.3f, 3500);
        var send = new float[n];
        SynthDsp.Mix(send, mel, 0.5f);
        SynthDsp.Mix(send, padF, 0.3f);
        var rev = Reverb(send, 0.65f, 0.4f);

        var mix = new float[n];
        SynthDsp.Mix(mix, mel, 1f);
        SynthDsp.Mix(mix, echo, 0.3f);
        SynthDsp.Mix(mix, bassF, 1f);
        SynthDsp.Mix(mix, shaker, 1f);
        SynthDsp.Mix(mix, padF, 1f);
        SynthDsp.Mix(mix, rev, 0.6f);
        return mix;
    }

    /// <summary>Slow motion: beating D drone, wide-detuned pad, sparse inharmonic bells in a long reverb, soft heartbeat, 60 BPM.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SlowMotion()
    {
        const int spb = 44100; // 60 BPM
        const int bar = 4 * spb;
        const int bars = 4;
        int n = bars * bar;
        int[][] pads = [[50, 57, 60, 64], [46, 53, 57, 62], [43, 50, 53, 57], [45, 52, 55, 62]];
        int[] bells = [69, 65, 74, 72, 70, 69, 67, 64];

        // Drone oscillators run whole cycles per loop (1169..1181 cycles in 16 s: D2 and +-9 cents; sub D1).
        // Rendered at half rate with the pads: it is all below the filter.
        int half = n / 2;
        var drone = new float[half];
        // Over 16 s these are about 73.06, 73.44 and 73.81 Hz. Neighbours differ by 6 cycles, so
        // they beat a whole 6 times per loop; any replacement must stay a whole number or the seam
        // will jump.
        int[] sawCycles = [1169, 1175, 1181];
        const int subCycles = 587;
        for (int i = 0; i < half; i++)
        {
            float s = 0;
            // The phase comes from the sample index by integer remainder instead of a running sum,
            // so no rounding error builds up and sample half would be exactly phase 0 again.
            foreach (int c in sawCycles)
                s += SynthDsp.Saw((double)((long)i * c % half) / half, (double)c / half);
            drone[i] = 0.12f * s + 0.25f * SynthDsp.Sine((double)((long)i * subCycles % half) / half);
        }
        var droneF = PadBus(drone, 380, 180, 1, 1.4);

        var v = new SynthVoices();
        var halfV = new SynthVoices(HalfSr);
        var pad = new float[half];
        var bellHalf = new float[half];
        var beat = new float[n];
        double barSec = bar / Sr;
        for (int b = 0; b < bars; b++)
        {
            int s = b * bar;
            halfV.Pad(pad, s / 2, pads[b], 0.05f, barSec, 1.6, 2.8, 14, true);
            v.Kick(beat, s, 0.3f, true);
            // The second thump comes 0.375 s after the first, whose note lasts 0.35 s, so the two
            // stay separate.
            v.Kick(beat, s + spb * 3 / 8, 0.2f, true);
        }
        // The bells' strongest sidebands stay under 5 kHz, so half rate holds them too
        for (int k = 0; k < bells.Length; k++)
        {
            int s = k * spb; // every two beats, in half-rate samples
            double f = Hz(bells[k]);
            // Each bell is a pair tuned slightly apart, the second about 9 ms later. At 440 Hz
            // they sound at roughly 441.5 and 438.5 Hz and beat about three times a second. A note
            // lasts 4.8 s against a spacing of 2 s, so bells overlap and the last ones wrap into
            // the start.
            halfV.Bell(bellHalf, s, f * 1.0035, 0.12f, 0.8, 3.5, 0.12, true);
            halfV.Bell(bellHalf, s + 200, f / 1.0035, 0.1f, 0.8, 3.5, 0.12, true);
        }
        // Doubled before the echo and sends, since those work on full-rate buffers of n samples.
        var bell = SynthDsp.Upsample2Loop(bellHalf);
        var padF = PadBus(pad, 800, 300, 1, 0.9);
        var beatF = SweptLowPass(beat, 180, 0, 1, 0.7);
        var echo = Echo(bell, spb * 3 / 2, 0.45f, 2500);
        var send = new float[n];
        SynthDsp.Mix(send, padF, 0.5f);
        SynthDsp.Mix(send, bell, 0.8f);
        SynthDsp.Mix(send, echo, 0.5f);
        var rev = Reverb(send, 0.92f, 0.5f);

        var mix = new float[n];
        SynthDsp.Mix(mix, droneF, 1f);
        SynthDsp.Mix(mix, padF, 1f);
        SynthDsp.Mix(mix, bell, 1f);
        SynthDsp.Mix(mix, echo, 0.4f);
        SynthDsp.Mix(mix, beatF, 1f);
        SynthDsp.Mix(mix, rev, 1f);
        return mix;
    }
}
