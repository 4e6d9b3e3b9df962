using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The shard balance in the menu's corner, rewritten only when it changes.</summary>
public sealed class ShardBalance : Behaviour
{
    public Text? text;
    string? shown;

    protected override void Update()
    {
        var gold = GPG_CloudSaveSystem.savegold;
        if (text == null || ReferenceEquals(gold, shown)) return;
        shown = gold;
        text.Value = gold;
    }
}
