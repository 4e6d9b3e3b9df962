using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The shop's panel of the main scene.</summary>
public static class ShopPanel
{
    public static GameObject Build(Transform canvas)
    {
        var panel = MenuUi.Panel("shop", canvas, Center, Vector2.Zero, V(MenuScene.PanelWidth, 940));
        var go = panel.GameObject;
        var header = go.AddComponent<MenuBoutiqueBouton>();
        Picture("icon", go.Transform, Top, V(-380, 40), V(76, 76), SpriteCatalog.Get("icon_shop"), UiColors.Accent, Top);
        header.boutique = MenuUi.Title(go.Transform, 30, 640, () => Traduction.boutique);
        var back = MenuUi.BackButton(go.Transform, Bottom, V(0, -34), header.unretour, nameof(MenuBoutiqueBouton.unretour), out var backText, Bottom);
        header.retour = backText;
        go.AddComponent<BackKey>().button = back;
        return go;
    }
}
