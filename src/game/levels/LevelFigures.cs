using System.Globalization;
using System.Numerics;

namespace Kessi.Game.Levels;

/// <summary>The figures of a level's layout that say how hard it is (docs/levels.md has the table).</summary>
public readonly record struct LayoutFigures(
    string Scene, float Seconds, float RocksPer10Mean, int RocksPer10Peak, float NarrowestGap, float NarrowestGapAt, int Fragments, int Spinners, int BlackHoles,
    float ShieldWeightPer10Peak = 0)
{
    /// <summary>The hero's silhouette height at base size, the unit of the gaps.</summary>
    public const float HeroHeight = 0.64f;

    public float NarrowestGapInHeroHeights => NarrowestGap / HeroHeight;

    /// <summary>
    /// One number to plot over an act, read the same way in each control but made of what makes that
    /// control hard: what the hero must answer a second against the room it has. A drag level is its
    /// peak density × speed over its narrowest gap. A teleport level's shut walls leave no gap and its
    /// thick blocks are not danger, so it is the moves (of a hero height or more) its bot made a second over the room the bot
    /// found (its closest call). A meteor level has no rocks: the meteors that landed a second over
    /// that room. A shield's hero does not move: the weight of its shield rocks a second at its
    /// busiest. <paramref name="closestCall"/> (units) and <paramref name="perSecond"/> (taps or
    /// meteors) come from the bot's plays; NaN when the level needs them and they are missing.
    /// </summary>
    public float Difficulty(LevelControl control, float speed, float? closestCall = null, float? perSecond = null) => control switch
    {
        LevelControl.Drag => RocksPer10Peak * speed / MathF.Max(0.1f, NarrowestGapInHeroHeights),
        LevelControl.Teleport or LevelControl.Meteor => closestCall is float c && perSecond is float n ? 10f * n / Room(c) : float.NaN,
        LevelControl.Shield => ShieldWeightPer10Peak * speed,
        _ => float.NaN,
    };

    // a brush past a corner reads as the tightest room there is, not as less than none
    static float Room(float closestCall) => MathF.Max(0.1f, closestCall / HeroHeight);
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
        // the shield rocks' weight (a light rock is 1, a heavy one 2) in the busiest 10 units
        float shieldPeak = 0;
        if (d.ShieldRockCount > 0)
            for (float x0 = 0; x0 < length; x0 += 1f)
                shieldPeak = MathF.Max(shieldPeak, d.Rocks.Where(r => r.Hits > 0 && r.Position.X >= x0 && r.Position.X < x0 + 10).Sum(r => r.Hits / 20f));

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
        return new LayoutFigures(d.Scene, d.LengthSeconds, mean, peak, narrowest, at, d.FragmentCount, d.Spinners.Count, d.BlackHoles.Count, shieldPeak);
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
