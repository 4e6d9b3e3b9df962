using System.Globalization;
using Kessi.Platform;

#pragma warning disable CS8981 // the class keeps its lower-case name
namespace Kessi.Game;

/// <summary>The run's score and distance clocks, and the shown score.</summary>
public sealed partial class Score : Behaviour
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

    public Text? lescore;
    /// <summary>A level's score goal, shown after the score ("12 345 / 15 000"); 0 shows the plain score.</summary>
    public int goal;
    readonly char[] digits = new char[48];
    // the goal's part of the label, in the language's number style, made when the attempt starts
    int goalChars;
    NumberFormatInfo numbers = NumberFormatInfo.InvariantInfo;

    protected override void OnEnable()
    {
        timer = 0;
        timer2 = 0;
        scorepartour = 0;
        if (goal > 0)
        {
            numbers = Numbers.Style(Traduction.langage).NumberFormat;
            var end = digits.AsSpan(24);
            " / ".CopyTo(end);
            goal.TryFormat(end[3..], out int n, "N0", numbers);
            goalChars = n + 3;
        }
    }

    protected override void Start() => InvokeRepeating("score", Tick, 0f, 0.02f);

    // each tick adds the frame's delta, not the period, as the clocks always have
    void Tick()
    {
        float d = Time.DeltaTime;
        timer += d * (300 + 5 * scorepartour);
        timer2 += d * (50.033f + scorepartour);
    }

    protected override void Update()
    {
        int m = (int)MathF.Floor(timer / 60);
        int s = (int)MathF.Floor(timer - 60 * m);
        if (m == shownMinutes && s == shownSeconds && (niceTimeStale || niceTimeText != null)) return;
        shownMinutes = m;
        shownSeconds = s;
        niceTimeStale = true;
        // the label is written from characters so a score that changes every frame makes no garbage;
        // it stops at the moment of death, so the results never show less than the last number seen
        if (lescore == null || Player.dead) return;
        if (goal > 0)
        {
            // the shown number is the minutes' digits then the seconds' two: m * 100 + s
            if ((m * 100 + s).TryFormat(digits, out int w, "N0", numbers))
            {
                digits.AsSpan(24, goalChars).CopyTo(digits.AsSpan(w));
                lescore.SetChars(digits.AsSpan(0, w + goalChars));
            }
            return;
        }
        if (m.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture))
        {
            digits[n] = (char)('0' + s / 10);
            digits[n + 1] = (char)('0' + s % 10);
            lescore.SetChars(digits.AsSpan(0, n + 2));
        }
    }

    /// <summary>Minutes in plain digits followed by two-digit seconds ("{0:0}{1:00}").</summary>
    public static string Format(int m, int s) => string.Format(CultureInfo.InvariantCulture, "{0:0}{1:00}", m, s);

    /// <summary>The shown number of a clock value.</summary>
    public static string Shown(float clock)
    {
        int m = (int)MathF.Floor(clock / 60);
        int s = (int)MathF.Floor(clock - 60 * m);
        return Format(m, s);
    }
}

/// <summary>Play time of the current attempt, folded into the record at its end.</summary>
public sealed partial class timer : Behaviour
{
    sealed class Shared { public float tempsjeu = 0f; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref float tempsjeu => ref S.tempsjeu;

    protected override void OnEnable() => tempsjeu = 0;

    protected override void Update() => tempsjeu += Time.DeltaTime;

    public static void timertotal()
    {
        GPG_CloudSaveSystem.saverunTime = GPG_CloudSaveSystem.Fmt(GPG_CloudSaveSystem.Float(GPG_CloudSaveSystem.saverunTime) + tempsjeu);
        float v = GPG_CloudSaveSystem.Float(GPG_CloudSaveSystem.saveachievementtemps) + tempsjeu / 10f;
        GPG_CloudSaveSystem.saveachievementtemps = GPG_CloudSaveSystem.Fmt(v);
        if (v > 1)
        {
            int n = (int)MathF.Floor(v);
            PlayGamesScript.IncrementAchievement(GPGSIds.achievement_a_complicated_beginning, n);
            PlayGamesScript.IncrementAchievement(GPGSIds.achievement_time_is_fleeting, n);
            PlayGamesScript.IncrementAchievement(GPGSIds.achievement_times_up, n);
            GPG_CloudSaveSystem.saveachievementtemps = GPG_CloudSaveSystem.Fmt(v - n);
        }
    }
}
