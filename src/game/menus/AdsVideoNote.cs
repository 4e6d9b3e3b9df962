using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Under a video button that cannot be pressed, a line says why.</summary>
public sealed class AdsVideoNote : Behaviour
{
    public Button? watch;
    public GameObject? note;

    protected override void Update()
    {
        if (watch != null) note?.SetActive(!watch.Interactable);
    }
}
