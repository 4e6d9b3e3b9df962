using System.Globalization;
using System.Numerics;
using Kessi.Game.Levels;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>What kind of scene is loaded: a menu without a run, the survival run, or an adventure level.</summary>
public enum RunMode { None, Survival, Level }

/// <summary>How the hero is steered in a run: tapping teleports it, or it follows the finger.</summary>
public enum ControlScheme { Teleport, Drag }

/// <summary>What an end line asks for before it counts as a win.</summary>
public enum GoalKind { None, Score, Fragments }

/// <summary>A level's goal: none, a minimum shown score, or a minimum number of fragments collected.</summary>
public readonly record struct LevelGoal(GoalKind Kind, int Minimum)
{
    public static LevelGoal None => default;
    public static LevelGoal Score(int minimum) => new(GoalKind.Score, minimum);
    public static LevelGoal Fragments(int minimum) => new(GoalKind.Fragments, minimum);

    /// <summary>Whether the goal is met by a shown score (digits) and a fragment count; thresholds are inclusive.</summary>
    public bool Met(string? shownScore, int fragments) => Kind switch
    {
        // the shown score is compared, not the clock: a clock of 899.9 shows 1459
        GoalKind.Score => int.TryParse(shownScore, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) && shown >= Minimum,
        GoalKind.Fragments => fragments >= Minimum,
        _ => true,
    };
}

/// <summary>
/// Everything the run's components need to know about the loaded scene: survival or level, the
/// level's act, number and page, where the results' next button leads, the goal of its end line,
/// the control scheme and the hero's start. Scene builders set it as they build; components read
/// <see cref="Current"/> and never parse the scene's name themselves.
/// </summary>
public sealed record RunContext
{
    /// <summary>The main scene, which holds the menus and the survival run.</summary>
    public const string SurvivalScene = "menu";
    public const string LevelSelectScene = "menu-niveau";
    public const string StoryScene = "histoire";
    /// <summary>The intro played before the first level of act 1.</summary>
    public const string IntroScene = "101-1";

    /// <summary>The scene this context was made for.</summary>
    public required string Scene { get; init; }
    public RunMode Mode { get; init; }
    /// <summary>The level number (the scene's name as a whole number), 0 outside the adventure.</summary>
    public int Level { get; init; }
    /// <summary>The act whose list holds the level (1 to 4), 0 outside the adventure.</summary>
    public int Act { get; init; }
    /// <summary>The page of the act's list that holds the level (from 1), 0 outside the adventure.</summary>
    public int Page { get; init; }
    /// <summary>The level a win's next button opens; null when it leads back to the level select.</summary>
    public string? NextLevel { get; init; }
    /// <summary>Whether a win moves the act's frontier (the bookkeeping's act ranges).</summary>
    public bool RecordsProgress { get; init; }
    public LevelGoal Goal { get; init; }
    public ControlScheme Control { get; init; }
    /// <summary>Where the hero stands at the start of every attempt (x; y is 0).</summary>
    public float HeroStartX { get; init; }
    /// <summary>The advance of the view at the start of every attempt.</summary>
    public Vector2 StartVelocity { get; init; } = new(4f, 0f);
    /// <summary>A meteor level's countdown, in seconds.</summary>
    public float Countdown { get; init; } = Levels.LevelData.DefaultCountdown;
    /// <summary>The hero's x scale that landing meteors grow it to in a meteor level; 0 for no growth.</summary>
    public float GrowthCap { get; init; }

    public bool IsSurvival => Mode == RunMode.Survival;
    public bool IsLevel => Mode == RunMode.Level;

    /// <summary>The record field holding this level's act frontier, or null outside the four acts.</summary>
    public string? FrontierField => Act switch
    {
        1 => nameof(GPG_CloudSaveSystem.saveacte1),
        2 => nameof(GPG_CloudSaveSystem.saveacte2),
        3 => nameof(GPG_CloudSaveSystem.saveacte3),
        4 => nameof(GPG_CloudSaveSystem.saveacte4),
        _ => null,
    };

    /// <summary>The act's frontier as it stands in the record, or 0 outside the four acts.</summary>
    public int Frontier => Act switch
    {
        1 => GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.saveacte1),
        2 => GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.saveacte2),
        3 => GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.saveacte3),
        4 => GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.saveacte4),
        _ => 0,
    };

    /// <summary>Moves the act's frontier to <paramref name="value"/>; nothing outside the four acts.</summary>
    public void SetFrontier(int value)
    {
        var v = GPG_CloudSaveSystem.Fmt(value);
        switch (Act)
        {
            case 1: GPG_CloudSaveSystem.saveacte1 = v; break;
            case 2: GPG_CloudSaveSystem.saveacte2 = v; break;
            case 3: GPG_CloudSaveSystem.saveacte3 = v; break;
            case 4: GPG_CloudSaveSystem.saveacte4 = v; break;
        }
    }

    /// <summary>The level scenes in build order, after the menus and the intro.</summary>
    public static IEnumerable<string> LevelScenes()
    {
        foreach (var a in LevelCatalog.Acts)
            for (int n = a.First; n <= a.Last; n++) yield return Name(n);
    }

    static string Name(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The context a scene has by its name alone: the mode, and for a level its act, page and next
    /// level from the catalogue's act table. A level builder starts from this and adds what its
    /// level file says (goal, control scheme, start, countdown).
    /// </summary>
    public static RunContext ForScene(string scene)
    {
        if (scene == SurvivalScene) return new RunContext { Scene = scene, Mode = RunMode.Survival };
        // only a whole number names a level
        if (!int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || Name(n) != scene)
            return new RunContext { Scene = scene, Mode = RunMode.None };

        int act = LevelCatalog.ActOf(n);
        return new RunContext
        {
            Scene = scene,
            Mode = RunMode.Level,
            Level = n,
            Act = act,
            Page = LevelCatalog.PageOf(n),
            NextLevel = LevelCatalog.NumberAfter(n) is int next ? Name(next) : null,
            // every level of the four acts moves its act's frontier, the last one (443) too: a
            // finished act IV counts its 43 levels won and its last reward marker goes
            RecordsProgress = act != 0,
        };
    }

    // the game's loaded scene's context, in the game's slot
    sealed class Shared { public RunContext? current; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>
    /// The loaded scene's context. A scene whose builder set none (a small stand-in in a test) has
    /// the one its name gives; with no game running, the context of no scene.
    /// </summary>
    public static RunContext Current
    {
        get
        {
            if (Engine.Current is not { } engine) return ForScene("");
            var name = engine.Scenes.ActiveName;
            var s = S;
            var c = s.current;
            if (c == null || c.Scene != name) s.current = c = ForScene(name);
            return c;
        }
    }

    /// <summary>Called by a scene builder while it builds its scene.</summary>
    public static void Enter(RunContext context) => S.current = context;
}
