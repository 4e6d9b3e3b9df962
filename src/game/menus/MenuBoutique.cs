using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game;

/// <summary>
/// The shop: skins 2 to 6 for 2500 shards each, the removal of the timed adverts for 5000, the
/// choice of the skin the hero wears, and the balance. Every sale asks first; a balance that does
/// not cover the price opens the error pop-up instead. Skins and choices stay in memory until the
/// next save of the record; the removal of adverts is saved at once.
/// </summary>
public sealed class MenuBoutique : Behaviour
{
    public const int SkinPrice = 2500, RemoveAdsPrice = 5000;
    /// <summary>The pending sale is the removal of adverts.</summary>
    public const string PubSale = "pub";

    public int gold, goldtemp;
    public int prixskin2 = SkinPrice, prixskin3 = SkinPrice, prixskin4 = SkinPrice, prixskin5 = SkinPrice, prixskin6 = SkinPrice;
    /// <summary>Each skin's price label (skin 1: its only label); each has a text child.</summary>
    public GameObject? skin1text, skin2text, skin3text, skin4text, skin5text, skin6text;
    /// <summary>Skins 2 to 6: the label that replaces the price once the skin is owned.</summary>
    public GameObject? skin2textutiliser, skin3textutiliser, skin4textutiliser, skin5textutiliser, skin6textutiliser;
    public GameObject? confirmerlepopup, erreurlepopup, pubobjet;
    public Text? goldtext, textdepenser, texterreurdepenser, oui, non;
    public int prixadepenser;
    /// <summary>What the pending sale is for: "1" to "5" (skins 2 to 6, as worn-skin values), or "pub".</summary>
    public string skinasave = "";

    int shownGold = int.MinValue;

    protected override void Awake()
    {
        if (oui != null) oui.Value = Traduction.oui;
        if (non != null) non.Value = Traduction.non;
        confirmerlepopup?.SetActive(false);
        if (texterreurdepenser != null) texterreurdepenser.Value = Traduction.erreurdepenser;
        int a = Int(saveskinactif);
        if (Int(saveremovepub) == 1) pubobjet?.SetActive(false);
        SetLabel(skin1text, a == 0 ? Traduction.actif : Traduction.utiliser);
        for (int k = 2; k <= 6; k++)
        {
            int o = Int(Owned(k));
            if (o == 1)
            {
                ShowOwned(k);
                SetLabel(OwnedLabel(k), a == k - 1 ? Traduction.actif : Traduction.utiliser);
            }
            else if (o == 0) SetLabel(PriceLabel(k), Fmt(SkinPrice));
        }
    }

    protected override void Update() => gold = Int(savegold);

    protected override void OnGui()
    {
        if (goldtext == null || gold == shownGold) return;
        shownGold = gold;
        goldtext.Value = Fmt(gold);
    }

    public void cliqueskin1()
    {
        int a = Int(saveskinactif);
        saveskinactif = "0";
        SetLabel(skin1text, Traduction.actif);
        if (a >= 1 && a <= 5) SetLabel(OwnedLabel(a + 1), Traduction.utiliser);
    }

    public void cliqueskin2() => ClickSkin(2);
    public void cliqueskin3() => ClickSkin(3);
    public void cliqueskin4() => ClickSkin(4);
    public void cliqueskin5() => ClickSkin(5);
    public void cliqueskin6() => ClickSkin(6);

    void ClickSkin(int k)
    {
        int a = Int(saveskinactif);
        int o = Int(Owned(k));
        if (o == 0)
        {
            if (gold < SkinPrice) { erreurlepopup?.SetActive(true); return; }
            prixadepenser = SkinPrice;
            skinasave = Fmt(k - 1);
            if (textdepenser != null) textdepenser.Value = SkinQuestion(SkinPrice);
            confirmerlepopup?.SetActive(true);
        }
        else if (o == 1 && a != k - 1)
        {
            saveskinactif = Fmt(k - 1);
            ShowOwned(k);
            SetLabel(OwnedLabel(k), Traduction.actif);
            SetLabel(a == 0 ? skin1text : OwnedLabel(a + 1), Traduction.utiliser);
        }
    }

    /// <summary>The remove-adverts offer.</summary>
    public void cliquepub()
    {
        if (gold < RemoveAdsPrice) { erreurlepopup?.SetActive(true); return; }
        prixadepenser = RemoveAdsPrice;
        if (textdepenser != null) textdepenser.Value = RemoveAdsQuestion(RemoveAdsPrice);
        confirmerlepopup?.SetActive(true);
        skinasave = PubSale;
    }

    public void ouiconfirmer()
    {
        goldtemp = gold - prixadepenser;
        savegold = Fmt(goldtemp);
        if (skinasave is "1" or "2" or "3" or "4" or "5")
        {
            int k = Int(skinasave) + 1;
            SetOwned(k, "1");
            ShowOwned(k);
            SetLabel(OwnedLabel(k), Traduction.utiliser);
        }
        if (skinasave == PubSale)
        {
            saveremovepub = "1";
            pubobjet?.SetActive(false);
            savestore();
        }
        confirmerlepopup?.SetActive(false);
    }

    public void nonconfirmer() => confirmerlepopup?.SetActive(false);

    public void erreurconfirmer() => erreurlepopup?.SetActive(false);

    /// <summary>"Spend 2500 solar shards?"; German puts the number first, and its table is worded for that.</summary>
    public static string SkinQuestion(int price) => PriceFirst
        ? Fmt(price) + " " + Traduction.depenser + " " + Traduction.fragment
        : Traduction.depenser + " " + Fmt(price) + " " + Traduction.fragment;

    public static string RemoveAdsQuestion(int price) => PriceFirst
        ? Fmt(price) + " " + Traduction.retirerpub
        : Traduction.depenser + " " + Fmt(price) + " " + Traduction.retirerpub;

    static bool PriceFirst => Traduction.langage == "de";

    void ShowOwned(int k)
    {
        OwnedLabel(k)?.SetActive(true);
        PriceLabel(k)?.SetActive(false);
    }

    static void SetLabel(GameObject? label, string text)
    {
        var t = label?.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = text;
    }

    GameObject? PriceLabel(int k) => k switch
    {
        1 => skin1text, 2 => skin2text, 3 => skin3text, 4 => skin4text, 5 => skin5text, 6 => skin6text, _ => null,
    };

    GameObject? OwnedLabel(int k) => k switch
    {
        1 => skin1text, 2 => skin2textutiliser, 3 => skin3textutiliser, 4 => skin4textutiliser, 5 => skin5textutiliser,
        6 => skin6textutiliser, _ => null,
    };

    /// <summary>The ownership field of skin <paramref name="k"/> (2 to 6).</summary>
    public static string Owned(int k) => k switch
    {
        2 => saveskin2, 3 => saveskin3, 4 => saveskin4, 5 => saveskin5, 6 => saveskin6,
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "skins 2 to 6 have an ownership field"),
    };

    static void SetOwned(int k, string v)
    {
        switch (k)
        {
            case 2: saveskin2 = v; break;
            case 3: saveskin3 = v; break;
            case 4: saveskin4 = v; break;
            case 5: saveskin5 = v; break;
            case 6: saveskin6 = v; break;
        }
    }
}
