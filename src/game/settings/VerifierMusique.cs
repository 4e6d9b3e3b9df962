using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Starts a scene's music (its own audio source) each time it is enabled, when music is on.</summary>
public sealed class VerifierMusique : Behaviour
{
    sealed class Shared { public int levolume; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref int levolume => ref S.levolume;

    protected override void OnEnable()
    {
        levolume = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique);
        if (levolume == 1) GetComponent<AudioSource>()?.Play();
    }
}
