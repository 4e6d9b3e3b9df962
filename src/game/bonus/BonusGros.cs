using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The grow bonus's own half: the pulsing "+15 000" label while the reward is paid, the reward
/// amount, and the hold that keeps the hero at double size until the countdown has run out.
/// </summary>
public sealed partial class BonusGros : Behaviour
{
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
            StartSequence(nameof(doublegros), doublegros());
        }
    }

    IEnumerator doublegros()
    {
        while (compteur > 0)
        {
            if (stoptoutbonus) { compteur = 0; break; }
            if (MenuEnJeu.isPaused) { yield return null; continue; }
            if (player != null) player.Transform.LocalScale = tailleperso;
            yield return Wait.Seconds(1f);
            compteur -= 1;
        }
        stop = false;
        if (stoptoutbonus) yield break;
        if (player != null) player.Transform.LocalScale = new Vector3(0.42f, 0.36f, Transform.LocalScale.Z);
    }
}

/// <summary>The shrink pick-up's marker: its whole effect is the hero's "petit" sequence.</summary>
public sealed class BonusPetit : Behaviour { }
