using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Creates the string table when the scene starts.</summary>
public sealed class TraductionHost : Behaviour
{
    protected override void Awake() => _ = new Traduction();
}
