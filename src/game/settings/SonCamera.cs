using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Mutes the run music on the camera while a bonus plays music of its own.</summary>
public sealed class SonCamera : Behaviour
{
    sealed class Shared { public bool volume = false; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The run music is muted for a bonus's own.</summary>
    public static ref bool volume => ref S.volume;

    AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        // set only on a change: every set reaches the sound device
        if (source != null && source.Mute != volume) source.Mute = volume;
    }
}
