using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.Bonus;

/// <summary>The time-slow bonus in the survival run: speed taken off for six seconds and given back.</summary>
public class TimeSlowTests
{
    [Theory]
    [InlineData(false, 4f + 0.875f)]
    [InlineData(true, 4f + 0.875f + 0.29f)]   // the give-back uses the grown power
    public void A_speed_up_during_a_slow_stays_and_the_give_back_uses_the_grown_power(bool slow, float end)
    {
        using var h = GameHarness.Survival();
        h.Step(10);
        Assert.Equal(4f, CameraAvancement.velocity.X, 4);
        var button = h.Run.SlowButton.GetComponentInChildren<Text>()!;
        Player.ralentissement = 1;
        if (slow)
        {
            Input.Key("space");
            h.Step(2);
            Assert.Equal(3f, CameraAvancement.velocity.X, 4);
            Assert.Equal("0", button.Value);
        }
        h.Seconds(2f);
        // a lap ends: the view, the hero and the backdrop jump back and everything speeds up
        var cam = h.RunCamera.Transform;
        h.Run.Hero.Transform.Position = new Vector3(Boucle.LapLength + 2f, 0, -11);
        cam.Position = new Vector3(Boucle.LapLength + 0.01f, 0, -25);
        h.Seconds(0.2f);
        Assert.Equal(1.29f, BonusTemps.puissanceralenti, 4);
        h.Seconds(4.5f);
        Assert.Equal(end, CameraAvancement.velocity.X, 4);
        Assert.True(BonusTemps.delaisderalenti);
        Assert.True(BonusTemps.moderalenti);
        Assert.False(Player.dead);
    }

    [Fact]
    public void The_slow_lasts_six_seconds_to_the_step()
    {
        using var h = GameHarness.Survival();
        h.Step(10);
        Player.ralentissement = 1;
        Input.Key("space");
        Assert.True(h.RunUntil(() => CameraAvancement.velocity.X < 3.5f, 10));
        // from the frame the speed dropped: still slow a tenth of a second before the end, back a tenth after
        h.Seconds(5.9f);
        Assert.Equal(3f, CameraAvancement.velocity.X, 4);
        Assert.False(BonusTemps.delaisderalenti);
        h.Seconds(0.2f);
        Assert.Equal(4f, CameraAvancement.velocity.X, 4);
        Assert.True(BonusTemps.delaisderalenti);
        Assert.True(BonusTemps.moderalenti);
    }
}
