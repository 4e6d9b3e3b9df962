using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Mutes the run music on the camera while a bonus plays music of its own.</summary>
public sealed partial class SonCamera : Behaviour
{
    AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        // set only on a change: every set reaches the sound device
        if (source != null && source.Mute != volume) source.Mute = volume;
    }
}
