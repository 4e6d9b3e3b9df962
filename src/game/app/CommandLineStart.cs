using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>--survival: presses the survival button once the menu is up, once per run of the game.</summary>
public sealed class CommandLineStart : Behaviour
{
    public Button? survie;
    static bool done;

    protected override void Start()
    {
        if (done || !GameApp.Options.Survival || survie == null) return;
        done = true;
        survie.Click();
    }
}
