using System.Numerics;
using System.Runtime.InteropServices;

namespace Kessi.Game;

/// <summary>
/// The hazards the level bot sees, and the room a hero would have among them: at one point (the
/// bot's closest call), or for a whole column of places at once (its plans, thousands of places a
/// plan). A column first moves every rock to where it will be at the column's time, once, then lets
/// each hazard mark only the places near enough to matter: past <see cref="Enough"/> of room every
/// place scores the same, so a far rock changes nothing. Where the room is under
/// <see cref="Enough"/> a column gives the very number <see cref="Room"/> gives.
/// </summary>
public sealed class HazardField
{
    /// <summary>A rock's box; <c>Pull</c> &gt; 0 when a black hole draws it in (25 − its distance to <c>Hole</c>).</summary>
    public readonly record struct Obstacle(Vector2 Centre, Vector2 Half, bool Round, Sway? Swing = null, Vector2 Hole = default, float Pull = 0);
    public readonly record struct Bar(Vector2 Centre, float Angle, float RatePerSecond, float HalfLength, float HalfThickness);

    /// <summary>The room beyond which the bot's plans no longer care how much there is.</summary>
    public const float Enough = 2f;
    // a little over Enough, so that rounding never drops a hazard that leaves less
    const float Reach = Enough + 0.05f;

    readonly List<Obstacle> obstacles = new(256);
    readonly List<Bar> bars = new(16);
    // where each hazard is at the time of the column being planned
    float[] atX = new float[256], atY = new float[256];
    float[] barCos = new float[16], barSin = new float[16];

    public int ObstacleCount => obstacles.Count;
    public int BarCount => bars.Count;

    public void Clear() { obstacles.Clear(); bars.Clear(); }
    public void Add(in Obstacle o) => obstacles.Add(o);
    public void Add(in Bar b) => bars.Add(b);

    /// <summary>The room between a hero of half-size <paramref name="half"/> at <paramref name="p"/> and the nearest hazard at time t from now (0 or less: a hit).</summary>
    public float Room(Vector2 p, Vector2 half, float t)
    {
        float room = float.PositiveInfinity;
        foreach (ref readonly var o in CollectionsMarshal.AsSpan(obstacles))
        {
            float r;
            if (o.Round)
            {
                var c = o.Pull > 0 ? Drawn(o, t) : o.Centre;
                // the hero's ellipse grown by the rock's radius
                float ax = half.X + o.Half.X, ay = half.Y + o.Half.Y;
                // a swinging rock, or one a hole draws in, where it will be when the hero gets there
                if (o.Swing is { } sw) c.Y += sw.Offset(t) - sw.Offset(0);
                float dx = (p.X - c.X) / ax, dy = (p.Y - c.Y) / ay;
                if (dx > 4 || dx < -4 || dy > 4 || dy < -4) continue;
                r = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(ax, ay);
            }
            else
            {
                float dx = MathF.Max(MathF.Abs(p.X - o.Centre.X) - o.Half.X, 0) / half.X;
                float dy = MathF.Max(MathF.Abs(p.Y - o.Centre.Y) - o.Half.Y, 0) / half.Y;
                if (dx > 4 || dy > 4) continue;
                r = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(half.X, half.Y);
            }
            if (r < room) room = r;
        }
        foreach (ref readonly var b in CollectionsMarshal.AsSpan(bars))
        {
            float a = (b.Angle + b.RatePerSecond * t) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float r = BarRoom(b, dir, p, half);
            if (r < room) room = r;
        }
        return room;
    }

    static float BarRoom(in Bar b, Vector2 dir, Vector2 p, Vector2 half)
    {
        var rel = p - b.Centre;
        float along = Math.Clamp(Vector2.Dot(rel, dir), -b.HalfLength, b.HalfLength);
        var closest = b.Centre + dir * along;
        var d = p - closest;
        // the hero's outline as an ellipse, the bar as a thick segment
        float n = MathF.Sqrt(d.X / half.X * (d.X / half.X) + d.Y / half.Y * (d.Y / half.Y));
        return (n - 1f) * MathF.Min(half.X, half.Y) - b.HalfThickness;
    }

    /// <summary>
    /// Where a rock a black hole draws in will be t seconds from now: it falls straight in, ever faster
    /// (its distance d shrinks as 25 − d grows by e^(0.3 t)), as a player sees it coming.
    /// </summary>
    static Vector2 Drawn(in Obstacle o, float t)
    {
        float d0 = 25f - o.Pull, d = MathF.Max(0, 25f - o.Pull * MathF.Exp(Magnet.Rate * t));
        return o.Hole + (o.Centre - o.Hole) * (d / d0);
    }

    /// <summary>Moves every hazard to where it will be t seconds from now, for the columns that follow.</summary>
    public void PlaceAt(float t)
    {
        var obs = CollectionsMarshal.AsSpan(obstacles);
        if (atX.Length < obs.Length) { atX = new float[obs.Length * 2]; atY = new float[obs.Length * 2]; }
        for (int i = 0; i < obs.Length; i++)
        {
            ref readonly var o = ref obs[i];
            var c = o.Centre;
            if (o.Round)
            {
                if (o.Pull > 0) c = Drawn(o, t);
                if (o.Swing is { } sw) c.Y += sw.Offset(t) - sw.Offset(0);
            }
            atX[i] = c.X;
            atY[i] = c.Y;
        }
        var bs = CollectionsMarshal.AsSpan(bars);
        if (barCos.Length < bs.Length) { barCos = new float[bs.Length * 2]; barSin = new float[bs.Length * 2]; }
        for (int i = 0; i < bs.Length; i++)
        {
            float a = (bs[i].Angle + bs[i].RatePerSecond * t) * MathF.PI / 180f;
            barCos[i] = MathF.Cos(a);
            barSin[i] = MathF.Sin(a);
        }
    }

    /// <summary>
    /// The room at (x, ys[j]) for every j, for the time of the last <see cref="PlaceAt"/>: exactly
    /// <see cref="Room"/>'s where that is under <see cref="Enough"/>, and at least <see cref="Enough"/>
    /// elsewhere. <paramref name="ys"/> rise by <paramref name="dy"/> from ys[0].
    /// </summary>
    public void Column(float x, Vector2 half, ReadOnlySpan<float> ys, float dy, Span<float> room)
    {
        int rows = ys.Length;
        room[..rows].Fill(float.PositiveInfinity);
        float y0 = ys[0];
        var obs = CollectionsMarshal.AsSpan(obstacles);
        for (int i = 0; i < obs.Length; i++)
        {
            ref readonly var o = ref obs[i];
            float cx = atX[i], cy = atY[i];
            if (o.Round)
            {
                float ax = half.X + o.Half.X, ay = half.Y + o.Half.Y;
                float dx = (x - cx) / ax;
                if (dx > 4 || dx < -4) continue;
                float m = MathF.Min(ax, ay);
                // room = (|d| − 1) m: beyond this many outlines away it is Enough
                float lim = MathF.Min(4f, 1f + Reach / m);
                if (dx > lim || dx < -lim) continue;
                Rows(cy - lim * ay, cy + lim * ay, y0, dy, rows, out int lo, out int hi);
                float dx2 = dx * dx;
                for (int j = lo; j <= hi; j++)
                {
                    float ny = (ys[j] - cy) / ay;
                    if (ny > 4 || ny < -4) continue;
                    float r = (MathF.Sqrt(dx2 + ny * ny) - 1f) * m;
                    if (r < room[j]) room[j] = r;
                }
            }
            else
            {
                float dx = MathF.Max(MathF.Abs(x - cx) - o.Half.X, 0) / half.X;
                if (dx > 4) continue;
                float m = MathF.Min(half.X, half.Y);
                float lim = MathF.Min(4f, 1f + Reach / m);
                if (dx > lim) continue;
                Rows(cy - o.Half.Y - lim * half.Y, cy + o.Half.Y + lim * half.Y, y0, dy, rows, out int lo, out int hi);
                float dx2 = dx * dx;
                for (int j = lo; j <= hi; j++)
                {
                    float ny = MathF.Max(MathF.Abs(ys[j] - cy) - o.Half.Y, 0) / half.Y;
                    if (ny > 4) continue;
                    float r = (MathF.Sqrt(dx2 + ny * ny) - 1f) * m;
                    if (r < room[j]) room[j] = r;
                }
            }
        }
        var bs = CollectionsMarshal.AsSpan(bars);
        float least = MathF.Min(half.X, half.Y);
        for (int i = 0; i < bs.Length; i++)
        {
            ref readonly var b = ref bs[i];
            // the bar's points lie within its half length of its centre
            float lim = 1f + (Reach + b.HalfThickness) / least;
            float spanX = b.HalfLength + lim * half.X, spanY = b.HalfLength + lim * half.Y;
            if (MathF.Abs(x - b.Centre.X) > spanX * 1.001f + 0.01f) continue;
            Rows(b.Centre.Y - spanY, b.Centre.Y + spanY, y0, dy, rows, out int lo, out int hi);
            var dir = new Vector2(barCos[i], barSin[i]);
            for (int j = lo; j <= hi; j++)
            {
                float r = BarRoom(b, dir, new Vector2(x, ys[j]), half);
                if (r < room[j]) room[j] = r;
            }
        }
    }

    // the rows whose height may lie in [from, to], one more either side against rounding
    static void Rows(float from, float to, float y0, float dy, int rows, out int lo, out int hi)
    {
        float a = MathF.Floor((from - y0) / dy) - 1, b = MathF.Ceiling((to - y0) / dy) + 1;
        lo = a > 0 ? (a < rows ? (int)a : rows) : 0;
        hi = b < rows - 1 ? (b > -1 ? (int)b : -1) : rows - 1;
    }
}
