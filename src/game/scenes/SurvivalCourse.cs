using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Scenes;

/// <summary>
/// The survival lap's layout: three pairs of obstacle groups (each lap shows one of each pair) and
/// two pick-up layouts, fixed once (the same course every time the game runs). Obstacles stand in
/// columns; every column leaves a gap the hero fits through, and the columns get denser from
/// group 1 to group 3. The first and last stretch of the lap stay clear so the jump back at the
/// lap cannot be seen.
/// </summary>
public static class SurvivalCourse
{
    public const float ClearStart = 22f, ClearEnd = 428f;
    public const float HalfHeight = 4.4f;

    /// <summary>One obstacle: centre, diameter in world units, shape and rotation.</summary>
    public readonly record struct Rock(Vector2 Position, float Size, int Shape, bool Fragment, float Rotation);

    /// <summary>One pick-up: centre and tag.</summary>
    public readonly record struct Item(Vector2 Position, string Tag);

    /// <summary>Group g (1..6) spans one third of the lap; g and g+3 share a stretch.</summary>
    public static (float From, float To) Span(int g)
    {
        float third = (ClearEnd - ClearStart) / 3f;
        int k = (g - 1) % 3;
        return (ClearStart + k * third, ClearStart + (k + 1) * third);
    }

    /// <summary>Column spacing per stretch: sparse first, dense last.</summary>
    static float Spacing(int g) => ((g - 1) % 3) switch { 0 => 4.2f, 1 => 3.3f, _ => 2.6f };
    static int RocksPerColumn(int g, Random r) => ((g - 1) % 3) switch
    {
        0 => 1 + r.Next(2),
        1 => 2 + r.Next(2),
        _ => 3 + r.Next(2),
    };

    public static List<Rock> Group(int g)
    {
        var r = new Random(1000 + g);
        var rocks = new List<Rock>();
        var (from, to) = Span(g);
        for (float x = from + 1.5f; x < to - 1f; x += Spacing(g) * (0.85f + 0.3f * (float)r.NextDouble()))
        {
            int n = RocksPerColumn(g, r);
            // one gap per column, at least 2.6 units tall, somewhere in the view's height
            float gapHeight = 2.6f + (float)r.NextDouble() * 0.8f;
            float gapCentre = -HalfHeight + gapHeight / 2 + (float)r.NextDouble() * (2 * HalfHeight - gapHeight);
            var placed = new List<Rock>();
            for (int tries = 0; placed.Count < n && tries < 40; tries++)
            {
                float size = 0.6f + (float)r.NextDouble() * ((g - 1) % 3 == 2 ? 1.2f : 1.0f);
                float y = -HalfHeight + (float)r.NextDouble() * 2 * HalfHeight;
                if (MathF.Abs(y - gapCentre) < gapHeight / 2 + size / 2) continue;
                var p = new Vector2(x + ((float)r.NextDouble() - 0.5f) * 1.2f, y);
                if (placed.Any(o => Vector2.Distance(o.Position, p) < (o.Size + size) / 2 + 0.3f)) continue;
                bool fragment = r.NextDouble() < 0.2;
                int shape = fragment ? r.Next(SpriteCatalog.FragmentCount) : r.Next(SpriteCatalog.AsteroidCount);
                placed.Add(new Rock(p, size, shape, fragment, (float)r.NextDouble() * 360f));
            }
            rocks.AddRange(placed);
        }
        return rocks;
    }

    static readonly string[] PickupTags = ["bufftemps", "disbuffbig", "bufftemps", "buffpetit", "bonusglisse", "bufftemps", "buffniveau"];

    /// <summary>Pick-ups of a layout (1 or 2), placed where no rock of any group is near.</summary>
    public static List<Item> Layout(int which, IReadOnlyList<Rock> allRocks)
    {
        var r = new Random(2000 + which);
        var items = new List<Item>();
        bool Free(Vector2 p) => allRocks.All(o => Vector2.Distance(o.Position, p) > o.Size / 2 + 1.1f)
                                && items.All(i => Vector2.Distance(i.Position, p) > 2.5f);
        Vector2 FindSpot(float from, float to)
        {
            for (int t = 0; t < 400; t++)
            {
                var p = new Vector2(from + (float)r.NextDouble() * (to - from), -3.6f + (float)r.NextDouble() * 7.2f);
                if (Free(p)) return p;
            }
            return new Vector2((from + to) / 2, 0);
        }
        // the special pick-ups spread over the lap, in a different order per layout
        var tags = PickupTags.OrderBy(_ => r.Next()).ToList();
        float span = (ClearEnd - ClearStart) / tags.Count;
        for (int k = 0; k < tags.Count; k++)
            items.Add(new Item(FindSpot(ClearStart + k * span + 4, ClearStart + (k + 1) * span - 4), tags[k]));
        // sun fragments in short strings that reward a sweep across the screen
        for (int s = 0; s < 6; s++)
        {
            float x0 = ClearStart + 20 + s * 62 + (float)r.NextDouble() * 20;
            var start = FindSpot(x0, x0 + 6);
            for (int k = 0; k < 3; k++)
            {
                var p = start + new Vector2(k * 1.4f, 0);
                if (allRocks.All(o => Vector2.Distance(o.Position, p) > o.Size / 2 + 0.8f)) items.Add(new Item(p, "pickup"));
            }
        }
        return items;
    }
}
