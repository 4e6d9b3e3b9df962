using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>--survival: presses the survival button once the menu is up, once per run of the game.</summary>
public sealed class CommandLineStart : Behaviour
{
    public Button? survie;
    sealed class Shared { public bool done; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    // the button is pressed once per game, not at every return to the menu
    static ref bool done => ref S.done;

    /// <summary>The next menu will press the survival button by itself (a replay starts the same way).</summary>
    internal static bool Pending => !done && GameApp.Options.Survival;

    protected override void Start()
    {
        if (done || !GameApp.Options.Survival || survie == null) return;
        done = true;
        survie.Click();
    }
}
