using System.Globalization;
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Grow-bonus gauge: a circle that empties over the bonus and a label of the whole seconds left.
/// The count is shared by every instance; showing the gauge restarts it.
/// </summary>
public sealed partial class RadialProgressBar : Behaviour
{
    sealed class Shared
    {
        public float currentAmount = 0f;
        public float totalAmount = 0f;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref float currentAmount => ref S.currentAmount;
    public static ref float totalAmount => ref S.totalAmount;

    public GameObject? LoadingBar, TextIndicator;
    public float speed;

    protected override void OnEnable()
    {
        currentAmount = 10;
        totalAmount = 10;
        speed = 1;
    }

    protected override void Update() => Gauges.Step(ref currentAmount, speed, totalAmount, LoadingBar, TextIndicator);
}

/// <summary>Slide-bonus gauge, 15 s; its count is shared like the grow gauge's.</summary>
public sealed class RadialProgressBarGlisse : Behaviour
{
    sealed class Shared { public float currentAmount = 0f; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    public static ref float currentAmount => ref S.currentAmount;

    public GameObject? LoadingBar, TextIndicator;
    public float speed;

    protected override void OnEnable()
    {
        currentAmount = 15;
        speed = 1;
    }

    protected override void Update() => Gauges.Step(ref currentAmount, speed, 15f, LoadingBar, TextIndicator);
}

/// <summary>Time-slow gauge, 6 s, with a count of its own.</summary>
public sealed class RadialProgressBarRalenti : Behaviour
{
    public GameObject? LoadingBar, TextIndicator;
    public float currentAmount, totalamount, speed;

    protected override void OnEnable()
    {
        currentAmount = 6;
        totalamount = 6;
        speed = 1;
    }

    protected override void Update() => Gauges.Step(ref currentAmount, speed, totalamount, LoadingBar, TextIndicator);
}

/// <summary>Shrink-bonus gauge, 10 s, with a count of its own so it never disturbs the grow gauge.</summary>
public sealed class RadialProgressBarPetit : Behaviour
{
    public GameObject? LoadingBar, TextIndicator;
    public float currentAmount, speed;

    protected override void OnEnable()
    {
        currentAmount = 10;
        speed = 1;
    }

    protected override void Update() => Gauges.Step(ref currentAmount, speed, 10f, LoadingBar, TextIndicator);
}

/// <summary>The four gauge objects of a run canvas, for the scene builder to hand to the hero and the tap control.</summary>
public sealed record GaugeSet(GameObject Grow, GameObject Shrink, GameObject Slide, GameObject TimeSlow);

public static class Gauges
{
    /// <summary>Canvas units (of the 1080-high reference) of one gauge's circle.</summary>
    public const float Size = 116f;

    [KeptAcrossRuns("labels made once per value")]
    static readonly string[] labels = Enumerable.Range(0, 32).Select(s => s.ToString(CultureInfo.InvariantCulture) + "s").ToArray();

    /// <summary>"Ns" for whole seconds, made once per value so the countdown makes no garbage.</summary>
    public static string SecondsLabel(int seconds)
    {
        if ((uint)seconds < (uint)labels.Length)
            return labels[seconds];
        return seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>One frame of a gauge: count down in scaled time, write the seconds, set the fill.</summary>
    public static void Step(ref float current, float speed, float full, GameObject? loadingBar, GameObject? textIndicator)
    {
        if (current > 0)
        {
            current -= speed * Time.DeltaTime;
            var text = textIndicator?.GetComponent<Text>();
            if (text != null) text.Value = SecondsLabel((int)current);
        }
        var image = loadingBar?.GetComponent<Image>();
        if (image != null) image.FillAmount = full > 0 ? Math.Clamp(current / full, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Builds the grow, shrink and slide gauges (a row at the top right) and the time-slow gauge
    /// (bottom left, above the slow button) under a canvas, hidden until their bonus shows them.
    /// Move their <see cref="UiElement"/>s to lay them out otherwise.
    /// </summary>
    public static GaugeSet Build(Transform canvas)
    {
        var grow = Make<RadialProgressBar>(canvas, "laRadialProgressBar", 10, Palette.Hex.GrowOrange, Palette.Hex.GrowGold, "disbuffbig",
            new Vector2(1, 0), new Vector2(-Size * 2.9f, 150), (g, bar, label) => { g.LoadingBar = bar; g.TextIndicator = label; });
        var shrink = Make<RadialProgressBarPetit>(canvas, "laRadialProgressBar2", 10, Palette.Hex.ShrinkMagenta, Palette.Hex.ShrinkPink, "buffpetit",
            new Vector2(1, 0), new Vector2(-Size * 1.75f, 150), (g, bar, label) => { g.LoadingBar = bar; g.TextIndicator = label; });
        var slide = Make<RadialProgressBarGlisse>(canvas, "laRadialProgressBarglisse", 15, Palette.Hex.SlideGreen, Palette.Hex.SlideMint, "bonusglisse",
            new Vector2(1, 0), new Vector2(-Size * 0.6f, 150), (g, bar, label) => { g.LoadingBar = bar; g.TextIndicator = label; });
        var slow = Make<RadialProgressBarRalenti>(canvas, "laRadialProgressBarRalenti", 6, Palette.Hex.TimeBlue, Palette.Hex.TimeSky, "bufftemps",
            new Vector2(0, 1), new Vector2(190, -330), (g, bar, label) => { g.LoadingBar = bar; g.TextIndicator = label; });
        return new GaugeSet(grow, shrink, slide, slow);
    }

    static GameObject Make<T>(Transform canvas, string name, int seconds, uint fill, uint glow, string icon, Vector2 anchor, Vector2 position,
        Action<T, GameObject, GameObject> wire) where T : Behaviour, new()
    {
        var root = new GameObject(name, canvas);
        // hidden before anything is added: the gauge starts counting only when its bonus shows it
        root.SetActive(false);
        var el = root.AddComponent<UiElement>();
        el.Anchor = anchor;
        el.Pivot = new Vector2(0.5f, 0.5f);
        el.Position = position;
        el.Size = new Vector2(Size, Size);

        Picture(root, "Halo", Art("glow_soft"), Hex(glow, 0.3f), Vector2.Zero, Size * 1.4f);
        Picture(root, "Background", Art("ui_gauge_bg"), Color.White, Vector2.Zero, Size);
        var bar = Picture(root, "LoadingBar", Art("ui_gauge_fill"), Hex(fill), Vector2.Zero, Size);
        bar.RadialFill = true;
        bar.FillAmount = 1f;
        Picture(root, "Icon", Art(icon), Color.White, Vector2.Zero, Size * 0.52f);

        var labelGo = new GameObject("TextIndicator", root.Transform);
        var le = labelGo.AddComponent<UiElement>();
        le.Anchor = new Vector2(0.5f, 1f);
        le.Pivot = new Vector2(0.5f, 0f);
        le.Position = new Vector2(0, 2);
        le.Size = new Vector2(Size * 1.2f, 46);
        var text = labelGo.AddComponent<Text>();
        text.FontSize = 38;
        text.Bold = true;
        text.Color = Hex(Palette.Hex.UiText);
        text.Alignment = TextAlign.Center;
        text.Wrap = false;
        text.Value = SecondsLabel(seconds);

        var gauge = root.AddComponent<T>();
        wire(gauge, bar.GameObject, labelGo);
        return root;
    }

    static Image Picture(GameObject parent, string name, Sprite? sprite, Color color, Vector2 offset, float size)
    {
        var go = new GameObject(name, parent.Transform);
        var e = go.AddComponent<UiElement>();
        e.Anchor = e.Pivot = new Vector2(0.5f, 0.5f);
        e.Position = offset;
        e.Size = new Vector2(size, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // without artwork a plain disc still reads as a gauge
        if (sprite == null) img.CornerRadius = size / 2;
        return img;
    }

    static Sprite? Art(string name) => SpriteCatalog.Contains(name) ? SpriteCatalog.Get(name) : null;

    static Color Hex(uint rrggbbaa, float alpha = 1f) => Color.FromHex(rrggbbaa, hasAlpha: true).WithAlpha(alpha);
}
