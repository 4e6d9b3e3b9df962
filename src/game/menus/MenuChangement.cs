using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The main scene's panels, chosen by <see cref="camactuelle"/> (values in <see cref="Panel"/>):
/// main menu, statistics, shop, credits. Any other value (<see cref="Panel.Run"/> is a survival
/// run) leaves them as they are; the audio switches show with every panel.
/// </summary>
public sealed partial class MenuChangement : Behaviour
{
    public GameObject? fond, fond1, shop, credit, menumusique;

    protected override void Awake()
    {
        // whatever the number says, the main menu is what a fresh scene opens on
        Show(fond, true);
        Show(menumusique, true);
        Show(fond1, false);
        Show(shop, false);
        Show(credit, false);
    }

    protected override void Update() => Apply(camactuelle);

    void Apply(int value)
    {
        switch (value)
        {
            case Panel.Menu: Panels(fond); break;
            case Panel.Statistics: Panels(fond1); break;
            case Panel.Shop: Panels(shop); break;
            case Panel.Credits: Panels(credit); break;
        }
    }

    void Panels(GameObject? shown)
    {
        Show(fond, shown == fond);
        Show(fond1, shown == fond1);
        Show(shop, shown == shop);
        Show(credit, shown == credit);
        Show(menumusique, true);
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    /// <summary>The name of the panel on screen: "menu", "stats", "shop" or "credits".</summary>
    public string Visible =>
        fond1 is { ActiveSelf: true } ? "stats"
        : shop is { ActiveSelf: true } ? "shop"
        : credit is { ActiveSelf: true } ? "credits"
        : "menu";
}

/// <summary>
/// A run scene's two faces: the run (3) or its results panel (4). The loaded scene is ready when
/// this is created, so it takes the loading overlay away.
/// </summary>
public sealed partial class MenuChangementNiveau : Behaviour
{
    public GameObject? jeu, menumort;

    protected override void Awake()
    {
        // a level always opens on its run, however it was loaded: neither the last level's results
        // panel nor a meteor level's frozen course (which a win leaves so) carries over to this one
        camactuelle = Panel.Run;
        BonusNiveau.mondestopvelocity = false;
        jeu?.SetActive(false);
        menumort?.SetActive(false);
        LoadingOverlay.Hide();
    }

    protected override void Update()
    {
        if (camactuelle == Panel.Run)
        {
            jeu?.SetActive(true);
            menumort?.SetActive(false);
        }
        else if (camactuelle == Panel.Results)
        {
            jeu?.SetActive(false);
            menumort?.SetActive(true);
        }
    }
}
