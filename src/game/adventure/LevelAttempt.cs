using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// One attempt at a level, from the moment its run objects are shown: "Attempt N" at the start, the
/// percent of the course reached (and "New best!") at a death, R or Backspace to start again at
/// once, and the attempt's end added to the level's record (never a practice run's).
/// </summary>
public sealed class LevelAttempt : Behaviour
{
    sealed class Shared
    {
        public string? Scene;
        public int Attempt;
        public int Percent;
        public bool Practice;
        public bool Resuming;
        public bool PracticeCounted;
        public bool Untracked;
        public string? RecordsAs;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The attempt of this process at the level being played, from 1; 0 before any.</summary>
    public static int Number => S.Attempt;
    /// <summary>The farthest point of the current attempt, in percent of the level's course.</summary>
    public static int Percent => S.Percent;
    /// <summary>Whether the level is played in practice (the card's Practice, or <c>--practice</c>).</summary>
    public static ref bool Practice => ref S.Practice;
    /// <summary>With practice: not even counted as a practice (the editor's play-test of a level not yet in the game).</summary>
    public static ref bool Untracked => ref S.Untracked;
    /// <summary>
    /// A user level played from the Custom page: played as a practice without checkpoints, each run an
    /// attempt counted in the record under this name (never the scene's), so nothing else of the game learns of it.
    /// </summary>
    public static ref string? RecordsAs => ref S.RecordsAs;
    /// <summary>Set while a practice death resumes from a checkpoint: the run restarts, but no new attempt begins.</summary>
    public static bool Resuming { get => S.Resuming; set => S.Resuming = value; }

    public GameObject? run;
    public Text? attemptText, percentText, bestText;
    /// <summary>Start and end of the course in x, or a meteor level's countdown (then <see cref="survival"/> is set).</summary>
    public float startX, endX;
    public PlayerNiveauBonus? survival;
    public float countdown;

    const float AttemptShown = 1.6f;

    string scene = "";
    float shownFor;
    bool sawDeath, usedSlow, ended;
    int fragmentsSeen, bestBefore, enabledFrame;
    float secondsSeen;

    protected override void Awake()
    {
        scene = Engine.Require().Scenes.ActiveName;
        // each practice entered counts once
        S.PracticeCounted = false;
    }

    protected override void OnEnable()
    {
        var s = S;
        SaveGPGMort.RunEnded += Ended;
        if (s.Resuming) return;
        if (s.Scene != scene) { s.Scene = scene; s.Attempt = 0; s.PracticeCounted = false; }
        s.Attempt++;
        s.Percent = 0;
        if (!s.Practice) LevelRecords.Started(scene, false);
        else if (s.RecordsAs is string own)
        {
            LevelRecords.Started(own, false);
            LevelRecords.Save();
        }
        else if (!s.PracticeCounted && !s.Untracked)
        {
            // a practice counts once, apart from the attempts; its deaths and restarts count for nothing
            s.PracticeCounted = true;
            LevelRecords.Started(scene, true);
            LevelRecords.Save();
        }
        bestBefore = LevelRecords.Of(s.RecordsAs ?? scene).Percent;
        (sawDeath, usedSlow, ended, fragmentsSeen, secondsSeen) = (false, false, false, 0, 0);
        shownFor = AttemptShown;
        enabledFrame = Time.FrameCount;
        if (attemptText != null) attemptText.Value = CardTexts.Attempt(s.Attempt);
        attemptText?.GameObject.SetActive(true);
        percentText?.GameObject.SetActive(false);
        bestText?.GameObject.SetActive(false);
    }

    protected override void OnDisable() => SaveGPGMort.RunEnded -= Ended;

    protected override void Update()
    {
        if (shownFor > 0)
        {
            shownFor -= Time.UnscaledDeltaTime;
            if (shownFor <= 0) attemptText?.GameObject.SetActive(false);
        }
        if (!sawDeath && Player.dead)
        {
            sawDeath = true;
            ShowDeath();
        }
        if (WantsRestart()) Restart();
    }

    protected override void LateUpdate()
    {
        if (Player.dead || DragNiveau.glissevictoire) return;
        if (!BonusTemps.delaisderalenti) usedSlow = true;
        fragmentsSeen = Pickups.compteurpickup;
        secondsSeen = timer.tempsjeu;
        int p = Measure();
        if (p > S.Percent) S.Percent = p;
    }

    /// <summary>How far the attempt is, in whole percent below 100 (the end line alone is 100).</summary>
    int Measure()
    {
        float f;
        if (survival != null) f = countdown <= 0 ? 0 : 1 - survival.timeLeft / countdown;
        else
        {
            var hero = LevelScene.Current?.Hero;
            if (hero == null || endX <= startX) return 0;
            f = (hero.Transform.Position.X - startX) / (endX - startX);
        }
        return Math.Clamp((int)MathF.Floor(f * 100), 0, 99);
    }

    void ShowDeath()
    {
        if (percentText == null) return;
        percentText.Value = CardTexts.Percent(S.Percent);
        percentText.GameObject.SetActive(true);
        // a practice run never makes a best
        bool best = !S.Practice && S.Percent > bestBefore;
        if (bestText != null)
        {
            bestText.Value = UiTexts.NewBest.Now;
            bestText.GameObject.SetActive(best);
        }
    }

    bool WantsRestart()
    {
        if (!(Input.KeyPressed("r") || Input.KeyPressed("backspace"))) return false;
        // the results' R that brought the run back is not a second restart
        if (enabledFrame == Time.FrameCount) return false;
        // a death or a win runs its course into the results, where R plays again
        if (Player.dead || DragNiveau.glissevictoire || MenuEnJeu.reprise) return false;
        return MenuChangementNiveau.camactuelle == Panel.Run;
    }

    /// <summary>The attempt starts again at once: its time joins the record, the run objects are shown anew.</summary>
    public void Restart()
    {
        if (!S.Practice)
        {
            LevelRecords.Played(scene, timer.tempsjeu);
            LevelRecords.Save();
        }
        // a restart of a practice starts it from the beginning; a death resuming keeps its checkpoint
        else if (!S.Resuming) PracticeRun.Forget();
        BonusNiveau.mondestopvelocity = false;
        MenuEnJeu.isPaused = false;
        AttemptEnd.ResetShared();
        Player.paralleleanime = false;
        Player.dead = false;
        Audio.Paused = false;
        Time.TimeScale = 1f;
        Score.timer = 0;
        var root = run ?? GameObject;
        root.SetActive(false);
        root.SetActive(true);
    }

    /// <summary>A user level's run ends (a death, or the end line): its record takes it as an attempt's end.</summary>
    public void EndedOwn(bool won)
    {
        if (ended || S.RecordsAs is not string own) return;
        ended = true;
        if (won) S.Percent = 100;
        int fragments = won ? LevelGoals.FragmentsAtEnd ?? Pickups.compteurpickup : fragmentsSeen;
        LevelRecords.Ended(own, won, S.Percent, fragments, 0, won ? timer.tempsjeu : secondsSeen, usedSlow, DateTime.UtcNow);
    }

    void Ended()
    {
        if (ended || S.Practice) return;
        ended = true;
        bool won = !SaveGPGMort.mort;
        int fragments = won ? LevelGoals.FragmentsAtEnd ?? fragmentsSeen : fragmentsSeen;
        if (won) S.Percent = 100;
        // the best time is to the end line, without the wait after it; the played time has both
        LevelRecords.Played(scene, timer.tempsjeu - secondsSeen);
        LevelRecords.Ended(scene, won, S.Percent, fragments, SaveGPGMort.scorefin, secondsSeen, usedSlow, DateTime.UtcNow);
    }
}
