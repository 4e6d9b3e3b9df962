using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>Renders every named sound once and registers it with the engine's audio.</summary>
public static class SoundBank
{
    static readonly Dictionary<string, AudioClip> cache = new();

    public static void RegisterAll()
    {
        if (cache.Count == 0)
            foreach (var name in SoundSynth.EffectNames.Concat(SoundSynth.MusicNames))
                cache[name] = new AudioClip(name, SoundSynth.Render(name), SoundSynth.SampleRate);
        foreach (var clip in cache.Values) Audio.Register(clip);
    }
}
