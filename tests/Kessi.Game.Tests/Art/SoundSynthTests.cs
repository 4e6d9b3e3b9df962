/*
 * Checks the synthesised sounds as raw float samples, then the WAV bytes made from them and the
 * files exported to disk. The theories take their names from SoundSynth's own lists, so a new
 * sound is tested as soon as it is listed, though the fixed list in the first test must be
 * extended too. Most tests read samples through Get, which keeps each rendering in a shared
 * dictionary.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using Kessi.Game.Art;

namespace Kessi.Game.Tests;

public class SoundSynthTests
{
    // Rendering is the slow part; each sound is rendered once for the whole class.
    static readonly ConcurrentDictionary<string, float[]> Rendered = new();

    /// <summary>
    /// The same array goes to each caller, so tests must only read it.
    /// </summary>
    static float[] Get(string name) => Rendered.GetOrAdd(name, SoundSynth.Render);

    public static TheoryData<string> AllNames() => new(SoundSynth.EffectNames.Concat(SoundSynth.MusicNames));
    public static TheoryData<string> Effects() => new(SoundSynth.EffectNames);
    public static TheoryData<string> Music() => new(SoundSynth.MusicNames);

    /// <summary>
    /// Effects are sorted on both sides, so their listing order is free. The music names below are
    /// already written in ordinal order.
    /// </summary>
    [Fact]
    public void Name_lists_hold_every_sound_the_game_loads()
    {
        string[] effects =
        [
            "grosdebut", "grosfin", "petitdebut", "petitfin", "BonusGlisse", "temps", "Niveaudebut", "Niveaufin",
            "WinSound", "ExplosionBonusNiveau", "Pickups", "death", "shieldhit", "click", "teleport", "countdown",
        ];
        Assert.Equal(effects.Order(StringComparer.Ordinal), SoundSynth.EffectNames.Order(StringComparer.Ordinal));
        Assert.Equal(
            new[] { "music_levelselect", "music_menu", "music_run", "sonralenti6" },
            SoundSynth.MusicNames.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Sound_is_audible_finite_centred_and_below_full_scale(string name)
    {
        var s = Get(name);
        double sum = 0, sumSq = 0;
        float peak = 0;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v), $"{name}: non-finite sample");
            sum += v;
            sumSq += (double)v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // Root mean square, a measure of loudness over the whole sound; a lone click in a silent
        // clip would pass a peak test but not this one.
        double rms = Math.Sqrt(sumSq / s.Length);
        double seconds = (double)s.Length / SoundSynth.SampleRate;

        // -0.5 dB is 10^(-0.025), about 0.944 of full scale.
        Assert.True(peak < MathF.Pow(10, -0.5f / 20), $"{name}: peak {peak}");
        Assert.True(rms > 0.02, $"{name}: rms {rms}");
        // The mean of the samples is their constant offset, which must stay near zero.
        Assert.True(Math.Abs(sum / s.Length) < 0.002, $"{name}: DC {sum / s.Length}");
        if (SoundSynth.IsLoop(name))
        {
            Assert.InRange(seconds, 8, 20);
            // -6 dB is about 0.501, so music may reach only half of full scale.
            Assert.True(peak < MathF.Pow(10, -6f / 20), $"{name}: music peak {peak} should sit under the effects");
        }
        else Assert.InRange(seconds, 0.08, 2.0);
    }

    /// <summary>
    /// A loop is played end to start, so a jump or a kink at the seam would be heard as a click on
    /// each pass. The seam is judged against the sound's own average movement, because a fixed
    /// limit would be too strict for a lively loop or too loose for a calm one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Music))]
    public void Loop_end_joins_its_start_in_value_and_slope(string name)
    {
        var s = Get(name);
        int n = s.Length;
        double meanStep = 0, meanCurve = 0;
        for (int i = 2; i < n; i++)
        {
            meanStep += Math.Abs(s[i] - s[i - 1]);
            // The second difference is zero on a straight line and grows where the slope changes.
            // Starting at i = 2 gives both sums n - 2 terms.
            meanCurve += Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        }
        meanStep /= n - 2;
        meanCurve /= n - 2;

        // Across the seam the next sample after s[n-1] is s[0]
        double seamStep = Math.Abs(s[0] - s[n - 1]);
        // The same second difference, taken over s[n-2], s[n-1] and s[0].
        double seamCurve = Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]);
        Assert.True(seamStep < 3 * meanStep, $"{name}: step {seamStep} vs typical {meanStep}");
        Assert.True(seamCurve < 3 * meanCurve, $"{name}: curvature {seamCurve} vs typical {meanCurve}");
        Assert.True(SoundSynth.IsLoop(name));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_starts_and_ends_in_silence(string name)
    {
        var s = Get(name);
        int tail = SoundSynth.SampleRate / 200; // 5 ms
        Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{name}: starts at {s[0]}");
        // Checks the whole tail, since a single last sample could be near zero by chance while the
        // wave still swings.
        Assert.True(s[^tail..].Max(MathF.Abs) < 1e-3f, $"{name}: still sounding at the end");
        Assert.False(SoundSynth.IsLoop(name));
    }

    [Theory]
    [InlineData("ExplosionBonusNiveau")]
    [InlineData("music_run")]
    public void Rendering_is_repeatable(string name)
    {
        // Calls Render directly: a second Get would return the same array and prove nothing.
        Assert.Equal(Get(name), SoundSynth.Render(name));
    }

    [Fact]
    public void Unknown_name_is_rejected()
    {
        Assert.Throws<ArgumentException>(() => SoundSynth.Render("nosuchsound"));
        Assert.Throws<ArgumentException>(() => SoundSynth.IsLoop("nosuchsound"));
    }

    [Fact]
    public void Wav_has_a_16_bit_mono_pcm_header_and_clamped_samples()
    {
        var wav = SoundSynth.ToWav([0f, 1f, -1f, 0.5f, 2f], 22050);
        var w = wav.AsSpan();

        // A 44-byte header, then five samples of two bytes each.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), w[..4].ToArray());
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(w[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), w[8..16].ToArray());
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(w[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(w[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(w[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(w[24..]));
        // 22050 samples a second × 2 bytes.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(w[28..])); // byte rate
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(w[32..])); // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(w[34..]));
        Assert.Equal("data"u8.ToArray(), w[36..40].ToArray());
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(w[40..]));
        // Samples are scaled by 32767, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
        // rounded to 16384, and 2 is clamped to full scale.
        short[] expected = [0, 32767, -32767, 16384, 32767];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(w[(44 + 2 * i)..]));
    }

    [Fact]
    public void Export_writes_one_wav_per_sound_into_a_new_directory()
    {
        // Neither the random parent nor "out" exists yet, so WriteAll has to create both levels.
        // The parent is what gets deleted at the end.
        string dir = Path.Combine(Path.GetTempPath(), "kessi-sounds-" + Guid.NewGuid().ToString("N"), "out");
        try
        {
            var paths = SoundExport.WriteAll(dir);

            var names = SoundSynth.EffectNames.Concat(SoundSynth.MusicNames).ToArray();
            // The returned paths must follow the list order, effects first and then music.
            Assert.Equal(names.Select(n => Path.Combine(dir, n + ".wav")), paths);
            var wav = File.ReadAllBytes(Path.Combine(dir, "click.wav"));
            Assert.Equal(44 + 2 * SoundSynth.Render("click").Length, wav.Length);
            Assert.All(paths, p => Assert.Equal("RIFF"u8.ToArray(), File.ReadAllBytes(p)[..4]));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }
}
