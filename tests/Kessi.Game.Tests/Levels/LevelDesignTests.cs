using Kessi.Game.Levels;

namespace Kessi.Game.Tests;

/// <summary>Rules of the adventure's design that hold over its level files.</summary>
public sealed class LevelDesignTests
{
    /// <summary>Half the view's width in a 16:9 window, the usual one (a 4:3 view shows less).</summary>
    const float ViewHalfWidth = 8.9f;
    /// <summary>How long a level's title stands at the start (docs/levels.md): a level without texts is read by it.</summary>
    const float TitleSeconds = 2.5f;

    [Theory]
    [InlineData("101")]
    [InlineData("201")]
    [InlineData("401")]
    public void An_acts_first_level_brings_no_rock_near_the_hero_until_its_texts_are_read_and_the_control_tried(string scene)
    {
        LevelCatalog.Load(null);
        var l = LevelCatalog.Get(scene)!;
        float textsEnd = l.Texts.Where(t => t.OnView).Select(t => t.From + t.For).DefaultIfEmpty(l.Title != null ? TitleSeconds : 0).Max();
        // rocks at the edges, far from the middle line where the hero starts, are shown, not met
        float firstRock = l.Rocks.Where(r => MathF.Abs(r.Position.Y) - r.Size / 2 < 3f).Min(r => (r.Position.X - r.Size / 2 - ViewHalfWidth) / l.Speed);
        // a player reading the last words still has a few seconds to try the control on open ground
        Assert.True(firstRock >= textsEnd + 3f, $"{scene}: the first rock shows at {firstRock:0.0} s, the texts end at {textsEnd:0.0} s");
    }

    [Fact]
    public void No_level_is_another_reseeded()
    {
        // a level reseeded or rewritten line by line keeps its rocks where they were: four in five
        // on the same spots is one level twice (walls without a door at the same x make a few such
        // spots in any two levels, so the bar is high; LevelCopyTests holds the placements)
        LevelCatalog.Load(null);
        var levels = LevelCatalog.Levels.Where(l => l.Rocks.Count >= 20).OrderBy(l => l.Number).Select(l => (l.Scene, Spots: Spots(l))).ToList();
        var reseeded = new List<string>();
        for (int i = 0; i < levels.Count; i++)
            for (int j = i + 1; j < levels.Count; j++)
            {
                var (a, b) = (levels[i], levels[j]);
                var (small, big) = a.Spots.Count <= b.Spots.Count ? (a.Spots, b.Spots) : (b.Spots, a.Spots);
                if (small.Count(big.Contains) > 0.8f * small.Count) reseeded.Add($"{a.Scene}/{b.Scene}");
            }
        Assert.True(reseeded.Count == 0, "levels with four in five rocks on the same spots: " + string.Join(", ", reseeded));
    }

    static HashSet<(int, int)> Spots(LevelData d) =>
        d.Rocks.Select(r => ((int)MathF.Round(r.Position.X * 10), (int)MathF.Round(r.Position.Y * 10))).ToHashSet();
}
