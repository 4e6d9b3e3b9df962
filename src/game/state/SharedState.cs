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
    public static bool tp = true;
    public static float collid = 0f;
    public static float collid2 = 0f;
}

public sealed partial class PlayerCliqueRalenti
{
    public static float collid = 0f;
    public static float collid2 = 0f;
}

public sealed partial class Drag
{
    public static bool glisse = false;
    /// <summary>Slid distance since the game booted (GameApp.Boot puts it back to 0); no scene or attempt resets it.</summary>
    public static float total = 0f;
}

public static partial class ViewAdvance
{
    public static Vector2 velocity = new(4f, 0f);
    public static Vector2 temporaire = new(0f, 0f);
}

public sealed partial class CameraAvancement
{
    public static Vector2 velocity { get => ViewAdvance.velocity; set => ViewAdvance.velocity = value; }
    public static Vector2 temporaire { get => ViewAdvance.temporaire; set => ViewAdvance.temporaire = value; }
}

public sealed partial class Fond
{
    public static Body2D? rb2Dfond = null;
}

public sealed partial class Score
{
    public static float timer = 0f;
    public static float timer2 = 0f;
    /// <summary>The shown score as digits (null until the first display).</summary>
    public static string? niceTime
    {
        // made into a string only when read: the display itself uses a character buffer
        get { if (niceTimeStale) { niceTimeText = Format(shownMinutes, shownSeconds); niceTimeStale = false; } return niceTimeText; }
        set { niceTimeText = value; niceTimeStale = false; }
    }
    static string? niceTimeText = null;
    static bool niceTimeStale = false;
    static int shownMinutes = -1, shownSeconds = -1;
    public static float scorepartour = 0f;
}

public sealed partial class BonusGros
{
    public static bool bonuspointss = false;
    public static int bonus1 = 0;
    public static Vector3 tailleperso = new(0f, 0f, 0f);
    public static int compteur = 0;
    public static bool stop = false;
    public static bool stoptoutbonus = false;
}

public sealed partial class BonusTemps
{
    public static bool delaisderalenti = true;
    public static bool moderalenti = true;
    public static float puissanceralenti = 1f;
    public static bool stopralenti = true;
}

public sealed partial class RadialProgressBar
{
    public static float currentAmount = 0f;
    public static float totalAmount = 0f;
}

public sealed partial class BonusNiveau
{
    public static BonusNiveau? Instance = null;
    public static bool mondestopvelocity = false;
    public static bool niveaubonus = false;
    public static bool niveaubonusmortentree = false;
    public static bool niveauvie = false;
    public static float letimer = 0f;
}

public sealed partial class DimensionVisit
{
    /// <summary>The hero is inside the bonus dimension.</summary>
    public static bool inside = false;
    /// <summary>Visits since start (for reports).</summary>
    public static int visits = 0;
}

public sealed partial class CameraAvancementNiveau
{
    public static Vector2 velocity { get => ViewAdvance.velocity; set => ViewAdvance.velocity = value; }
    public static Vector2 temporaire { get => ViewAdvance.temporaire; set => ViewAdvance.temporaire = value; }
}

public sealed partial class DragNiveau
{
    public static bool glisse = false;
    public static bool glissevictoire = false;
}

public sealed partial class PlasmaShield
{
    public static List<GameObject> bonus = new();
}

public sealed partial class Pickups
{
    public static int compteurpickup = 0;
    public static List<GameObject> bonus = new();
}

public sealed partial class PlayerNiveauBonus
{
    public static bool timerestvrai = false;
}

public sealed partial class MenuChangement
{
    public static int camactuelle = Panel.Menu;
}

public sealed partial class MenuChangementNiveau
{
    public static int camactuelle = Panel.Run;
}

public sealed partial class MenuAventure
{
    public static string scenedavant = "0";
}

public sealed partial class MenuEnJeu
{
    public static bool isPaused = false;
}

public sealed partial class SaveGPGMort
{
    public static float score = 0f;
    public static float score2 = 0f;
    public static bool mort = false;
    public static bool larecompense = false;
    public static string niceTime = "";
    public static string distance = "";
    public static int scorefin = 0;
    public static int dist = 0;
    public static int gold = 0;
    public static int goldgame = 0;
}

public sealed partial class PlayGamesScript
{
    public static bool lesuccess = false;
}

public sealed partial class TimerPub
{
    public static float time = 45f;
}

public sealed partial class PubPopUp
{
    public static bool reussi = false;
    public static bool lerreur = false;
}

public sealed partial class SonCamera
{
    public static bool volume = false;
}

public sealed partial class AppPaused
{
    public static int compteConnexion = 0;
}

public sealed partial class timer
{
    public static float tempsjeu = 0f;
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
