using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The main scene's panels, chosen by <see cref="camactuelle"/> (values in <see cref="Panel"/>):
/// main menu, statistics, shop, credits. Any other value (<see cref="Panel.Run"/> is a survival
/// run) leaves them as they are; the audio switches show with every panel.
/// </summary>
public sealed class MenuChangement : PanelSwitch
{
    sealed class Shared { public int camactuelle = Panel.Menu; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The panel of the main scene this game shows.</summary>
    public static ref int camactuelle => ref S.camactuelle;

    public GameObject? fond, fond1, shop, credit, menumusique;

    // whatever the number says, the main menu is what a fresh scene opens on
    protected override void Awake() => Open(Panel.Menu);

    protected override int Number => camactuelle;
    protected override int Count => 4;
    protected override int NumberAt(int i) => i switch { 0 => Panel.Menu, 1 => Panel.Statistics, 2 => Panel.Shop, _ => Panel.Credits };
    protected override GameObject? PanelAt(int i) => i switch { 0 => fond, 1 => fond1, 2 => shop, _ => credit };
    protected override GameObject? Beside => menumusique;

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
public sealed class MenuChangementNiveau : PanelSwitch
{
    sealed class Shared { public int camactuelle = Panel.Run; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The face of the run scene this game shows.</summary>
    public static ref int camactuelle => ref S.camactuelle;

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

    protected override int Number => camactuelle;
    protected override int Count => 2;
    protected override int NumberAt(int i) => i == 0 ? Panel.Run : Panel.Results;
    protected override GameObject? PanelAt(int i) => i == 0 ? jeu : menumort;
}
