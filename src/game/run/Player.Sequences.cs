/*
 * Runs the hero's timed changes: three pick-up effects, the way into and out of the bonus
 * dimension, death and win. Contacts and the end line start them from the other half of the class,
 * while the way out starts through StartLeavingDimension. They work mostly by flags:
 * paralleleanime and paralleleanime2 make FixedUpdate animate the scale, and CanAct holds the
 * controls while dead, paralleleanime or niveaubonusmort is set. Either entry needs buffniveau
 * after it, which resumes the parked view, makes the collider a trigger again and turns the
 * teleport back on.
 */
using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

// The hero's timed sequences. Every wait counts scaled time, so a slow motion stretches them.
// Those started at every pick-up and every visit of the dimension are written as steps (block n,
// then what to wait for), so that starting one again makes no garbage.
public sealed partial class Player
{
    /// <summary>
    /// These five are nested so they can call the private step methods, and Awake prepares each by
    /// its type. Owner must be a Player, or the cast throws.
    /// </summary>
    sealed class Gros : Steps { protected override object? Step(int n) => ((Player)Owner).gros(n); }
    sealed class Petit : Steps { protected override object? Step(int n) => ((Player)Owner).petit(n); }
    sealed class Glisse : Steps { protected override object? Step(int n) => ((Player)Owner).glisse(n); }
    sealed class EntrerBonus : Steps { protected override object? Step(int n) => ((Player)Owner).entrerbonus(n); }
    sealed class BuffNiveau : Steps { protected override object? Step(int n) => ((Player)Owner).buffniveau(n); }

    static object Done => Steps.Done;

    /// <summary>
    /// The score flag stays up for 2.06 s (0.05 + 2.01) of a sequence lasting 10.05 s.
    /// </summary>
    object? gros(int step)
    {
        switch (step)
        {
            case 0:
                BonusGros.bonuspointss = true;
                return Wait.Seconds(0.05f);
            case 1:
                Score.timer += BonusGros.bonus1;
                laRadialProgressBar?.SetActive(true);
                return Wait.Seconds(2.01f);
            case 2:
                BonusGros.bonuspointss = false;
                return Wait.Seconds(7.99f);
            default:
                // Taking another of these sets currentAmount back to 10, so a gauge that has been
                // refilled is left showing.
                if (RadialProgressBar.currentAmount < 1) laRadialProgressBar?.SetActive(false);
                Sfx.PlayGated(GameObject, "grosfin");
                return Done;
        }
    }

    object? petit(int step)
    {
        switch (step)
        {
            case 0:
                // 70% of the normal 0.42 by 0.36. Both sizes are fixed numbers, so a second
                // pick-up cannot shrink the hero further.
                Transform.LocalScale = new Vector3(0.294f, 0.252f, 0f);
                laRadialProgressBar2?.SetActive(true);
                return Wait.Seconds(6.01f);
            case 1:
                Sfx.PlayGated(GameObject, "petitfin");
                return Wait.Seconds(3.99f);
            default:
                laRadialProgressBar2?.SetActive(false);
                Transform.LocalScale = new Vector3(0.42f, 0.36f, Transform.LocalScale.Z);
                return Done;
        }
    }

    /// <summary>
    /// The slide lasts 15 s (6.01 + 8.99); the middle step only waits.
    /// </summary>
    object? glisse(int step)
    {
        switch (step)
        {
            case 0:
                Drag.glisse = true;
                laRadialProgressBarglisse?.SetActive(true);
                return Wait.Seconds(6.01f);
            case 1:
                return Wait.Seconds(8.99f);
            default:
                laRadialProgressBarglisse?.SetActive(false);
                Drag.glisse = false;
                return Done;
        }
    }

    /// <summary>
    /// OnTriggerEnter2D has already set paralleleanime, so during the first 3 s FixedUpdate grows
    /// the hero by 1.1 four times, then shrinks it by 0.9 a step.
    /// </summary>
    object? entrerbonus(int step)
    {
        switch (step)
        {
            case 0:
                ViewAdvance.Park(markSlowStop: true);
                PlayerTp.tp = false;
                return Wait.Seconds(3f);
            case 1:
                BonusNiveau.mondestopvelocity = true;
                paralleleanime = false;
                paralleleanime2 = true;
                // The shrink leaves compteur at 4. The growth counts its own steps up to 100, so
                // it has to start from 0.
                compteur = 0;
                BonusNiveau.niveaubonus = true;
                BonusNiveau.Instance?.debutfin();
                SetCollider(trigger: false);
                return Wait.Seconds(1.5f);
            case 2:
                return Wait.Seconds(1.5f);
            default:
                particulemonde?.SetActive(true);
                paralleleanime2 = false;
                compteur = 0;
                // The growth adds at most 0.18 by 0.15 to the shrunken size, so the full size is
                // set here outright.
                taillepersobonus = BaseScale;
                Transform.LocalScale = taillepersobonus;
                BonusNiveau.niveaubonus = true;
                return Done;
        }
    }

    /// <summary>
    /// The entry after a rock is survived, started by SecondChance.
    /// </summary>
    IEnumerator entrerbonus2()
    {
        ViewAdvance.Park(markSlowStop: false);
        PlayerTp.tp = false;
        yield return Wait.Seconds(3f);
        paralleleanime = false;
        compteur = 0;
        BonusNiveau.niveaubonus = true;
        // Set in the same step that clears paralleleanime, so CanAct stays false without a gap;
        // buffniveau gives the controls back.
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
    public void StartLeavingDimension() => StartSequence(nameof(buffniveau), ReusableSteps<BuffNiveau>());

    object? buffniveau(int step)
    {
        switch (step)
        {
            case 0:
                Sfx.PlayGated(GameObject, "Niveaufin");
                // As on entry, niveaubonus changes before debutfin() is called.
                BonusNiveau.niveaubonus = false;
                BonusNiveau.niveaubonusmortentree = false;
                SetCollider(trigger: true);
                BonusNiveau.Instance?.debutfin();
                return Wait.Seconds(1f);
            case 1:
                particulemonde?.SetActive(false);
                return Wait.Seconds(2f);
            case 2:
                niveaubonusmort = false;
                paralleleanime = false;
                // Here the growth starts from the normal size, not a shrunken one: it can reach
                // 0.6 by 0.51 before the last step puts BaseScale back.
                paralleleanime2 = true;
                return Wait.Seconds(1.5f);
            default:
                ViewAdvance.Resume();
                paralleleanime2 = false;
                BonusNiveau.mondestopvelocity = false;
                compteur = 0;
                taillepersobonus = BaseScale;
                Transform.LocalScale = taillepersobonus;
                PlayerTp.tp = true;
                return Done;
        }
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
        // DeathEntry set ended before this, so contacts were already ignored; dead also stops the
        // controls, until OnEnable clears it.
        dead = true;
        AttemptEnd.Close(death: true);
        HideGauges();
        yield return Wait.Seconds(1.5f);
        AttemptEnd.Finish(ref timerestvrai);
    }

    IEnumerator finlvlaventure()
    {
        // Stays set after the win; OnEnable clears it for the next attempt.
        DragNiveau.glissevictoire = true;
        PlayerTp.tp = false;
        // ReachEnd has already judged the goal and copied the count to FragmentsAtEnd, so clearing
        // it here loses nothing.
        Pickups.compteurpickup = 0;
        Pickups.mesbonus();
        var run = RunContext.Current;
        int j = AttemptEnd.RecordProgress(run);
        AttemptEnd.Close(death: false);
        HideGauges();
        yield return Wait.Seconds(1f);
        // The reward needs a recorded run in acts 1 to 3 whose RecordProgress result is at or past
        // the frontier.
        if (run.RecordsProgress && run.Act is >= 1 and <= 3 && j >= run.Frontier) SaveGPGMort.recompense();
        yield return Wait.Seconds(0.5f);
        AttemptEnd.Finish(ref timerestvrai);
    }
}
