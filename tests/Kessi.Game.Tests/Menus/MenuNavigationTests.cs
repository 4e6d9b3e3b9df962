/*
 * Drives the main menu through its buttons, its keys and the static MenuChangement.camactuelle,
 * then checks which panels are active, what SurvivalSwitch.Screen() reports and which scene is
 * loaded. Each test owns a fresh harness, from MenuKit.SignedIn or GameHarness.Survival, and
 * disposes of it. A panel number written straight into camactuelle only reaches the panels on a
 * step, so those tests step before they read. A press through MenuKit can be checked straight
 * away.
 */
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

public class MenuNavigationTests
{
    /// <summary>
    /// Joins the names of the active objects in the fixed order of the array, so one comparison
    /// proves what is shown and what is hidden. With the shop open it gives "shop,menumusique".
    /// </summary>
    static string Shown(MenuChangement m) =>
        string.Join(",", new[] { ("fond", m.fond), ("fond1", m.fond1), ("shop", m.shop), ("credit", m.credit), ("menumusique", m.menumusique) }
            .Where(p => p.Item2!.ActiveSelf).Select(p => p.Item1));

    [Theory]
    [InlineData(0, "fond,menumusique")]
    [InlineData(1, "fond1,menumusique")]
    [InlineData(2, "shop,menumusique")]
    [InlineData(5, "credit,menumusique")]
    public void The_panel_number_picks_the_panel(int value, string shown)
    {
        using var h = MenuKit.SignedIn();
        var m = MenuKit.Find<MenuChangement>(h);
        MenuChangement.camactuelle = value;
        h.Step();
        Assert.Equal(shown, Shown(m));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(-1)]
    public void Other_numbers_leave_the_panels_as_they_are(int value)
    {
        using var h = MenuKit.SignedIn();
        var m = MenuKit.Find<MenuChangement>(h);
        // Starting from the statistics panel makes the test tell: if one of the other numbers fell
        // back to the main panel, the result would read "fond,menumusique" instead of
        // "fond1,menumusique".
        MenuChangement.camactuelle = Panel.Statistics;
        h.Step();
        MenuChangement.camactuelle = value;
        h.Step(3);
        Assert.Equal("fond1,menumusique", Shown(m));
    }

    // every panel of the main menu has a way back: its back button and the back key
    [Theory]
    [InlineData("unestats", "fond1,menumusique", "stats")]
    [InlineData("unshop", "shop,menumusique", "shop")]
    [InlineData("uncredit", "credit,menumusique", "credits")]
    public void Every_panel_opens_from_its_button_and_leaves_by_back_button_and_key(string open, string panel, string screen)
    {
        using var h = MenuKit.SignedIn();
        var m = MenuKit.Find<MenuChangement>(h);
        // Both ways back are tried on the same harness, so the second round also proves that a
        // panel opens again after it was left.
        foreach (bool byKey in new[] { false, true })
        {
            MenuKit.Press(h, open);
            Assert.Equal(panel, Shown(m));
            Assert.Equal(screen, SurvivalSwitch.Screen());
            Assert.True(MenuKit.Button(h, "unretour").Interactable);
            if (byKey)
            {
                // MenuKit.Key only queues the key, so frames must follow before the result can be
                // read; MenuKit.Press goes through the harness's own tap.
                MenuKit.Key("escape");
                h.Step(2);
            }
            else MenuKit.Press(h, "unretour");
            Assert.Equal(Panel.Menu, MenuChangement.camactuelle);
            Assert.Equal("fond,menumusique", Shown(m));
            Assert.Equal("menu", SurvivalSwitch.Screen());
        }
    }

    [Theory]
    [InlineData(true, "<color=#00FF24>Connected</color> ", 0x00FF24u)]
    [InlineData(false, "<color=#FF1100>Disconnected</color> ", 0xFF1100u)]
    public void The_status_line_follows_the_sign_in_state_from_the_next_frame(bool signedIn, string text, uint colour)
    {
        using var h = MenuKit.SignedIn();
        var status = MenuKit.Find<MenuPrincipal>(h).statusco!;
        // The opposite state gets a frame of its own first. The harness starts signed in, so
        // without this the connected case could pass on a line that was never updated.
        PlayGamesScript.lesuccess = !signedIn;
        h.Step();
        PlayGamesScript.lesuccess = signedIn;
        h.Step();
        Assert.Equal(text, status.Value);
        Assert.Equal(Color.FromHex(colour), status.Runs[0].Color);
        // The text goes on with a blank after the closing colour tag, so the parsed runs begin
        // with the coloured word and end with a run of " ".
        Assert.Equal(" ", status.Runs[^1].Text);
    }

    [Fact]
    public void The_buttons_are_labelled_from_the_table()
    {
        using var h = MenuKit.SignedIn("fr");
        // Looks the button up by its handler and not by its caption, so a wrong caption fails the
        // comparison and not the search.
        string Label(string handler) => MenuKit.Button(h, handler).GameObject.GetComponentInChildren<Text>()!.Value;
        Assert.Equal("Histoire", Label("unehistoire")); // it opens the story, and says so
        Assert.Equal("Boutique", Label("unshop"));
        Assert.Equal("Statistiques", Label("unestats"));
        Assert.Equal("Crédits", Label("uncredit"));
        Assert.Equal("Succès", Label("ShowAchievementsUI"));
        Assert.Equal("Classement", Label("ShowLeaderboardsUI"));
        Assert.Equal("Aventure", Label("unjouer"));
        Assert.Equal("Survie", Label("unjouersurvie"));
    }

    [Fact]
    public void Adventure_and_story_load_their_scenes_behind_the_overlay_and_come_back()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unjouer");
        Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
        Assert.Equal("levelselect", SurvivalSwitch.Screen());
        // covered while it loads, uncovered on its first frame
        Assert.True(LoadingOverlay.Showing);
        h.Step();
        Assert.False(LoadingOverlay.Showing);
        Assert.Equal("Adventure", h.Engine.Scenes.Active!.AllComponents.OfType<Text>().Single(t => t.GameObject.Name == "aventure").Value);

        // A stale panel number is planted on purpose: going back has to reset it to Menu, or the
        // menu scene would open on the statistics.
        MenuChangement.camactuelle = Panel.Statistics;
        MenuKit.Press(h, "onclickretour");
        Assert.Equal("menu", h.Engine.Scenes.ActiveName);
        Assert.Equal(Panel.Menu, MenuChangement.camactuelle);
        Assert.Equal("menu", SurvivalSwitch.Screen());
        // signed in once per process: coming back does not cover the menu again
        Assert.False(LoadingOverlay.Showing);

        MenuKit.Press(h, "unehistoire");
        Assert.Equal("histoire", h.Engine.Scenes.ActiveName);
        Assert.False(LoadingOverlay.Showing);
        MenuKit.Key("escape");
        h.Step(3);
        Assert.Equal("menu", h.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_dev_key_fills_the_record_only_with_the_dev_option()
    {
        foreach (bool dev in new[] { false, true })
        {
            using var h = MenuKit.SignedIn(dev: dev);
            MenuKit.Key(MenuPrincipal.DevSaveKey);
            h.Step(2);
            // Without the option the key leaves the starting record, act 101 and no gold; with it
            // the record reads 143 and 20000.
            Assert.Equal(dev ? "143" : "101", GPG_CloudSaveSystem.saveacte1);
            Assert.Equal(dev ? "20000" : "0", GPG_CloudSaveSystem.savegold);
            // in memory only
            Assert.False(h.Store.HasKey("savegold"));
        }
    }

    [Fact]
    public void The_survival_option_presses_the_survival_button_once()
    {
        using var h = GameHarness.Survival();
        h.Step(2);
        Assert.Equal(Panel.Run, MenuChangement.camactuelle);
        Assert.True(h.Run.Root.ActiveSelf);
        Assert.Equal("run", SurvivalSwitch.Screen());
        // back in the menu, it is not pressed again
        h.Engine.LoadSceneNow("menu-niveau");
        // The static still holds Run from the first start. Resetting it before the menu loads
        // means that a Run seen afterwards could only come from a second press.
        MenuChangement.camactuelle = Panel.Menu;
        h.Engine.LoadSceneNow("menu");
        h.Step(3);
        Assert.Equal(Panel.Menu, MenuChangement.camactuelle);
        Assert.Equal("menu", SurvivalSwitch.Screen());
    }

    [Theory]
    [InlineData("unestats", "stats")]
    [InlineData("uncredit", "credits")]
    [InlineData("unjouersurvie", "run")]
    public void A_menu_button_shows_its_screen_in_the_frame_of_the_release(string handler, string screen)
    {
        using var h = MenuKit.SignedIn();
        // Press and release are sent by hand in separate frames, since MenuKit.Press would hide
        // which of them acts. The press alone must leave the menu up; the frame of the release
        // must already report the new screen.
        var at = MenuKit.Button(h, handler).GetComponent<UiElement>()!.ScreenRect.Center;
        Input.Press(at);
        h.Step();
        Assert.Equal("menu", SurvivalSwitch.Screen());
        Input.Release();
        h.Step();
        Assert.Equal(screen, SurvivalSwitch.Screen());
    }
}
