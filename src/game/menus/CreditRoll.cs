using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Rolls the credits up through their window, starting over at the end; a vertical drag scrolls
/// them by hand and the roll goes on from there. The texts are stacked once they are filled, each
/// box as tall as its wrapped lines.
/// </summary>
public sealed class CreditRoll : Behaviour
{
    public UiElement? content, view;
    public PageScroller? pager;
    public Text[] texts = [];
    public float speed = 70, gap = 90;
    public float height;
    float offset, lastY;
    bool dragging, stacked;

    protected override void OnEnable()
    {
        // the first lines are in view at once
        offset = view?.CanvasRect.Height ?? 0;
    }

    void Stack()
    {
        if (content == null) return;
        float width = content.Size.X, y = 0;
        foreach (var t in texts)
        {
            var e = t.GetComponent<UiElement>();
            if (e == null) continue;
            float h = TextMeasure.Height(t.Value, t.FontSize, width, t.Bold) * 1.1f + t.FontSize;
            e.Anchor = new Vector2(0.5f, 0);
            e.Pivot = new Vector2(0.5f, 0);
            e.Position = new Vector2(0, y);
            e.Size = new Vector2(width, h);
            y += h + gap;
        }
        height = y;
        content.Size = new Vector2(width, MathF.Max(1, y));
    }

    // after the pager's own update, so the window never slides sideways
    protected override void LateUpdate()
    {
        if (content == null || view == null) return;
        // once every text of the panel has been given its words
        if (!stacked) { Stack(); stacked = true; }
        var rect = view.ScreenRect;
        float k = view.Canvas?.PixelScale ?? 1f;
        if (Input.PointerWentDown && rect.Contains(Input.PointerPosition)) { dragging = true; lastY = Input.PointerPosition.Y; }
        if (dragging && Input.PointerHeld)
        {
            offset -= (Input.PointerPosition.Y - lastY) / k;
            lastY = Input.PointerPosition.Y;
        }
        else
        {
            dragging = false;
            offset += speed * Time.UnscaledDeltaTime;
        }
        float viewHeight = view.CanvasRect.Height;
        // the roll enters from below the window and leaves at the top
        float span = height + viewHeight;
        if (offset > span) offset -= span;
        if (offset < 0) offset += span;
        content.Anchor = new Vector2(0.5f, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.Position = new Vector2(0, viewHeight - offset);
        if (pager != null)
        {
            pager.Offset = 0;
            pager.GoTo(0);
            var page = content.Transform.Parent?.GameObject.GetComponent<UiElement>();
            if (page != null) page.Position = Vector2.Zero;
        }
    }
}

/// <summary>
/// A quick estimate of wrapped text in DejaVu Sans (average advance about 0.55 of the size, 0.6
/// bold), for laying out boxes before the renderer measures with the real font.
/// </summary>
public static class TextMeasure
{
    public const float LineSpacing = 1.15f;

    public static float Advance(float fontSize, bool bold) => fontSize * (bold ? 0.6f : 0.55f);

    /// <summary>Lines of <paramref name="text"/> wrapped at <paramref name="width"/>, greedily at spaces.</summary>
    public static int Lines(string text, float fontSize, float width, bool bold)
    {
        float adv = Advance(fontSize, bold);
        int lines = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            lines++;
            float x = 0;
            foreach (var word in raw.Split(' '))
            {
                float w = word.Length * adv;
                if (x > 0 && x + adv + w > width) { lines++; x = w; }
                else x += (x > 0 ? adv : 0) + w;
                // a word wider than the box breaks inside itself
                while (x > width) { lines++; x -= width; }
            }
        }
        return lines;
    }

    public static float Height(string text, float fontSize, float width, bool bold)
    {
        int n = Lines(text, fontSize, width, bold);
        return n == 0 ? 0 : (n - 1) * fontSize * LineSpacing + fontSize;
    }
}
