/*
 * Boots the game on a 1280 × 800 screen in English and German, brings up one panel after another
 * and measures what is drawn on each. Check runs Clipped, which walks the object tree under every
 * active canvas and lists the boxes that stick out. The findings gather in one dictionary keyed by
 * panel name and are asserted only at the end, so a single run reports all the panels that fail.
 * The screen size has to be set before the first scene loads, and each panel gets time to settle
 * before it is measured.
 */
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

/// <summary>A handheld PC's 1280 × 800 screen (16:10) shows every panel whole.</summary>
[Collection("statics")]
public class HandheldLayoutTests
{
    /// <summary>Every shown text and button whose box leaves the screen (or its pager's box), as "name: box".</summary>
    static List<string> Clipped(Engine e)
    {
        var found = new List<string>();
        foreach (var c in e.Ui.Canvases)
            if (c.IsActiveAndEnabled) Walk(c.GameObject, new Rect(0, 0, Screen.Width, Screen.Height), found);
        return found;
    }

    /// <summary>
    /// Reassigning clip below touches only this call's parameter, so a pager narrows the area for
    /// its own descendants and not for its siblings.
    /// </summary>
    static void Walk(GameObject go, Rect clip, List<string> found)
    {
        // the credits roll through a text taller than any screen, on purpose
        if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<CreditRoll>() != null) return;
        if (go.GetComponent<UiElement>() is { } el)
        {
            var r = el.ScreenRect;
            // A box wholly outside the area, such as another page of a pager, is not a fault; only
            // one that is partly inside can be cut off.
            bool seen = r.Right > clip.X && r.Bottom > clip.Y && r.X < clip.Right && r.Y < clip.Bottom && r.Width > 0 && r.Height > 0;
            bool shows = go.GetComponent<Button>() is { IsActiveAndEnabled: true }
                || go.GetComponent<Text>() is { IsActiveAndEnabled: true } t && t.Alpha > 0.01f && t.Plain.Length > 0;
            // One unit of overhang is tolerated: against a right edge of 1280, a box ending at
            // 1281 passes and one ending at 1281.5 is listed.
            if (seen && shows && (r.X < clip.X - 1 || r.Y < clip.Y - 1 || r.Right > clip.Right + 1 || r.Bottom > clip.Bottom + 1))
                found.Add($"{go.Name}: {r}");
            if (go.GetComponent<PageScroller>() is { IsActiveAndEnabled: true })
            {
                // The new area is the overlap of the old one and the pager: with 0 to 1280 and a
                // pager from 100 to 1400, x is 100 and the width 1180. The outer Max gives 0
                // instead of a negative size when they don't meet.
                float x = MathF.Max(clip.X, r.X), y = MathF.Max(clip.Y, r.Y);
                clip = new Rect(x, y, MathF.Max(0, MathF.Min(clip.Right, r.Right) - x), MathF.Max(0, MathF.Min(clip.Bottom, r.Bottom) - y));
            }
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject, clip, found);
    }

    static void Check(Engine e, string panel, Dictionary<string, List<string>> faults)
    {
        var c = Clipped(e);
        if (c.Count > 0) faults[panel] = c;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void Every_panel_fits_a_1280_by_800_screen(string lang)
    {
        var faults = new Dictionary<string, List<string>>();
        using var h = new GameHarness(new GameOptions { Lang = lang }, load: false);
        Screen.Width = 1280;
        Screen.Height = 800;
        h.Engine.LoadSceneNow(GameApp.FirstScene);
        h.Seconds(1);
        foreach (var (name, panel) in new[] { ("menu", Panel.Menu), ("statistics", Panel.Statistics), ("shop", Panel.Shop), ("credits", Panel.Credits) })
        {
            MenuChangement.camactuelle = panel;
            h.Seconds(1.5f);
            Check(h.Engine, name, faults);
        }
        MenuChangement.camactuelle = Panel.Menu;
        h.Seconds(1);
        MenuScene.Settings!.open();
        h.Seconds(1);
        Check(h.Engine, "settings", faults);

        foreach (var scene in new[] { RunContext.LevelSelectScene, RunContext.StoryScene })
        {
            h.Engine.LoadSceneNow(scene);
            h.Seconds(1.5f);
            Check(h.Engine, scene, faults);
        }

        h.Engine.LoadSceneNow("101");
        h.Seconds(1);
        Check(h.Engine, "level", faults);
        Input.Key("escape");
        h.Seconds(1);
        // Proves that Escape really paused the run; otherwise the next check would measure the
        // level a second time under the name "pause".
        Assert.True(MenuEnJeu.isPaused);
        Check(h.Engine, "pause", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => f.Key + ": " + string.Join("; ", f.Value))));
    }
}
