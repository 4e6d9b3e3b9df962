using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The convention of the object tagged "LoadingDisplay": its canvas covers the screen while the game is busy.</summary>
public static class LoadingOverlay
{
    public const string Tag = "LoadingDisplay";

    static Canvas? Find()
    {
        var go = GameObject.FindWithTag(Tag);
        return go?.GetComponent<Canvas>();
    }

    public static void Show()
    {
        var c = Find();
        if (c != null) c.Enabled = true;
    }

    public static void Hide()
    {
        var c = Find();
        if (c != null) c.Enabled = false;
    }

    public static bool Showing => Find()?.Enabled ?? false;
}
