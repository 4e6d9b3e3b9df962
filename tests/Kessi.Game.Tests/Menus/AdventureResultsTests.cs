using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

[Collection("statics")]
public class AdventureResultsTests
{
    /// <summary>Level 101 showing its results after a win.</summary>
    static GameHarness Won()
    {
        var h = MenuKit.SignedIn();
        h.Engine.LoadSceneNow("101");
        h.Step(2);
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
}
