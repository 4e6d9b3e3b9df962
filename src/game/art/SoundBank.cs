using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>Renders every named sound once and registers it with the engine's audio.</summary>
public static class SoundBank
{
    [KeptAcrossRuns("synthesised sounds, made once per process")]
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> cache = new();

    public static IReadOnlyList<string> Names { get; } = SoundSynth.EffectNames.Concat(SoundSynth.MusicNames).ToArray();

    /// <summary>Synthesises a sound afresh, keeping nothing: safe on any thread.</summary>
    public static AudioClip Make(string name) => new(name, SoundSynth.Render(name), SoundSynth.SampleRate);

    /// <summary>The sound <see cref="Make"/> synthesises, by its length alone (<see cref="AudioClip.Silent"/>).</summary>
    public static AudioClip Measure(string name) => AudioClip.Silent(name, SoundSynth.Length(name), SoundSynth.SampleRate);

    /// <summary>Every sound, each rendered on its own (they share no state), on every core.</summary>
    public static AudioClip[] MakeAll()
    {
        var made = new AudioClip[Names.Count];
        Parallel.For(0, made.Length, i => made[i] = Make(Names[i]));
        return made;
    }

    /// <summary>Takes sounds made elsewhere (beside the main thread, or read back from the disk) and registers them.</summary>
    internal static void Adopt(IReadOnlyList<AudioClip> clips)
    {
        foreach (var c in clips) cache.TryAdd(c.Name, c);
        foreach (var clip in cache.Values) Audio.Register(clip);
    }

    public static void RegisterAll()
    {
        // still being made beside the main thread: registered at the first lookup
        if (ArtPreload.Pending)
        {
            Audio.Pending = () => ArtPreload.Complete();
            return;
        }
        if (cache.Count == 0) Adopt(ArtPreload.SizesOnly ? Names.Select(Measure).ToArray() : MakeAll());
        else foreach (var clip in cache.Values) Audio.Register(clip);
    }
}
