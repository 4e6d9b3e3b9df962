using System.Globalization;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game;

/// <summary>The fixed facts of the four acts: frontier and bought pages in the record, buttons, pages, numerals.</summary>
public static class Actes
{
    public static readonly string[] Roman = ["I", "II", "III", "IV"];
    /// <summary>Scene number of each act's first level.</summary>
    public static readonly int[] Base = Levels.LevelCatalog.Acts.Select(a => a.First).ToArray();
    /// <summary>Level buttons of each act.</summary>
    public static readonly int[] Buttons = Levels.LevelCatalog.Acts.Select(a => a.Count).ToArray();
    /// <summary>First scene number of every page of each act.</summary>
    public static readonly int[][] PageStarts = Levels.LevelCatalog.Acts.Select(a => a.PageStarts).ToArray();

    public static string Frontier(int act) => act switch
    {
        1 => saveacte1,
        2 => saveacte2,
        3 => saveacte3,
        _ => saveacte4,
    };

    public static string Bought(int act) => act switch
    {
        1 => saveacte1bought,
        2 => saveacte2bought,
        3 => saveacte3bought,
        _ => saveacte4bought,
    };

    public static void SetBought(int act, string value)
    {
        switch (act)
        {
            case 1: saveacte1bought = value; break;
            case 2: saveacte2bought = value; break;
            case 3: saveacte3bought = value; break;
            default: saveacte4bought = value; break;
        }
    }

    /// <summary>Scene names of an act's levels in order.</summary>
    public static IEnumerable<string> Scenes(int act) =>
        Enumerable.Range(Base[act - 1], Buttons[act - 1]).Select(n => n.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Whether a level can be started: its scene is in the build (and for the first level the intro
    /// before it). Levels whose scenes are still to come show as not yet available.
    /// </summary>
    public static bool Playable(string level)
    {
        var scenes = Engine.Require().Scenes;
        return scenes.Exists(level) && (level != Levels.LevelCatalog.FirstLevel || scenes.Exists(Levels.LevelCatalog.Intro));
    }
}

/// <summary>
/// One act's list of levels on its panel of the level select: a level opens once the one before it
/// is won, each level's reward marker goes once it is won, and every page after the first stays
/// covered until it is bought with shards. The four acts differ in their numbers and in how their
/// buy button offers a page.
/// </summary>
public abstract class ProgressionMonde : Behaviour
{
    /// <summary>Per level, in level order: the lock picture, the button (its object named after the level's scene), the reward marker.</summary>
    public GameObject?[] levelLocks = [];
    public Button?[] bouton = [];
    public GameObject?[] recompense = [];
    /// <summary>Per level: the badge of a level whose scene is not in the game yet, and the button's number.</summary>
    public GameObject?[] bientot = [];
    public Text?[] numero = [];

    public int complete, gold, pagebought, prixadepenser;
    public string pageasave = "";
    /// <summary>The covers over pages 2 and 3, each with its buy button.</summary>
    public GameObject? buypage2, buypage3;
    public GameObject? confirmerlepopup, erreurlepopup;
    public Text? textdepenser, oui, non, texterreurdepenser;
    /// <summary>The pop-up that says which level opens a page not yet on sale, and its message.</summary>
    public GameObject? pagefermee;
    public Text? textepagefermee;
    /// <summary>The face and tint of an open level button, and the colour of its number.</summary>
    public Sprite? imageunlock;
    public Color lacouleur, encre = Color.Black;
    /// <summary>A line that tells when a level of the act is not in the game yet.</summary>
    public Text? avis;
    /// <summary>The pager of the act's pages: it opens on the page of the level to play next.</summary>
    public PageScroller? pages;
    /// <summary>Per level: the best percent of an open level not yet won, and the star of a won one (gold when it earned its mark).</summary>
    public Text?[] etat = [];
    public Image?[] etoile = [];
    /// <summary>The card a level button opens; without one, the button starts the level at once.</summary>
    public LevelCard? carte;

    public abstract int Act { get; }
    int First => Actes.Base[Act - 1];
    int Count => Actes.Buttons[Act - 1];
    string Frontier => Actes.Frontier(Act);

    /// <summary>Reward markers that stay whatever is won.</summary>
    protected virtual bool MarkerKept(int index) => false;

    protected override void Start()
    {
        confirmerlepopup?.SetActive(false);
        if (oui != null) oui.Value = Traduction.oui;
        if (non != null) non.Value = Traduction.non;
        if (texterreurdepenser != null) texterreurdepenser.Value = Traduction.erreurdepenser;
        lacouleur = Color.FromHex(0xC9FF00FF, true);

        complete = Int(Frontier);
        gold = Int(savegold);
        pagebought = Int(Actes.Bought(Act));
        if (pagebought > 0) buypage2?.SetActive(false);
        if (pagebought > 1) buypage3?.SetActive(false);

        bool missing = false, damaged = false;
        Button? latest = null;
        for (int i = 0; i < Count; i++)
        {
            string scene = (First + i).ToString(CultureInfo.InvariantCulture);
            bool playable = Actes.Playable(scene);
            missing |= !playable;
            if (First + i > complete) continue;
            var b = At(bouton, i);
            if (b != null)
            {
                var face = b.GetComponent<Image>();
                if (face != null) { face.Sprite = imageunlock; face.Color = lacouleur; }
                b.Interactable = playable;
                if (playable) latest = b;
            }
            At(levelLocks, i)?.SetActive(false);
            if (At(numero, i) is { } n) n.Color = encre;
            // open but still to come, or its file is damaged: it says so instead of loading a scene that is not there
            if (!playable && At(bientot, i) is { } badge)
            {
                bool broken = Levels.LevelCatalog.Status(scene) == Levels.LevelStatus.Broken;
                damaged |= broken;
                if (broken && badge.GetComponent<Text>() is { } mark) mark.Value = "!";
                badge.SetActive(true);
            }
            if (i >= 1 && !MarkerKept(i - 1)) At(recompense, i - 1)?.SetActive(false);
            if (playable) ShowRecord(i, scene);
        }
        // the panel opens where the player left off, and the keyboard starts on the level to play next
        if (latest != null) latest.IsDefault = true;
        if (pages != null)
        {
            var starts = Actes.PageStarts[Act - 1];
            int page = 0;
            while (page + 1 < starts.Length && Math.Min(complete, First + Count - 1) >= starts[page + 1]) page++;
            pages.GoTo(page);
            pages.Offset = pages.Page;
        }
        if (complete >= First + Count && !MarkerKept(Count - 1)) At(recompense, Count - 1)?.SetActive(false);
        if (avis != null)
        {
            avis.Value = damaged ? UiTexts.LevelDamaged.Now : missing ? Traduction.bientot : "";
            avis.GameObject.SetActive(missing);
        }
        LoadingOverlay.Hide();
    }

    static T? At<T>(T?[] list, int i) where T : class => i < list.Length ? list[i] : null;

    static readonly Color Marked = Color.FromHex(0xFFC94DFF, true), WonOnly = new(1f, 1f, 1f, 0.85f);

    /// <summary>What the level's record says on its button: a star once won (gold with its mark), else the best percent.</summary>
    void ShowRecord(int i, string scene)
    {
        var r = LevelRecords.Of(scene);
        if (At(etoile, i) is { } star)
        {
            bool marked = r.Won && LevelRecords.Marked(scene, LevelGoals.For(scene));
            star.Color = marked ? Marked : WonOnly;
            star.GameObject.SetActive(r.Won);
            // the reward marker's corner is free once the level is won
            if (r.Won && At(recompense, i) is { } m && !MarkerKept(i)) m.SetActive(false);
        }
        if (At(etat, i) is { } t)
        {
            t.Value = CardTexts.Percent(r.Percent);
            t.GameObject.SetActive(!r.Won && r.Percent > 0);
        }
    }

    /// <summary>A level button: starts the level named by the pressed button (the first level of act I through its intro).</summary>
    public void clique()
    {
        var level = Engine.Require().Ui.Selected?.Name;
        if (level == null || !Actes.Playable(level)) return;
        if (carte != null) { carte.Open(level); return; }
        LoadingOverlay.Show();
        MenuChangementNiveau.camactuelle = Panel.Run;
        Engine.Require().Scenes.Load(Levels.LevelCatalog.StartSceneOf(level));
    }

    /// <summary>The buy button of a page cover: offers the next page, or says the balance is too low.</summary>
    public void buy1()
    {
        // another act's panel may have spent shards since this one started
        gold = Int(savegold);
        Offer();
    }

    protected abstract void Offer();

    /// <summary>Puts the shop's spending question for <paramref name="price"/> on the pop-up and shows it.</summary>
    protected void Propose(int price, string pages)
    {
        prixadepenser = price;
        pageasave = pages;
        if (textdepenser != null) textdepenser.Value = MenuBoutique.SkinQuestion(price);
        confirmerlepopup?.SetActive(true);
    }

    protected void TooPoor() => erreurlepopup?.SetActive(true);

    /// <summary>The page is not on sale until the page before it is finished: says which level that takes.</summary>
    protected void NotYet(int pageStart)
    {
        if (textepagefermee != null) textepagefermee.Value = UiTexts.WinToOpenPage(pageStart - First);
        pagefermee?.SetActive(true);
    }

    public void fermerpagefermee() => pagefermee?.SetActive(false);

    public void ouiconfirmer()
    {
        gold -= prixadepenser;
        savegold = Fmt(gold);
        Actes.SetBought(Act, pageasave);
        pagebought = Int(pageasave);
        if (pageasave == "1") buypage2?.SetActive(false);
        if (pageasave == "2") buypage3?.SetActive(false);
        confirmerlepopup?.SetActive(false);
    }

    public void nonconfirmer() => confirmerlepopup?.SetActive(false);

    public void erreurconfirmer() => erreurlepopup?.SetActive(false);
}

/// <summary>Acts I and II: pages 2 and 3 for 3000 and 4000, offered once the page before them is finished.</summary>
public abstract class ProgressionTroisPages : ProgressionMonde
{
    int Page2At => Actes.PageStarts[Act - 1][1];
    int Page3At => Actes.PageStarts[Act - 1][2];

    protected override void Offer()
    {
        // the balance is checked before the progress
        if (pagebought == 0)
        {
            if (gold < 3000) TooPoor();
            else if (complete >= Page2At) Propose(3000, "1");
            else NotYet(Page2At);
        }
        if (pagebought == 1)
        {
            if (gold < 4000) TooPoor();
            else if (complete >= Page3At) Propose(4000, "2");
            else NotYet(Page3At);
        }
    }
}

public sealed class ProgressionMonde1 : ProgressionTroisPages
{
    public override int Act => 1;
}

public sealed class ProgressionMonde2 : ProgressionTroisPages
{
    public override int Act => 2;
}

/// <summary>Act III: one more page, for 3500, on sale at any point of the act.</summary>
public sealed class ProgressionMonde3 : ProgressionMonde
{
    public override int Act => 3;

    protected override void Offer()
    {
        if (pagebought != 0) return;
        if (gold < 3500) TooPoor();
        else Propose(3500, "1");
    }
}

/// <summary>
/// Act IV: a second page (422-443) for 500 once the first is finished; too few shards turn the
/// act's balance red instead of a pop-up. Three reward markers are never taken away.
/// </summary>
public sealed class ProgressionMonde4 : ProgressionMonde
{
    public override int Act => 4;

    /// <summary>The act's balance display.</summary>
    public Text? goldtext1;

    protected override bool MarkerKept(int index) => index is 5 or 11 or 17;

    protected override void Offer()
    {
        if (pagebought != 0) return;
        if (gold < 500)
        {
            if (goldtext1 != null) goldtext1.Color = new Color(1, 0, 0, 1);
            return;
        }
        int opensAt = Actes.PageStarts[Act - 1][1];
        if (complete < opensAt) { NotYet(opensAt); return; }
        Propose(500, "1");
    }
}
