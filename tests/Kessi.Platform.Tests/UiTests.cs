/*
 * Checks interface layout, the canvas scale and button input against a booted scene. BootCanvas
 * makes the canvas and lets the caller build below it while the scene is set up; Element, At and
 * Stretched describe the elements. Layout is in canvas units with y growing downwards, while input
 * and ButtonAt work in window pixels, so tests cross between the two through ScreenRect or the
 * window centre. Screen, Input and Camera.Main are static state, which is why a scene is booted
 * before they are touched.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

public class UiTests
{
    static Canvas BootCanvas(out Engine e, Action<Canvas>? build = null)
    {
        Canvas? c = null;
        e = Boot.Scene(() =>
        {
            c = new GameObject("canvas").AddComponent<Canvas>();
            build?.Invoke(c);
        });
        return c!;
    }

    /// <summary>
    /// Fills in the element before adding it, so that it joins its object with its layout values
    /// already set.
    /// </summary>
    static UiElement Element(Transform parent, Action<UiElement> set)
    {
        var el = new UiElement();
        set(el);
        return new GameObject("el", parent).AddComponent(el);
    }

    /// <summary>
    /// Anchor is a fraction of the parent, pivot a fraction of the element's own scaled size, and
    /// position an offset in units. For "bottom-right": x = 1920 - 10 - 100 = 1810 and y = 1080 -
    /// 20 - 40 = 1020.
    /// </summary>
    static Action<UiElement> At(float ax, float ay, float px, float py, float x, float y, float w, float h, float scale = 1) => el =>
    {
        el.Anchor = new(ax, ay);
        el.Pivot = new(px, py);
        el.Position = new(x, y);
        el.Size = new(w, h);
        el.Scale = scale;
    };

    static Action<UiElement> Stretched(float inset) => el => { el.Stretch = true; el.Inset = inset; };

    // the window is 1280 x 720, so the canvas is 1920 x 1080 units
    public static TheoryData<string, Rect> Layouts => new()
    {
        { "top-left", new Rect(10, 20, 100, 40) },
        { "bottom-right", new Rect(1810, 1020, 100, 40) },
        { "centre", new Rect(860, 490, 200, 100) },
        { "top-middle", new Rect(810, 30, 300, 60) },
        { "stretch", new Rect(20, 20, 1880, 1040) },
        { "grown", new Rect(860, 500, 200, 80) },
        { "panel/top-left", new Rect(570, 250, 50, 50) },
        { "panel/stretch", new Rect(565, 245, 790, 590) },
        { "half panel", new Rect(760, 390, 400, 300) },
        { "half panel/stretch", new Rect(760, 390, 400, 300) },
        { "half panel/top-left", new Rect(765, 395, 25, 25) },
        { "closed panel/top-left", new Rect(960, 540, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Elements_hang_from_their_anchor_by_their_pivot_and_children_follow_the_parent(string name, Rect expected)
    {
        UiElement? el = null;
        BootCanvas(out _, c =>
        {
            var root = c.Transform;
            // An 800 x 600 panel in the middle, its corner at (560, 240) at scale 1. At scale 0.5
            // the corner is (760, 390), and a child's offset and size are halved too: 760 + 10 *
            // 0.5 = 765, width 25. At scale 0 children shrink to an empty rect at the centre.
            Transform Panel(float scale) => Element(root, At(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 800, 600, scale)).Transform;
            el = name switch
            {
                "top-left" => Element(root, At(0, 0, 0, 0, 10, 20, 100, 40)),
                "bottom-right" => Element(root, At(1, 1, 1, 1, -10, -20, 100, 40)),
                "centre" => Element(root, At(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100)),
                "top-middle" => Element(root, At(0.5f, 0, 0.5f, 0, 0, 30, 300, 60)),
                "stretch" => Element(root, Stretched(20)),
                "grown" => Element(root, At(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 40, 2)),
                "panel/top-left" => Element(Panel(1), At(0, 0, 0, 0, 10, 10, 50, 50)),
                "panel/stretch" => Element(Panel(1), Stretched(5)),
                "half panel" => Panel(0.5f).GameObject.GetComponent<UiElement>(),
                "half panel/stretch" => Element(Panel(0.5f), Stretched(0)),
                "half panel/top-left" => Element(Panel(0.5f), At(0, 0, 0, 0, 10, 10, 50, 50)),
                "closed panel/top-left" => Element(Panel(0), At(0, 0, 0, 0, 10, 10, 50, 50)),
                _ => throw new ArgumentException(name),
            };
        });
        var r = el!.CanvasRect;
        Assert.Equal(expected.X, r.X, 1e-3f);
        Assert.Equal(expected.Y, r.Y, 1e-3f);
        Assert.Equal(expected.Width, r.Width, 1e-3f);
        Assert.Equal(expected.Height, r.Height, 1e-3f);
        // ScreenRect is the canvas rect times 720 / 1080, so one position and one size are enough
        // to check the factor.
        var s = el.ScreenRect; // 720 pixels for 1080 units
        Assert.Equal(expected.X * 2 / 3, s.X, 1e-3f);
        Assert.Equal(expected.Height * 2 / 3, s.Height, 1e-3f);
    }

    [Theory]
    [InlineData(1280, 720, 1080f)]
    [InlineData(1920, 1080, 1080f)]
    [InlineData(1024, 768, 1080f)]
    [InlineData(720, 1280, 2560f)] // a narrow window fits the width instead
    public void The_canvas_converts_interface_units_to_world_units_by_10_over_its_height(int w, int h, float height)
    {
        var c = BootCanvas(out var e);
        // The window changes after the boot, and Height and WorldScale must follow at once; the
        // transform's scale is checked only after a frame.
        Screen.Width = w;
        Screen.Height = h;
        // At 720 x 1280 a height of 2560 makes the canvas 1440 units wide, the same width that
        // 1024 x 768 has at height 1080.
        Assert.Equal(height, c.Height, 1e-2f);
        Assert.Equal(10f / height, c.WorldScale, 1e-7f);
        e.Frame(Boot.Dt);
        Assert.Equal(10f / height, c.Transform.LocalScale.X, 1e-7f);

        // a real camera of the default size gives the same
        new GameObject("cam").AddComponent<Camera>();
        // Makes sure the next check goes through a camera; without one it would just repeat the
        // check above.
        Assert.NotNull(Camera.Main);
        Assert.Equal(10f / height, c.WorldScale, 1e-7f);
    }

    sealed class Clicks : Behaviour
    {
        public int Count;
        public void OnClick() => Count++;
    }

    [Fact]
    public void A_tap_clicks_a_button_on_release_and_two_quick_taps_click_twice()
    {
        Button? button = null;
        Clicks? clicks = null;
        var e = Boot.Scene(() =>
        {
            var c = new GameObject("canvas").AddComponent<Canvas>();
            var go = new GameObject("play", c.Transform);
            go.AddComponent(new UiElement { Size = new(200, 100) });
            button = go.AddComponent<Button>();
            clicks = go.AddComponent<Clicks>();
            // Binds the method together with its name, taken by nameof so that a rename keeps the
            // two alike.
            button.Bind(clicks.OnClick, nameof(Clicks.OnClick));
        });
        var centre = new Vector2(640, 360);
        e.Frame(Boot.Dt);

        // Press and release arrive before the same frame but are handled one per frame: the first
        // frame shows the button pressed, the second clicks. Read as plain state, the tap would be
        // over before a frame saw it.
        Input.Press(centre);
        Input.Release();
        e.Frame(Boot.Dt);
        Assert.True(button!.IsPressed);
        Assert.Equal(0, clicks!.Count);
        e.Frame(Boot.Dt);
        Assert.Equal(1, clicks.Count);

        // Four events wait in order, so five frames are enough to handle them, and the count goes
        // from 1 to 3.
        Input.Press(centre);
        Input.Release();
        Input.Press(centre);
        Input.Release();
        e.Frames(5);
        Assert.Equal(3, clicks.Count);

        // released elsewhere, or not clickable: no click
        Input.Press(centre);
        Input.Move(new Vector2(10, 10));
        Input.Release();
        e.Frames(3);
        button.Interactable = false;
        Input.Press(centre);
        Input.Release();
        e.Frames(3);
        Assert.Equal(3, clicks.Count);
        // A button that is not interactable is still found by the hit test; only its click is held
        // back.
        Assert.Same(button, e.Ui.ButtonAt(centre));
        Assert.Null(e.Ui.ButtonAt(new Vector2(10, 10)));
    }

    [Fact]
    public void A_button_on_a_page_scrolled_out_of_its_pager_cannot_be_hit()
    {
        Button? onFirst = null, onSecond = null;
        UiElement? view = null;
        BootCanvas(out var e, c =>
        {
            // a 400-unit pager in the middle of a 1920-unit canvas; page 2 lies to its right
            view = Element(c.Transform, At(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 300));
            view.GameObject.AddComponent<PageScroller>();
            foreach (var i in new[] { 1, 2 })
            {
                // Both pages get the same layout, so it is the PageScroller that sets them side by
                // side. Left where they are, they would overlap and the first check below would
                // not tell them apart.
                var page = Element(view.Transform, At(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 300));
                // The button fills its page, so the centre of a page is a hit on its button.
                var b = Element(page.Transform, Stretched(0)).GameObject.AddComponent<Button>();
                if (i == 1) onFirst = b; else onSecond = b;
            }
        });
        e.Frame(Boot.Dt);
        var box = view!.ScreenRect;
        Assert.Same(onFirst, e.Ui.ButtonAt(box.Center));
        // where page 2 is laid out, beside the pager: nothing
        Assert.Null(e.Ui.ButtonAt(box.Center + new Vector2(box.Width, 0)));
        // Pages count from 0, so 1 is the second. The scroll takes time, and the 200 frames let it
        // settle before the hit test.
        view.GetComponent<PageScroller>()!.GoTo(1);
        e.Frames(200);
        Assert.Same(onSecond, e.Ui.ButtonAt(box.Center));
    }
}
