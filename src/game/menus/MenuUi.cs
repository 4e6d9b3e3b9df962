using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// The look of the menus in one place: translucent navy panels, rounded buttons with a bright rim,
/// captions that shrink rather than spill. Sizes are canvas units at the 1080-unit reference height.
/// </summary>
public static class MenuUi
{
    /// <summary>Dark text on bright buttons.</summary>
    public static readonly Color Ink = Color.FromHex(Palette.Hex.SpaceMid, true);
    public static readonly Color ButtonFill = Color.FromHex(0x172753F2, true);
    public static readonly Color Edge = Color.FromHex(Palette.Hex.UiPanelEdge, true);
    public static readonly Color Stripe = new(1, 1, 1, 0.045f);

    public enum Look { Primary, Gold, Secondary }

    /// <summary>A panel of translucent navy with a thin cyan edge; under its children.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var edge = Box(name, parent, anchor, position, size, Edge, 36, pivot);
        Filled(edge, 3, UiColors.Panel);
        return edge;
    }

    /// <summary>A panel on the run's translucent navy picture (the pause menu's), which a tint recolours.</summary>
    public static Image SpritePanel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var p = Picture(name, parent, anchor, position, size, SpriteCatalog.Get("ui_panel"), null, pivot);
        p.PreserveAspect = false;
        return p;
    }

    /// <summary>A plain rounded rectangle.</summary>
    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float radius, Vector2? pivot = null)
    {
        var b = Picture(name, parent, anchor, position, size, null, colour, pivot);
        b.CornerRadius = radius;
        return b;
    }

    /// <summary>
    /// The inside of a rimmed box, its corners concentric with the box's. The box then paints only
    /// its rim, so the inside is not painted twice.
    /// </summary>
    public static Image Filled(Image rim, float inset, Color fill)
    {
        var f = Stretch("fill", rim.Transform, inset).GameObject.AddComponent<Image>();
        f.Color = fill;
        f.CornerRadius = MathF.Max(0, rim.CornerRadius - inset);
        f.Within = rim;
        rim.Rim = inset;
        return f;
    }

    static (Color Rim, Color Text) Colours(Look look) => look switch
    {
        Look.Primary => (UiColors.Accent, Ink),
        Look.Gold => (UiColors.Gold, Ink),
        _ => (UiColors.Accent, UiColors.Text),
    };

    /// <summary>A rounded button with a caption: bright and filled, or navy within a bright rim.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Look look,
        Action handler, string handlerName, out Text caption, float fontSize = 52, Vector2? pivot = null, float left = 0)
    {
        var (rim, ink) = Colours(look);
        float radius = MathF.Min(28, size.Y * 0.3f);
        var box = Box(name, parent, anchor, position, size, rim, radius, pivot);
        if (look == Look.Secondary) Filled(box, 4, ButtonFill);
        else
        {
            // a soft sheen on the upper half of a bright button
            var sheen = Ui("sheen", box.Transform, Top, V(0, 5), V(size.X - 14, size.Y * 0.46f), Top).GameObject.AddComponent<Image>();
            sheen.Color = new Color(1, 1, 1, 0.16f);
            sheen.CornerRadius = radius - 5;
        }
        var button = box.GameObject.AddComponent<Button>();
        button.Bind(handler, handlerName);
        // the bright button is a screen's main way on: the keyboard's focus starts there
        button.IsDefault = look == Look.Primary;
        caption = Caption(box.Transform, size, fontSize, ink, 24, left);
        return button;
    }

    /// <summary>A square icon button with its caption hanging below it (a child, so reports label the button).</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float side, Sprite icon,
        Action handler, string handlerName, out Text caption, float captionWidth, Vector2? pivot = null)
    {
        var box = Box(name, parent, anchor, position, V(side, side), UiColors.Accent, 30, pivot);
        Filled(box, 4, ButtonFill);
        Picture("icon", box.Transform, Center, Vector2.Zero, V(side * 0.56f, side * 0.56f), icon, UiColors.Text);
        var button = box.GameObject.AddComponent<Button>();
        button.Bind(handler, handlerName);
        caption = Label("caption", box.Transform, Bottom, V(0, 14), V(captionWidth, 46), "", 32, TextAlign.Top, UiColors.Text, Top);
        caption.MinFontSize = 20;
        return button;
    }

    /// <summary>A centred caption inside a box of <paramref name="size"/>, less side margins, shrinking to fit.</summary>
    public static Text Caption(Transform parent, Vector2 size, float fontSize, Color colour, float margin, float left = 0)
    {
        var t = Label("caption", parent, Center, V(left / 2, 0), V(MathF.Max(1, size.X - 2 * margin - left), MathF.Max(1, size.Y - 8)),
            "", fontSize, TextAlign.Center, colour);
        t.MinFontSize = MathF.Round(fontSize * 0.6f);
        t.Bold = true;
        // a button's word shrinks rather than breaks
        t.Wrap = false;
        // dark ink on a bright button needs no shadow
        t.Shadow = colour != Ink;
        return t;
    }

    /// <summary>A title line for a panel.</summary>
    public static Text Title(Transform parent, float y, float width, Func<string> source)
    {
        var t = Label("title", parent, Top, V(0, y), V(width, 96), "", 68, TextAlign.Center, UiColors.Text, Top);
        t.Bold = true;
        t.MinFontSize = 44;
        LocalLabel.On(t, source);
        return t;
    }

    /// <summary>A back button with its arrow and the table's "back" word.</summary>
    public static Button BackButton(Transform parent, Vector2 anchor, Vector2 position, Action handler, string handlerName, out Text caption, Vector2? pivot = null)
    {
        var b = TextButton("retour", parent, anchor, position, V(360, 110), Look.Secondary, handler, handlerName, out caption, 44, pivot, left: 64);
        Picture("arrow", b.Transform, Left, V(28, 0), V(54, 54), SpriteCatalog.Get("icon_back"), UiColors.Accent, Left);
        LocalLabel.On(caption, () => Traduction.retour);
        return b;
    }
}

/// <summary>
/// A fixed label of the scene that reads its wording from the string table when it is created
/// (the table is filled by then; scene builders run before it).
/// </summary>
public sealed class LocalLabel : Behaviour
{
    public Text? text;
    public Func<string>? source;

    public static LocalLabel On(Text text, Func<string> source)
    {
        var l = text.GameObject.AddComponent<LocalLabel>();
        l.text = text;
        l.source = source;
        return l;
    }

    protected override void Awake()
    {
        if (text != null && source != null) text.Value = source();
    }
}

/// <summary>A slow up-and-down drift for decorations.</summary>
public sealed class Bob : Behaviour
{
    public float amplitude = 14, period = 3.2f, phase;
    UiElement? element;
    Vector2 origin;

    protected override void Awake()
    {
        element = GetComponent<UiElement>();
        origin = element?.Position ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (element == null) return;
        phase += Time.UnscaledDeltaTime * MathF.Tau / period;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        element.Position = origin + new Vector2(0, MathF.Sin(phase) * amplitude);
    }
}

/// <summary>
/// The back key (Escape) presses a button while its object is shown and no pop-up covers it. The
/// press is used up, so the screen that comes back does not see it too.
/// </summary>
public sealed class BackKey : Behaviour
{
    public Button? button;

    protected override void Update()
    {
        if (button == null || !button.IsActiveAndEnabled || !Input.BackPressed) return;
        if (!Engine.Require().Ui.Reachable(button.GameObject)) return;
        Input.ConsumeKey("escape");
        button.Click();
    }
}
