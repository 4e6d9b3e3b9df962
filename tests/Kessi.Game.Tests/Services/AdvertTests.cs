/*
 * Plays the game through a harness to check when adverts appear, what they pause and what they
 * pay. TimerPub.time counts up in static state; a run that ends with it above 60 shows a timed
 * card over the results and restarts the count. Rewarded videos are started by hand from the shop
 * and pay only when watched to the end. Each test begins with Menu, then sets the static save
 * fields or the timer, since the game reads them while it runs.
 */
using Kessi.Game.Scenes;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Services;

public class AdvertTests
{
    /// <summary>
    /// Two steps are enough for the sign-in flag to be set, and the assertion stops a test early if
    /// the game did not come up signed in.
    /// </summary>
    static GameHarness Menu(bool noAds = false, string? lang = null)
    {
        var h = new GameHarness(new GameOptions { NoAds = noAds, Lang = lang });
        h.Step(2);
        Assert.True(PlayGamesScript.lesuccess);
        return h;
    }

    static LocalAdService Ads => (LocalAdService)GameServices.Ads!;
    /// <summary>
    /// A placement that was never shown has no entry and counts as 0.
    /// </summary>
    static int TimedShown => Ads.Shown.GetValueOrDefault(AdsButton.placementId);
    static GameObject? Cover(GameHarness h) => MenuKit.Find<MenuMortTexte>(h).LoadingPub;

    /// <summary>A survival attempt that ends with <see cref="TimerPub.time"/> at <paramref name="timer"/> (the timer held still).</summary>
    static void DieWithTimerAt(GameHarness h, float timer)
    {
        MenuKit.Press(h, "unjouersurvie");
        h.Step(10);
        TimerPub.time = timer;
        // The timer is stopped for the whole death: with a start value of 60, a single counted
        // frame would cross the limit and turn the boundary case into a shown advert.
        TimerPub.instanceRef!.Enabled = false;
        MenuKit.DieAndWaitForResults(h);
        TimerPub.instanceRef.Enabled = true;
        h.Step(2);
    }

    /// <summary>
    /// Unlike DieWithTimerAt, this leaves the timer counting during the run, waits out a card if
    /// one came up, and ends back on the menu so that it can be called again.
    /// </summary>
    static void Die(GameHarness h)
    {
        MenuKit.Press(h, "unjouersurvie");
        h.Step(10);
        MenuKit.DieAndWaitForResults(h);
        h.Step(2);
        Assert.True(h.RunUntil(() => !AdvertCard.IsShowing, 1000));
        // the results panel grows in before its buttons are where they belong
        h.Step(40);
        MenuKit.Press(h, "retour");
    }

    /// <summary>
    /// The limit is strict: 60 shows nothing and 60.5 does. In the last row 61 would be enough, but
    /// the removal flag "1" wins.
    /// </summary>
    [Theory]
    [InlineData(45f, "0", false)]
    [InlineData(60f, "0", false)]
    [InlineData(60.5f, "0", true)]
    [InlineData(61f, "1", false)]
    public void A_run_end_shows_the_timed_advert_only_past_a_minute_and_never_once_removed(float timer, string removed, bool shown)
    {
        using var h = Menu();
        GPG_CloudSaveSystem.saveremovepub = removed;
        DieWithTimerAt(h, timer);
        Assert.Equal(shown ? 1 : 0, TimedShown);
        Assert.Equal(shown, AdvertCard.IsShowing);
        // no advert, no cover: the results are there at once
        if (!shown) Assert.False(Cover(h)!.ActiveSelf);
        else Assert.InRange(TimerPub.time, 0f, 0.01f);
    }

    [Fact]
    public void The_timed_card_holds_the_game_can_be_skipped_after_two_seconds_and_pays_nothing()
    {
        using var h = Menu();
        GPG_CloudSaveSystem.savegold = "40";
        DieWithTimerAt(h, 61);
        var card = AdvertCard.Instance!;
        Assert.Equal(AdvertKind.Timed, card.Showing);
        Assert.Contains(card.Subject, new[] { "skin", "act", "story" });
        Assert.True(Cover(h)!.ActiveSelf);
        // The card freezes the game through the global time scale and silences the audio; both
        // must be restored when it closes.
        Assert.Equal((0f, true), (Time.TimeScale, Audio.Paused));
        // the back key too early, and the results' own play-again key behind it, do nothing
        MenuKit.Key("escape");
        MenuKit.Key("r");
        h.Step(2);
        Assert.Equal(AdvertKind.Timed, card.Showing);
        Assert.True(MenuKit.Switch(h).ResultsShowing);
        // Read after the death rather than compared with 40, so that only what the card itself
        // might add is tested.
        var gold = GPG_CloudSaveSystem.savegold;

        // The time scale is 0 here, yet the card must age past its two seconds, so its own clock
        // cannot run on scaled time.
        h.Seconds(2);
        MenuKit.Press(h, nameof(AdvertCard.close));
        h.Step(2);
        Assert.Null(card.Showing);
        Assert.False(Cover(h)!.ActiveSelf);
        Assert.Equal((1f, false), (Time.TimeScale, Audio.Paused));
        Assert.Equal(gold, GPG_CloudSaveSystem.savegold);
        // the timer stood still while the card was up and counts the game's time again now
        Assert.InRange(TimerPub.time, 0f, 0.1f);
        h.Seconds(1);
        Assert.InRange(TimerPub.time, 0.9f, 1.1f);
    }

    /// <summary>
    /// Showing an advert restarts the count. The 54 seconds plus a short run land between 55 and
    /// 60, so nothing is shown and the count goes on. Four more seconds and a second run then carry
    /// it past 60.
    /// </summary>
    [Fact]
    public void After_an_advert_the_next_needs_another_minute_of_play()
    {
        using var h = Menu();
        DieWithTimerAt(h, 61);
        // played out to its end
        Assert.True(h.RunUntil(() => !AdvertCard.IsShowing, 1000));
        Assert.Equal(1, TimedShown);
        MenuKit.Press(h, "retour");
        // under a minute of play (menu and run) since: no advert
        h.Seconds(54);
        Die(h);
        Assert.Equal(1, TimedShown);
        Assert.InRange(TimerPub.time, 55f, 60f);
        h.Seconds(4);
        Die(h);
        Assert.Equal(2, TimedShown);
    }

    [Fact]
    public void A_level_that_ends_with_an_advert_due_shows_it_over_its_own_results()
    {
        using var h = Menu();
        h.Engine.LoadSceneNow("101");
        // The level is loaded directly instead of through the menu, so the current panel has to be
        // set by hand.
        MenuChangementNiveau.camactuelle = Panel.Run;
        h.Step(5);
        TimerPub.time = 61;
        var hero = h.Engine.Scenes.Active!.AllComponents.OfType<Player>().Single();
        // Only an asteroid active in the scene can hit the hero. Moving the hero onto it, with his
        // own depth kept, ends the level without steering.
        var rock = h.Engine.Scenes.Active.AllComponents.OfType<Collider2D>().First(c => c.GameObject.Tag == "Asteroid" && c.GameObject.ActiveInHierarchy);
        var at = rock.Transform.Position;
        hero.Transform.Position = new System.Numerics.Vector3(at.X, at.Y, hero.Transform.Position.Z);
        Assert.True(h.RunUntil(() => MenuChangementNiveau.camactuelle == Panel.Results, 600));
        h.Step(2);
        Assert.Equal(AdvertKind.Timed, AdvertCard.Instance!.Showing);
        // Levels have their own results component with its own cover, so the Cover helper, which
        // looks in the survival results, does not serve here.
        var cover = MenuKit.Find<MenuMortTexteNiveau>(h).LoadingPub!;
        Assert.True(cover.ActiveSelf);
        Assert.True(h.RunUntil(() => !AdvertCard.IsShowing, 1000));
        h.Step(2);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(1, TimedShown);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_300_and_saves_at_once()
    {
        using var h = Menu();
        GPG_CloudSaveSystem.savegold = "1200";
        // The save number is noted beforehand: a different one afterwards proves that a save was
        // written, not just the balance in memory changed.
        var saves = h.Store.GetString("savesavenumber", "0");
        OpenVideo(h);
        MenuKit.Press(h, nameof(AdsButton.bouton2));
        Assert.Equal(AdvertKind.Rewarded, AdvertCard.Instance!.Showing);
        // One second before the end nothing is paid yet. The next 1.1 seconds pass the end by 0.1,
        // and 1200 becomes 1500.
        h.Seconds(AdvertCard.RewardedLength - 1);
        Assert.Equal("1200", GPG_CloudSaveSystem.savegold);
        h.Seconds(1.1f);
        h.Step(2);
        Assert.False(AdvertCard.IsShowing);
        Assert.Equal("1500", GPG_CloudSaveSystem.savegold);
        Assert.Equal("1500", h.Store.GetString("savegold", ""));
        Assert.NotEqual(saves, h.Store.GetString("savesavenumber", "0"));
        var popup = MenuKit.Find<PubPopUp>(h);
        Assert.Equal((true, true, false), (popup.larecompense!.ActiveSelf, popup.recompense!.ActiveSelf, popup.erreur!.ActiveSelf));

        MenuKit.Press(h, nameof(MenuIAP.okrecompense));
        // Confirming must also clear the static result flags, which would otherwise outlive this
        // popup.
        Assert.Equal((false, false, false), (popup.larecompense.ActiveSelf, PubPopUp.reussi, PubPopUp.lerreur));
        // the balance on the shop follows at once
        MenuKit.Press(h, nameof(MenuIAP.ok));
        h.Step();
        Assert.Equal("1500", MenuKit.Find<MenuBoutique>(h).goldtext!.Value);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void A_rewarded_video_closed_early_pays_nothing_and_says_so(string how)
    {
        using var h = Menu();
        // Removing adverts stops the timed ones only; a rewarded video can still be started.
        GPG_CloudSaveSystem.saveremovepub = "1";
        GPG_CloudSaveSystem.savegold = "1200";
        OpenVideo(h);
        MenuKit.Press(h, nameof(AdsButton.bouton2));
        h.Seconds(5);
        if (how == "back key") MenuKit.Key("escape");
        else MenuKit.Press(h, nameof(AdvertCard.close));
        h.Step(3);
        Assert.False(AdvertCard.IsShowing);
        Assert.Equal("1200", GPG_CloudSaveSystem.savegold);
        // The store holds no balance at all, so closing early did not trigger a save either.
        Assert.False(h.Store.HasKey("savegold"));
        var popup = MenuKit.Find<PubPopUp>(h);
        Assert.Equal((true, false, true), (popup.larecompense!.ActiveSelf, popup.recompense!.ActiveSelf, popup.erreur!.ActiveSelf));
        Assert.Equal("An error occured.", MenuKit.Find<MenuIAP>(h).erreurachat!.Value);
        // the back key closed the card only: the video panel is still there
        Assert.Equal("shop", SurvivalSwitch.Screen());
    }

    [Theory]
    [InlineData("en", "Watch a video", "Close")]
    [InlineData("fr", "Regarder une vidéo", "Fermer")]
    [InlineData("de", "Video ansehen", "Schließen")]
    [InlineData("es", "Ver un vídeo", "Cerrar")]
    [InlineData("it", "Guarda un video", "Chiudi")]
    public void The_video_panel_pairs_watching_with_a_button_that_says_it_closes(string lang, string watch, string close)
    {
        using var h = Menu(lang: lang);
        OpenVideo(h);
        h.Step();
        var panel = MenuKit.Find<MenuIAP>(h).iap!;
        var buttons = new List<Button>();
        // Inactive buttons are left out, so Single in Caption fails if a button is hidden, missing
        // or there twice.
        panel.GetComponentsInChildren(buttons, includeInactive: false);
        string Caption(string button) => buttons.Single(b => b.GameObject.Name == button).GameObject.GetComponentInChildren<Text>()!.Value;
        Assert.Equal((watch, close), (Caption("bouton2"), Caption("ok")));
        MenuKit.Press(h, nameof(MenuIAP.ok));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Without_the_advertising_service_the_video_cannot_start_and_runs_end_without_adverts()
    {
        using var h = Menu(noAds: true);
        Assert.False(Ads.IsInitialized);
        OpenVideo(h);
        var watch = MenuKit.Button(h, nameof(AdsButton.bouton2));
        Assert.False(watch.Interactable);
        Assert.True(MenuKit.Find<AdsVideoNote>(h).note!.ActiveSelf);
        // pressed anyway (a stale button), it fails: no shards, the error face
        MenuKit.Find<AdsButton>(h).bouton2();
        h.Step(2);
        Assert.True(PubPopUp.lerreur);
        Assert.Equal("0", GPG_CloudSaveSystem.savegold);
        // These presses close the error popup, the video panel and the shop in turn, because
        // DieWithTimerAt has to start from the menu.
        MenuKit.Press(h, nameof(MenuIAP.okrecompense));
        MenuKit.Press(h, nameof(MenuIAP.ok));
        MenuKit.Press(h, nameof(MenuBoutiqueBouton.unretour));

        DieWithTimerAt(h, 61);
        Assert.False(AdvertCard.IsShowing);
        Assert.False(Cover(h)!.ActiveSelf);
        // nothing was shown, so the next run end tries again
        Assert.True(TimerPub.time > 60);
    }

    [Fact]
    public void One_advert_timer_lives_across_scene_loads()
    {
        using var h = Menu();
        var first = TimerPub.instanceRef;
        h.Seconds(2);
        MenuKit.Press(h, "unjouer");
        h.Step(2);
        MenuKit.Press(h, "onclickretour");
        h.Step(2);
        Assert.Same(first, TimerPub.instanceRef);
        Assert.Single(h.Engine.PersistentScene.AllComponents.OfType<TimerPub>());
        // Two seconds and a few steps give just over 47, so the count starts near 45 in a new
        // session and was not restarted by the scene changes.
        Assert.InRange(TimerPub.time, 47f, 47.2f);
    }

    /// <summary>
    /// Goes from the menu to the open video panel without starting the video; pressing bouton2 does
    /// that. The long wait after turning the page comes before the press on a button of the next
    /// page.
    /// </summary>
    static void OpenVideo(GameHarness h)
    {
        MenuKit.Press(h, "unshop");
        h.Step(3);
        MenuKit.Press(h, nameof(PageArrows.pagesuivante));
        h.Step(125);
        MenuKit.Press(h, nameof(MenuIAP.display));
        Assert.True(MenuKit.Find<MenuIAP>(h).iap!.ActiveSelf);
    }
}
