using System.Buffers.Binary;
using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>
/// Every sound and music loop of the game, synthesised at start-up (nothing ships as a file).
/// Output is mono float samples in -1..1 at <see cref="SampleRate"/>, identical on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    // Effects peak around -4 dBFS; music sits lower (about -9 dBFS) so effects stay on top of it.
    const double EffectPeakDb = -4;
    const double MusicPeakDb = -9;

    // Drive > 1 pushes more of the signal into the soft limiter: noisy, spiky sounds get louder for the same peak.
    // Length is in samples: a process that plays nothing knows a sound by its length alone, and
    // every rendering is held to it.
    sealed record Entry(int Length, Func<float[]> Render, bool Loop, double PeakDb, float Drive = 1);

    static int Seconds(double s) => SynthDsp.Samples(s);

    /// <summary>Bars of four beats of <paramref name="beat"/> samples.</summary>
    static int Bars(int bars, int beat) => bars * 4 * beat;

    // Listed in the order the name lists report them
    static readonly (string Name, Entry Entry)[] Table =
    [
        ("grosdebut", new(Seconds(1.2), SynthEffects.GrowStart, false, EffectPeakDb)),
        ("grosfin", new(Seconds(1.2), SynthEffects.GrowEnd, false, -5)),
        // Steady tones (the blips, the countdown beep) sound louder than chimes at the same peak, so peak lower
        ("petitdebut", new(Seconds(0.26), SynthEffects.ShrinkStart, false, -6.5)),
        ("petitfin", new(Seconds(0.26), SynthEffects.ShrinkEnd, false, -6.5)),
        ("BonusGlisse", new(Seconds(1.1), SynthEffects.Glide, false, -5)),
        ("temps", new(Seconds(0.95), SynthEffects.TimeCharge, false, EffectPeakDb, 1.5f)),
        ("Niveaudebut", new(Seconds(1.4), SynthEffects.PortalIn, false, EffectPeakDb, 1.6f)),
        ("Niveaufin", new(Seconds(1.3), SynthEffects.PortalOut, false, EffectPeakDb, 1.6f)),
        ("WinSound", new(Seconds(1.5), SynthEffects.Win, false, EffectPeakDb)),
        ("ExplosionBonusNiveau", new(Seconds(2.0), SynthEffects.BigExplosion, false, -3.5, 1.8f)),
        ("Pickups", new(Seconds(0.4), SynthEffects.Pickup, false, EffectPeakDb)),
        ("death", new(Seconds(1.5), SynthEffects.Death, false, -4.5)),
        ("shieldhit", new(Seconds(0.5), SynthEffects.ShieldHit, false, EffectPeakDb, 1.4f)),
        ("click", new(Seconds(0.08), SynthEffects.Click, false, -6)),
        ("teleport", new(Seconds(0.14), SynthEffects.Teleport, false, -8)), // plays on every tap: kept quiet
        ("countdown", new(Seconds(0.2), SynthEffects.Countdown, false, -8.5)),
        // Loops are matched by loudness (about -22 LUFS), not by peak: the sparse ones may peak higher
        ("music_menu", new(Bars(4, 35280), SynthMusic.Menu, true, MusicPeakDb - 1.3)),
        ("music_run", new(Bars(8, 22050), SynthMusic.Run, true, MusicPeakDb, 1.5f)),
        ("music_levelselect", new(Bars(8, 23625), SynthMusic.LevelSelect, true, MusicPeakDb + 2.3)),
        ("sonralenti6", new(Bars(4, 44100), SynthMusic.SlowMotion, true, MusicPeakDb + 2.5)),
    ];

    [KeptAcrossRuns("a fixed table, read by the art made beside the boot while the boot resets the rest")]
    static readonly Dictionary<string, Entry> Entries = Table.ToDictionary(t => t.Name, t => t.Entry);

    public static IReadOnlyList<string> EffectNames { get; } =
        Array.AsReadOnly(Table.Where(t => !t.Entry.Loop).Select(t => t.Name).ToArray());

    public static IReadOnlyList<string> MusicNames { get; } =
        Array.AsReadOnly(Table.Where(t => t.Entry.Loop).Select(t => t.Name).ToArray());

    /// <summary>Renders a named sound; a new array on every call.</summary>
    public static float[] Render(string name)
    {
        var e = Find(name);
        var samples = e.Render();
        if (samples.Length != e.Length)
            throw new InvalidOperationException($"sound '{name}' renders {samples.Length} samples, its entry says {e.Length}");
        if (e.Loop) FinishLoop(samples, e.Drive);
        else FinishEffect(samples, e.Drive);
        Normalise(samples, e.PeakDb);
        return samples;
    }

    public static bool IsLoop(string name) => Find(name).Loop;

    /// <summary>How many samples <see cref="Render"/> gives for a sound, without rendering it.</summary>
    public static int Length(string name) => Find(name).Length;

    static Entry Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Entries.TryGetValue(name, out var e) ? e : throw new ArgumentException($"Unknown sound '{name}'.", nameof(name));
    }

    static void FinishEffect(float[] s, float drive)
    {
        // DC blocker (about 10 Hz) before the fades, so the fades still end on exact zero
        float x1 = 0, y1 = 0;
        const float r = 0.9986f;
        for (int i = 0; i < s.Length; i++)
        {
            float y = s[i] - x1 + r * y1;
            x1 = s[i];
            y1 = y;
            s[i] = y;
        }
        int fadeIn = Math.Min(s.Length / 4, SynthDsp.Samples(0.001));
        for (int i = 0; i < fadeIn; i++) s[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        int fadeOut = Math.Max(SynthDsp.Samples(0.008), s.Length / 8);
        for (int k = 0; k < fadeOut; k++)
            s[s.Length - 1 - k] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * k / fadeOut));
        SoftLimit(s, drive);
    }

    static void FinishLoop(float[] s, float drive)
    {
        // Mean removal instead of a high-pass: it is exact for a periodic signal and keeps the seam intact
        RemoveMean(s);
        SoftLimit(s, drive);
        RemoveMean(s);
    }

    static void RemoveMean(float[] s)
    {
        double sum = 0;
        foreach (float v in s) sum += v;
        float mean = (float)(sum / Math.Max(1, s.Length));
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }

    static float Peak(float[] s)
    {
        float p = 0;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Scales to a peak of drive, then rounds off everything above 0.6 so rare spikes do not set the level.</summary>
    static void SoftLimit(float[] s, float drive)
    {
        float peak = Peak(s);
        if (peak <= 0) return;
        const float knee = 0.6f;
        float g = drive / peak;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i] * g;
            float a = MathF.Abs(x);
            if (a > knee) x = MathF.CopySign(knee + (1 - knee) * MathF.Tanh((a - knee) / (1 - knee)), x);
            s[i] = x;
        }
    }

    static void Normalise(float[] s, double peakDb)
    {
        float peak = Peak(s);
        if (peak <= 0) return;
        float g = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>16-bit PCM mono RIFF/WAVE bytes; samples beyond -1..1 are clamped.</summary>
    public static byte[] ToWav(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        int dataBytes = checked(samples.Length * 2);
        var wav = new byte[44 + dataBytes];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + 2 * i)..], (short)MathF.Round(v * 32767));
        }
        return wav;
    }
}
