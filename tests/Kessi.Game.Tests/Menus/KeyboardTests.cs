/*
 * Drives each screen with key presses and checks where the focus starts, the order Tab follows and
 * where Escape leads. Open signs in, then tabs from the main menu to the button that leads to the
 * wanted screen and presses Enter. Buttons are identified by the name of their handler, both in
 * the expected tables and when the focus is read. Key steps a few frames after each press so that
 * the game has handled it before anything is asserted.
 */
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

/// <summary>Every screen driven by the keys alone: the focus's order, start and wrap, and Escape.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Null when nothing has the focus, which one test uses as the sign that no panel is up.
    /// </summary>
    static string? Focused(GameHarness h) => h.Engine.Ui.Focus.Focused?.HandlerName;
    static string[] Order(GameHarness h) => h.Engine.Ui.Focus.Order.Select(b => b.HandlerName).ToArray();

    static void Key(GameHarness h, string key, int frames = 3)
    {
        MenuKit.Key(key);
        h.Step(frames);
    }

    /// <summary>Brings the named screen up by keys (and a crash for the results).</summary>
    static GameHarness Open(string screen)
    {
        var h = MenuKit.SignedIn();
        switch (screen)
        {
            case "menu": break;
            case "stats": MenuUnderTest.Press(h, nameof(MenuPrincipal.unestats)); break;
            case "credits": MenuUnderTest.Press(h, nameof(MenuPrincipal.uncredit)); break;
            case "shop": MenuUnderTest.Press(h, nameof(MenuPrincipal.unshop)); h.Step(3); break;
            case "settings": MenuUnderTest.Press(h, nameof(SettingsPanel.open)); break;
            case "quit": Key(h, "escape"); break;
            case "story": MenuUnderTest.Press(h, nameof(MenuPrincipal.unehistoire)); h.Step(3); break;
            case "levelselect": MenuUnderTest.Press(h, nameof(MenuPrincipal.unjouer)); h.Step(3); break;
            case "pause": MenuUnderTest.Press(h, nameof(MenuPrincipal.unjouersurvie)); h.Step(5); Key(h, "escape"); break;
            // The results need a finished run: the survival run starts, the hero dies, and 20 more
            // frames pass before the screen is used.
            case "results": MenuUnderTest.Press(h, nameof(MenuPrincipal.unjouersurvie)); h.Step(5); MenuKit.DieAndWaitForResults(h); h.Step(20); break;
            // A misspelt name in the test data fails here instead of quietly testing the main
            // menu.
            default: throw new ArgumentException(screen);
        }
        return h;
    }

    static class MenuUnderTest
    {
        /// <summary>Walks the focus to the button and presses Enter: the keyboard's own way.</summary>
        public static void Press(GameHarness h, string handler)
        {
            // The main menu has 13 buttons, so 20 presses are enough for a full round even if the
            // first Tab only shows the ring. The limit keeps a missing button from looping
            // forever; the assert after it then fails.
            for (int i = 0; i < 20 && Focused(h) != handler; i++) Key(h, "tab", 2);
            Assert.Equal(handler, Focused(h));
            Key(h, "enter");
        }
    }

    /// <summary>
    /// Each row holds the screen's name for Open, its handlers in Tab order, and the handler
    /// focused at the start. The start need not be the first in the order: the main menu begins on
    /// its fourth entry.
    /// </summary>
    public static TheoryData<string, string[], string> Screens => new()
    {
        { "menu", ["lamusique", "unbruitage", "unjouer", "unjouersurvie", "unehistoire", "unshop", "unestats", "uncredit",
            "ShowAchievementsUI", "ShowLeaderboardsUI", "CreateLevel", "open", "ask"], "unjouersurvie" },
        { "stats", ["lamusique", "unbruitage", "exporter", "unretour", "importer"], "unretour" },
        { "credits", ["lamusique", "unbruitage", "unretour"], "unretour" },
        { "shop", ["lamusique", "unbruitage", "cliqueskin1", "cliqueskin2", "cliqueskin3", "pagesuivante", "cliqueskin4", "cliqueskin5",
            "cliqueskin6", "unretour"], "cliqueskin1" },
        { "settings", ["langueprevious", "languenext", "musiquemoins", "musiqueplus", "effetsmoins", "effetsplus", "secousses", "zones", "fantomes", "manettemoins", "manetteplus", "stickdroit", "serveur", "close"], "languenext" },
        { "quit", ["oui", "non"], "non" },
        { "story", ["retour"], "retour" },
        { "levelselect", ["onclickmonde1", "onclickmonde2", "onclickmonde3", "onclickmonde4", "onclickretour", "custom"], "onclickmonde1" },
        { "pause", ["clickcontinuer", "open", "clickquitter", "lamusiqueig", "unbruitage"], "clickcontinuer" },
        { "results", ["regarder", "retour", "rejouer"], "rejouer" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_focus_starts_on_the_main_button_and_tab_walks_every_button_round(string screen, string[] order, string start)
    {
        using var h = Open(screen);
        Assert.Equal(order, Order(h));
        Assert.Equal(start, Focused(h));
        // the first key only shows the ring where the focus is (the screens opened by Enter show it already)
        if (!h.Engine.Ui.Focus.RingVisible) Key(h, "tab", 2);
        Assert.True(h.Engine.Ui.Focus.RingVisible);
        int at = Array.IndexOf(order, start);
        // Runs as many times as there are buttons, so the last press must land on the start again.
        // For "quit" the start is index 1 of 2: the first press gives (1 + 1) % 2 = 0, "oui", and
        // the second (1 + 2) % 2 = 1, "non".
        for (int i = 1; i <= order.Length; i++)
        {
            Key(h, "tab", 2);
            Assert.Equal(order[(at + i) % order.Length], Focused(h));
        }
        // Shift is pressed on its own and stays down through the Tab; the KeyUp event queued after
        // it lets it go.
        Input.Key("shift");
        Key(h, "tab", 2);
        Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: "shift"));
        // Adding the length before subtracting 1 keeps the index from going negative: from index 0
        // of 3 the step back gives 2, and on a screen with a single button it gives 0 again.
        Assert.Equal(order[(at + order.Length - 1) % order.Length], Focused(h));
    }

    [Theory]
    [InlineData("stats", "menu")]
    [InlineData("credits", "menu")]
    [InlineData("shop", "menu")]
    [InlineData("settings", "menu")]
    [InlineData("story", "menu")]
    [InlineData("levelselect", "menu")]
    [InlineData("results", "menu")]
    [InlineData("quit", "menu")]       // no: the question goes, the game stays
    [InlineData("menu", "quit")]       // the main menu asks before it lets the player go
    [InlineData("pause", "countdown")] // Continue, with its 3-2-1
    public void Escape_goes_back_on_every_screen(string screen, string after)
    {
        using var h = Open(screen);
        Key(h, "escape", 4);
        // The quit question is looked for only in the menu scene; elsewhere it stays null and the
        // pattern below does not match.
        var quit = h.Engine.Scenes.ActiveName == "menu" ? MenuKit.Find<QuitQuestion>(h) : null;
        // The order matters: the question and the countdown are tested first, and the screen's own
        // name is used only when neither is on.
        string now = quit is { Asking: true } ? "quit"
            : MenuEnJeu.reprise ? "countdown"
            : SurvivalSwitch.Screen();
        Assert.Equal(after, now);
        Assert.False(h.Engine.QuitRequested);
    }

    [Fact]
    public void Escape_in_a_run_pauses_and_the_countdown_keeps_the_game_paused_without_the_panel()
    {
        using var h = Open("pause");
        Assert.True(MenuEnJeu.isPaused);
        Key(h, "escape");
        // The Escape before this one chose Continue, so the countdown has begun while isPaused is
        // still true.
        Assert.True(MenuEnJeu.reprise);
        Key(h, "escape");   // during the countdown: still paused, no panel
        Assert.True(MenuEnJeu.isPaused);
        Assert.Null(Focused(h));
        // The 3-2-1 takes three seconds; the extra 0.2 s leaves room for its end.
        h.Seconds(3.2f);
        Assert.False(MenuEnJeu.isPaused);
        Assert.Equal("run", SurvivalSwitch.Screen());
    }

    [Fact]
    public void Quit_then_yes_closes_the_game_and_writes_nothing()
    {
        using var h = Open("menu");
        // Null stands for "no save file yet". The same expression is evaluated after quitting, so
        // the comparison catches a file that was created as well as one that was changed.
        var before = File.Exists(h.Store.PathOnDisk) ? File.ReadAllBytes(h.Store.PathOnDisk!) : null;
        MenuUnderTest.Press(h, nameof(QuitQuestion.ask));
        Assert.True(MenuKit.Find<QuitQuestion>(h).Asking);
        // The question starts on No, so a second Enter by habit would not close the game; it takes
        // a Left first.
        Assert.Equal("non", Focused(h));
        Key(h, "left", 2);
        Assert.Equal("oui", Focused(h));
        Key(h, "enter");
        Assert.True(h.Engine.QuitRequested);
        var after = File.Exists(h.Store.PathOnDisk) ? File.ReadAllBytes(h.Store.PathOnDisk!) : null;
        Assert.Equal(before, after);
    }

    [Fact]
    public void Play_again_and_continue_by_keys_alone()
    {
        using var h = Open("results");
        // The results open with the focus on "rejouer", so Enter alone starts the next run.
        Key(h, "enter");
        Assert.Equal("run", SurvivalSwitch.Screen());
        Key(h, "escape");
        Assert.Equal("clickcontinuer", Focused(h));
        // Space presses the focused button just as Enter does.
        Key(h, "space");
        Assert.True(MenuEnJeu.reprise);
    }
}
