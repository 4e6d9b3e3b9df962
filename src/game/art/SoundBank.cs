using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>Renders every named sound once and registers it with the engine's audio.</summary>
public static class SoundBank
{
    [KeptAcrossRuns("synthesised sounds, made once per process")]
    static readonly Dictionary<string, AudioClip> cache = new();

    public static void RegisterAll()
    {
        if (cache.Count == 0)
        {
            // each sound renders on its own (no shared state), so start-up uses every core
            var names = SoundSynth.EffectNames.Concat(SoundSynth.MusicNames).ToArray();
            var rendered = new float[names.Length][];
            Parallel.For(0, names.Length, i => rendered[i] = SoundSynth.Render(names[i]));
            for (int i = 0; i < names.Length; i++) cache[names[i]] = new AudioClip(names[i], rendered[i], SoundSynth.SampleRate);
        }
        foreach (var clip in cache.Values) Audio.Register(clip);
    }
}
