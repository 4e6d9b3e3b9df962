using System.Numerics;
using Kessi.Platform;

// The process-wide fields through which the components cooperate, each under its owner class.
// Their initial values are the process-start state; GameStatics.ResetAll puts them back.
#pragma warning disable CS8981 // the class keeps its lower-case name
namespace Kessi.Game;

public sealed partial class Player
{
    /// <summary>What the hero's class keeps for one game.</summary>
    sealed class Shared
    {
        public bool dead = false;
        public int ralentissement = 0;
        public bool paralleleanime = false;
        public bool paralleleanime2 = false;
        public Vector3 taillepersobonus = new(0.42f, 0.36f, 0f);
        public bool timerestvrai = false;
        public readonly List<GameObject> bonus = new();
        public bool niveaubonusmort = false;
        public Body2D? rb2Dplayer = null;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool dead => ref S.dead;
    public static ref int ralentissement => ref S.ralentissement;
    public static ref bool paralleleanime => ref S.paralleleanime;
    public static ref bool paralleleanime2 => ref S.paralleleanime2;
    public static ref Vector3 taillepersobonus => ref S.taillepersobonus;
    public static ref bool timerestvrai => ref S.timerestvrai;
    public static List<GameObject> bonus => S.bonus;
    public static ref bool niveaubonusmort => ref S.niveaubonusmort;
    public static ref Body2D? rb2Dplayer => ref S.rb2Dplayer;
}

public sealed partial class PlayerTp
{
    /// <summary>What the tap control keeps for one game.</summary>
    sealed class Shared
    {
        public bool tp = true;
        public float collid = 0f;
        public float collid2 = 0f;
        public int Teleports;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool tp => ref S.tp;
    /// <summary>The run canvas's scale, which sizes the slow button's box for every control.</summary>
    public static ref float collid => ref S.collid;
    public static ref float collid2 => ref S.collid2;
    /// <summary>Teleports accepted since the game started (for reports).</summary>
    public static ref int Teleports => ref S.Teleports;
}

public sealed partial class PlayerCliqueRalenti
{
    // the slow button's box has one scale, the run canvas's, whichever control owns the button
    public static ref float collid => ref PlayerTp.collid;
    public static ref float collid2 => ref PlayerTp.collid2;
}

public sealed partial class Drag
{
    /// <summary>What the slide control keeps for one game.</summary>
    sealed class Shared
    {
        public bool glisse = false;
        public float total = 0f;
        public int Rewards;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool glisse => ref S.glisse;
    /// <summary>Slid distance since the game booted; no scene or attempt resets it.</summary>
    public static ref float total => ref S.total;
    /// <summary>Reward texts shown since the game started (for reports).</summary>
    public static ref int Rewards => ref S.Rewards;
}

public static partial class ViewAdvance
{
    /// <summary>The view's advance for one game, and the copy parked while the world stands still.</summary>
    sealed class Shared
    {
        public Vector2 velocity = new(4f, 0f);
        public Vector2 temporaire = new(0f, 0f);
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref Vector2 velocity => ref S.velocity;
    public static ref Vector2 temporaire => ref S.temporaire;
}

public sealed partial class CameraAvancement
{
    public static ref Vector2 velocity => ref ViewAdvance.velocity;
    public static ref Vector2 temporaire => ref ViewAdvance.temporaire;
}

public sealed partial class Fond
{
    sealed class Shared { public Body2D? rb2Dfond = null; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref Body2D? rb2Dfond => ref S.rb2Dfond;
}

public sealed partial class Score
{
    /// <summary>The run clock and its shown digits, for one game.</summary>
    sealed class Shared
    {
        public float timer = 0f;
        public float timer2 = 0f;
        public string? niceTimeText = null;
        public bool niceTimeStale = false;
        public int shownMinutes = -1, shownSeconds = -1;
        public float scorepartour = 0f;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref float timer => ref S.timer;
    public static ref float timer2 => ref S.timer2;
    /// <summary>The shown score as digits (null until the first display).</summary>
    public static string? niceTime
    {
        // made into a string only when read: the display itself uses a character buffer
        get { var s = S; if (s.niceTimeStale) { s.niceTimeText = Format(s.shownMinutes, s.shownSeconds); s.niceTimeStale = false; } return s.niceTimeText; }
        set { var s = S; s.niceTimeText = value; s.niceTimeStale = false; }
    }
    static ref string? niceTimeText => ref S.niceTimeText;
    static ref bool niceTimeStale => ref S.niceTimeStale;
    static ref int shownMinutes => ref S.shownMinutes;
    static ref int shownSeconds => ref S.shownSeconds;
    public static ref float scorepartour => ref S.scorepartour;
}

public sealed partial class BonusGros
{
    sealed class Shared
    {
        public bool bonuspointss = false;
        public int bonus1 = 0;
        public Vector3 tailleperso = new(0f, 0f, 0f);
        public int compteur = 0;
        public bool stop = false;
        public bool stoptoutbonus = false;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool bonuspointss => ref S.bonuspointss;
    public static ref int bonus1 => ref S.bonus1;
    public static ref Vector3 tailleperso => ref S.tailleperso;
    public static ref int compteur => ref S.compteur;
    public static ref bool stop => ref S.stop;
    public static ref bool stoptoutbonus => ref S.stoptoutbonus;
}

public sealed partial class BonusTemps
{
    /// <summary>The slow-motion power for one game.</summary>
    sealed class Shared
    {
        public BonusTemps? Instance;
        public bool delaisderalenti = true;
        public bool moderalenti = true;
        public float puissanceralenti = 1f;
        public bool stopralenti = true;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref BonusTemps? Instance => ref S.Instance;
    public static ref bool delaisderalenti => ref S.delaisderalenti;
    public static ref bool moderalenti => ref S.moderalenti;
    public static ref float puissanceralenti => ref S.puissanceralenti;
    public static ref bool stopralenti => ref S.stopralenti;
}

public sealed partial class RadialProgressBar
{
    sealed class Shared
    {
        public float currentAmount = 0f;
        public float totalAmount = 0f;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref float currentAmount => ref S.currentAmount;
    public static ref float totalAmount => ref S.totalAmount;
}

public sealed partial class BonusNiveau
{
    /// <summary>The bonus dimension's state for one game.</summary>
    sealed class Shared
    {
        public BonusNiveau? Instance = null;
        public bool mondestopvelocity = false;
        public bool niveaubonus = false;
        public bool niveaubonusmortentree = false;
        public bool niveauvie = false;
        public float letimer = 0f;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref BonusNiveau? Instance => ref S.Instance;
    public static ref bool mondestopvelocity => ref S.mondestopvelocity;
    public static ref bool niveaubonus => ref S.niveaubonus;
    public static ref bool niveaubonusmortentree => ref S.niveaubonusmortentree;
    public static ref bool niveauvie => ref S.niveauvie;
    public static ref float letimer => ref S.letimer;
}

public sealed partial class DimensionVisit
{
    sealed class Shared
    {
        public bool inside = false;
        public int visits = 0;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The hero is inside the bonus dimension.</summary>
    public static ref bool inside => ref S.inside;
    /// <summary>Visits since the game started (for reports).</summary>
    public static ref int visits => ref S.visits;
}

public sealed partial class CameraAvancementNiveau
{
    public static ref Vector2 velocity => ref ViewAdvance.velocity;
    public static ref Vector2 temporaire => ref ViewAdvance.temporaire;
}

public sealed partial class DragNiveau
{
    /// <summary>What the level's drag keeps for one game.</summary>
    sealed class Shared
    {
        public bool glisse = false;
        public bool glissevictoire = false;
        public int Moves;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool glisse => ref S.glisse;
    public static ref bool glissevictoire => ref S.glissevictoire;
    /// <summary>Hero moves made by the drag since the game started (for reports).</summary>
    public static ref int Moves => ref S.Moves;
}

public sealed partial class PlasmaShield
{
    sealed class Shared { public readonly List<GameObject> bonus = new(); }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static List<GameObject> bonus => S.bonus;
}

public sealed partial class Pickups
{
    sealed class Shared
    {
        public int compteurpickup = 0;
        public readonly List<GameObject> bonus = new();
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref int compteurpickup => ref S.compteurpickup;
    public static List<GameObject> bonus => S.bonus;
}

public sealed partial class PlayerNiveauBonus
{
    sealed class Shared { public bool timerestvrai = false; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool timerestvrai => ref S.timerestvrai;
}

public sealed partial class timer
{
    sealed class Shared { public float tempsjeu = 0f; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref float tempsjeu => ref S.tempsjeu;
}

/// <summary>
/// Puts every class-level field of the game back to its process-start value (tests, a fresh boot).
/// The values are recorded when the game's assembly is loaded, before any of its code runs; a field
/// that must outlive a run (a cache) says so with <see cref="KeptAcrossRunsAttribute"/>.
/// </summary>
public static class GameStatics
{
    [KeptAcrossRuns("the record of the process-start values itself")]
    static StaticFields? start;

#pragma warning disable CA2255 // the game's own start-up: the values must be recorded before anything runs
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RecordStart() => start ??= StaticFields.Capture(typeof(GameStatics).Assembly);

    /// <summary>The fields that <see cref="ResetAll"/> restores.</summary>
    public static IReadOnlyList<System.Reflection.FieldInfo> Covered => Start.Covered;

    /// <summary>The game's types whose class initialiser threw at the start (none in a sound build).</summary>
    public static IReadOnlyList<(Type Type, Exception Error)> Broken => Start.Broken;

    static StaticFields Start => start ?? throw new InvalidOperationException("the game's start values were not recorded");

    public static void ResetAll()
    {
        Start.Restore();
        Engine.Current?.ResetSlots();
    }
}
