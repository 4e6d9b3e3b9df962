using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// What every end of an attempt shares, a death or a win, whichever hero component ends it (the
/// survival and level hero, the meteor levels' hero).
/// </summary>
public static class AttemptEnd
{
    /// <summary>
    /// The clocks go to the bookkeeping and the play time into the record; the attempt's shared
    /// flags go back, the pick-ups it took come back, and the slow motion may be spent again.
    /// </summary>
    public static void Close(bool death)
    {
        timer.timertotal();
        ResetShared();
        SaveGPGMort.mort = death;
    }

    /// <summary>What an end and a quit both put back: the clocks copied, the slow motion free, the attempt's pick-ups restored.</summary>
    public static void ResetShared()
    {
        SaveGPGMort.score = Score.timer;
        SaveGPGMort.score2 = Score.timer2;
        SonCamera.volume = false;
        BonusGros.bonuspointss = false;
        Player.ralentissement = 0;
        Player.mesbonus();
        BonusTemps.moderalenti = true;
        BonusTemps.delaisderalenti = true;
    }

    /// <summary>
    /// A won level moves its act's frontier past it the first time; returns the level number, one
    /// more when the frontier moved, so that the reward test after the wait grants once per level.
    /// </summary>
    public static int RecordProgress(RunContext run)
    {
        int j = run.Level;
        if (run.RecordsProgress && run.Frontier < j + 1)
        {
            run.SetFrontier(j + 1);
            j += 1;
        }
        return j;
    }

    /// <summary>After the end's wait: the loading overlay, a timed advert flagged when one is due, then the bookkeeping.</summary>
    public static void Finish(ref bool advertDue)
    {
        LoadingOverlay.Show();
        if (TimerPub.time > 60 && GPG_CloudSaveSystem.saveremovepub == "0") advertDue = true;
        SaveGPGMort.AtDeadMomentNiveau();
    }
}
