using System.Numerics;

namespace Kessi.Platform;

/// <summary>A rectangle in canvas units (x right, y down from the canvas's top-left).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// A screen canvas laid out at a reference height (1080 units by default) and scaled to the window
/// by height. Its transform's local scale is kept at the number of world units per canvas unit, so
/// game code can convert interface sizes to world sizes.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal bool registered;
    public float ReferenceHeight { get; set; } = 1080f;
    public float ReferenceWidth { get; set; } = 1920f;
    public int SortOrder { get; set; }
    /// <summary>The camera whose view the canvas covers (for the world scale); the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>
    /// The part of the window the canvas covers, in pixels: all of it, or the view of a camera that
    /// keeps its shape (the run's interface stays on the field, not in the bars beside it).
    /// </summary>
    public Rect ScreenArea => WorldCamera is { ClampAspect: true } cam ? cam.Viewport : new Rect(0, 0, Screen.Width, Screen.Height);

    /// <summary>Screen pixels per canvas unit. Shrinks to fit the reference width on narrow windows.</summary>
    public float PixelScale
    {
        get
        {
            var a = ScreenArea;
            return MathF.Min(a.Height / ReferenceHeight, a.Width / (ReferenceWidth * 0.75f));
        }
    }
    public float Width => ScreenArea.Width / PixelScale;
    public float Height => ScreenArea.Height / PixelScale;
    public Rect Rect => new(0, 0, Width, Height);

    /// <summary>World units per canvas unit through the camera.</summary>
    public float WorldScale
    {
        get
        {
            var cam = WorldCamera ?? Camera.Main;
            float worldHeight = 2f * (cam?.OrthographicSize ?? 5f);
            return worldHeight / Height;
        }
    }

    protected internal override void OnEnable()
    {
        Sync();
        if (!registered) { registered = true; Engine.Require().Ui.Add(this); }
    }

    protected internal override void OnDisable()
    {
        if (registered) { registered = false; Engine.Current?.Ui.Remove(this); }
    }

    protected internal override void ResetAfterClone(bool reused) { base.ResetAfterClone(reused); registered = false; }

    protected internal override void LateUpdate() => Sync();

    void Sync()
    {
        float s = WorldScale;
        var ls = Transform.LocalScale;
        if (ls.X != s || ls.Y != s) Transform.LocalScale = new Vector3(s, s, 1);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var a = ScreenArea;
        return (screen - new Vector2(a.X, a.Y)) / PixelScale;
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var a = ScreenArea;
        return canvas * PixelScale + new Vector2(a.X, a.Y);
    }
}

/// <summary>Layout of an interface element inside its parent element (or its canvas).</summary>
public sealed class UiElement : Component
{
    /// <summary>Point of the parent rectangle (0..1, from its top-left) the element hangs from.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of the element (0..1, from its top-left) placed at the anchor plus <see cref="Position"/>.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>When set, the element stretches to its parent's rectangle minus this inset.</summary>
    public bool Stretch { get; set; }
    public float Inset { get; set; }
    /// <summary>Extra scale (animations such as a screen growing from nothing).</summary>
    public float Scale { get; set; } = 1f;

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect parent;
            var p = Transform.Parent;
            var pe = p?.GameObject.GetComponent<UiElement>();
            if (pe != null) parent = pe.CanvasRect;
            else
            {
                var c = p?.GameObject.GetComponentInParent<Canvas>() ?? GameObject.GetComponent<Canvas>();
                parent = c?.Rect ?? new Rect(0, 0, Screen.Width, Screen.Height);
            }
            // the parent's rectangle is already scaled; offsets, insets and sizes scale with it
            float ps = ParentScale();
            if (Stretch)
            {
                float inset = Inset * ps;
                var r = new Rect(parent.X + inset, parent.Y + inset, parent.Width - 2 * inset, parent.Height - 2 * inset);
                return ScaleAround(r, r.Center, Scale);
            }
            var anchor = new Vector2(parent.X + parent.Width * Anchor.X, parent.Y + parent.Height * Anchor.Y) + Position * ps;
            var rect = new Rect(anchor.X - Size.X * Pivot.X, anchor.Y - Size.Y * Pivot.Y, Size.X, Size.Y);
            return ScaleAround(rect, anchor, Scale * ps);
        }
    }

    static Rect ScaleAround(Rect r, Vector2 c, float s)
    {
        if (s == 1f) return r;
        return new Rect(c.X + (r.X - c.X) * s, c.Y + (r.Y - c.Y) * s, r.Width * s, r.Height * s);
    }

    float ParentScale()
    {
        float s = 1f;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var e = t.GameObject.GetComponent<UiElement>();
            if (e == null) break;
            // parents already scale their rectangle; a child's size scales with them
            s *= e.Scale;
        }
        return s;
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var c = Canvas;
            if (c == null) return r;
            float k = c.PixelScale;
            var a = c.ScreenArea;
            return new Rect(a.X + r.X * k, a.Y + r.Y * k, r.Width * k, r.Height * k);
        }
    }
}

/// <summary>The canvases of the loaded scenes, and the pointer routing to their buttons.</summary>
public sealed class UiRoot
{
    readonly List<Canvas> canvases = new();
    internal readonly List<PageScroller> arrowPagers = new();
    Button? pressed;

    public UiRoot() => Focus = new KeyboardFocus(this);

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The keyboard's focus over the buttons on screen.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>A shown pager takes the left and right arrows for its pages (the story).</summary>
    internal bool ArrowsTurnPages
    {
        get
        {
            foreach (var p in arrowPagers) if (p.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>The topmost shown pop-up, or null.</summary>
    public Modal? TopModal()
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (!canvases[i].IsActiveAndEnabled) continue;
            var m = ModalIn(canvases[i].GameObject);
            if (m != null) return m;
        }
        return null;
    }

    static Modal? ModalIn(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var m = ModalIn(children[i].GameObject);
            if (m != null) return m;
        }
        return go.GetComponent<Modal>();
    }

    /// <summary>Whether <paramref name="go"/> can be reached under the current pop-up (everything can when there is none).</summary>
    public bool Reachable(GameObject go)
    {
        var m = TopModal();
        if (m == null) return true;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t == m.Transform) return true;
        return false;
    }

    /// <summary>The interface element that was selected last (the object of the button clicked last), or null.</summary>
    public GameObject? Selected { get; set; }

    internal void Add(Canvas c)
    {
        int i = 0;
        while (i < canvases.Count && canvases[i].SortOrder <= c.SortOrder) i++;
        canvases.Insert(i, c);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>The topmost clickable-or-not button under a screen point, or null.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        var modal = TopModal();
        if (modal != null) return HitIn(modal.GameObject, screen);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(canvases[i].GameObject, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    static Button? HitIn(GameObject go, Vector2 screen)
    {
        if (!go.ActiveSelf) return null;
        // pages slid out of a pager's box are out of reach, as they are out of sight
        if (go.GetComponent<PageScroller>() is { IsActiveAndEnabled: true } && go.GetComponent<UiElement>() is { } box
            && !box.ScreenRect.Contains(screen)) return null;
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitIn(children[i].GameObject, screen);
            if (h != null) return h;
        }
        var b = go.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled)
        {
            var e = go.GetComponent<UiElement>();
            if (e != null && e.ScreenRect.Contains(screen)) return b;
        }
        return null;
    }

    /// <summary>Presses and clicks: a button clicks when the pointer is released over the one it went down on.</summary>
    internal void ProcessPointer()
    {
        if (Input.PointerWentDown)
        {
            pressed = ButtonAt(Input.PointerPosition);
            if (pressed != null && !pressed.Interactable) pressed = null;
            if (pressed != null) pressed.IsPressed = true;
        }
        if (Input.PointerWentUp && pressed != null)
        {
            var b = pressed;
            pressed = null;
            b.IsPressed = false;
            if (b.IsActiveAndEnabled && b.Interactable && ButtonAt(Input.PointerPosition) == b) b.Click();
        }
        else if (pressed != null && (!pressed.IsActiveAndEnabled || !Input.PointerHeld))
        {
            pressed.IsPressed = false;
            pressed = null;
        }
    }

    /// <summary>Tab, the arrows, Enter and Space over the buttons on screen.</summary>
    internal void ProcessKeys() => Focus.Process();
}
