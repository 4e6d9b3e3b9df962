using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// A scene's panel switch: of its panels, each under a panel number (<see cref="Panel"/>), it shows
/// the one its number names and hides the rest, every frame; a number it has no panel for leaves
/// them as they are. What it keeps beside the panels stays shown with every one of them.
/// <see cref="MenuChangement"/> (the main scene) and <see cref="MenuChangementNiveau"/> (a run
/// scene) are its two faces, each with its own number.
/// </summary>
public abstract class PanelSwitch : Behaviour
{
    /// <summary>The number the switch follows.</summary>
    protected abstract int Number { get; }

    /// <summary>How many panels it switches.</summary>
    protected abstract int Count { get; }

    /// <summary>The panel number of the <paramref name="i"/>th panel, in the order they are switched.</summary>
    protected abstract int NumberAt(int i);

    /// <summary>The <paramref name="i"/>th panel (read each time: a scene sets them after adding the switch).</summary>
    protected abstract GameObject? PanelAt(int i);

    /// <summary>What stays shown with every panel, if anything.</summary>
    protected virtual GameObject? Beside => null;

    protected override void Update() => Apply(Number);

    /// <summary>Shows the panel of <paramref name="number"/>, then hides the others, whatever the switch's number says.</summary>
    protected void Open(int number)
    {
        int at = IndexOf(number);
        if (at < 0) return;
        Show(PanelAt(at), true);
        Show(Beside, true);
        for (int i = 0; i < Count; i++)
            if (i != at) Show(PanelAt(i), false);
    }

    void Apply(int number)
    {
        int at = IndexOf(number);
        if (at < 0) return;
        for (int i = 0; i < Count; i++) Show(PanelAt(i), i == at);
        Show(Beside, true);
    }

    int IndexOf(int number)
    {
        for (int i = 0; i < Count; i++)
            if (NumberAt(i) == number) return i;
        return -1;
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);
}
