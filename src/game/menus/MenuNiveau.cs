using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The level select's music: started with the scene when music is on.</summary>
public sealed class MenuNiveau : Behaviour
{
    public static int levolume = 0;

    protected override void Awake()
    {
        levolume = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique);
        if (levolume == 1) GetComponent<AudioSource>()?.Play();
    }
}
