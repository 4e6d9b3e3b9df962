/*
 * Checks the ways out of a level's results, to the next level and back to the level select, and
 * that a level opened afterwards starts on its run. Two tests begin from Won, which sets up the
 * results without playing; the last goes through the menus and lets the bot play three levels. The
 * panel and the last scene are held in static fields that outlive a scene, which is why the tests
 * look at them after each change.
 */
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

public class AdventureResultsTests
{
    /// <summary>Level 101 showing its results after a win.</summary>
    static GameHarness Won()
    {
        var h = MenuKit.SignedIn();
        h.Engine.LoadSceneNow("101");
        h.Step(2);
        // These static fields stand in for a played win; the 20 steps then let the results come
        // up. The caller disposes of the harness.
        SaveGPGMort.mort = false;
        MenuChangementNiveau.camactuelle = Panel.Results;
        h.Step(20);
        return h;
    }

    [Fact]
    public void The_results_have_a_sky_of_their_own_and_next_opens_the_following_level()
    {
        using var h = Won();
        var sky = GameObject.Find("ResultsSky")!;
        Assert.True(sky.ActiveSelf);
        Assert.Equal("Results Camera", Camera.Main!.GameObject.Name);
        Assert.False(Kessi.Game.Scenes.LevelScene.Current!.Run.ActiveSelf);

        MenuKit.Press(h, nameof(MenuMort.suivant));
        h.Step(2);
        Assert.Equal("102", h.Engine.Scenes.ActiveName);
        // Left on Results, this static value would carry over into level 102.
        Assert.Equal(Panel.Run, MenuChangementNiveau.camactuelle);
        Assert.Null(GameObject.Find("ResultsSky"));
        Assert.Equal("Main Camera", Camera.Main!.GameObject.Name);
    }

    [Fact]
    public void The_menu_button_returns_to_the_panel_of_the_levels_act()
    {
        using var h = Won();
        MenuKit.Press(h, nameof(MenuMort.retouraventure));
        h.Step();
        Assert.Equal(("menu-niveau", "101"), (h.Engine.Scenes.ActiveName, MenuAventure.scenedavant));
        var m = MenuKit.Find<MenuAventure>(h);
        Assert.True(m.acte1!.ActiveSelf);
        Assert.False(m.choix!.ActiveSelf);
    }

    /// <summary>Taps the button named <paramref name="name"/> where it is on screen.</summary>
    static void TapNamed(GameHarness h, string name)
    {
        // Single makes the tap fail when no active button, or more than one, has the name.
        var all = new List<Button>();
        h.Engine.FindObjectsOfType(all, includeInactive: false);
        h.Tap(all.Single(b => b.GameObject.Name == name && b.IsActiveAndEnabled).GetComponent<UiElement>()!.ScreenRect.Center);
    }

    [Fact]
    public void Levels_played_one_after_another_through_the_level_select_each_start_on_their_run()
    {
        using var h = new GameHarness(new GameOptions { Bot = true, NoAds = true });
        h.Step(4);
        // Set before the menu opens, and above 104, the highest level tapped below.
        GPG_CloudSaveSystem.saveacte1 = "106";
        MenuKit.Press(h, nameof(MenuPrincipal.unjouer));
        h.Step(2);
        var played = new List<string>();
        // Goes forward to 104, then back to 103, so both directions are covered.
        foreach (var level in new[] { "102", "104", "103" })
        {
            // Only the first pass chooses the act; later ones come back from the results straight
            // to its panel.
            if (played.Count == 0) MenuKit.Find<MenuAventure>(h).onclickmonde1();
            h.Step(2);
            TapNamed(h, level);
            // the level's card, then its Play
            h.Step();
            MenuKit.Press(h, nameof(LevelCard.jouer));
            h.Step(20);
            Assert.Equal(level, h.Engine.Scenes.ActiveName);
            // the run shows, not the results of the level before
            Assert.True(Kessi.Game.Scenes.LevelScene.Current!.Run.ActiveSelf, $"{level} after {string.Join(", ", played)}: the run is hidden");
            // Any ending will do, win or loss; the limit of 240 * 125 = 30,000 keeps a stuck level
            // from running forever.
            Assert.True(h.RunUntil(() => Kessi.Game.Scenes.LevelRun.Result != "running", 240 * 125), $"{level} never ended");
            played.Add($"{level} {Kessi.Game.Scenes.LevelRun.Result}");
            h.Step(20);
            MenuKit.Press(h, nameof(MenuMort.retouraventure));
            h.Step(2);
            Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
        }
    }
}
