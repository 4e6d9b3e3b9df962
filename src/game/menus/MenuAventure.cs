using System.Globalization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The act chooser of the level select: the four act buttons with their progress, the way back to
/// the main menu, and on a return from a level the panel of that level's act straight away.
/// </summary>
public sealed class MenuAventure : Behaviour
{
    sealed class Shared { public string scenedavant = "0"; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The scene a run of this game left for the level select ("0": none), whose act opens.</summary>
    public static ref string scenedavant => ref S.scenedavant;

    /// <summary>Back to the main menu, back to the chooser, the chooser itself, and the four act panels.</summary>
    public GameObject? retour, retourchoix, choix, acte1, acte2, acte3, acte4;
    /// <summary>The act buttons' labels.</summary>
    public Text? acte1txt, acte2txt, acte3txt, acte4txt;

    GameObject?[] Panels => [acte1, acte2, acte3, acte4];

    protected override void Awake()
    {
        Text?[] labels = [acte1txt, acte2txt, acte3txt, acte4txt];
        for (int act = 1; act <= 4; act++)
            if (labels[act - 1] is { } t) t.Value = Label(act);

        int open = ActOf(scenedavant);
        if (open > 0) ShowAct(open);
        else choix?.SetActive(true);
    }

    // the chooser alone is a ready screen too; an act panel also uncovers it when it starts
    protected override void Start() => LoadingOverlay.Hide();

    /// <summary>The act's name ("Act I", "Akt I"), a line break, then its levels won in order out of its levels ("0/42").</summary>
    public static string Label(int act)
    {
        var (first, last) = Levels.LevelCatalog.RangeOf(act);
        int count = last - first + 1;
        // the frontier is one past the last level won in order
        int won = Math.Clamp(GPG_CloudSaveSystem.Int(Actes.Frontier(act)) - first, 0, count);
        return Traduction.chapitre + " " + Actes.Roman[act - 1] + "\r\n"
            + won.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The act whose panel a return from <paramref name="scene"/> opens, or 0 for the chooser.</summary>
    public static int ActOf(string scene) => Levels.LevelCatalog.ReturnActOf(scene);

    void ShowAct(int act)
    {
        choix?.SetActive(false);
        retourchoix?.SetActive(true);
        retour?.SetActive(false);
        Panels[act - 1]?.SetActive(true);
    }

    public void onclickmonde1() => ShowAct(1);
    public void onclickmonde2() => ShowAct(2);
    public void onclickmonde3() => ShowAct(3);
    public void onclickmonde4() => ShowAct(4);

    public void onclickretourchoix()
    {
        retourchoix?.SetActive(false);
        foreach (var p in Panels) p?.SetActive(false);
        retour?.SetActive(true);
        choix?.SetActive(true);
    }

    public void onclickretour()
    {
        scenedavant = "0";
        LoadingOverlay.Show();
        MenuChangement.camactuelle = Panel.Menu;
        Engine.Require().Scenes.Load("menu");
    }
}
