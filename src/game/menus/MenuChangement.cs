using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The main scene's panels, chosen by <see cref="camactuelle"/>: 0 main menu, 1 statistics, 2 shop,
/// 5 credits. Any other value (3 is a survival run) leaves them as they are; the audio switches
/// show with every panel.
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
            case 0: Panels(fond); break;
            case 1: Panels(fond1); break;
            case 2: Panels(shop); break;
            case 5: Panels(credit); break;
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
        jeu?.SetActive(false);
        menumort?.SetActive(false);
        LoadingOverlay.Hide();
    }

    protected override void Update()
    {
        if (camactuelle == 3)
        {
            jeu?.SetActive(true);
            menumort?.SetActive(false);
        }
        else if (camactuelle == 4)
        {
            jeu?.SetActive(false);
            menumort?.SetActive(true);
        }
    }
}
