using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>Finding and pressing the pause menu's and the switches' buttons the way a player does.</summary>
static class PauseKit
{
    public static MenuEnJeu Menu(GameHarness h) => h.Run.Root.GetComponentInChildren<MenuEnJeu>(includeInactive: true)!;

    public static Button ButtonOf(GameObject root, string handler)
    {
        var all = new List<Button>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(b => b.HandlerName == handler);
    }

    /// <summary>A press and release on the middle of a button.</summary>
    public static void Press(GameHarness h, Button b)
    {
        Assert.True(b.IsActiveAndEnabled, $"{b.HandlerName} is not on screen");
        h.Tap(b.GetComponent<UiElement>()!.ScreenRect.Center);
    }

    public static void Press(GameHarness h, string handler) => Press(h, ButtonOf(h.Run.Root, handler));

    /// <summary>A key going down and up, one frame each.</summary>
    public static void Key(GameHarness h, string key)
    {
        Input.Key(key);
        h.Step();
        Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: key));
        h.Step();
    }

    public static AudioSource RunMusic(GameHarness h) => h.RunCamera.GetComponent<AudioSource>()!;
}
