/*
 * Checks the level select: which levels, markers and pages an act shows for a given saved record,
 * how pages are bought, and how levels are entered and left. Tests write the static save fields
 * first, then Open loads the scene and Show opens one act's list, from which the visible state is
 * read back. The saved frontier is the number of the next level to win, so "115" means that 101 to
 * 114 are won. Opening the scene again builds new objects, so the menu and its lists have to be
 * fetched again after each Open. WithLevels puts bare scenes in place of the levels, while Levels
 * boots the game from a folder of level files.
 */
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

public class LevelSelectTests
{
    /// <summary>The main menu with every level of the four acts (and the intro) in the build as a bare stand-in.</summary>
    static GameHarness WithLevels(string? lang = null)
    {
        var h = MenuKit.SignedIn(lang);
        // A level started from the menu is then just a camera, so tests can watch the active
        // scene's name change without playing a run.
        foreach (var name in new[] { "101-1" }.Concat(Enumerable.Range(1, 4).SelectMany(Actes.Scenes)))
            h.Engine.Scenes.Replace(name, () => Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>());
        return h;
    }

    /// <summary>Loads the level select and lets its first frame run.</summary>
    static MenuAventure Open(GameHarness h)
    {
        h.Engine.LoadSceneNow("menu-niveau");
        h.Step();
        return MenuKit.Find<MenuAventure>(h);
    }

    /// <summary>
    /// Calls the act button's handler directly and steps one frame so the list can fill. Acts count
    /// from 1, hence act - 1, and Single fails if the scene has no list for the act or more than
    /// one.
    /// </summary>
    static ProgressionMonde Show(GameHarness h, MenuAventure m, int act)
    {
        Action[] open = [m.onclickmonde1, m.onclickmonde2, m.onclickmonde3, m.onclickmonde4];
        open[act - 1]();
        h.Step();
        return h.Engine.Scenes.Active!.AllComponents.OfType<ProgressionMonde>().Single(p => p.Act == act);
    }

    /// <summary>Taps the element named <paramref name="name"/> under <paramref name="root"/> where it is on screen.</summary>
    static void Tap(GameHarness h, GameObject root, string name)
    {
        var all = new List<UiElement>();
        // Hidden elements are left out, so a name used on several panels resolves to the one on
        // show. Single throws if nothing active has the name, which makes the tap a visibility
        // check as well.
        root.GetComponentsInChildren(all, includeInactive: false);
        h.Tap(all.Single(e => e.GameObject.Name == name).ScreenRect.Center);
    }

    /// <summary>
    /// Zero-based positions of the buttons that can be pressed: [0] means that only the act's first
    /// level is open.
    /// </summary>
    static int[] Open(ProgressionMonde p) => Enumerable.Range(0, p.bouton.Length).Where(i => p.bouton[i]!.Interactable).ToArray();
    /// <summary>
    /// A level's marker is switched off once the level is won, so these positions are the won
    /// levels, apart from three in act 4 that stay.
    /// </summary>
    static int[] MarkersHidden(ProgressionMonde p) => Enumerable.Range(0, p.recompense.Length).Where(i => !p.recompense[i]!.ActiveSelf).ToArray();
    /// <summary>
    /// Kept apart from Open because a lock can be gone while the button still can't be pressed, as
    /// when the level's scene is missing.
    /// </summary>
    static int[] LocksHidden(ProgressionMonde p) => Enumerable.Range(0, p.levelLocks.Length).Where(i => !p.levelLocks[i]!.ActiveSelf).ToArray();

    [Fact]
    public void A_fresh_record_opens_only_101_and_labels_the_acts_from_their_frontiers()
    {
        using var h = WithLevels();
        var m = Open(h);
        Assert.Equal("Act I\r\n0/42", m.acte1txt!.Value);
        Assert.Equal(("Act II\r\n0/42", "Act III\r\n0/28", "Act IV\r\n0/43"), (m.acte2txt!.Value, m.acte3txt!.Value, m.acte4txt!.Value));
        Assert.True(m.choix!.ActiveSelf);
        Assert.False(LoadingOverlay.Showing);

        var one = Show(h, m, 1);
        Assert.False(m.choix.ActiveSelf);
        Assert.Equal([0], Open(one));
        Assert.Equal([0], LocksHidden(one));
        // No level is won yet, so no marker is gone, although the first level is already open.
        Assert.Empty(MarkersHidden(one));
        var face = one.bouton[0]!.GetComponent<Image>()!;
        Assert.Same(one.imageunlock, face.Sprite);
        Assert.Equal(Color.FromHex(0xC9FF00FF, true), face.Color);
        Assert.True(one.buypage2!.ActiveSelf && one.buypage3!.ActiveSelf);
        Assert.False(one.confirmerlepopup!.ActiveSelf);
        Assert.Equal(("Yes", "No"), (one.oui!.Value, one.non!.Value));

        // acts 1, 2 and 4 done, act 3 half way: each counts out of its own levels
        (saveacte1, saveacte2, saveacte3, saveacte4) = ("143", "243", "315", "444");
        // The new counts come from the frontiers: 315 leaves 14 levels won out of 28, while 143
        // and 444 lie one past the last level and give 42 and 43.
        m = Open(h);
        Assert.Equal(("Act I\r\n42/42", "Act II\r\n42/42", "Act III\r\n14/28", "Act IV\r\n43/43"),
            (m.acte1txt!.Value, m.acte2txt!.Value, m.acte3txt!.Value, m.acte4txt!.Value));
    }

    [Fact]
    public void Winning_the_last_level_of_act_four_finishes_its_count_and_takes_its_marker()
    {
        using var h = WithLevels();
        saveacte4 = "443";
        Assert.Equal("Act IV\r\n42/43", Open(h).acte4txt!.Value);
        // Winning 443 moves the frontier to 444, a number no level has; only that lets the count
        // reach 43/43.
        Assert.Equal(444, AttemptEnd.RecordProgress(RunContext.ForScene("443")));
        Assert.Equal("444", saveacte4);
        var m = Open(h);
        Assert.Equal("Act IV\r\n43/43", m.acte4txt!.Value);
        // Positions 5, 11 and 17 are levels 406, 412 and 418, whose markers stay even when the
        // whole act is won.
        Assert.Equal(Enumerable.Range(0, 43).Except([5, 11, 17]), MarkersHidden(Show(h, m, 4)));
    }

    [Theory]
    [InlineData("fr", "Acte III\r\n2/28")]
    [InlineData("de", "Akt III\r\n2/28")]
    [InlineData("es", "Acto III\r\n2/28")]
    [InlineData("it", "Atto III\r\n2/28")]
    public void The_act_card_names_the_act_before_its_numeral_in_every_language(string lang, string label)
    {
        using var h = WithLevels(lang);
        // A frontier of 303 means that 301 and 302 are won, hence the 2 in each label.
        saveacte3 = "303";
        Assert.Equal(label, Open(h).acte3txt!.Value);
    }

    /// <summary>
    /// With frontier 115, positions 0 to 14 are open (15 levels) and 0 to 13 have lost their marker
    /// (14). Frontier 143 has no button of its own, so the open count stays at 42 while the hidden
    /// count catches up with it.
    /// </summary>
    [Theory]
    // frontier, levels open (count), markers hidden
    [InlineData("115", 15, 14)]   // 114 won: 115 opens, under the page-2 cover
    [InlineData("129", 29, 28)]
    [InlineData("142", 42, 41)]
    [InlineData("143", 42, 42)]   // every level won: the last marker goes too
    public void Act_one_opens_every_level_up_to_its_frontier_and_drops_the_markers_of_won_levels(string frontier, int open, int hidden)
    {
        using var h = WithLevels();
        saveacte1 = frontier;
        var one = Show(h, Open(h), 1);
        Assert.Equal(Enumerable.Range(0, open), Open(one));
        Assert.Equal(Enumerable.Range(0, open), LocksHidden(one));
        Assert.Equal(Enumerable.Range(0, hidden), MarkersHidden(one));
        // opening does not uncover a page that is not bought
        Assert.True(one.buypage2!.ActiveSelf);
        // Buttons are named after their level, so position 14 is level 115, the first one on page
        // 2.
        Assert.Equal("115", one.bouton[14]!.GameObject.Name);
    }

    [Fact]
    public void Act_four_keeps_three_markers_and_opens_443_once_442_is_won()
    {
        using var h = WithLevels();
        saveacte4 = "443";
        var four = Show(h, Open(h), 4);
        Assert.Equal(43, four.bouton.Length);
        Assert.Equal(Enumerable.Range(0, 43), Open(four));
        // With the frontier at 443 that level is open but not won, so its marker, position 42, is
        // still there.
        Assert.Equal(Enumerable.Range(0, 42).Except([5, 11, 17]), MarkersHidden(four));
        Assert.Equal(28, Show(h, Open(h), 3).bouton.Length);

        // 407 just opened: the markers of 401 to 405 go, 406's stays
        saveacte4 = "407";
        // The record is read when the scene loads, so it is opened again after the frontier
        // changes.
        four = Show(h, Open(h), 4);
        Assert.Equal(Enumerable.Range(0, 7), Open(four));
        Assert.Equal(Enumerable.Range(0, 5), MarkersHidden(four));
        Assert.True(four.recompense[5]!.ActiveSelf);
    }

    /// <summary>
    /// What one press of the buy button can lead to: RedBalance turns the balance text red without
    /// a pop-up, and None leaves everything as it was.
    /// </summary>
    public enum Popup { None, Confirm, Error, RedBalance, Shut }

    /// <summary>
    /// The rows come in pairs around each limit. In acts 1 and 2 page 2 costs 3000 from frontier 15
    /// on and page 3 costs 4000 from 29 on; act 3 has one page for 3500, and act 4 one for 500 from
    /// 422 on. The first row is short of both shards and progress and must report the shards.
    /// </summary>
    [Theory]
    // act, frontier, pages bought, shards -> what one press of the buy button does, the price on offer
    [InlineData(1, "101", "0", 2999, Popup.Error, 0)]       // the balance is checked before the progress
    [InlineData(1, "114", "0", 3000, Popup.Shut, 0)]    // not on sale yet: it says why
    [InlineData(1, "115", "0", 3000, Popup.Confirm, 3000)]
    [InlineData(1, "128", "1", 4000, Popup.Shut, 0)]
    [InlineData(1, "129", "1", 3999, Popup.Error, 0)]
    [InlineData(1, "129", "1", 4000, Popup.Confirm, 4000)]  // page 3 straight away, page 2 skipped
    [InlineData(1, "143", "2", 99999, Popup.None, 0)]
    [InlineData(2, "215", "0", 3000, Popup.Confirm, 3000)]
    [InlineData(2, "229", "1", 4000, Popup.Confirm, 4000)]
    [InlineData(3, "301", "0", 3500, Popup.Confirm, 3500)]  // act 3 sells its page at any frontier
    [InlineData(3, "329", "0", 3499, Popup.Error, 0)]
    [InlineData(3, "301", "1", 99999, Popup.None, 0)]
    [InlineData(4, "421", "0", 500, Popup.Shut, 0)]
    [InlineData(4, "422", "0", 500, Popup.Confirm, 500)]
    [InlineData(4, "443", "0", 499, Popup.RedBalance, 0)]
    [InlineData(4, "443", "1", 499, Popup.None, 0)]
    public void The_buy_button_offers_the_next_page_by_the_act_rules(int act, string frontier, string bought, int gold, Popup expected, int price)
    {
        using var h = WithLevels();
        // Sets the record of the tested act only; the other acts keep what the sign-in left.
        switch (act)
        {
            case 1: (saveacte1, saveacte1bought) = (frontier, bought); break;
            case 2: (saveacte2, saveacte2bought) = (frontier, bought); break;
            case 3: (saveacte3, saveacte3bought) = (frontier, bought); break;
            default: (saveacte4, saveacte4bought) = (frontier, bought); break;
        }
        savegold = Fmt(gold);
        var list = Show(h, Open(h), act);
        var balance = GameObject.Find("goldtext")!.GetComponent<Text>()!;
        // The colour is remembered before the press, so every outcome but RedBalance can be
        // checked to leave it alone.
        var colour = balance.Color;
        list.buy1();
        Assert.Equal(expected == Popup.Confirm, list.confirmerlepopup!.ActiveSelf);
        // A list without an error pop-up counts as not showing one, hence the null check.
        Assert.Equal(expected == Popup.Error, list.erreurlepopup?.ActiveSelf ?? false);
        Assert.Equal(expected == Popup.Shut, list.pagefermee!.ActiveSelf);
        Assert.Equal(expected == Popup.RedBalance ? Color.Red : colour, balance.Color);
        // Rows with price 0 make no offer, so the price and the question are checked only when
        // there is one.
        if (price > 0)
        {
            Assert.Equal(price, list.prixadepenser);
            Assert.Equal($"Spend {price} solar shards?", list.textdepenser!.Value);
        }
        // nothing is spent by asking
        Assert.Equal(Fmt(gold), savegold);
    }

    /// <summary>
    /// The level named is the one just before the page: 14 for page 2 and 28 for page 3 in acts 1
    /// and 2, and 21 in act 4. Act 3 has no row because it sells its page at any frontier.
    /// </summary>
    [Theory]
    // act, frontier, pages bought, language -> what the pop-up says; the level is numbered as its button is
    [InlineData(1, "114", "0", "en", "Win level 14 to open this page")]
    [InlineData(1, "120", "1", "fr", "Gagnez le niveau 28 pour ouvrir cette page")]
    [InlineData(2, "201", "0", "de", "Gewinne Level 14, um diese Seite zu öffnen")]
    [InlineData(4, "402", "0", "es", "Gana el nivel 21 para abrir esta página")]
    [InlineData(2, "228", "1", "it", "Vinci il livello 28 per aprire questa pagina")]
    public void A_page_not_yet_on_sale_says_which_level_opens_it_and_closes_on_its_button(int act, string frontier, string bought, string lang, string message)
    {
        using var h = WithLevels(lang);
        switch (act)
        {
            case 1: (saveacte1, saveacte1bought) = (frontier, bought); break;
            case 2: (saveacte2, saveacte2bought) = (frontier, bought); break;
            default: (saveacte4, saveacte4bought) = (frontier, bought); break;
        }
        // More than any page costs, because a short balance is reported before missing progress
        // and would hide this message.
        savegold = "99999";
        var list = Show(h, Open(h), act);
        // the cover's button, pressed where it is on screen once the pager shows its page
        list.pages!.GoTo(bought == "0" ? 1 : 2);
        // The page has to come to rest first, since the tap aims at the place where the button is
        // at that moment.
        h.Seconds(1);
        Tap(h, bought == "0" ? list.buypage2! : list.buypage3!, "buy");
        Assert.Equal(message, list.textepagefermee!.Value);
        Assert.False(list.confirmerlepopup!.ActiveSelf);
        Tap(h, list.pagefermee!, "fermer");
        Assert.False(list.pagefermee!.ActiveSelf);
        Assert.Equal("99999", savegold);
    }

    [Fact]
    public void Buying_page_two_with_exactly_3000_leaves_0_and_uncovers_it_until_the_next_visit()
    {
        using var h = WithLevels("de");
        (saveacte1, savegold) = ("115", "3000");
        var m = Open(h);
        var one = Show(h, m, 1);
        // Pages count from 0 here, so Page 1 is the one the texts call page 2.
        var pager = one.GameObject.GetComponentInChildren<PageScroller>()!;
        // the panel opens on the page of the level to play next; the arrows turn the pages
        Assert.Equal((1, 1f), (pager.Page, pager.Offset));
        MenuKit.Press(h, nameof(Kessi.Game.Scenes.PageArrows.pageprecedente));
        h.Seconds(1);
        Assert.Equal(0, pager.Page);
        // On the first page there is no previous arrow to press, and looking for it throws.
        Assert.Throws<InvalidOperationException>(() => MenuKit.Button(h, nameof(Kessi.Game.Scenes.PageArrows.pageprecedente)));
        MenuKit.Press(h, nameof(Kessi.Game.Scenes.PageArrows.pagesuivante));
        h.Seconds(1);
        Assert.Equal(1, pager.Page);
        // the button of the page-2 cover, pressed where it is on screen
        Tap(h, one.buypage2!, "buy");
        Assert.True(one.confirmerlepopup!.ActiveSelf);
        Assert.Equal("3000 Sonneneruptionen ausgeben?", one.textdepenser!.Value);

        // no keeps the balance; yes spends it
        Tap(h, one.confirmerlepopup, "non");
        Assert.False(one.confirmerlepopup.ActiveSelf);
        Assert.Equal("3000", savegold);
        Tap(h, one.buypage2!, "buy");
        Tap(h, one.confirmerlepopup, "oui");
        // The balance is checked in the save field and in the list's own number, which must agree
        // after the purchase.
        Assert.Equal(("0", "1", 0), (savegold, saveacte1bought, one.gold));
        Assert.False(one.buypage2!.ActiveSelf);
        Assert.False(one.confirmerlepopup.ActiveSelf);
        // Buying page 2 uncovers that page alone; the cover of page 3 stays.
        Assert.True(one.buypage3!.ActiveSelf);
        Assert.Equal("0", GameObject.Find("goldtext")!.GetComponent<Text>()!.Value);
        // in memory only, until the next save of the record
        Assert.False(h.Store.HasKey("saveacte1bought"));

        // level 115 is now in reach and the next visit starts with the page uncovered
        h.Tap(one.bouton[14]!.GetComponent<UiElement>()!.ScreenRect.Center);
        // The tap only opens the level's card; the level starts with the card's Play button below.
        Assert.Equal("115", one.carte!.Level);
        MenuKit.Press(h, nameof(LevelCard.jouer));
        Assert.Equal("115", h.Engine.Scenes.ActiveName);
        one = Show(h, Open(h), 1);
        Assert.False(one.buypage2!.ActiveSelf);
    }

    [Fact]
    public void A_page_bought_in_one_act_is_paid_for_when_another_act_sells_one()
    {
        using var h = WithLevels();
        (saveacte1, savegold) = ("115", "6500");
        var m = Open(h);
        // act 3's panel starts first, with the balance of that moment
        var three = Show(h, m, 3);
        m.onclickretourchoix();
        var one = Show(h, m, 1);
        one.buy1();
        one.ouiconfirmer();
        // 6500 less the 3000 for act 1's page 2 leaves 3500, exactly the price of act 3's page.
        Assert.Equal("3500", savegold);
        m.onclickretourchoix();
        Show(h, m, 3);
        // This is the same list object that was first shown when the balance was 6500. Had it kept
        // that number, it would leave 3000 after the sale instead of 0.
        three.buy1();
        three.ouiconfirmer();
        Assert.Equal(("0", "1", "1"), (savegold, saveacte1bought, saveacte3bought));
        // and with the balance spent, another act's offer sees it
        saveacte2 = "215";
        m.onclickretourchoix();
        var two = Show(h, m, 2);
        two.buy1();
        // Frontier 215 would allow the sale, so the error can only come from the balance of 0.
        Assert.True(two.erreurlepopup!.ActiveSelf);
        two.erreurconfirmer();
        Assert.False(two.erreurlepopup.ActiveSelf);
    }

    /// <summary>
    /// Only a plain level number, or the intro's name, leads back to an act. "+215" is refused
    /// although ordinary integer parsing would accept the sign, and numbers past the range give 0,
    /// the chooser.
    /// </summary>
    [Theory]
    [InlineData("101-1", 1)]
    [InlineData("101", 1)]
    [InlineData("142", 1)]
    [InlineData("215", 2)]
    [InlineData("342", 3)]
    [InlineData("442", 4)]
    [InlineData("443", 0)]
    [InlineData("143", 0)]
    [InlineData("0", 0)]
    [InlineData("menu", 0)]
    [InlineData("+215", 0)]
    public void A_return_opens_the_act_of_the_level_left_or_the_chooser(string scenedavant, int act)
    {
        Assert.Equal(act, MenuAventure.ActOf(scenedavant));
    }

    [Fact]
    public void A_return_from_215_opens_act_two_and_a_return_through_the_menu_opens_the_chooser()
    {
        using var h = WithLevels();
        // Has to be set before the level select loads, because that is when it decides which panel
        // to open.
        MenuAventure.scenedavant = "215";
        var m = Open(h);
        Assert.True(m.acte2!.ActiveSelf);
        // One assert over the three joined by "or" requires all of them to be hidden.
        Assert.False(m.choix!.ActiveSelf || m.retour!.ActiveSelf || m.acte1!.ActiveSelf);
        Assert.True(m.retourchoix!.ActiveSelf);
        Assert.False(LoadingOverlay.Showing);

        // back twice: the chooser, then the main menu
        MenuKit.Key("escape");
        h.Step(2);
        Assert.True(m.choix.ActiveSelf && m.retour.ActiveSelf);
        Assert.False(m.acte2.ActiveSelf || m.retourchoix.ActiveSelf);
        MenuKit.Press(h, nameof(MenuAventure.onclickretour));
        // Leaving for the main menu resets scenedavant to "0", which is why the next visit starts
        // at the chooser and not in act 2.
        Assert.Equal(("menu", "0", 0), (h.Engine.Scenes.ActiveName, MenuAventure.scenedavant, MenuChangement.camactuelle));
        MenuKit.Press(h, nameof(MenuPrincipal.unjouer));
        h.Step();
        // The scene was loaded anew, so the earlier reference no longer stands for the menu on
        // screen.
        m = MenuKit.Find<MenuAventure>(h);
        Assert.True(m.choix!.ActiveSelf);
        Assert.False(m.acte2!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_a_pop_up_before_it_leaves_the_act()
    {
        using var h = WithLevels();
        (saveacte1, savegold) = ("115", "3000");
        var m = Open(h);
        var one = Show(h, m, 1);
        one.buy1();
        MenuKit.Key("escape");
        h.Step(2);
        // The first Escape is used up by the pop-up; the act must still be open behind it, and
        // only the second leaves for the chooser.
        Assert.False(one.confirmerlepopup!.ActiveSelf);
        Assert.True(m.acte1!.ActiveSelf);
        MenuKit.Key("escape");
        h.Step(2);
        Assert.True(m.choix!.ActiveSelf);
    }

    /// <summary>
    /// Index is the position in the act's list. The first level of act 1 leads to the intro
    /// "101-1", while the other rows load the scene of the level itself.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "101-1")]
    [InlineData(1, 1, "102")]
    [InlineData(2, 0, "201")]
    [InlineData(4, 42, "443")]
    public void A_level_button_loads_its_scene_behind_the_overlay(int act, int index, string loaded)
    {
        using var h = WithLevels();
        (saveacte1, saveacte2, saveacte4) = ("102", "201", "443");
        var list = Show(h, Open(h), act);
        // Starts from another value, so the 3 asserted below must have been written by starting
        // the level.
        MenuChangementNiveau.camactuelle = Panel.Results;
        list.bouton[index]!.Click();
        // the button opens the level's card; its Play starts the level
        Assert.Equal(list.bouton[index]!.GameObject.Name, list.carte!.Level);
        list.carte.jouer();
        // The overlay is up as soon as Play is pressed, while the scene changes only with the next
        // step.
        Assert.True(LoadingOverlay.Showing);
        Assert.Equal(3, MenuChangementNiveau.camactuelle);
        h.Step();
        Assert.Equal(loaded, h.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_level_whose_scene_is_not_in_the_game_shows_as_not_yet_available_and_cannot_start()
    {
        using var h = WithLevels();
        // Leaves act 2 without its first two levels and act 3 without any, to tell a partly
        // finished act from an empty one.
        h.Engine.Scenes.Remove("201");
        h.Engine.Scenes.Remove("202");
        foreach (var name in Actes.Scenes(3)) h.Engine.Scenes.Remove(name);
        saveacte2 = "203";
        var m = Open(h);
        // an act with none of its levels says so on its button
        var cards = h.Engine.Scenes.Active!.AllComponents.OfType<Text>().Where(t => t.GameObject.Name == "bientot" && t.Transform.Parent!.GameObject.Name.StartsWith("boutonacte")).Select(t => t.Transform.Parent!.GameObject.Name);
        Assert.Equal(["boutonacte3"], cards);

        var two = Show(h, m, 2);
        // The frontier 203 reaches three levels, so three locks are gone, but only 203 still has a
        // scene and can be pressed.
        Assert.Equal([2], Open(two));
        Assert.Equal([0, 1, 2], LocksHidden(two));
        Assert.Equal((true, true, false), (two.bientot[0]!.ActiveSelf, two.bientot[1]!.ActiveSelf, two.bientot[2]!.ActiveSelf));
        Assert.True(two.avis!.GameObject.ActiveSelf);
        Assert.Equal(Traduction.bientot, two.avis.Value);
        // even a click that reaches it (a keyboard, say) starts nothing
        two.bouton[0]!.Click();
        h.Step();
        Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
        Assert.False(LoadingOverlay.Showing);

        // once the scene is in the build it opens by itself
        h.Engine.Scenes.Replace("201", () => Obj("Main Camera").AddComponent<Camera>());
        m = Open(h);
        // Level 202 is still missing, so position 1 stays shut while 0 has come back.
        Assert.Equal([0, 2], Open(Show(h, m, 2)));
        // With every scene of act 1 present, the notice is hidden.
        Assert.False(Show(h, m, 1).avis!.GameObject.ActiveSelf);
    }

    /// <summary>A game whose level files are the given ones only; the built-in files come back afterwards.</summary>
    sealed class Levels : IDisposable
    {
        readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("kessi-levels-");
        public GameHarness H { get; }

        /// <summary>
        /// The files are written before the harness is created because the game reads the folder
        /// while it boots.
        /// </summary>
        public Levels(params (string Name, string Text)[] files)
        {
            foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder.FullName, name + ".lvl"), text);
            H = new GameHarness(new GameOptions { LevelsDir = folder.FullName });
            H.Step(2);
        }

        /// <summary>
        /// Climbs from the test's output folder until it finds the one with Kessi.slnx, so the
        /// level is read from the source tree wherever the tests are built.
        /// </summary>
        public static string Shipped(string name)
        {
            var repo = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(repo.FullName, "Kessi.slnx"))) repo = repo.Parent!;
            return File.ReadAllText(Path.Combine(repo.FullName, "src/game/levels", name + ".lvl"));
        }

        /// <summary>
        /// The level catalogue is static and outlives the harness. It is loaded again from the
        /// built-in files so that later tests don't see this folder's levels, and the folder is
        /// deleted last.
        /// </summary>
        public void Dispose()
        {
            H.Dispose();
            Kessi.Game.Levels.LevelCatalog.Load();
            folder.Delete(true);
        }
    }

    [Fact]
    public void A_boot_given_a_folder_answers_from_it_before_any_level_scene_is_asked_for()
    {
        // the built-in files were read by an earlier boot of this process
        Kessi.Game.Levels.LevelCatalog.Load();
        // Shows that 102 was good beforehand, so the Broken below must come from the folder given
        // to the new boot.
        Assert.Equal(Kessi.Game.Levels.LevelStatus.Ready, Kessi.Game.Levels.LevelCatalog.Status("102"));
        using var levels = new Levels(("101", Levels.Shipped("101")), ("102", "this is not a level\n"));
        Assert.Equal(Kessi.Game.Levels.LevelStatus.Broken, Kessi.Game.Levels.LevelCatalog.Status("102"));
        // A file that can't be read keeps its Broken status but is left out of the list of levels.
        Assert.Equal([101], Kessi.Game.Levels.LevelCatalog.Levels.Select(l => l.Number));
        // Scene 0 is skipped, and the next four must be the two menu scenes, the intro and the
        // first level, in that order.
        Assert.Equal(["menu-niveau", "histoire", "101-1", "101"],
            Enumerable.Range(1, levels.H.Engine.Scenes.Count - 1).Select(levels.H.Engine.Scenes.NameAt).ToArray()[..4]);
    }

    [Fact]
    public void A_level_with_a_damaged_file_stays_shut_and_the_act_says_why()
    {
        using var levels = new Levels(("101", Levels.Shipped("101")), ("102", "this is not a level\n"));
        var h = levels.H;
        // Puts 101 to 103 within reach, so what keeps 102 and 103 shut is their files and not the
        // progress.
        saveacte1 = "103";
        var one = Show(h, Open(h), 1);
        Assert.Equal([0], Open(one));
        // The two causes look different: "!" marks the damaged 102 and "···" marks 103, which has
        // no file.
        Assert.Equal("!", one.bientot[1]!.GetComponent<Text>()!.Value);
        Assert.Equal("···", one.bientot[2]!.GetComponent<Text>()!.Value);
        Assert.Equal(UiTexts.LevelDamaged.En, one.avis!.Value);
    }

    [Fact]
    public void Winning_114_and_pressing_next_shows_115_open_under_the_page_two_cover()
    {
        // 114 asks for five fragments: they lie on the hero's line
        using var levels = new Levels(("114", "control drag\nend 40\ntrail 10 0 18 0 count 5\n"), ("115", "control drag\nend 40\n"));
        var h = levels.H;
        saveacte1 = "114";
        h.Engine.LoadSceneNow("114");
        Assert.True(h.RunUntil(() => Kessi.Game.Scenes.LevelRun.Result == "won", 3000));
        Assert.Equal("115", saveacte1);
        // The result is known before its screen comes up, so the test waits a second time, now for
        // the panel that holds the Next button.
        Assert.True(h.RunUntil(() => MenuChangementNiveau.camactuelle == Panel.Results, 600));
        h.Step(20);
        MenuKit.Press(h, nameof(MenuMort.suivant));
        h.Step();
        Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
        // The act's list is found without pressing an act button, since Next must land in act 1
        // directly.
        var one = h.Engine.Scenes.Active!.AllComponents.OfType<ProgressionMonde1>().Single();
        Assert.True(one.GameObject.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 15), LocksHidden(one));
        // The frontier 115 takes away 15 locks, but only 114 and 115 have a file in this game, so
        // only positions 13 and 14 can be pressed.
        Assert.Equal([13, 14], Open(one));
        Assert.True(one.buypage2!.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 14), MarkersHidden(one));
    }

    [Fact]
    public void The_keyboard_alone_opens_act_one_on_the_next_level_and_starts_it()
    {
        using var h = WithLevels();
        // Level 117 lies on page 2, so that page is marked as bought; the test then needs no
        // purchase to reach it.
        saveacte1 = "117";
        saveacte1bought = "1";
        var m = Open(h);
        h.Step(2);
        // The chooser starts on act 1, so Enter alone opens it.
        Assert.Equal(nameof(MenuAventure.onclickmonde1), h.Engine.Ui.Focus.Focused?.HandlerName);
        MenuKit.Key("enter");
        h.Step(3);
        Assert.True(m.acte1!.ActiveSelf);
        // the panel opens on page 2, the keyboard on level 117
        Assert.Equal("117", h.Engine.Ui.Focus.Focused?.GameObject.Name);
        MenuKit.Key("enter");
        h.Step(2);
        // the card opens with the keyboard on Play
        Assert.Equal(nameof(LevelCard.jouer), h.Engine.Ui.Focus.Focused?.HandlerName);
        MenuKit.Key("enter");
        h.Step(2);
        Assert.Equal("117", h.Engine.Scenes.ActiveName);
    }
}
