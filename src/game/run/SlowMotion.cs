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

    /// <summary>
    /// A press on the slow button, whichever control owns it: a spent charge starts the slow motion,
    /// its music on <paramref name="source"/> (added to the owner at the first press).
    /// </summary>
    public static void Press(Behaviour owner, ref AudioSource? source, GameObject? gauge)
    {
        if (!TrySpend()) return;
        source ??= owner.GameObject.AddComponent<AudioSource>();
        Start(owner, Sequence, source, gauge);
    }

    /// <summary>The name the slow motion runs under on its owner.</summary>
    const string Sequence = "bonus";

    /// <summary>Starts the slow motion on <paramref name="owner"/>: the run music gives way to the slow loop on <paramref name="source"/>.</summary>
    public static void Start(Behaviour owner, string name, AudioSource source, GameObject? gauge)
    {
        var run = owner.ReusableSteps<Run>();
        run.Source = source;
        run.Gauge = gauge;
        owner.StartSequence(name, run);
    }

    /// <summary>The slow motion, 6.0 s of scaled time; spent often, so written as steps started again without garbage.</summary>
    public sealed class Run : Steps
    {
        public AudioSource? Source;
        public GameObject? Gauge;
        bool music;

        protected override object? Step(int n)
        {
            var source = Source!;
            switch (n)
            {
                case 0:
                    SonCamera.volume = true;
                    BonusTemps.ralentibonus();
                    Gauge?.SetActive(true);
                    music = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique) == 1;
                    if (music)
                    {
                        source.Clip = Audio.Load("sonralenti6");
                        source.Play();
                    }
                    return Wait.Seconds(2.01f);
                case 1:
                    if (MenuEnJeu.isPaused && music) source.Pause();
                    return Wait.Seconds(2.5f);
                case 2:
                    return Wait.Seconds(1.49f);
                default:
                    BonusTemps.moderalenti = true;
                    BonusTemps.delaisderalenti = true;
                    Gauge?.SetActive(false);
                    if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique) == 1) source.Stop();
                    SonCamera.volume = false;
                    return Done;
            }
        }
    }

    /// <summary>
    /// The button's box is sized by the run canvas's scale, one scale for every control that owns the
    /// button (kept as <see cref="PlayerTp.collid"/> and <see cref="PlayerTp.collid2"/>): a control
    /// measures it from its canvas each frame.
    /// </summary>
    public static void MeasureButton(Transform? canvas)
    {
        if (canvas == null) return;
        PlayerTp.collid = canvas.LocalScale.X;
        PlayerTp.collid2 = canvas.LocalScale.Y;
    }

    /// <summary>True when a world point lies strictly inside the button's box round <paramref name="centre"/>, at the measured scale.</summary>
    public static bool OnButton(System.Numerics.Vector3 centre, System.Numerics.Vector3 p) => OnButton(centre, p, PlayerTp.collid, PlayerTp.collid2);

    /// <summary>True when a world point lies strictly inside the 86 × 86 interface-unit box round <paramref name="centre"/>.</summary>
    public static bool OnButton(System.Numerics.Vector3 centre, System.Numerics.Vector3 p, float scaleX, float scaleY) =>
        centre.X - 43 * scaleX < p.X && p.X < centre.X + 43 * scaleX && centre.Y - 43 * scaleY < p.Y && p.Y < centre.Y + 43 * scaleY;
}
