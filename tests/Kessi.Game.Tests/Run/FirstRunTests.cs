/*
 * Tests of what the game tells a new player: the hint on where to tap, the card that names a
 * pick-up, and the label of the story button. The run tests enter from the menu, because the saved
 * death count and the device that pressed the button decide what the hint does. They then find the
 * component under the run's root and compare its state and text as the game steps. The pick-up
 * test also reads the preferences back from the data folder, since a kind already seen must stay
 * known.
 */
using System.Numerics;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Run;

public class FirstRunTests
{
    /// <summary>
    /// Starts a run with the given saved death count. The count is set after sign-in and before the
    /// button is pressed, so it is in place when the run begins. The caller disposes the harness.
    /// </summary>
    static GameHarness Start(string deaths)
    {
        var h = MenuKit.SignedIn();
        GPG_CloudSaveSystem.saveMort = deaths;
        MenuKit.Press(h, nameof(MenuPrincipal.unjouersurvie));
        h.Step(3);
        return h;
    }

    /// <summary>
    /// Passing true includes inactive objects, so a hint or card that is hidden is still found.
    /// </summary>
    static T Find<T>(GameHarness h) where T : Component => h.Run.Root.GetComponentInChildren<T>(true)!;

    [Theory]
    [InlineData("en", false, "Click where Kessi should go")]
    [InlineData("en", true, "Touch where Kessi should go")]
    [InlineData("fr", false, "Cliquez là où Kessi doit aller")]
    [InlineData("fr", true, "Touchez là où Kessi doit aller")]
    [InlineData("de", true, "Tippe dorthin, wo Kessi hin soll")]
    [InlineData("es", true, "Toca donde Kessi debe ir")]
    [InlineData("it", true, "Tocca dove deve andare Kessi")]
    public void The_hint_says_click_or_touch_for_the_hand_that_started_the_run(string lang, bool finger, string said)
    {
        using var h = MenuKit.SignedIn(lang);
        GPG_CloudSaveSystem.saveMort = "0";
        // The button's real centre on screen is needed, because the event sent there, touch or
        // click, is what chooses the wording.
        var at = MenuKit.Button(h, nameof(MenuPrincipal.unjouersurvie)).GetComponent<UiElement>()!.ScreenRect.Center;
        if (finger)
        {
            // Touch and lift share Id 1 and are a step apart, so the game sees the finger down
            // before it goes up.
            Input.Enqueue(new InputEvent(InputEventKind.Touch, at, 1));
            h.Step();
            Input.Enqueue(new InputEvent(InputEventKind.Lift, Id: 1));
        }
        else h.Tap(at);
        h.Step(3);
        var hint = Find<FirstRunHint>(h);
        Assert.True(hint.Showing);
        Assert.Equal(said, hint.text!.Value);
    }

    /// <summary>
    /// Zero deaths is the only case here that shows the hint; 1 is the nearest case that must not,
    /// and 57 a count well past it.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("57", false)]
    public void The_hint_shows_only_before_the_first_death_and_goes_at_the_first_teleport(string deaths, bool shown)
    {
        using var h = Start(deaths);
        var hint = Find<FirstRunHint>(h);
        Assert.Equal(shown, hint.Showing);
        Assert.Equal(shown, hint.hint!.ActiveSelf);
        // With the hint hidden there is no spot to check or tap, so those cases end here.
        if (!shown) return;
        Assert.Equal("Click where Kessi should go", hint.text!.Value);
        // A second without any tap must leave the hint up: the teleport ends it, not this much
        // time.
        h.Seconds(1f);
        Assert.True(hint.Showing);
        // the hand points ahead of the hero, clear of the rocks, at a point on screen
        var spot = hint.Spot;
        Assert.True(spot.X > h.Run.Hero.Transform.Position.X);
        var colliders = new List<Collider2D>();
        h.Run.Root.GetComponentsInChildren(colliders, includeInactive: false);
        // The prefix match takes in every tag that begins with "Asteroid", not just the exact one.
        foreach (var c in colliders.Where(c => c.GameObject.Tag.StartsWith("Asteroid")))
            Assert.False(c.OverlapPoint(spot));
        var at = h.RunCamera.WorldToScreen(spot);
        Assert.InRange(at.X, 0, Screen.Width);
        Assert.InRange(at.Y, 0, Screen.Height);

        // Tapping the very spot the hand shows teleports the hero, and that must dismiss the hint.
        h.Tap(at);
        h.Step(2);
        Assert.False(hint.Showing);
        Assert.False(hint.hint.ActiveSelf);
    }

    [Fact]
    public void Each_pick_up_is_named_once_per_player_for_three_seconds()
    {
        // Three deaths keep the first-run hint out of this run, as the cases above show.
        using var h = Start("3");
        var intro = Find<PickupIntro>(h);
        Assert.Empty(Preferences.Current.PickupsSeen);
        var charge = FindTagged(h, "bufftemps");
        Bring(h, charge);
        h.Step(40);
        Assert.Same(charge, intro.Introducing);
        Assert.Equal(Traduction.ralentissement, intro.title!.Value);
        Assert.Equal(UiTexts.PickupUse["bufftemps"].Now, intro.use!.Value);
        // The list is loaded afresh from the data folder, which proves it was saved and not merely
        // held in memory.
        Assert.Equal(["bufftemps"], Preferences.Load(h.DataDir).PickupsSeen);
        // The extra 0.1 s steps past the end of the display time, so the check does not sit on the
        // boundary.
        h.Seconds(PickupIntro.ShowSeconds + 0.1f);
        Assert.Null(intro.Introducing);
        Assert.False(intro.card!.ActiveSelf);

        // the same kind again: nothing more to say
        Bring(h, charge);
        // The same 40 steps were enough for the card to appear the first time, so its absence now
        // means the kind is remembered.
        h.Step(40);
        Assert.Null(intro.Introducing);
    }

    /// <summary>
    /// First throws when nothing carries the tag, so a course without the item fails here.
    /// </summary>
    static GameObject FindTagged(GameHarness h, string tag)
    {
        var list = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(tag, list);
        return list.First();
    }

    /// <summary>
    /// Moves the item, not the hero, to 4 units right of and 3.5 above the camera's centre, keeping
    /// the item's own Z.
    /// </summary>
    static void Bring(GameHarness h, GameObject item)
    {
        var c = h.RunCamera.Transform.Position;
        item.Transform.Position = new Vector3(c.X + 4f, c.Y + 3.5f, item.Transform.Position.Z);
    }

    [Theory]
    [InlineData("en", "Story")]
    [InlineData("fr", "Histoire")]
    [InlineData("de", "Geschichte")]
    [InlineData("es", "Historia")]
    [InlineData("it", "Storia")]
    public void The_button_that_opens_the_story_says_so_in_every_language(string lang, string label)
    {
        using var h = MenuKit.SignedIn(lang);
        var button = MenuKit.Button(h, nameof(MenuPrincipal.unehistoire));
        // The label is read from the Text under the button, so it is the wording on the button
        // itself that is compared.
        Assert.Equal(label, button.GameObject.GetComponentInChildren<Text>()!.Value);
    }
}
