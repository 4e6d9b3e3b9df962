using System.Collections;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// What both slow-button controls share: the rule that spends a charge and the six-second slow
/// motion with its music and gauge.
/// </summary>
public static class SlowMotion
{
    /// <summary>Spends one charge when one is stocked, no slow motion runs and the hero is not regrowing.</summary>
    public static bool TrySpend()
    {
        if (Player.ralentissement <= 0 || !BonusTemps.delaisderalenti || Player.paralleleanime2) return false;
        BonusTemps.delaisderalenti = false;
        Player.ralentissement -= 1;
        return true;
    }

    /// <summary>The slow motion, 6.0 s of scaled time: the run music gives way to the slow loop on <paramref name="source"/>.</summary>
    public static IEnumerator Run(AudioSource source, GameObject? gauge)
    {
        SonCamera.volume = true;
        BonusTemps.ralentibonus();
        gauge?.SetActive(true);
        bool music = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique) == 1;
        if (music)
        {
            source.Clip = Audio.Load("sonralenti6");
            source.Play();
        }
        yield return Wait.Seconds(2.01f);
        if (MenuEnJeu.isPaused && music) source.Pause();
        yield return Wait.Seconds(2.5f);
        yield return Wait.Seconds(1.49f);
        BonusTemps.moderalenti = true;
        BonusTemps.delaisderalenti = true;
        gauge?.SetActive(false);
        if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique) == 1) source.Stop();
        SonCamera.volume = false;
    }

    /// <summary>True when a world point lies strictly inside the 86 × 86 interface-unit box round <paramref name="centre"/>.</summary>
    public static bool OnButton(System.Numerics.Vector3 centre, System.Numerics.Vector3 p, float scaleX, float scaleY) =>
        centre.X - 43 * scaleX < p.X && p.X < centre.X + 43 * scaleX && centre.Y - 43 * scaleY < p.Y && p.Y < centre.Y + 43 * scaleY;
}
