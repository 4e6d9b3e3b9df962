using System.Numerics;

namespace Kessi.Platform;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A run of text in one colour, as parsed from the rich-text colour tags.</summary>
public readonly record struct TextRun(string Text, Color Color)
{
    /// <summary>Characters kept in a buffer instead of a string (a number that changes every frame).</summary>
    public char[]? Chars { get; init; }
    public int Length { get; init; }

    public ReadOnlySpan<char> Span => Chars != null ? Chars.AsSpan(0, Length) : Text.AsSpan();
}

/// <summary>
/// Interface text. Supports <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;color=#RRGGBBAA&gt;</c> … <c>&lt;/color&gt;</c>.
/// Wrapping and shrinking to fit are done by the renderer with the real font; the headless
/// measurer approximates it.
/// </summary>
public sealed class Text : Behaviour
{
    string value = "";
    [OwnBuffer] TextRun[] runs = [];
    Color color = Color.White;
    bool runsDirty = true;

    [OwnBuffer] char[]? chars;
    int charCount;
    bool fromChars;

    public string Value
    {
        get
        {
            // text set as characters becomes a string only when someone asks for one
            if (fromChars) { value = new string(chars!, 0, charCount); fromChars = false; }
            return value;
        }
        set
        {
            value ??= "";
            if (!fromChars && this.value == value) return;
            this.value = value;
            fromChars = false;
            runsDirty = true;
            Version++;
        }
    }

    /// <summary>Incremented at every change of the text or its colour (renderers cache by it).</summary>
    /// <remarks>Only ever goes up, also for a copy used again, or a cache would take it for its last use's text.</remarks>
    [field: OwnBuffer] public int Version { get; private set; }

    /// <summary>Sets plain text (no tags) from characters without making a string: for counters that change every frame.</summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (fromChars && text.SequenceEqual(chars.AsSpan(0, charCount))) return;
        if (!fromChars && text.SequenceEqual(value.AsSpan())) return;
        if (chars == null || chars.Length < text.Length) chars = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(chars);
        charCount = text.Length;
        fromChars = true;
        runsDirty = true;
        Version++;
    }

    public float FontSize { get; set; } = 36f;
    /// <summary>Smallest size the renderer may shrink to so the text fits its box.</summary>
    public float MinFontSize { get; set; } = 14f;
    public bool ShrinkToFit { get; set; } = true;
    public Color Color { get => color; set { if (color == value) return; color = value; runsDirty = true; Version++; } }
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Multiplied into every run's colour (fades).</summary>
    public float Alpha { get; set; } = 1f;
    public bool Shadow { get; set; } = true;

    /// <summary>The text split into coloured runs (cached until the text changes).</summary>
    public ReadOnlySpan<TextRun> Runs
    {
        get
        {
            if (runsDirty)
            {
                // plain text reuses its one run: a changing number or a fade makes no garbage
                if (fromChars)
                {
                    if (runs.Length != 1) runs = new TextRun[1];
                    runs[0] = new TextRun("", color) { Chars = chars, Length = charCount };
                }
                else if (runs.Length == 1 && value.IndexOf('<') < 0) runs[0] = new TextRun(value, color);
                else runs = RichText.Parse(value, color);
                runsDirty = false;
            }
            return runs;
        }
    }

    /// <summary>The text without tags.</summary>
    public string Plain
    {
        get
        {
            var r = Runs;
            if (r.Length == 1) return r[0].Chars != null ? Value : r[0].Text;
            return string.Concat(r.ToArray().Select(x => x.Text));
        }
    }

    protected internal override void ResetAfterClone(bool reused)
    {
        base.ResetAfterClone(reused);
        // a new copy shares the template's buffers until it drops them; a reused one keeps its own
        if (!reused) { runs = []; chars = null; }
        else Version++;
        fromChars = false;
        runsDirty = true;
    }
}

public static class RichText
{
    public static TextRun[] Parse(string s, Color baseColor)
    {
        if (s.IndexOf('<') < 0) return [new TextRun(s, baseColor)];
        var list = new List<TextRun>();
        var stack = new Stack<Color>();
        var current = baseColor;
        int i = 0, start = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int end = s.IndexOf('>', i);
                if (end > i)
                {
                    var tag = s.Substring(i + 1, end - i - 1);
                    Color? open = null;
                    bool close = tag == "/color";
                    if (tag.StartsWith("color=#", StringComparison.Ordinal)) open = ParseHex(tag[7..]);
                    if (open != null || close)
                    {
                        if (i > start) list.Add(new TextRun(s[start..i], current));
                        if (open != null) { stack.Push(current); current = open.Value; }
                        else if (stack.Count > 0) current = stack.Pop();
                        i = end + 1;
                        start = i;
                        continue;
                    }
                }
            }
            i++;
        }
        if (start < s.Length) list.Add(new TextRun(s[start..], current));
        if (list.Count == 0) list.Add(new TextRun("", baseColor));
        return list.ToArray();
    }

    static Color? ParseHex(string hex)
    {
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
            return null;
        return Color.FromHex(v, hex.Length == 8);
    }
}

/// <summary>An interface picture: a sprite (or a plain rectangle) tinted, optionally filled radially.</summary>
public sealed class Image : Behaviour
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Radial fill 0..1, clockwise from 12 o'clock; 1 draws the whole picture.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool RadialFill { get; set; }
    /// <summary>Draws a rounded rectangle of this corner radius (canvas units) when there is no sprite.</summary>
    public float CornerRadius { get; set; }
    /// <summary>
    /// Above 0, a rounded rectangle draws only a band this thick (canvas units) inside its edge:
    /// the frame of a box whose inside a child fills, so the inside is not painted twice.
    /// </summary>
    public float Rim { get; set; }
    /// <summary>
    /// The rimmed box this image fills the inside of: drawn as if over that box's colour, which
    /// only its rim paints, so it looks as it would over the whole box.
    /// </summary>
    public Image? Within { get; set; }
    public bool PreserveAspect { get; set; } = true;
}

/// <summary>A clickable element: calls <see cref="OnClick"/> (a handler method of a behaviour) on release over it.</summary>
public sealed class Button : Behaviour
{
    public Action? OnClick { get; set; }
    /// <summary>The handler's name, as listed in reports.</summary>
    public string HandlerName { get; set; } = "";
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    /// <summary>Reached by the keyboard's focus (Tab, arrows); a full-screen "press anywhere" cover is not.</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>The main button of its screen: where the keyboard's focus starts.</summary>
    public bool IsDefault { get; set; }
    /// <summary>Off for a button that can come on a screen already shown (an offer that appears later):
    /// its coming leaves the focus where the player had it.</summary>
    public bool TakesFocusOnArrival { get; set; } = true;

    public void Bind(Action handler, string name)
    {
        OnClick = handler;
        HandlerName = name;
    }

    /// <summary>Selects the button's object (handlers may ask which element was pressed), then calls the handler.</summary>
    public void Click()
    {
        var ui = Engine.Current?.Ui;
        if (ui != null) ui.Selected = GameObject;
        OnClick?.Invoke();
    }

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>
/// A horizontal pager: its children are pages laid side by side; a drag moves them and a release
/// snaps to the nearest page, a quarter page being enough to turn it (a quick swipe turns it too).
/// Page dots show where you are, and a press on one goes to its page.
/// </summary>
public sealed class PageScroller : Behaviour
{
    /// <summary>How far back the pointer's speed is measured at release: one jittery frame must not decide.</summary>
    public const float FlickWindow = 0.1f;
    /// <summary>A drag of this part of a page turns it.</summary>
    public const float TurnFraction = 0.25f;
    /// <summary>Dots in canvas units: radius, spacing, and the row's height above the bottom edge.</summary>
    public const float DotRadius = 7f, DotGap = 30f, DotRise = 28f;

    const int Samples = 32;
    readonly float[] sampleX = new float[Samples];
    readonly double[] sampleT = new double[Samples];
    int sampleCount, sampleNext;

    Vector2 dragStart;
    float dragStartOffset;
    bool dragging;
    bool registered;

    /// <summary>Scroll position in pages (0 = first page).</summary>
    public float Offset { get; set; }
    public int Page { get; private set; }
    public int PageCount => Transform.ChildCount;
    public float SnapSpeed { get; set; } = 10f;
    public bool ShowDots { get; set; } = true;
    /// <summary>The left and right arrow keys turn the pages while the pager is shown (instead of moving the focus).</summary>
    public bool ArrowKeys { get; set; }

    public void GoTo(int page) => Page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));

    protected internal override void OnEnable()
    {
        if (ArrowKeys && !registered) { registered = true; Engine.Require().Ui.arrowPagers.Add(this); }
        // laid out as soon as it is shown, so a press in its first frame finds each page in its place
        var el = GetComponent<UiElement>();
        if (el != null) Layout(el);
    }

    protected internal override void OnDisable()
    {
        if (registered) { registered = false; Engine.Current?.Ui.arrowPagers.Remove(this); }
    }

    protected internal override void ResetAfterClone(bool reused) { base.ResetAfterClone(reused); registered = false; }

    /// <summary>The centre of page <paramref name="i"/>'s dot, in screen pixels.</summary>
    public Vector2 DotCentre(int i)
    {
        var el = GetComponent<UiElement>();
        if (el == null) return default;
        var rect = el.ScreenRect;
        float px = el.Canvas?.PixelScale ?? 1f;
        float gap = DotGap * px;
        return new Vector2(rect.Center.X - (PageCount - 1) * gap / 2 + i * gap, rect.Bottom - DotRise * px);
    }

    int DotAt(Vector2 p)
    {
        if (!ShowDots || PageCount < 2) return -1;
        float px = GetComponent<UiElement>()?.Canvas?.PixelScale ?? 1f;
        // a finger-sized target around each small dot
        float reach = DotGap * px / 2;
        for (int i = 0; i < PageCount; i++)
        {
            var d = p - DotCentre(i);
            if (MathF.Abs(d.X) <= reach && MathF.Abs(d.Y) <= reach) return i;
        }
        return -1;
    }

    void Sample(float x)
    {
        sampleX[sampleNext] = x;
        sampleT[sampleNext] = Time.RealtimeExact;
        sampleNext = (sampleNext + 1) % Samples;
        if (sampleCount < Samples) sampleCount++;
    }

    /// <summary>Pixels per second over the last <see cref="FlickWindow"/> of the drag.</summary>
    float Velocity()
    {
        if (sampleCount < 2) return 0;
        int last = (sampleNext - 1 + Samples) % Samples;
        double now = sampleT[last];
        int oldest = last;
        for (int k = 1; k < sampleCount; k++)
        {
            int i = (last - k + Samples) % Samples;
            oldest = i;
            if (now - sampleT[i] >= FlickWindow) break;
        }
        double dt = now - sampleT[oldest];
        return dt <= 1e-6 ? 0 : (float)((sampleX[last] - sampleX[oldest]) / dt);
    }

    protected internal override void Update()
    {
        var el = GetComponent<UiElement>();
        if (el == null || PageCount == 0) return;
        var rect = el.ScreenRect;
        bool reachable = Engine.Current?.Ui.Reachable(GameObject) ?? true;
        if (reachable && Input.PointerWentDown && DotAt(Input.PointerPosition) is int dot and >= 0) GoTo(dot);
        else if (reachable && Input.PointerWentDown && rect.Contains(Input.PointerPosition))
        {
            dragging = true;
            dragStart = Input.PointerPosition;
            dragStartOffset = Offset;
            sampleCount = 0;
            Sample(dragStart.X);
        }
        if (ArrowKeys && reachable && !dragging)
        {
            if (Input.KeyPressed("right")) GoTo(Page + 1);
            else if (Input.KeyPressed("left")) GoTo(Page - 1);
        }
        // the pad's shoulders turn every pager, arrows or not
        if (reachable && !dragging && !Input.Reticle.Active)
        {
            if (Input.PadPressed(PadButton.RB)) GoTo(Page + 1);
            else if (Input.PadPressed(PadButton.LB)) GoTo(Page - 1);
        }
        if (dragging && Input.PointerHeld)
        {
            float dx = Input.PointerPosition.X - dragStart.X;
            Offset = Math.Clamp(dragStartOffset - dx / Math.Max(1f, rect.Width), -0.25f, PageCount - 0.75f);
            Sample(Input.PointerPosition.X);
        }
        else if (dragging)
        {
            dragging = false;
            Sample(Input.PointerPosition.X);
            float moved = Offset - dragStartOffset;
            int from = (int)MathF.Round(dragStartOffset);
            int target = moved >= TurnFraction ? (int)MathF.Floor(Offset) + 1
                : moved <= -TurnFraction ? (int)MathF.Ceiling(Offset) - 1
                : from;
            // a flick turns one page even if the drag was short
            float velocity = Velocity();
            if (target == from && MathF.Abs(velocity) > rect.Width * 1.5f) target = velocity < 0 ? from + 1 : from - 1;
            GoTo(target);
        }
        if (!dragging)
        {
            float k = 1f - MathF.Exp(-SnapSpeed * Time.UnscaledDeltaTime);
            Offset += (Page - Offset) * k;
            if (MathF.Abs(Page - Offset) < 0.001f) Offset = Page;
        }
        Layout(el);
    }

    void Layout(UiElement el)
    {
        for (int i = 0; i < PageCount; i++)
        {
            var page = Transform.GetChild(i).GameObject.GetComponent<UiElement>();
            if (page == null) continue;
            var r = el.CanvasRect;
            page.Anchor = new Vector2(0.5f, 0.5f);
            page.Pivot = new Vector2(0.5f, 0.5f);
            page.Size = new Vector2(r.Width, r.Height);
            page.Position = new Vector2((i - Offset) * r.Width, 0);
        }
    }
}
