using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Levels;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Shows a tutorial text from a moment of each attempt for a while (game time: a pause holds it).</summary>
public sealed class TimedText : Behaviour
{
    public float from, seconds;
    public GameObject[] parts = [];
    float clock;

    protected override void OnEnable()
    {
        clock = 0;
        Show(from <= 0);
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        Show(clock >= from && (seconds <= 0 || clock < from + seconds));
    }

    void Show(bool on)
    {
        foreach (var p in parts) if (p.ActiveSelf != on) p.SetActive(on);
    }
}
