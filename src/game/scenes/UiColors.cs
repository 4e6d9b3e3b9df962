/*
 * Converts the palette's interface entries to engine colours once, when the class is initialised,
 * and shares the results as read-only fields. Screens that take their colours from here follow a
 * change in Palette.Hex without being edited themselves.
 */
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Scenes;

/// <summary>The palette's interface colours as engine colours.</summary>
public static class UiColors
{
    public static readonly Color Text = Color.FromHex(Palette.Hex.UiText, true);
    public static readonly Color TextDim = Color.FromHex(Palette.Hex.UiTextDim, true);
    public static readonly Color Accent = Color.FromHex(Palette.Hex.UiAccent, true);
    public static readonly Color Panel = Color.FromHex(Palette.Hex.UiPanel, true);
    public static readonly Color PanelLight = Color.FromHex(Palette.Hex.UiPanelLight, true);
    public static readonly Color Gold = Color.FromHex(Palette.Hex.UiGold, true);
    public static readonly Color Danger = Color.FromHex(Palette.Hex.UiDanger, true);
    public static readonly Color Success = Color.FromHex(Palette.Hex.UiSuccess, true);
}
