using Kessi.Platform;

namespace Kessi.Game;

/// <summary>One-shot sounds played through an audio source on the object that makes them.</summary>
public static class Sfx
{
    /// <summary>Plays a named sound once when sound effects are switched on.</summary>
    public static void PlayGated(GameObject on, string clip)
    {
        if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage) == 1) Play(on, clip);
    }

    /// <summary>Plays a named sound once whatever the effects switch says.</summary>
    public static void Play(GameObject on, string clip) => SourceOn(on).PlayOneShot(Audio.Load(clip));

    /// <summary>Gives an object that plays sounds often its source now, while the scene is made, not at its first sound.</summary>
    public static void Prepare(GameObject on) => SourceOn(on);

    static AudioSource SourceOn(GameObject on)
    {
        // one shared source per object: a new source per sound would pile up over a long run
        var src = on.GetComponent<OneShotSource>()?.Source;
        if (src == null)
        {
            var holder = on.AddComponent<OneShotSource>();
            src = holder.Source = on.AddComponent<AudioSource>();
        }
        return src;
    }
}

/// <summary>Marks the audio source that <see cref="Sfx"/> reuses on an object.</summary>
public sealed class OneShotSource : Component
{
    public AudioSource? Source;
}
