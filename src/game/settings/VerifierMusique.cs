using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Starts a scene's music (its own audio source) each time it is enabled, when music is on.</summary>
public sealed class VerifierMusique : Behaviour
{
    public static int levolume;

    protected override void OnEnable()
    {
        levolume = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique);
        if (levolume == 1) GetComponent<AudioSource>()?.Play();
    }
}
