/*
 * Guards two rules: a new Engine starts with the run's static state at its first values, and games
 * on two threads do not share that state. Both tests walk the RunFields table, where each row
 * pairs an action that changes a member with a check that it is back at its start value. An Engine
 * is created on a thread before the rows are used there, since the members belong to that thread's
 * current game. A row's Disturb must leave its own AtStart false, or the two-thread test fails.
 * State added to a run is covered by adding a row.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.State;

/// <summary>The run's state (the hero's controls, the clock, the bonuses, the view) belongs to one game.</summary>
public class RunStateTests
{
    /// <summary>A run changes each of these; a game that starts must see them as the first game did.</summary>
    static readonly (string Name, Action Disturb, Func<bool> AtStart)[] RunFields =
    [
        ("PlayerTp.tp", () => PlayerTp.tp = false, () => PlayerTp.tp),
        ("PlayerTp.collid", () => PlayerTp.collid = 2f, () => PlayerTp.collid == 0f && PlayerCliqueRalenti.collid == 0f),
        ("PlayerTp.Teleports", () => PlayerTp.Teleports = 9, () => PlayerTp.Teleports == 0),
        ("Drag.total", () => Drag.total = 50f, () => Drag.total == 0f),
        ("DragNiveau.glissevictoire", () => DragNiveau.glissevictoire = true, () => !DragNiveau.glissevictoire),
        ("ViewAdvance.velocity", () => CameraAvancementNiveau.velocity = new Vector2(9, 0), () => ViewAdvance.velocity == new Vector2(4, 0) && CameraAvancement.velocity == new Vector2(4, 0)),
        ("Score.timer", () => Score.timer = 61f, () => Score.timer == 0f),
        ("Score.niceTime", () => Score.niceTime = "107", () => Score.niceTime == null),
        ("timer.tempsjeu", () => timer.tempsjeu = 3f, () => timer.tempsjeu == 0f),
        ("BonusGros.stoptoutbonus", () => BonusGros.stoptoutbonus = true, () => !BonusGros.stoptoutbonus),
        ("BonusTemps.puissanceralenti", () => BonusTemps.puissanceralenti = 3f, () => BonusTemps.puissanceralenti == 1f && BonusTemps.delaisderalenti),
        ("BonusNiveau.mondestopvelocity", () => BonusNiveau.mondestopvelocity = true, () => !BonusNiveau.mondestopvelocity),
        ("BonusTally.counts", () => BonusTally.Taken("pickup"), () => BonusTally.Count("pickup") == 0),
        ("DimensionVisit.visits", () => DimensionVisit.visits = 4, () => DimensionVisit.visits == 0),
        ("RadialProgressBarGlisse.currentAmount", () => RadialProgressBarGlisse.currentAmount = 15, () => RadialProgressBarGlisse.currentAmount == 0f),
        ("Pickups.bonus", () => Pickups.bonus.Add(new GameObject("taken")), () => Pickups.bonus.Count == 0),
        ("PlasmaShield.bonus", () => PlasmaShield.bonus.Add(new GameObject("taken")), () => PlasmaShield.bonus.Count == 0),
        ("FireBall.linstance", () => FireBall.linstance = false, () => FireBall.linstance),
        ("MeteorShower.Strikes", () => MeteorShower.Strikes = 3, () => MeteorShower.Strikes == 0),
        ("LevelGoals.FragmentsAtEnd", () => LevelGoals.FragmentsAtEnd = 12, () => LevelGoals.FragmentsAtEnd == null),
        ("BackgroundScrolling.fonds", () => BackgroundScrolling.fonds.Add(new GameObject("tile")), () => BackgroundScrolling.fonds.Count == 0),
        ("LevelRun.Result", () => Scenes.LevelRun.Result = "won", () => Scenes.LevelRun.Result == "running" && Scenes.LevelRun.Level == null),
        ("SurvivalSwitch.Deaths", () => Scenes.SurvivalSwitch.Deaths = 2, () => Scenes.SurvivalSwitch.Deaths == 0),
        ("AnimMort.Instance", () => AnimMort.Instance = new GameObject("fx").AddComponent<AnimMort>(), () => AnimMort.Instance == null),
    ];

    [Fact]
    public void A_new_game_starts_every_part_of_the_run_afresh()
    {
        // The first engine gives the changes a game to land in; the second is the one whose start
        // is checked.
        _ = new Engine();
        foreach (var f in RunFields) f.Disturb();
        _ = new Engine();
        // Comparing names instead of a single flag makes a failure list each member that kept its
        // changed value.
        Assert.Empty(RunFields.Where(f => !f.AtStart()).Select(f => f.Name));
    }

    [Fact]
    public void Two_games_on_two_threads_do_not_see_each_others_run()
    {
        // the first game changes everything, then the second starts and checks while the first still runs
        using var changed = new ManualResetEventSlim();
        // The two events fix the order: the first game changes its state, the second starts and
        // checks, then the first checks again.
        using var checkedByOther = new ManualResetEventSlim();
        string[] seenByOther = [];
        bool firstKept = false;
        var first = new Thread(() =>
        {
            _ = new Engine();
            foreach (var f in RunFields) f.Disturb();
            changed.Set();
            // Without this wait the first thread could finish before the second engine exists, and
            // firstKept would prove nothing.
            checkedByOther.Wait();
            // and the second game's start did not reset the first's
            firstKept = RunFields.All(f => !f.AtStart());
        });
        var second = new Thread(() =>
        {
            // The second engine must start after the changes, so that leaked state would be there
            // to see or to reset.
            changed.Wait();
            _ = new Engine();
            seenByOther = RunFields.Where(f => !f.AtStart()).Select(f => f.Name).ToArray();
            checkedByOther.Set();
        });
        first.Start();
        second.Start();
        // The time limit turns a hang into a failure. The joins also come before the captured
        // results are read and before the events are disposed.
        Assert.True(first.Join(TimeSpan.FromSeconds(30)) && second.Join(TimeSpan.FromSeconds(30)));
        Assert.Empty(seenByOther);
        // An empty seenByOther is not enough: if both games shared one state, the second start
        // would reset it and look right, but the first game's changes would be gone.
        Assert.True(firstKept);
    }
}
