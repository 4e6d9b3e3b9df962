using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The run's state objects, made as a run is built rather than by the first frame that needs one.</summary>
public static class RunState
{
    /// <summary>
    /// Makes this game's copy of every run owner's state: each is made on first use, and a first use
    /// in play (a pick-up's tally, a gauge's count) would be garbage in the middle of a run.
    /// </summary>
    public static void Prepare()
    {
        _ = Player.dead;
        _ = PlayerTp.tp;
        _ = Drag.glisse;
        _ = DragNiveau.glisse;
        _ = ViewAdvance.velocity;
        _ = Fond.rb2Dfond;
        _ = Score.timer;
        _ = timer.tempsjeu;
        _ = BonusGros.stop;
        _ = BonusTemps.moderalenti;
        _ = BonusNiveau.niveaubonus;
        _ = BonusTally.counts;
        _ = DimensionVisit.inside;
        _ = RadialProgressBar.currentAmount;
        _ = RadialProgressBarGlisse.currentAmount;
        _ = Pickups.bonus;
        _ = PlasmaShield.bonus;
        _ = PlayerNiveauBonus.timerestvrai;
        _ = FireBall.attente;
        _ = SwipeScript.Broken;
        _ = MeteorShower.Strikes;
        _ = LevelGoals.FragmentsAtEnd;
        _ = Boucle.Laps;
        _ = BackgroundScrolling.fonds;
        _ = Scenes.LevelRun.Result;
        _ = AnimEntrerBonus.Instance;
        _ = AnimMortBonus.Instance;
        _ = AnimMort.Instance;
        _ = AnimWin.Instance;
        _ = AnimMetorExplosion.Instance;
        _ = Animbufftemps.Instance;
        _ = Animdisbuffbig.Instance;
    }
}
