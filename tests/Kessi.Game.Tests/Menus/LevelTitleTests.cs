/*
 * Tests level titles in two ways: as a lookup, where NomNiveau.Title turns a key into text once
 * Traduction.Fill has loaded a language, and as a component that shows that text in a scene and
 * clears it after a while. The lookup tests call Fill themselves, because Title reads whatever
 * language was filled last. The scene tests get their language through MenuKit.SignedIn and move
 * time on with the harness.
 */
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

public class LevelTitleTests
{
    [Theory]
    [InlineData("lv1", "\"A major problem\"")]
    [InlineData("lv2", "\"Déjà vu\"")]                 // keys 2 and 3 take the table's names crosswise
    [InlineData("lv3", "\"Size doesn't matter\"")]
    [InlineData("lv7", "\"A major problem II\"")]
    [InlineData("lv8", "\"Déjà vu II\"\r\n<color=#ffa500ff>Reach 36,000 points!</color> ")]
    [InlineData("lv11", "\"Size doesn't matter III\"")]
    [InlineData("lv20", "\"Déjà vu IV\"")]
    [InlineData("lv25", "Where We're Going...")]
    [InlineData("LV1", null)]
    [InlineData("lv26", null)]
    public void A_key_names_its_title(string key, string? title)
    {
        Traduction.Fill("en");
        Assert.Equal(title, NomNiveau.Title(key));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("it")]
    public void The_goal_in_a_title_writes_its_number_as_the_goal_line_does(string lang)
    {
        _ = new Engine();
        Traduction.Fill(lang);
        // The blanks on both sides pin the whole number: English looks for " 36,000 ", so
        // "136,000" would not match.
        Assert.Contains(" " + Numbers.Grouped(36000, lang) + " ", NomNiveau.Title("lv8"));
    }

    [Fact]
    public void The_title_shows_for_two_and_a_half_seconds_of_game_time_and_again_when_shown_again()
    {
        using var h = MenuKit.SignedIn("de");
        NomNiveau? title = null, unknown = null;
        h.Engine.Scenes.Replace("107", () =>
        {
            Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
            var canvas = CanvasObj("RunCanvas");
            title = LevelTitle.Build(canvas.Transform, "lv7");
            unknown = LevelTitle.Build(canvas.Transform, "Titel");
            // "Titel" has no entry in the table. The text set here must survive the first frame,
            // yet is cleared on time like a known title.
            unknown.niveaunom!.Value = "aus der Szene";
        });
        h.Engine.LoadSceneNow("107");
        h.Step();
        Assert.Equal("\"Ein Größenproblem II\"", title!.niveaunom!.Value);
        Assert.Equal("aus der Szene", unknown!.niveaunom!.Value);
        // About 2.4 s of game time leaves the text up. The 3 paused seconds must not count, and
        // 0.2 s more passes the 2.5 s limit.
        h.Seconds(2.4f);
        Assert.NotEqual("", title.niveaunom.Value);

        // a pause holds it on screen
        Time.TimeScale = 0;
        h.Seconds(3);
        Assert.NotEqual("", title.niveaunom.Value);
        Time.TimeScale = 1;
        h.Seconds(0.2f);
        Assert.Equal(("", ""), (title.niveaunom.Value, unknown.niveaunom.Value));

        // Switching the object off and on brings the text back at once, without a step, and starts
        // the time afresh.
        title.GameObject.SetActive(false);
        title.GameObject.SetActive(true);
        Assert.NotEqual("", title.niveaunom.Value);
        h.Seconds(2.6f);
        Assert.Equal("", title.niveaunom.Value);
    }

    [Fact]
    public void A_level_shows_the_title_its_file_names()
    {
        using var h = MenuKit.SignedIn();
        h.Engine.LoadSceneNow("101");
        h.Step();
        var title = MenuKit.Find<NomNiveau>(h);
        Assert.Equal(("lv1", "\"A major problem\""), (title.nomniveau, title.niveaunom!.Value));
    }
}
