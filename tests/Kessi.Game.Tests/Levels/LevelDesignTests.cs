using Kessi.Game.Levels;

namespace Kessi.Game.Tests;

/// <summary>Rules of the adventure's design that hold over its level files.</summary>
[Collection("statics")]
public sealed class LevelDesignTests
{
    /// <summary>Half the view's width in a 16:9 window, the usual one (a 4:3 view shows less).</summary>
    const float ViewHalfWidth = 8.9f;

    [Theory]
    [InlineData("101")]
    [InlineData("201")]
    public void An_acts_first_level_brings_no_rock_near_the_hero_until_its_texts_are_read_and_the_control_tried(string scene)
    {
        LevelCatalog.Load(null);
        var l = LevelCatalog.Get(scene)!;
        float textsEnd = l.Texts.Where(t => t.OnView).Max(t => t.From + t.For);
        // rocks at the edges, far from the middle line where the hero starts, are shown, not met
        float firstRock = l.Rocks.Where(r => MathF.Abs(r.Position.Y) - r.Size / 2 < 3f).Min(r => (r.Position.X - r.Size / 2 - ViewHalfWidth) / l.Speed);
        // a player reading the last words still has a few seconds to try the control on open ground
        Assert.True(firstRock >= textsEnd + 3f, $"{scene}: the first rock shows at {firstRock:0.0} s, the texts end at {textsEnd:0.0} s");
    }
}
