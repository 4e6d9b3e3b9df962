using System.Numerics;
using Kessi.Game.Levels;

namespace Kessi.Game.Editor;

/// <summary>
/// A level as it stands when the view reaches a place on the course: everything moved so that place is the
/// start, what lies behind the view left out, swings and spinners where the time taken to get there leaves
/// them. The play-test from the view's position plays it.
/// </summary>
public static class LevelShift
{
    /// <summary>Slow and fast spinners' turn, degrees a second (a physics step of 0.02 s turns them 0.5 and 3).</summary>
    const float Slow = 0.5f / 0.02f, Fast = 3f / 0.02f;

    public static LevelData From(LevelData d, float x)
    {
        // a meteor level stands still in the dimension; before the start nothing changes
        if (d.Control == LevelControl.Meteor || x <= 0) return d;
        x = MathF.Min(x, d.EndX - 1);
        float t = x / d.Speed, behind = x - 9f;
        var shift = new Vector2(x, 0);
        var s = new LevelData
        {
            Scene = d.Scene, Source = d.Source, Control = d.Control, Speed = d.Speed, EndX = d.EndX - x, Title = null, Reward = d.Reward,
            Shower = d.Shower, Goal = d.Goal, HeroStartX = d.HeroStartX, Countdown = d.Countdown, GrowthCap = d.GrowthCap, Pointer = d.Pointer,
        };
        foreach (var r in d.Rocks)
            if (r.Position.X >= behind)
                s.Rocks.Add(r with { Position = r.Position - shift, Sway = r.Sway.Moves ? r.Sway with { Phase = Frac(r.Sway.Phase + t / r.Sway.Period) } : r.Sway });
        foreach (var i in d.Items) if (i.Position.X >= behind) s.Items.Add(i with { Position = i.Position - shift });
        foreach (var sp in d.Spinners)
            if (sp.Position.X + sp.Length / 2 >= behind)
                s.Spinners.Add(sp with { Position = sp.Position - shift, Angle = (sp.Angle + t * (sp.Speed == SpinSpeed.Fast ? Fast : Slow)) % 360f });
        foreach (var b in d.BlackHoles) if (b.Position.X >= behind) s.BlackHoles.Add(b with { Position = b.Position - shift });
        // texts on the view are the attempt's opening: a play from the middle shows only the pinned ones ahead
        foreach (var tx in d.Texts) if (!tx.OnView && tx.Position.X >= behind) s.Texts.Add(tx with { Position = tx.Position - shift });
        // a fragment goal asks no more than is left ahead
        if (s.Goal.Kind == GoalKind.Fragments && s.Goal.Minimum > s.FragmentCount)
            s.Goal = s.FragmentCount > 0 ? LevelGoal.Fragments(s.FragmentCount) : LevelGoal.None;
        return s;
    }

    static float Frac(float v) => v - MathF.Floor(v);
}
