/*
 * Drives the achievements and leaderboards panel with simulated presses, keys and frames, and
 * checks its texts, layout and lifetime. The constructor loads a scene whose full-screen button
 * counts clicks, so a press that leaks through the panel shows up as a number above zero. Tests
 * sign in, report some progress, ask the service to show a screen, then run a frame before looking
 * at the panel. The panel is reached through the static ServiceScreens, so static state is reset
 * before and after each test.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.Services;

public sealed class ServiceScreensTests : ServiceHarness
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at zero every time.
    /// </summary>
    int sceneClicks;

    public ServiceScreensTests()
    {
        GameStatics.ResetAll();
        // The language is set before a panel is built, because the tests compare the displayed
        // words.
        Traduction.Fill("en");
        // a scene with a full-screen button underneath, to see what the panel lets through
        Engine.Scenes.Register("under", () =>
        {
            var go = new GameObject("scene canvas");
            go.AddComponent<Canvas>();
            var e = go.AddComponent<UiElement>();
            e.Stretch = true;
            go.AddComponent<Button>().Bind(() => sceneClicks++, "scene");
        });
        Engine.Scenes.Register("other", () => { });
        Engine.LoadSceneNow("under");
    }

    public override void Dispose()
    {
        GameStatics.ResetAll();
        base.Dispose();
    }

    /// <summary>
    /// Finds the row by its achievement or board id at any depth, then the named part within it. A
    /// missing row or part throws here instead of failing an assertion.
    /// </summary>
    static Text TextOf(string rowId, string part) =>
        ServiceScreens.Panel!.Transform.FindDeep(rowId)!.Find(part)!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// Press and release each get a frame of their own, so the interface sees both changes.
    /// </summary>
    void Click(Vector2 screen)
    {
        Input.Press(screen);
        Engine.Frame(0.008f);
        Input.Release();
        Engine.Frame(0.008f);
    }

    /// <summary>
    /// ScreenRect is used because presses are given in screen coordinates, while the layout test
    /// compares canvas coordinates.
    /// </summary>
    Vector2 CloseButton() => ServiceScreens.Panel!.Transform.FindDeep("close")!.GameObject.GetComponent<UiElement>()!.ScreenRect.Center;

    [Fact]
    public void Achievements_show_progress_and_unlocks_on_top_and_close_by_button_and_back_key()
    {
        var s = SignedIn();
        Assert.True(Await<bool>(d => s.IncrementAchievement(GPGSIds.achievement_grim_reaper, 3, d)));
        Assert.True(Await<bool>(d => s.ReportProgress(GPGSIds.achievement_follower, 100, d)));

        s.ShowAchievementsUI();
        Engine.Frame(0.008f);
        Assert.True(ServiceScreens.IsOpen);
        Assert.Equal("achievements", ServiceScreens.Panel!.Showing);
        // The panel's canvas must be the last in the list, above the scene's own canvas.
        Assert.Same(ServiceScreens.Panel.GetComponent<Canvas>(), Engine.Ui.Canvases[^1]);

        Assert.Equal("Grim Reaper", TextOf(GPGSIds.achievement_grim_reaper, "title").Value);
        Assert.Equal("3 / 10", TextOf(GPGSIds.achievement_grim_reaper, "detail").Value);
        var bar = ServiceScreens.Panel.Transform.FindDeep(GPGSIds.achievement_grim_reaper)!.Find("bar")!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        Assert.False(TextOf(GPGSIds.achievement_grim_reaper, "status").GameObject.ActiveInHierarchy);
        // 3 of 10 steps should fill 0.3 of the bar's width, compared to three decimals.
        Assert.Equal(0.3f, bar.Find("fill")!.GameObject.GetComponent<UiElement>()!.Size.X / bar.GameObject.GetComponent<UiElement>()!.Size.X, 3);
        Assert.Equal("Unlocked", TextOf(GPGSIds.achievement_follower, "status").Value);
        var unlocked = State(s.Snapshot(), GPGSIds.achievement_follower).UnlockedUtc!.Value;
        // The stored time is UTC but the row shows the local date, which can be a different day.
        // English text uses the en-GB short form.
        Assert.Equal(unlocked.ToLocalTime().ToString("d", System.Globalization.CultureInfo.GetCultureInfo("en-GB")),
            TextOf(GPGSIds.achievement_follower, "detail").Value);
        Assert.Equal("Locked", TextOf(GPGSIds.achievement_leader, "status").Value);
        // An achievement without steps shows its state as text, so its bar is present but
        // inactive.
        Assert.False(ServiceScreens.Panel.Transform.FindDeep(GPGSIds.achievement_leader)!.Find("bar")!.GameObject.ActiveInHierarchy);

        // a press beside every control stays on the panel
        Click(new Vector2(Screen.Width / 2f, Screen.Height - 2));
        Assert.Equal(0, sceneClicks);
        Assert.True(ServiceScreens.IsOpen);

        Assert.Equal("close", ServiceScreens.Panel.Transform.FindDeep("close")!.GameObject.GetComponent<Button>()!.HandlerName);
        // The press that closes the panel must not reach the scene button either, although the
        // panel is gone once the click is done.
        Click(CloseButton());
        Assert.False(ServiceScreens.IsOpen);
        Assert.Equal(0, sceneClicks);

        s.ShowLeaderboardsUI();
        Engine.Frame(0.008f);
        Assert.True(ServiceScreens.IsOpen);
        Input.Key("escape");
        Engine.Frame(0.008f);
        Assert.False(ServiceScreens.IsOpen);
    }

    [Fact]
    public void Leaderboards_show_each_best_and_the_panel_outlives_a_scene_load()
    {
        // Replaces the English texts from the constructor before the panel opens, so its labels
        // come out in French.
        Traduction.Fill("fr");
        var s = SignedIn();
        Assert.True(Await<bool>(d => s.ReportScore(GPGSIds.leaderboard_game_progress, 40, d)));
        s.ShowLeaderboardsUI();
        Engine.Frame(0.008f);
        Assert.Equal("leaderboards", ServiceScreens.Panel!.Showing);
        Assert.Equal("40 %", TextOf(GPGSIds.leaderboard_game_progress, "best").Value);
        Assert.Equal("Aucun score", TextOf(GPGSIds.leaderboard_deaths_to_complete_the_adventure, "best").Value);
        Assert.Equal("Progression de l'aventure", TextOf(GPGSIds.leaderboard_game_progress, "title").Value);

        // The reference is kept so that the checks can tell a surviving panel from a new one built
        // after the load.
        var panel = ServiceScreens.Panel;
        Engine.LoadSceneNow("other");
        Engine.Frame(0.008f);
        Assert.Same(panel, ServiceScreens.Panel);
        Assert.True(ServiceScreens.IsOpen);
        Assert.False(panel.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Rows_fit_the_screen_without_overlapping(int width, int height)
    {
        // The size is set before the panel opens, so that its layout is worked out for this
        // screen.
        Screen.Width = width;
        Screen.Height = height;
        var s = SignedIn();
        s.ShowAchievementsUI();
        Engine.Frame(0.008f);
        var canvas = ServiceScreens.Panel!.GetComponent<Canvas>()!.Rect;
        var rects = GPGSIds.Achievements
            .Select(id => ServiceScreens.Panel.Transform.FindDeep(id)!.GameObject.GetComponent<UiElement>()!.CanvasRect).ToList();
        var close = ServiceScreens.Panel.Transform.FindDeep("close")!.GameObject.GetComponent<UiElement>()!.CanvasRect;
        foreach (var r in rects.Append(close))
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= canvas.Width && r.Bottom <= canvas.Height, $"{r} leaves {canvas}");
        var all = rects.Append(close).ToList();
        // Starting j at i + 1 compares each pair once and never a rectangle with itself.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Overlap(all[i], all[j]), $"{all[i]} overlaps {all[j]}");
        // the pieces of a row stay inside it and clear of one another (the bar and the state share a place)
        string[] parts = ["tile", "title", "description", "status", "detail"];
        foreach (var id in GPGSIds.Achievements)
        {
            var row = ServiceScreens.Panel.Transform.FindDeep(id)!;
            var box = row.GameObject.GetComponent<UiElement>()!.CanvasRect;
            Rect Of(string part) => row.Find(part)!.GameObject.GetComponent<UiElement>()!.CanvasRect;
            // The bar must stay inside the row too, but it is left out of the pairwise check
            // because it shares the status text's place. It is compared with the detail text
            // separately.
            foreach (var part in parts.Append("bar"))
            {
                var r = Of(part);
                Assert.True(r.X >= box.X && r.Y >= box.Y && r.Right <= box.Right && r.Bottom <= box.Bottom, $"{id} {part} {r} leaves {box}");
            }
            for (int i = 0; i < parts.Length; i++)
                for (int j = i + 1; j < parts.Length; j++)
                    Assert.False(Overlap(Of(parts[i]), Of(parts[j])), $"{id}: {parts[i]} overlaps {parts[j]}");
            Assert.False(Overlap(Of("bar"), Of("detail")));
        }
    }

    [Fact]
    public void Nothing_opens_before_sign_in()
    {
        // This service is created without signing in, so both requests must be ignored.
        var s = Service();
        s.ShowAchievementsUI();
        s.ShowLeaderboardsUI();
        Assert.False(ServiceScreens.IsOpen);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at 10
    /// and another starting at 10 are clear of each other.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
