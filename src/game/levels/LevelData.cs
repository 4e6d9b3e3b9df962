using System.Numerics;

namespace Kessi.Game.Levels;

/// <summary>How the player steers in a level.</summary>
public enum LevelControl
{
    /// <summary>The hero follows a finger held on or near it; the slow button spends time-slow charges.</summary>
    Drag,
    /// <summary>A tap teleports the hero to the tapped point.</summary>
    Teleport,
    /// <summary>The hero holds its place before the plasma shield and throws fireballs at the rocks that come.</summary>
    Shield,
    /// <summary>Inside the bonus dimension the hero is dragged clear of a meteor shower until the countdown runs out.</summary>
    Meteor,
}

/// <summary>How fast a spinning object turns: fast (3 degrees a physics step) or slow (0.5).</summary>
public enum SpinSpeed { None, Slow, Fast }

/// <summary>One rock of a level: centre, diameter, outline, rotation, its own spin, its sway (none when the amplitude is 0), and what it takes off the shield (0: a plain rock).</summary>
public readonly record struct LevelRock(Vector2 Position, float Size, int Shape, bool Fragment, float Rotation, SpinSpeed Spin, int Line,
    LevelSway Sway = default, int Hits = 0);

/// <summary>An up-and-down swing: amplitude in units, period in seconds, and where in its period it starts (0 to 1).</summary>
public readonly record struct LevelSway(float Amplitude, float Period, float Phase)
{
    public bool Moves => Amplitude > 0;
}

/// <summary>A pick-up by its tag ("pickup" is a fragment).</summary>
public readonly record struct LevelItem(string Tag, Vector2 Position, int Line);

/// <summary>A turning bar (or a cross of bars) that blocks a lane part of the time.</summary>
public readonly record struct LevelSpinner(Vector2 Position, float Length, int Arms, SpinSpeed Speed, float Angle, int Line);

/// <summary>A black hole: it pulls the kinds of objects named, within 20 units.</summary>
public readonly record struct LevelBlackHole(Vector2 Position, bool PullsHero, bool PullsRocks, bool PullsFragments, int Line);

/// <summary>
/// Where a tutorial text stands (the text is the tutorial's, by field name): pinned to the level, or with
/// <paramref name="OnView"/> riding with the view at that offset from its centre; shown from
/// <paramref name="From"/> seconds into the attempt for <paramref name="For"/> seconds (0: to the end).
/// </summary>
public readonly record struct LevelText(string Field, Vector2 Position, float Width, int Line, bool OnView = false, float From = 0, float For = 0);

/// <summary>A meteor shower: meteors a second at the start and at the end of the countdown, their fall speed, radius and slant.</summary>
public readonly record struct LevelShower(float RateFrom, float RateTo, float Speed, float Radius, float Slant, int Line);

/// <summary>The kinds of a meteor level's timed patterns, on top of its steady shower.</summary>
public enum MeteorKind
{
    /// <summary>A row of meteors falling straight down at once, evenly spread across the view, with room between each two.</summary>
    Wave,
    /// <summary>A wall of meteors side by side across the whole view, falling straight down, with one gap.</summary>
    Curtain,
    /// <summary>Meteors one after another, each thrown at where the hero is as it leaves.</summary>
    Aimed,
    /// <summary>A ring that moves across the view; no meteor falls through it while it stands, and a thick rain falls round it.</summary>
    Ring,
    /// <summary>A pick-up that shows inside the dimension for a while.</summary>
    Drop,
}

/// <summary>
/// One timed pattern of a meteor level, <see cref="At"/> seconds into the countdown. Places are offsets from
/// the view's centre. Speed 0 is the shower's. What each field means depends on the kind (docs/levels.md).
/// </summary>
public readonly record struct MeteorEvent(MeteorKind Kind, float At, int Line)
{
    public int Count { get; init; }
    public float Every { get; init; }
    public float Speed { get; init; }
    /// <summary>A curtain's gap: its centre (NaN: drawn anew each attempt) and width.</summary>
    public float Gap { get; init; }
    public float Width { get; init; }
    /// <summary>A ring's path, its end time, radius and the rain round it (meteors a second).</summary>
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public float Until { get; init; }
    public float Radius { get; init; }
    public float Rate { get; init; }
    /// <summary>A drop's pick-up tag; it stands at <see cref="From"/> until <see cref="Until"/>.</summary>
    public string? Tag { get; init; }
}

/// <summary>Everything one level file says.</summary>
public sealed class LevelData
{
    /// <summary>The scene name, from the file name ("101").</summary>
    public required string Scene { get; init; }
    public int Number => int.Parse(Scene, System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Where the data came from, for messages.</summary>
    public required string Source { get; init; }
    public LevelControl Control { get; set; } = LevelControl.Drag;
    /// <summary>The advance at the start, world units per second.</summary>
    public float Speed { get; set; } = 4f;
    /// <summary>The x of the end line; the hero starts at x 0.</summary>
    public float EndX { get; set; }
    /// <summary>The title object's name ("lv1" ...), or null for no title.</summary>
    public string? Title { get; set; }
    /// <summary>Shards paid the first time the level is won.</summary>
    public int Reward { get; set; }
    public List<LevelRock> Rocks { get; } = new();
    public List<LevelItem> Items { get; } = new();
    public List<LevelSpinner> Spinners { get; } = new();
    public List<LevelBlackHole> BlackHoles { get; } = new();
    public List<LevelText> Texts { get; } = new();
    /// <summary>The meteor shower of a meteor level.</summary>
    public LevelShower? Shower { get; set; }
    /// <summary>A meteor level's timed patterns, in file order.</summary>
    public List<MeteorEvent> MeteorEvents { get; } = new();
    /// <summary>What the end line asks for before it counts as a win.</summary>
    public LevelGoal Goal { get; set; }
    /// <summary>Where the hero stands at the start of every attempt (x; y is 0).</summary>
    public float HeroStartX { get; set; }
    /// <summary>A meteor level's countdown, in seconds.</summary>
    public float Countdown { get; set; } = DefaultCountdown;
    public const float DefaultCountdown = 30f;
    /// <summary>The hero's x scale that landing meteors grow it to; 0 for no growth.</summary>
    public float GrowthCap { get; set; }
    /// <summary>When the shield levels' pointer shows beside the hero (seconds into the attempt) and for how long; null for never.</summary>
    public (float From, float For)? Pointer { get; set; }

    /// <summary>Seconds from the start to the end line at the start speed; a meteor level's countdown.</summary>
    public float LengthSeconds => Control == LevelControl.Meteor ? Countdown : EndX / Speed;

    /// <summary>Rocks that take 20 or 40 off the shield.</summary>
    public int ShieldRockCount => Rocks.Count(r => r.Hits > 0);

    public int FragmentCount => Items.Count(i => i.Tag == "pickup");
}
