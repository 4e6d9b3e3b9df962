/*
 * Plays the intro scene "101-1" and checks its camera shake, its tint, its length and the ways to
 * leave it. Intro signs in, swaps scene "101" for a bare camera or removes it, and only then loads
 * the intro, so each test knows where the intro can lead. Timings are read from the game's clock
 * relative to the moment the scene has loaded.
 */
using System.Numerics;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

public class IntroTests
{
    static GameHarness Intro(bool withFirstLevel = true)
    {
        var h = MenuKit.SignedIn();
        if (withFirstLevel) h.Engine.Scenes.Replace("101", () => Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>());
        else h.Engine.Scenes.Remove("101");
        h.Engine.LoadSceneNow("101-1");
        return h;
    }

    [Fact]
    public void The_intro_shakes_to_its_schedule_fades_orange_and_loads_101_after_13_seconds_whatever_is_pressed()
    {
        using var h = Intro();
        Assert.False(LoadingOverlay.Showing);
        var fade = MenuKit.Find<FadeIn>(h);
        var cam = Camera.Main!.Transform;
        // Read before the first step, so every later distance is measured from the resting
        // position.
        var origin = cam.LocalPosition;

        // the largest distance from the start position in each stretch of the schedule
        (float From, float To, float Max)[] stretches = [(0, 1.96f, 0), (2.04f, 4.46f, 0.05f), (4.54f, 8.96f, 0.15f), (9.04f, 10.96f, 0.05f)];
        // The stretches stop 0.04 s short of each changeover (2, 4.5, 9 and 11 s) and resume 0.04
        // s after it, so a frame near the boundary is counted in neither.
        var seen = new float[stretches.Length];
        // then the view stays where the last shake left it
        var still = new HashSet<Vector3>();
        float t = 0, t0 = Time.TimeSinceStart;
        while (t < 12.9f)
        {
            // presses change nothing
            if ((int)(t * 125) % 100 == 0) h.Tap(new Vector2(640, 360)); else h.Step();
            // Taken from the clock instead of counted, so the schedule stays aligned whatever time
            // a tap uses up.
            t = Time.TimeSinceStart - t0;
            for (int i = 0; i < stretches.Length; i++)
                if (t >= stretches[i].From && t <= stretches[i].To)
                    seen[i] = MathF.Max(seen[i], Vector3.Distance(cam.LocalPosition, origin));
            if (t >= 11.04f) still.Add(cam.LocalPosition);
            // The window is 0.008 s wide, one step at 125 steps a second, so the tint is sampled
            // about once, near 1 s. The expected values are then 0.95 for green and 0.87 for blue,
            // compared to two decimals.
            if (MathF.Abs(t - 1f) < 0.004f)
            {
                // white turning yellow, then orange: blue falls faster than green
                Assert.Equal(1 - 50 * 0.001f, fade.Tint.G, 2);
                Assert.Equal(1 - 50 * 0.0026f, fade.Tint.B, 2);
                Assert.True(fade.Tint.A > 0.98f);
            }
        }
        for (int i = 0; i < stretches.Length; i++)
        {
            Assert.True(seen[i] <= stretches[i].Max + 1e-4f, $"stretch {i}: {seen[i]}");
            // The upper bound alone would pass for a camera that never moves, so a shaking stretch
            // must also exceed half its limit, for example 0.075 out of 0.15.
            if (stretches[i].Max > 0) Assert.True(seen[i] > stretches[i].Max * 0.5f, $"stretch {i} barely moved: {seen[i]}");
        }
        // Positions are compared exactly, so any drift after 11.04 s would add a second entry to
        // the set.
        Assert.Single(still);
        // after 6 s the glare goes quickly
        Assert.True(fade.Tint.A < 0);
        Assert.Equal("101-1", h.Engine.Scenes.ActiveName);
        Assert.True(h.RunUntil(() => h.Engine.Scenes.ActiveName == "101", 30));
        Assert.InRange(Time.TimeSinceStart - t0, 13f, 13.1f);
    }

    [Fact]
    public void Without_its_first_level_the_intro_ends_on_the_level_select()
    {
        using var h = Intro(withFirstLevel: false);
        // The budget of 14 * 125 steps is 14 s at 125 steps a second, one second more than the
        // intro's 13.
        Assert.True(h.RunUntil(() => h.Engine.Scenes.ActiveName != "101-1", 14 * 125));
        Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("tap")]
    [InlineData("button")]
    public void Once_seen_the_intro_is_skipped_by_a_key_a_click_or_its_button(string how)
    {
        using var h = Intro();
        Assert.False(MenuKit.Find<IntroSkip>(h).bouton!.ActiveSelf);
        // the first level has been played: the intro has been seen
        LevelRecords.Started("101", practice: false);
        // Loads the intro again, so that it starts with the record already in place.
        h.Engine.LoadSceneNow("101-1");
        h.Step(2);
        Assert.True(MenuKit.Find<IntroSkip>(h).bouton!.ActiveSelf);
        if (how == "space") { MenuKit.Key("space"); h.Step(2); }
        else if (how == "tap") h.Tap(new Vector2(300, 200));
        else MenuKit.Press(h, nameof(IntroSkip.passer));
        h.Step();
        Assert.Equal("101", h.Engine.Scenes.ActiveName);
    }
}
