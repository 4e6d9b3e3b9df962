using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The grow bonus's own half: the pulsing "+15 000" label while the reward is paid, the reward
/// amount, and the hold that keeps the hero at double size until the countdown has run out.
/// </summary>
public sealed partial class BonusGros : Behaviour
{
    sealed class Shared
    {
        public bool bonuspointss = false;
        public int bonus1 = 0;
        public Vector3 tailleperso = new(0f, 0f, 0f);
        public int compteur = 0;
        public bool stop = false;
        public bool stoptoutbonus = false;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool bonuspointss => ref S.bonuspointss;
    public static ref int bonus1 => ref S.bonus1;
    public static ref Vector3 tailleperso => ref S.tailleperso;
    public static ref int compteur => ref S.compteur;
    public static ref bool stop => ref S.stop;
    public static ref bool stoptoutbonus => ref S.stoptoutbonus;

    public Text? point;
    public GameObject? lespoints;
    public GameObject? player;
    Canvas? canvas;

    protected override void OnEnable()
    {
        canvas = point?.GameObject.GetComponentInParent<Canvas>();
        lespoints?.SetActive(false);
        stop = false;
        stoptoutbonus = false;
    }

    protected override void OnGui()
    {
        if (bonuspointss)
        {
            lespoints?.SetActive(true);
            if (point != null)
            {
                // the label's size follows the interface, so it pulses the same at every window size
                float s = canvas != null ? canvas.Width + canvas.Height : Screen.Width + Screen.Height;
                point.FontSize = (int)(s * 0.015f - s * 0.006f * MathF.Sin(3f * Time.TimeSinceStart));
            }
        }
        else lespoints?.SetActive(false);

        if (!stoptoutbonus && !stop && bonuspointss)
        {
            stop = true;
            if (point != null) point.Value = "+15 000";
            bonus1 = 9000;
            tailleperso = new Vector3(0.84f, 0.72f, Transform.LocalScale.Z);
            StartSequence(doublegros, ReusableSteps<DoubleGros>());
        }
    }

    protected override void Awake() => PrepareSteps<DoubleGros>();

    // started at every grow pick-up: steps, started again without garbage
    const string doublegros = nameof(doublegros);

    /// <summary>Holds the hero at double size, a second at a time, until the countdown has run out.</summary>
    sealed class DoubleGros : Steps
    {
        // the last block ended on a second's wait, which counts off the countdown (a paused frame does not)
        bool waited;

        protected override void Begin() => waited = false;

        protected override object? Step(int n)
        {
            var owner = (BonusGros)Owner;
            if (waited) { compteur -= 1; waited = false; }
            if (compteur > 0)
            {
                if (stoptoutbonus) compteur = 0;
                else if (MenuEnJeu.isPaused) return null;
                else
                {
                    if (owner.player != null) owner.player.Transform.LocalScale = tailleperso;
                    waited = true;
                    return Wait.Seconds(1f);
                }
            }
            stop = false;
            if (!stoptoutbonus && owner.player != null)
                owner.player.Transform.LocalScale = new Vector3(0.42f, 0.36f, owner.Transform.LocalScale.Z);
            return Done;
        }
    }
}

/// <summary>The shrink pick-up's marker: its whole effect is the hero's "petit" sequence.</summary>
public sealed class BonusPetit : Behaviour { }
