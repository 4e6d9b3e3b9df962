using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>The glyph of a pad button drawn over a text that names it, in the text's own colour.</summary>
public static class PadGlyph
{
    /// <summary>A hidden glyph centred over <paramref name="text"/>'s box; the text's owner shows it while the pad is in hand.</summary>
    public static GameObject Above(Text text, string sprite)
    {
        float size = Math.Max(48f, text.FontSize * 1.3f);
        var image = Picture("padglyph", text.Transform, Top, V(0, -8), V(size, size), SpriteCatalog.Get(sprite), Scenes.UiColors.Text, Bottom);
        image.PreserveAspect = true;
        image.GameObject.SetActive(false);
        return image.GameObject;
    }
}
