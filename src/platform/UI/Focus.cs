using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// Marks a pop-up: while it is shown, the pointer and the keyboard's focus reach only the buttons
/// inside it. The topmost shown one wins (later canvases, then later children, are on top).
/// </summary>
public sealed class Modal : Component
{
}

/// <summary>
/// The keyboard's way through the buttons on screen: Tab and Shift+Tab walk them in reading order
/// (rows top to bottom, left to right in a row) and wrap; the arrows go to the nearest button in
/// their direction, else on in reading order; Enter or Space presses the focused one. A button is
/// reachable when the pointer could press it: shown, interactable, on screen, and not behind a
/// pop-up. When buttons come on screen (another screen, a pop-up), the focus goes to the main one
/// among them; when the focused button goes away, to the screen's main button. A pad does the same
/// with its D-pad or left stick and A, except in play, where its reticle has them.
/// </summary>
public sealed class KeyboardFocus
{
    readonly UiRoot ui;
    readonly List<Button> candidates = new();
    readonly List<Vector2> centres = new();
    readonly List<Button> previous = new();

    internal KeyboardFocus(UiRoot ui) => this.ui = ui;

    /// <summary>The button Enter would press, or null when the screen has none.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The ring is drawn once the keyboard is used, and hidden again by the pointer.</summary>
    public bool RingVisible { get; set; }

    /// <summary>The reachable buttons in reading order (as of the last frame).</summary>
    public IReadOnlyList<Button> Order => candidates;

    /// <summary>Puts the focus on a button (a screen that knows better than the default, or a test).</summary>
    public void Set(Button? b) => Focused = b;

    internal void Process()
    {
        Collect();
        // a new screen or pop-up brings buttons that were not there: the focus goes to its main one
        var arrived = Arrived();
        if (arrived != null || Focused == null || !candidates.Contains(Focused)) Focused = arrived ?? DefaultOf();
        previous.Clear();
        previous.AddRange(candidates);
        if (Input.PointerWentDown) RingVisible = false;
        if (candidates.Count == 0) return;

        int step = 0;
        Vector2 dir = default;
        // in play the pad aims and presses through its reticle, not through the focus
        bool pad = !Input.Reticle.Active;
        if (Input.KeyPressed("tab")) step = Input.KeyHeld("shift") ? -1 : 1;
        else if (Input.KeyPressed("down") || pad && Input.PadNavPressed(PadButton.Down)) dir = new Vector2(0, 1);
        else if (Input.KeyPressed("up") || pad && Input.PadNavPressed(PadButton.Up)) dir = new Vector2(0, -1);
        else if (Input.KeyPressed("right") && !ui.ArrowsTurnPages || pad && Input.PadNavPressed(PadButton.Right)) dir = new Vector2(1, 0);
        else if (Input.KeyPressed("left") && !ui.ArrowsTurnPages || pad && Input.PadNavPressed(PadButton.Left)) dir = new Vector2(-1, 0);

        if (step != 0 || dir != default)
        {
            // the first key only shows where the focus is
            if (!RingVisible) RingVisible = true;
            else if (step != 0) Focused = candidates[Wrap(IndexOfFocused() + step)];
            else Focused = Towards(dir) ?? candidates[Wrap(IndexOfFocused() + (dir.X + dir.Y > 0 ? 1 : -1))];
            if (step != 0) Input.ConsumeKey("tab");
        }

        if (Focused != null && (Input.KeyPressed("enter") || Input.KeyPressed("space") || pad && Input.PadPressed(PadButton.A)))
        {
            Input.ConsumeKey("enter");
            Input.ConsumeKey("space");
            Input.ConsumePad(PadButton.A);
            RingVisible = true;
            var b = Focused;
            b.Click();
        }
    }

    int Wrap(int i) => ((i % candidates.Count) + candidates.Count) % candidates.Count;

    int IndexOfFocused() => Focused == null ? 0 : Math.Max(0, candidates.IndexOf(Focused));

    /// <summary>The main button among those that came this frame (else the first of them), or null when none came.</summary>
    Button? Arrived()
    {
        Button? first = null;
        foreach (var b in candidates)
        {
            if (previous.Contains(b) || !b.TakesFocusOnArrival) continue;
            if (b.IsDefault) return b;
            first ??= b;
        }
        return first;
    }

    Button? DefaultOf()
    {
        foreach (var b in candidates) if (b.IsDefault) return b;
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>The nearest button within about 60° of <paramref name="dir"/>, weighing sideways distance double.</summary>
    Button? Towards(Vector2 dir)
    {
        int from = IndexOfFocused();
        var c = centres[from];
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from) continue;
            var v = centres[i] - c;
            float along = Vector2.Dot(v, dir);
            float side = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            if (along <= 1f || side > 2f * along) continue;
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = candidates[i]; }
        }
        return best;
    }

    void Collect()
    {
        candidates.Clear();
        centres.Clear();
        var modal = ui.TopModal();
        if (modal != null) Walk(modal.GameObject);
        else
        {
            var canvases = ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled) Walk(canvases[i].GameObject);
        }
        SortReadingOrder();
    }

    void Walk(GameObject go) => Walk(go, new Rect(0, 0, Screen.Width, Screen.Height));

    // view: the screen, or the box of the pager the button is in (a page slid out of it is out of reach)
    void Walk(GameObject go, Rect view)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var e = go.GetComponent<UiElement>();
        var b = go.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled && b.Interactable && b.Focusable && e != null)
        {
            var r = e.ScreenRect;
            if (r.Width > 0 && r.Height > 0 && view.Contains(r.Center))
            {
                candidates.Add(b);
                centres.Add(r.Center);
            }
        }
        if (e != null && go.GetComponent<PageScroller>() is { IsActiveAndEnabled: true })
        {
            var box = e.ScreenRect;
            float x = MathF.Max(view.X, box.X), y = MathF.Max(view.Y, box.Y);
            view = new Rect(x, y, MathF.Max(0, MathF.Min(view.Right, box.Right) - x), MathF.Max(0, MathF.Min(view.Bottom, box.Bottom) - y));
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, view);
    }

    // rows first: a button whose centre is within half a button's height of a row's first one joins
    // that row; inside a row, left to right. Insertion sorts: no garbage, and the lists are short.
    void SortReadingOrder()
    {
        int n = candidates.Count;
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && centres[j].Y < centres[j - 1].Y; j--) Swap(j, j - 1);
        int start = 0;
        while (start < n)
        {
            float rowY = centres[start].Y;
            float tolerance = HalfHeight(candidates[start]);
            int end = start + 1;
            while (end < n && centres[end].Y - rowY <= tolerance) end++;
            for (int i = start + 1; i < end; i++)
                for (int j = i; j > start && centres[j].X < centres[j - 1].X; j--) Swap(j, j - 1);
            start = end;
        }
    }

    static float HalfHeight(Button b) => (b.GetComponent<UiElement>()?.ScreenRect.Height ?? 0) / 2f;

    void Swap(int a, int b)
    {
        (candidates[a], candidates[b]) = (candidates[b], candidates[a]);
        (centres[a], centres[b]) = (centres[b], centres[a]);
    }
}
