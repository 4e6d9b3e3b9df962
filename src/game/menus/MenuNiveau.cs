using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The level select's music: started with the scene when music is on.</summary>
public sealed class MenuNiveau : Behaviour
{
    sealed class Shared { public int levolume = 0; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref int levolume => ref S.levolume;

    protected override void Awake()
    {
        levolume = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique);
        if (levolume == 1) GetComponent<AudioSource>()?.Play();
    }
}
