using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// What every end of an attempt shares, a death or a win, whichever hero component ends it (the
/// survival and level hero, the meteor levels' hero), and what every frozen world does to the advance.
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

    /// <summary>
    /// Parks the advance of the scene's view while the world is frozen: the velocity goes to
    /// <c>temporaire</c> (without a running slow motion's slow-down) and the view stands still.
    /// </summary>
    public static void ParkAdvance(bool markSlowStop)
    {
        if (RunContext.Current.IsSurvival)
        {
            if (!BonusTemps.delaisderalenti && markSlowStop) BonusTemps.stopralenti = true;
            Park(ref CameraAvancement.velocity, ref CameraAvancement.temporaire);
        }
        else Park(ref CameraAvancementNiveau.velocity, ref CameraAvancementNiveau.temporaire);
    }

    static void Park(ref Vector2 velocity, ref Vector2 parked)
    {
        parked = BonusTemps.delaisderalenti ? velocity : velocity + new Vector2(BonusTemps.puissanceralenti, 0);
        velocity = Vector2.Zero;
    }

    /// <summary>Gives the scene's view back the advance parked by <see cref="ParkAdvance"/>.</summary>
    public static void ResumeAdvance()
    {
        if (RunContext.Current.IsSurvival) CameraAvancement.velocity = CameraAvancement.temporaire;
        else CameraAvancementNiveau.velocity = CameraAvancementNiveau.temporaire;
    }

    /// <summary>One physics step of a run view: the camera, the hero and the backdrop advance together, the backdrop 0.081 a second slower.</summary>
    public static void Advance(Body2D? camera, Transform cameraTransform, Vector2 velocity)
    {
        if (BonusNiveau.mondestopvelocity) return;
        float d = Time.FixedDeltaTime;
        var step = velocity * d;
        if (camera != null) camera.MovePosition(camera.Position + step); else cameraTransform.Position += new Vector3(step, 0);
        if (Player.rb2Dplayer != null) Player.rb2Dplayer.MovePosition(Player.rb2Dplayer.Position + step);
        if (Fond.rb2Dfond != null) Fond.rb2Dfond.MovePosition(Fond.rb2Dfond.Position + new Vector2(velocity.X - 0.081f, 0) * d);
    }
}
