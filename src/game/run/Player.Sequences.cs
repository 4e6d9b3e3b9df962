using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

// The hero's timed sequences. Every wait counts scaled time, so a slow motion stretches them.
public sealed partial class Player
{

    IEnumerator gros()
    {
        BonusGros.bonuspointss = true;
        yield return Wait.Seconds(0.05f);
        Score.timer += BonusGros.bonus1;
        laRadialProgressBar?.SetActive(true);
        yield return Wait.Seconds(2.01f);
        BonusGros.bonuspointss = false;
        yield return Wait.Seconds(7.99f);
        if (RadialProgressBar.currentAmount < 1) laRadialProgressBar?.SetActive(false);
        Sfx.PlayGated(GameObject, "grosfin");
    }

    IEnumerator petit()
    {
        Transform.LocalScale = new Vector3(0.294f, 0.252f, 0f);
        laRadialProgressBar2?.SetActive(true);
        yield return Wait.Seconds(6.01f);
        Sfx.PlayGated(GameObject, "petitfin");
        yield return Wait.Seconds(3.99f);
        laRadialProgressBar2?.SetActive(false);
        Transform.LocalScale = new Vector3(0.42f, 0.36f, Transform.LocalScale.Z);
    }

    IEnumerator glisse()
    {
        Drag.glisse = true;
        laRadialProgressBarglisse?.SetActive(true);
        yield return Wait.Seconds(6.01f);
        yield return Wait.Seconds(8.99f);
        laRadialProgressBarglisse?.SetActive(false);
        Drag.glisse = false;
    }

    IEnumerator entrerbonus()
    {
        AttemptEnd.ParkAdvance(markSlowStop: true);
        PlayerTp.tp = false;
        yield return Wait.Seconds(3f);
        BonusNiveau.mondestopvelocity = true;
        paralleleanime = false;
        paralleleanime2 = true;
        compteur = 0;
        BonusNiveau.niveaubonus = true;
        BonusNiveau.Instance?.debutfin();
        SetCollider(trigger: false);
        yield return Wait.Seconds(1.5f);
        yield return Wait.Seconds(1.5f);
        particulemonde?.SetActive(true);
        paralleleanime2 = false;
        compteur = 0;
        taillepersobonus = BaseScale;
        Transform.LocalScale = taillepersobonus;
        BonusNiveau.niveaubonus = true;
    }

    IEnumerator entrerbonus2()
    {
        AttemptEnd.ParkAdvance(markSlowStop: false);
        PlayerTp.tp = false;
        yield return Wait.Seconds(3f);
        paralleleanime = false;
        compteur = 0;
        BonusNiveau.niveaubonus = true;
        niveaubonusmort = true;
        BonusNiveau.Instance?.debutfin();
        paralleleanime2 = true;
        SetCollider(trigger: false);
        BonusNiveau.mondestopvelocity = true;
        yield return Wait.Seconds(1.5f);
        yield return Wait.Seconds(1.5f);
        BonusNiveau.niveaubonusmortentree = true;
        particulemonde?.SetActive(true);
        paralleleanime2 = false;
        compteur = 0;
        taillepersobonus = BaseScale;
        BonusNiveau.niveaubonus = true;
        Transform.LocalScale = taillepersobonus;
    }

    /// <summary>Leaving the bonus dimension; started once the visit is over.</summary>
    public void StartLeavingDimension() => StartSequence(nameof(buffniveau), buffniveau());

    IEnumerator buffniveau()
    {
        Sfx.PlayGated(GameObject, "Niveaufin");
        BonusNiveau.niveaubonus = false;
        BonusNiveau.niveaubonusmortentree = false;
        SetCollider(trigger: true);
        BonusNiveau.Instance?.debutfin();
        yield return Wait.Seconds(1f);
        particulemonde?.SetActive(false);
        yield return Wait.Seconds(2f);
        niveaubonusmort = false;
        paralleleanime = false;
        paralleleanime2 = true;
        yield return Wait.Seconds(1.5f);
        AttemptEnd.ResumeAdvance();
        paralleleanime2 = false;
        BonusNiveau.mondestopvelocity = false;
        compteur = 0;
        taillepersobonus = BaseScale;
        Transform.LocalScale = taillepersobonus;
        PlayerTp.tp = true;
    }

    IEnumerator mort()
    {
        BonusNiveau.mondestopvelocity = false;
        if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage) == 1) deathSource?.Play();
        // deaths on the frontier of acts 1 and 2 count towards the deaths the adventure took
        var run = RunContext.Current;
        if (run.Act is 1 or 2 && run.Level == run.Frontier)
            GPG_CloudSaveSystem.saveratio = GPG_CloudSaveSystem.Add(GPG_CloudSaveSystem.saveratio, 1);
        Pickups.compteurpickup = 0;
        Pickups.mesbonus();
        dead = true;
        AttemptEnd.Close(death: true);
        HideGauges();
        yield return Wait.Seconds(1.5f);
        AttemptEnd.Finish(ref timerestvrai);
    }

    IEnumerator finlvlaventure()
    {
        DragNiveau.glissevictoire = true;
        PlayerTp.tp = false;
        Pickups.compteurpickup = 0;
        Pickups.mesbonus();
        var run = RunContext.Current;
        int j = AttemptEnd.RecordProgress(run);
        AttemptEnd.Close(death: false);
        HideGauges();
        yield return Wait.Seconds(1f);
        if (run.RecordsProgress && run.Act is >= 1 and <= 3 && j >= run.Frontier) SaveGPGMort.recompense();
        yield return Wait.Seconds(0.5f);
        AttemptEnd.Finish(ref timerestvrai);
    }
}
