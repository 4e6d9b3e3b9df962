using System.Globalization;
using System.Numerics;

namespace Kessi.Game.Levels;

/// <summary>The figures of a level's layout that say how hard it is (docs/levels.md has the table).</summary>
public readonly record struct LayoutFigures(
    string Scene, float Seconds, float RocksPer10Mean, int RocksPer10Peak, float NarrowestGap, float NarrowestGapAt, int Fragments, int Spinners, int BlackHoles)
{
    /// <summary>The hero's silhouette height at base size, the unit of the gaps.</summary>
    public const float HeroHeight = 0.64f;

    public float NarrowestGapInHeroHeights => NarrowestGap / HeroHeight;

    /// <summary>Peak density × speed ÷ narrowest gap: one number to plot over an act.</summary>
    public float Difficulty(float speed) => RocksPer10Peak * speed / MathF.Max(0.1f, NarrowestGapInHeroHeights);
}

public static class LevelFigures
{
    const float ViewHalfHeight = 5f, Step = 0.1f;

    public static LayoutFigures Measure(LevelData d)
    {
        float length = d.EndX;
        // rocks per 10 units, over every window that starts at a whole unit
        var xs = d.Rocks.Select(r => r.Position.X).Order().ToArray();
        int peak = 0;
        for (float x0 = 0; x0 < length; x0 += 1f)
        {
            int n = xs.Count(x => x >= x0 && x < x0 + 10);
            if (n > peak) peak = n;
        }
        float mean = length > 0 ? d.Rocks.Count / (length / 10f) : 0;

        // at each x, the tallest free opening in the view's height; the narrowest of those
        float narrowest = 2 * ViewHalfHeight, at = 0;
        var blocks = new List<(float Lo, float Hi)>();
        for (float x = 0; x <= length; x += Step)
        {
            blocks.Clear();
            foreach (var r in d.Rocks)
            {
                float rad = r.Size / 2, dx = MathF.Abs(r.Position.X - x);
                if (dx >= rad) continue;
                float h = MathF.Sqrt(rad * rad - dx * dx);
                blocks.Add((r.Position.Y - h, r.Position.Y + h));
            }
            float widest = Widest(blocks);
            if (widest < narrowest) { narrowest = widest; at = x; }
        }
        return new LayoutFigures(d.Scene, d.LengthSeconds, mean, peak, narrowest, at, d.FragmentCount, d.Spinners.Count, d.BlackHoles.Count);
    }

    static float Widest(List<(float Lo, float Hi)> blocks)
    {
        blocks.Sort((a, b) => a.Lo.CompareTo(b.Lo));
        float cursor = -ViewHalfHeight, widest = 0;
        foreach (var (lo, hi) in blocks)
        {
            if (lo > cursor) widest = MathF.Max(widest, lo - cursor);
            cursor = MathF.Max(cursor, hi);
        }
        return MathF.Max(widest, ViewHalfHeight - cursor);
    }

    public static string F(float v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);
}
