using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The level select's music: started with the scene when music is on.</summary>
public sealed class MenuNiveau : Behaviour
{
    public static int levolume = 0;

    static MenuNiveau() => GameStatics.OnReset(() => levolume = 0);

    protected override void Awake()
    {
        levolume = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique);
        if (levolume == 1) GetComponent<AudioSource>()?.Play();
    }
}

/// <summary>
/// Stands in for the act chooser until the level select is built: the screen is ready at once,
/// and its back button returns to the main menu.
/// </summary>
public sealed class LevelSelectPlaceholder : Behaviour
{
    protected override void Start() => LoadingOverlay.Hide();

    public void onclickretour()
    {
        MenuAventure.scenedavant = "0";
        LoadingOverlay.Show();
        MenuChangement.camactuelle = Panel.Menu;
        Engine.Require().Scenes.Load("menu");
    }
}
