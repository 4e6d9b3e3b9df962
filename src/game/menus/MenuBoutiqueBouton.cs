using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The shop's header: its title, the video offer's label and the way back to the main menu.</summary>
public sealed class MenuBoutiqueBouton : Behaviour
{
    public Text? retour, boutique, video;

    protected override void Awake()
    {
        if (boutique != null) boutique.Value = Traduction.boutique;
        if (video != null) video.Value = Traduction.regardervideo;
        if (retour != null) retour.Value = Traduction.retour;
    }

    public void unretour() => MenuChangement.camactuelle = Panel.Menu;
}
