using System.Globalization;
using Kessi.Game.Levels;

namespace Kessi.Game.Tests;

/// <summary>
/// No two levels of the catalogue are one level: they share at most a third of their placements (a rock, a
/// wall, a row, a trail, a spinner, a hole, a pick-up, a meteor pattern or shower: one statement each), however
/// far along the course one of them is moved.
/// </summary>
public class LevelCopyTests
{
    const float MostShared = 1f / 3;
    /// <summary>How far along (units) a copy may have been moved and still be found.</summary>
    const int MostShift = 30;

    static readonly HashSet<string> NotPlacements = ["control", "speed", "end", "title", "reward", "goal", "start", "countdown", "growth", "pointer", "text"];

    /// <summary>Which numbers of a statement are x along the course (the rest must match as they are).</summary>
    static int[] XsOf(string keyword) => keyword switch
    {
        "rock" or "fragment" or "spinner" or "blackhole" or "wall" => [1],
        "line" or "trail" => [1, 3],
        "pickup" => [2],
        _ => [],
    };

    /// <summary>A level's placements: each statement's words without its x (numbers to the half unit), and its x in half units.</summary>
    static List<(string Shape, int[] Xs)> Placements(string text)
    {
        static string Half(string w) => float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? MathF.Round(v * 2).ToString(CultureInfo.InvariantCulture) : w;
        var list = new List<(string, int[])>();
        foreach (var raw in text.Split('\n'))
        {
            var words = raw.Split('#')[0].Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0 || NotPlacements.Contains(words[0])) continue;
            var at = XsOf(words[0]);
            var xs = at.Where(i => i < words.Length).Select(i => (int)MathF.Round(float.Parse(words[i], CultureInfo.InvariantCulture) * 2)).ToArray();
            // a shower is compared by its numbers as they are, within a margin
            var shape = words[0] == "meteors" ? string.Join(' ', words) : string.Join(' ', words.Select((w, i) => at.Contains(i) ? "x" : Half(w)));
            list.Add((shape, xs));
        }
        return list;
    }

    /// <summary>The most placements of <paramref name="a"/> that, all moved along by one distance, are placements of <paramref name="b"/>.</summary>
    static int Shared(List<(string Shape, int[] Xs)> a, List<(string Shape, int[] Xs)> b)
    {
        // two steady showers a few numbers apart are one shower
        int showers = a.Any(p => b.Any(q => SameShower(p.Shape, q.Shape))) ? 1 : 0;
        var there = b.Select(p => p.Shape + "@" + string.Join(',', p.Xs)).ToHashSet();
        int best = 0;
        for (int shift = -2 * MostShift; shift <= 2 * MostShift; shift++)
        {
            int n = 0;
            foreach (var (shape, xs) in a)
                if (!IsShower(shape) && there.Contains(shape + "@" + string.Join(',', xs.Select(x => x + shift)))) n++;
            best = Math.Max(best, n);
            // placements without an x (a meteor level's) only meet unmoved
            if (a.All(p => p.Xs.Length == 0)) break;
        }
        return best + showers;
    }

    static bool IsShower(string shape) => shape.StartsWith("meteors ", StringComparison.Ordinal);

    /// <summary>Rates, fall speed, size and slant of two showers each within a quarter of each other.</summary>
    static bool SameShower(string a, string b)
    {
        if (!IsShower(a) || !IsShower(b)) return false;
        static float[] Numbers(string shape)
        {
            var w = shape.Split(' ');
            float N(string s) => float.Parse(s, CultureInfo.InvariantCulture);
            float Opt(string name, float fallback) { int i = Array.IndexOf(w, name); return i > 0 ? N(w[i + 1]) : fallback; }
            return [N(w[1]), N(w[2]), Opt("speed", 6), Opt("size", 0.32f), Opt("slant", 0.5f)];
        }
        var (x, y) = (Numbers(a), Numbers(b));
        return x.Zip(y).All(p => MathF.Abs(p.First - p.Second) <= 0.25f * MathF.Max(p.First, p.Second) + 0.01f);
    }

    static IEnumerable<string> Copies(IReadOnlyList<(string Scene, string Text)> files)
    {
        var placed = files.Select(f => (f.Scene, P: Placements(f.Text))).ToList();
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                int fewest = Math.Min(a.P.Count, b.P.Count);
                if (fewest == 0) continue;
                int shared = Shared(a.P, b.P);
                if (shared > MostShared * fewest) yield return $"{a.Scene}/{b.Scene} share {shared} of {fewest} placements ({100 * shared / fewest} %)";
            }
    }

    static List<(string Scene, string Text)> Catalogue()
    {
        var asm = typeof(LevelCatalog).Assembly;
        var list = new List<(string, string)>();
        foreach (var res in asm.GetManifestResourceNames().Where(n => n.EndsWith(LevelFile.Extension, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var r = new StreamReader(asm.GetManifestResourceStream(res)!);
            list.Add((Path.GetFileNameWithoutExtension(res.Replace('/', Path.DirectorySeparatorChar)), r.ReadToEnd()));
        }
        return list;
    }

    /// <summary>
    /// Pairs found when this check came, in acts whose second pass was still going on; whoever rebuilds one of
    /// them takes its line out (the test says so once it is no copy). No pair may join them.
    /// </summary>
    static readonly HashSet<string> StillToRebuild = [];

    [Fact]
    public void No_two_levels_share_more_than_a_third_of_their_placements()
    {
        var files = Catalogue();
        Assert.True(files.Count > 100);
        var copies = Copies(files).ToList();
        var pairs = copies.Select(c => c[..c.IndexOf(' ')]).ToHashSet();
        var found = copies.Where(c => !StillToRebuild.Contains(c[..c.IndexOf(' ')])).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
        var mended = StillToRebuild.Except(pairs).ToList();
        Assert.True(mended.Count == 0, "no copies any more, take them out of StillToRebuild: " + string.Join(", ", mended));
    }

    [Theory]
    [InlineData("rock 30 0 1\nrock 40 2 1\nwall 50 door 0 3\nline 60 -4 70 -1 count 4\n", "rock 35 0 1\nrock 45 2 1\nwall 55 door 0 3\nline 65 -4 75 -1 count 4\n", true)]
    [InlineData("rock 30 0 1\nrock 40 2 1\nwall 50 door 0 3\n", "rock 30 0 1\nrock 40 -2 1\nwall 50 door 1 3\nrock 60 0 2\nrock 70 3 1\n", false)]
    [InlineData("rock 30 0 1\nrock 40 2 1\nrock 50 -2 1\n", "rock 30 0 2\nrock 40 2 2\nrock 50 -2 2\n", false)]
    [InlineData("meteors 1.2 2.8 speed 6\n", "meteors 1.2 2.8 speed 6\n", true)]
    [InlineData("meteors 1.2 2.8 speed 6\n", "meteors 1.2 2.6 speed 7.5 slant 0.6\n", true)]
    [InlineData("meteors 1.2 2.8 speed 6\n", "meteors 2 3.6 speed 7 slant 1.1\n", false)]
    [InlineData("meteors 0.3 0.6 speed 5\nwave 3\nwave 6\nwave 9\n", "meteors 0.3 0.5 speed 5\ncurtain 3\ncurtain 6\ncurtain 9\n", false)]
    [InlineData("wave 3\nwave 6\ncurtain 9 gap 2\n", "wave 3\nwave 6\naimed 9\nring 12 20 0 0 0 0\n", true)]
    public void A_copy_moved_along_the_course_is_still_a_copy_and_other_sizes_heights_or_patterns_are_not(string a, string b, bool copy) =>
        Assert.Equal(copy, Copies([("111", a), ("112", b)]).Any());
}
