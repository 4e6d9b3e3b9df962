using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The worn skin's card has a gold rim and a gold pill; the others the panel's cyan.</summary>
public sealed class SkinCardLook : Behaviour
{
    public Image? rim;
    /// <summary>0 to 5, as the worn-skin value counts.</summary>
    public int skin;
    public readonly List<(Image Pill, Text Text)> pills = new();
    bool? worn;

    protected override void Update()
    {
        bool now = Player.SkinOf(GPG_CloudSaveSystem.saveskinactif) == skin;
        if (now == worn) return;
        worn = now;
        if (rim != null) rim.Color = now ? UiColors.Gold : UiColors.Accent;
        foreach (var (pill, text) in pills)
        {
            pill.Color = now ? UiColors.Gold : UiColors.Accent.WithAlpha(0.2f);
            text.Color = now ? MenuUi.Ink : UiColors.Text;
            text.Shadow = !now;
        }
    }
}
