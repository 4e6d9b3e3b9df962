/*
 * Copies Traduction.chargement into a text when the component is enabled.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

public sealed class LoadingText : Behaviour
{
    /// <summary>
    /// May stay null: enabling then writes nothing.
    /// </summary>
    public Text? text;
    protected override void OnEnable() { if (text != null) text.Value = Traduction.chargement; }
}
