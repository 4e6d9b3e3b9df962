/*
 * Shows the bonus gauges and checks how their label and bar follow the time left. Boot builds one
 * or more sets on a canvas, and a test switches a gauge on, steps the engine and reads the
 * children through Label and Fill. Activating a gauge starts its count at the full amount. The
 * grow and slide counts are static, while the time-slow count is read from its own component.
 */
using Kessi.Platform;

namespace Kessi.Game.Tests.Bonus;

public sealed class GaugeTests
{
    const float Dt = BonusScene.Dt;

    /// <summary>
    /// Builds the requested number of sets but returns only the first; a second grow gauge is
    /// reached through Gauge2.
    /// </summary>
    static Engine Boot(out GaugeSet set, int sets = 1)
    {
        var built = new List<GaugeSet>();
        var e = BonusScene.Boot(() =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < sets; i++) built.Add(Gauges.Build(canvas.Transform));
        });
        set = built[0];
        return e;
    }

    /// <summary>
    /// A name that matches none of the first three, even a misspelt one, yields the time-slow
    /// gauge.
    /// </summary>
    static GameObject Pick(GaugeSet set, string which) => which switch
    {
        "grow" => set.Grow, "shrink" => set.Shrink, "slide" => set.Slide, _ => set.TimeSlow,
    };

    static string Label(GameObject gauge) => gauge.Transform.Find("TextIndicator")!.GameObject.GetComponent<Text>()!.Value;
    static float Fill(GameObject gauge) => gauge.Transform.Find("LoadingBar")!.GameObject.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// The label drops the fraction of a second, so one frame after a start at 10 the amount is
    /// just under 10 and reads "9s".
    /// </summary>
    [Theory]
    [InlineData("grow", 10f, "9s")]
    [InlineData("shrink", 10f, "9s")]
    [InlineData("slide", 15f, "14s")]
    [InlineData("timeslow", 6f, "5s")]
    public void A_shown_gauge_counts_its_bonus_down_and_then_stands_empty(string which, float full, string firstLabel)
    {
        var e = Boot(out var set);
        var gauge = Pick(set, which);
        Assert.False(gauge.ActiveSelf);
        gauge.SetActive(true);
        e.Frames(1);
        Assert.Equal(firstLabel, Label(gauge));
        Assert.Equal((full - Dt) / full, Fill(gauge), 4);

        e.Seconds(full / 2);
        Assert.Equal(0.5f, Fill(gauge), 2);
        // Runs one second beyond the full time to show that the amount stops at zero and does not
        // turn negative.
        e.Seconds(full / 2 + 1);
        Assert.Equal("0s", Label(gauge));
        Assert.Equal(0f, Fill(gauge));
        Assert.True(gauge.ActiveSelf, "a gauge never hides itself");

        // shown again: full again
        gauge.SetActive(false);
        gauge.SetActive(true);
        e.Frames(1);
        Assert.Equal(firstLabel, Label(gauge));
    }

    [Fact]
    public void Grow_gauges_share_one_count_and_a_pick_up_refills_it()
    {
        var e = Boot(out var a, sets: 2);
        var b = Gauge2(e);
        a.Grow.SetActive(true);
        b.SetActive(true);
        e.Frames(1);
        // each instance takes its own step off the shared amount
        Assert.Equal(10 - 2 * Dt, RadialProgressBar.currentAmount, 4);
        // Both gauges draw on the shared amount, so two seconds cost four: a little under 6 is
        // left, which reads "5s".
        e.Seconds(2f);
        Assert.Equal("5s", Label(a.Grow));

        // a new grow pick-up while shown
        RadialProgressBar.currentAmount = 10;
        RadialProgressBar.totalAmount = 10;
        e.Frames(1);
        Assert.Equal("9s", Label(a.Grow));
        Assert.Equal("9s", Label(b));

        e.Seconds(2f);
        b.SetActive(false);
        b.SetActive(true);
        // No frame runs after the reactivation, so the refill must happen in the activation
        // itself. It refills the count for the other gauge as well, although that one stayed
        // visible.
        Assert.Equal(10f, RadialProgressBar.currentAmount);
    }

    /// <summary>
    /// Relies on the search including inactive gauges, since it is called before either is shown,
    /// and on it listing the first set's gauge first. Otherwise index 1 would not be the second
    /// set's gauge.
    /// </summary>
    static GameObject Gauge2(Engine e)
    {
        var grows = new List<RadialProgressBar>();
        e.FindObjectsOfType(grows);
        return grows[1].GameObject;
    }

    [Fact]
    public void Gauges_freeze_while_the_game_is_paused()
    {
        var e = Boot(out var set);
        set.Slide.SetActive(true);
        set.TimeSlow.SetActive(true);
        e.Seconds(1.5f);
        float slide = RadialProgressBarGlisse.currentAmount;
        float slow = set.TimeSlow.GetComponent<RadialProgressBarRalenti>()!.currentAmount;
        Time.TimeScale = 0;
        e.Seconds(20f);
        Assert.Equal(slide, RadialProgressBarGlisse.currentAmount);
        Assert.Equal(slow, set.TimeSlow.GetComponent<RadialProgressBarRalenti>()!.currentAmount);
        Assert.Equal("13s", Label(set.Slide));
        Time.TimeScale = 1;
        // The slide gauge goes on from 13.5 to 7.5 and reads "7s"; the time-slow gauge had 4.5
        // left, so six seconds empty it.
        e.Seconds(6f);
        Assert.Equal("0s", Label(set.TimeSlow));
        Assert.Equal("7s", Label(set.Slide));
    }

    [Fact]
    public void The_shrink_gauge_keeps_its_own_count()
    {
        var e = Boot(out var set);
        set.Grow.SetActive(true);
        e.Seconds(4.5f);
        set.Shrink.SetActive(true);
        e.Seconds(1.25f);
        // Grow has run 5.75 s and has 4.25 left, while shrink has run 1.25 s and has 8.75 left.
        // With a shared count the two labels would agree.
        Assert.Equal("4s", Label(set.Grow));
        Assert.Equal("8s", Label(set.Shrink));
    }
}
