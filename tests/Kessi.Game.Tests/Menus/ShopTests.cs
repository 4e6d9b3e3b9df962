/*
 * Plays the shop from the main menu: buying, being short of shards, wearing owned skins, the
 * removal offer, the keys, and the chosen skin in the menu and the run. OpenShop puts the balance
 * into the static record of GPG_CloudSaveSystem and opens the panel. A purchase takes two presses,
 * one that asks or refuses and one that answers, and a bought skin needs another press to be worn.
 * Record values are strings. Tests read the record for the state in memory and h.Store for what
 * was saved.
 */
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

public class ShopTests
{
    /// <summary>The main menu with a record of <paramref name="gold"/> shards, the shop open on its first page.</summary>
    static GameHarness OpenShop(int gold, string? lang = null, Action? record = null)
    {
        // The record is prepared after signing in and before the shop opens, so the panel starts
        // from these values. The extra action runs after the gold is set and could therefore
        // override it.
        var h = MenuKit.SignedIn(lang);
        GPG_CloudSaveSystem.savegold = gold.ToString();
        record?.Invoke();
        MenuKit.Press(h, "unshop");
        Assert.Equal("shop", SurvivalSwitch.Screen());
        return h;
    }

    static MenuBoutique Shop(GameHarness h) => MenuKit.Find<MenuBoutique>(h);

    /// <summary>Presses a sale's button, turning to the offers' page first where the sale is there.</summary>
    static void Offer(GameHarness h, string handler)
    {
        // the slider settles on its first page in the frames after the panel opens
        h.Step(3);
        // Of the sales tested here, only the removal of ads lies on the second page; the skins are
        // reached from the first.
        if (handler == nameof(MenuBoutique.cliquepub)) MenuKit.Press(h, nameof(PageArrows.pagesuivante));
        // A tap goes to the place where the button is at that moment, so the page must have come
        // to rest before the button is looked up.
        h.Step(125);
        MenuKit.Press(h, handler);
    }

    /// <summary>
    /// The true lets the search reach texts on inactive objects, so a label can be read while it is
    /// hidden.
    /// </summary>
    static string Label(GameObject? label) => label!.GetComponentInChildren<Text>(true)!.Value;

    /// <summary>The text of every skin label on screen that reads <paramref name="word"/>.</summary>
    static List<string> LabelsReading(MenuBoutique s, string word) =>
        new[] { s.skin1text, s.skin2textutiliser, s.skin3textutiliser, s.skin4textutiliser, s.skin5textutiliser, s.skin6textutiliser }
            .Where(l => l is { ActiveSelf: true } && Label(l) == word).Select(l => l!.Name).ToList();

    /// <summary>
    /// The balances cover the exact price as well as a surplus: 2500 and 5000 end at 0, and 2800
    /// leaves 300.
    /// </summary>
    [Theory]
    [InlineData(nameof(MenuBoutique.cliqueskin2), 2500, "saveskin2")]
    [InlineData(nameof(MenuBoutique.cliqueskin6), 2800, "saveskin6")]
    [InlineData(nameof(MenuBoutique.cliquepub), 5000, "saveremovepub")]
    public void A_sale_covered_by_the_balance_asks_then_takes_the_price(string handler, int gold, string field)
    {
        using var h = OpenShop(gold);
        var shop = Shop(h);
        int price = handler == nameof(MenuBoutique.cliquepub) ? 5000 : 2500;
        Offer(h, handler);
        Assert.True(shop.confirmerlepopup!.ActiveSelf);
        Assert.Equal($"Spend {price} " + (price == 5000 ? "solar shards to remove ads?" : "solar shards?"), shop.textdepenser!.Value);
        // Asking takes nothing: the balance stays whole until the question is answered with yes.
        Assert.Equal(gold.ToString(), GPG_CloudSaveSystem.savegold);

        MenuKit.Press(h, nameof(MenuBoutique.ouiconfirmer));
        Assert.False(shop.confirmerlepopup.ActiveSelf);
        Assert.Equal((gold - price).ToString(), GPG_CloudSaveSystem.savegold);
        Assert.Equal("1", Field(field));
        // a bought skin is owned, not worn
        Assert.Equal("0", GPG_CloudSaveSystem.saveskinactif);
        // The first skin is the one worn at the start, and buying another must not take its
        // "Enabled" away.
        Assert.Equal(["skin1text"], LabelsReading(shop, "Enabled"));
        // The record changes with the press, but the balance on screen is compared only after a
        // further frame.
        h.Step();
        Assert.Equal((gold - price).ToString(), shop.goldtext!.Value);
        if (price == 2500)
        {
            // The last character of the handler's name is the skin number, so cliqueskin6 gives
            // '6' - '0' = 6. This works for single digits only.
            var k = handler[^1];
            Assert.Equal("Enable", Label(Owned(shop, k - '0')));
            Assert.False(Price(shop, k - '0')!.ActiveSelf);
            // skins wait in memory for the next save of the record
            Assert.False(h.Store.HasKey(field));
        }
        else
        {
            // the removal is saved at once, the whole record with it
            Assert.Equal("1", h.Store.GetString("saveremovepub", ""));
            Assert.Equal((gold - price).ToString(), h.Store.GetString("savegold", ""));
            Assert.False(shop.pubobjet!.ActiveSelf);
        }
    }

    /// <summary>
    /// One less than each price, 2499 for 2500 and 4999 for 5000. Together with the exact balances
    /// in the sale test this fixes the limit from both sides.
    /// </summary>
    [Theory]
    [InlineData(nameof(MenuBoutique.cliqueskin2), 2499)]
    [InlineData(nameof(MenuBoutique.cliquepub), 4999)]
    public void One_shard_short_opens_the_error_and_changes_nothing(string handler, int gold)
    {
        using var h = OpenShop(gold);
        var shop = Shop(h);
        Offer(h, handler);
        Assert.True(shop.erreurlepopup!.ActiveSelf);
        Assert.False(shop.confirmerlepopup!.ActiveSelf);
        Assert.Equal("You don't have enough solar shards!", shop.texterreurdepenser!.Value);
        MenuKit.Press(h, nameof(MenuBoutique.erreurconfirmer));
        Assert.False(shop.erreurlepopup.ActiveSelf);
        Assert.Equal(gold.ToString(), GPG_CloudSaveSystem.savegold);
        Assert.Equal(("0", "0"), (GPG_CloudSaveSystem.saveskin2, GPG_CloudSaveSystem.saveremovepub));
        // The refused sale must not write the record to the store either.
        Assert.False(h.Store.HasKey("savegold"));
    }

    [Fact]
    public void No_leaves_everything_as_it_was()
    {
        using var h = OpenShop(3000);
        var shop = Shop(h);
        MenuKit.Press(h, nameof(MenuBoutique.cliqueskin4));
        MenuKit.Press(h, nameof(MenuBoutique.nonconfirmer));
        Assert.False(shop.confirmerlepopup!.ActiveSelf);
        Assert.Equal(("3000", "0"), (GPG_CloudSaveSystem.savegold, GPG_CloudSaveSystem.saveskin4));
        // The price label still reads 2500, so the skin remains on offer.
        Assert.Equal("2500", Label(shop.skin4text));
    }

    [Fact]
    public void An_owned_skin_is_chosen_without_a_sale_and_one_label_always_reads_enabled()
    {
        // Skins 3 and 5 are marked as owned, and 100 shards pay for nothing. If a press on an
        // owned skin were taken for a purchase, the error pop-up would open and the loop below
        // would catch it.
        using var h = OpenShop(100, record: () => (GPG_CloudSaveSystem.saveskin3, GPG_CloudSaveSystem.saveskin5) = ("1", "1"));
        var shop = Shop(h);
        Assert.Equal("Enable", Label(shop.skin3textutiliser));
        Assert.Equal("2500", Label(shop.skin2text));

        (string Press, string Worn, string Enabled)[] steps =
        [
            (nameof(MenuBoutique.cliqueskin3), "2", "skin3textutiliser"),
            // the worn skin again: nothing
            (nameof(MenuBoutique.cliqueskin3), "2", "skin3textutiliser"),
            (nameof(MenuBoutique.cliqueskin5), "4", "skin5textutiliser"),
            (nameof(MenuBoutique.cliqueskin1), "0", "skin1text"),
            (nameof(MenuBoutique.cliqueskin1), "0", "skin1text"),
        ];
        // The worn skin is stored counting from zero: skin 3 is "2", skin 5 is "4" and skin 1 is
        // "0". After each press exactly one label may read "Enabled", also when the skin was
        // already worn.
        foreach (var (press, worn, enabled) in steps)
        {
            MenuKit.Press(h, press);
            Assert.False(shop.confirmerlepopup!.ActiveSelf);
            Assert.False(shop.erreurlepopup!.ActiveSelf);
            Assert.Equal(worn, GPG_CloudSaveSystem.saveskinactif);
            Assert.Equal([enabled], LabelsReading(shop, "Enabled"));
        }
        Assert.Equal("100", GPG_CloudSaveSystem.savegold);
    }

    [Theory]
    [InlineData("de", nameof(MenuBoutique.cliqueskin2), "2500 Sonneneruptionen ausgeben?")]
    [InlineData("de", nameof(MenuBoutique.cliquepub), "5000 Sonneneruptionen ausgeben, um die Werbung zu entfernen?")]
    [InlineData("fr", nameof(MenuBoutique.cliqueskin2), "Dépenser 2500 éclats solaires ?")]
    public void The_question_puts_the_price_where_the_language_wants_it(string lang, string handler, string question)
    {
        // 9000 shards cover both prices, so the shop asks its question and does not show the
        // error.
        using var h = OpenShop(9000, lang);
        Offer(h, handler);
        Assert.Equal(question, Shop(h).textdepenser!.Value);
    }

    [Fact]
    public void The_removal_offer_stays_away_once_bought()
    {
        using var h = OpenShop(5000);
        Offer(h, nameof(MenuBoutique.cliquepub));
        MenuKit.Press(h, nameof(MenuBoutique.ouiconfirmer));
        // Loading the menu again builds a new shop, which has to hide the offer from the record
        // alone, as nothing is bought in this visit.
        h.Engine.LoadSceneNow("menu");
        h.Step(2);
        MenuChangement.camactuelle = Panel.Shop;
        h.Step(2);
        Assert.False(Shop(h).pubobjet!.ActiveSelf);
        Assert.Equal("shop", SurvivalSwitch.Screen());
    }

    [Fact]
    public void The_back_key_closes_a_pop_up_first_then_leaves_the_shop()
    {
        // With no shards at all, pressing a skin leads straight to the error pop-up.
        using var h = OpenShop(0);
        var shop = Shop(h);
        MenuKit.Press(h, nameof(MenuBoutique.cliqueskin2));
        Assert.True(shop.erreurlepopup!.ActiveSelf);
        // the shop's own back button is covered while the pop-up is up
        MenuKit.Press(h, nameof(MenuBoutiqueBouton.unretour));
        Assert.Equal("shop", SurvivalSwitch.Screen());
        MenuKit.Key("escape");
        h.Step(2);
        Assert.False(shop.erreurlepopup.ActiveSelf);
        Assert.Equal("shop", SurvivalSwitch.Screen());
        MenuKit.Key("escape");
        h.Step(2);
        Assert.Equal("menu", SurvivalSwitch.Screen());
    }

    [Fact]
    public void The_keyboard_reaches_the_offers_only_on_their_page()
    {
        using var h = OpenShop(3000);
        h.Step(3);
        // Gathers the handler of whatever has the focus after each tab. An empty string stands for
        // no focus, so the set may hold one entry that is no button.
        var seen = new HashSet<string>();
        // Enough tabs to get as far as the last skin from the start. Fewer could miss it, and
        // would also weaken the proof that the offers can't be reached from here.
        for (int i = 0; i < 16; i++)
        {
            MenuKit.Key("tab");
            h.Step(2);
            seen.Add(h.Engine.Ui.Focus.Focused?.HandlerName ?? "");
        }
        Assert.Contains(nameof(MenuBoutique.cliqueskin6), seen);
        Assert.DoesNotContain(nameof(MenuIAP.display), seen);
        Assert.DoesNotContain(nameof(MenuBoutique.cliquepub), seen);

        MenuKit.Press(h, nameof(PageArrows.pagesuivante));
        h.Step(125);
        // Emptied so that the skins seen on the first page don't count against the second.
        seen.Clear();
        for (int i = 0; i < 8; i++)
        {
            MenuKit.Key("tab");
            h.Step(2);
            seen.Add(h.Engine.Ui.Focus.Focused?.HandlerName ?? "");
        }
        Assert.Contains(nameof(MenuBoutique.cliquepub), seen);
        Assert.DoesNotContain(nameof(MenuBoutique.cliqueskin1), seen);
    }

    [Fact]
    public void The_chosen_skin_is_worn_in_the_menu_and_the_run()
    {
        using var h = OpenShop(3000);
        // Three presses with three meanings: the first asks, the yes buys for 2500 of the 3000
        // shards, and the next press on the now owned skin wears it.
        MenuKit.Press(h, nameof(MenuBoutique.cliqueskin2));
        MenuKit.Press(h, nameof(MenuBoutique.ouiconfirmer));
        MenuKit.Press(h, nameof(MenuBoutique.cliqueskin2));
        Assert.Equal("1", GPG_CloudSaveSystem.saveskinactif);
        MenuKit.Press(h, nameof(MenuBoutiqueBouton.unretour));
        var menuHero = h.Engine.Scenes.Active!.AllComponents.OfType<SkinPicture>().Single(s => s.GameObject.Name == "hero");
        // The stored "1" selects the picture named "hero1". The same number must reach the menu,
        // the survival run and the level.
        Assert.Same(SpriteCatalog.Get("hero1"), menuHero.image!.Sprite);

        MenuKit.Press(h, "unjouersurvie");
        h.Step(5);
        var hero = h.Run.Hero;
        Assert.Same(SpriteCatalog.Get("hero1"), hero.GetComponent<SpriteRenderer>()!.Sprite);
        // The frames are checked besides the still picture, because an animator with the old
        // frames would bring back the old skin.
        Assert.All(hero.GetComponent<SpriteAnimator>()!.Frames, f => Assert.StartsWith("hero1", f.Name));

        // and in a level
        h.Engine.LoadSceneNow("102");
        // Levels keep their own panel number, apart from the main menu's. It is set to Run so that
        // the hero is active when looked up.
        MenuChangementNiveau.camactuelle = Panel.Run;
        h.Step(5);
        var levelHero = h.Engine.Scenes.Active!.AllComponents.OfType<Player>().Single();
        Assert.True(levelHero.GameObject.ActiveInHierarchy);
        Assert.Same(SpriteCatalog.Get("hero1"), levelHero.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// Reads a record value by its name, so test data can name it. A key without an arm throws, so
    /// a new sale in the data needs its arm here.
    /// </summary>
    static string Field(string key) => key switch
    {
        "saveskin2" => GPG_CloudSaveSystem.saveskin2,
        "saveskin6" => GPG_CloudSaveSystem.saveskin6,
        "saveremovepub" => GPG_CloudSaveSystem.saveremovepub,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// The label shown once a skin is owned. Valid for 2 to 6: the last arm takes every other
    /// number as skin 6, so 1 would give the wrong label without an error.
    /// </summary>
    static GameObject? Owned(MenuBoutique s, int k) => k switch
    {
        2 => s.skin2textutiliser, 3 => s.skin3textutiliser, 4 => s.skin4textutiliser, 5 => s.skin5textutiliser, _ => s.skin6textutiliser,
    };

    /// <summary>
    /// The label with the price, hidden after the sale. It has the same range and the same fallback
    /// to skin 6 as Owned.
    /// </summary>
    static GameObject? Price(MenuBoutique s, int k) => k switch
    {
        2 => s.skin2text, 3 => s.skin3text, 4 => s.skin4text, 5 => s.skin5text, _ => s.skin6text,
    };
}
