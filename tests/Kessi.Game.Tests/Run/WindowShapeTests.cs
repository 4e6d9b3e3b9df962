using System.Numerics;
using Kessi.Game.Scenery;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Run;

/// <summary>The run's field keeps its height and shows between 4:3 and 21:9 of width; menus fill any window.</summary>
public class WindowShapeTests
{
    [Theory]
    [InlineData(1280, 720, 17.78f, 0, 0)]      // 16:9 shows what it shows
    [InlineData(1600, 400, 23.33f, 333.3f, 0)] // wider than 21:9: bars at the sides
    [InlineData(720, 1280, 13.33f, 0, 370)]    // narrower than 4:3: bars above and below
    [InlineData(1000, 750, 13.33f, 0, 0)]      // exactly 4:3
    public void The_run_shows_a_clamped_width_and_letterboxes_beyond_it(int w, int h, float visibleWidth, float barX, float barY)
    {
        using var g = MenuKit.SignedIn();
        MenuKit.Press(g, nameof(MenuPrincipal.unjouersurvie));
        Screen.Width = w;
        Screen.Height = h;
        g.Step(2);
        var cam = g.RunCamera;
        Assert.Equal(visibleWidth, 2 * cam.HalfWidth, 2);
        Assert.Equal(10f, 2 * cam.OrthographicSize);
        var port = cam.Viewport;
        Assert.Equal((barX, barY), (MathF.Round(port.X, 1), MathF.Round(port.Y, 1)));
        // the view's corners are the field's corners, and the hero is drawn where he is
        var centre = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y) + cam.ViewOffset;
        Assert.Equal(centre + new Vector2(-cam.HalfWidth, cam.OrthographicSize), cam.ScreenToWorld(new Vector2(port.X, port.Y)));
        // a press in a bar reaches the field's edge, not the unseen space beyond it
        var corner = centre + new Vector2(-cam.HalfWidth, cam.OrthographicSize);
        Assert.Equal(corner, cam.ScreenToWorld(Vector2.Zero));
        var hero = g.Run.Hero.Transform.Position;
        Assert.Equal(new Vector2(hero.X, hero.Y), cam.ScreenToWorld(cam.WorldToScreen(new Vector2(hero.X, hero.Y))));
        // the run's interface stays on the field, not in the bars
        var score = g.Run.Root.GetComponentInChildren<Score>(true)!.lescore!.GetComponent<UiElement>()!.ScreenRect;
        Assert.True(score.X >= port.X && score.Right <= port.Right && score.Y >= port.Y && score.Bottom <= port.Bottom, $"{score} outside {port}");
    }

    [Theory]
    [InlineData(1600, 400)]
    [InlineData(720, 1280)]
    [InlineData(3840, 720)]
    public void The_menu_sky_covers_the_whole_window(int w, int h)
    {
        using var g = MenuKit.SignedIn();
        Screen.Width = w;
        Screen.Height = h;
        g.Step(2);
        var cam = Camera.Main!;
        var layers = new List<CoverView>();
        g.Engine.FindObjectsOfType(layers, includeInactive: false);
        Assert.Single(layers);
        foreach (var c in layers)
        {
            var r = c.layer!;
            var size = r.Sprite!.WorldSize * r.Size;
            var at = r.Transform.Position;
            var centre = cam.Transform.Position;
            Assert.True(at.X - size.X / 2 <= centre.X - cam.HalfWidth && at.X + size.X / 2 >= centre.X + cam.HalfWidth, $"{r.GameObject.Name} too narrow");
            Assert.True(at.Y - size.Y / 2 <= centre.Y - cam.OrthographicSize && at.Y + size.Y / 2 >= centre.Y + cam.OrthographicSize, $"{r.GameObject.Name} too short");
        }
    }
}
