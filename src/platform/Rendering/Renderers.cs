using System.Numerics;

namespace Kessi.Platform;

/// <summary>Colour with float channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    /// <summary>From 0xRRGGBB or 0xRRGGBBAA (pass hasAlpha).</summary>
    public static Color FromHex(uint hex, bool hasAlpha = false) => hasAlpha
        ? new(((hex >> 24) & 255) / 255f, ((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f)
        : new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The one colour that looks like <paramref name="top"/> blended over <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under)
    {
        float k = under.A * (1 - top.A), a = top.A + k;
        if (a <= 0) return Clear;
        return new((top.R * top.A + under.R * k) / a, (top.G * top.A + under.G * k) / a, (top.B * top.A + under.B * k) / a, a);
    }
}

/// <summary>Something the renderer draws in the world. Nearer objects (smaller z) draw on top; ties by <see cref="SortingOrder"/>.</summary>
public abstract class Renderer : Component
{
    internal bool registered;
    public int SortingOrder { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Additive blending (glows, sparks).</summary>
    public bool Additive { get; set; }

    internal override void OnActivated()
    {
        if (registered) return;
        registered = true;
        Engine.Require().Render.Add(this);
    }

    internal override void OnDeactivated()
    {
        if (!registered) return;
        registered = false;
        Engine.Current?.Render.Remove(this);
    }

    protected internal override void ResetAfterClone(bool reused) => registered = false;
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    /// <summary>Extra scale applied on top of the transform (a size that is not the transform's).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Texture offset in 0..1 of the sprite, for scrolling tiles; wraps.</summary>
    public Vector2 UvOffset { get; set; }
    /// <summary>How many times the texture repeats across the quad.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;
    /// <summary>
    /// Drawn without blending: its pixels replace what lies beneath (a sky with no see-through
    /// pixel). Opaque sprites that together cover the view also spare the renderer its clear.
    /// </summary>
    public bool Opaque { get; set; }
}

/// <summary>Cycles a renderer through frames (the game's animation controllers).</summary>
public sealed class SpriteAnimator : Behaviour
{
    float clock;
    public Sprite[] Frames { get; set; } = [];
    public float FramesPerSecond { get; set; } = 6f;
    public bool UnscaledTime { get; set; }
    public int Frame { get; private set; }

    protected internal override void Update()
    {
        if (Frames.Length == 0) return;
        clock += UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int f = (int)(clock * FramesPerSecond) % Frames.Length;
        if (f == Frame && GetComponent<SpriteRenderer>()?.Sprite == Frames[f]) return;
        Frame = f;
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = Frames[f];
    }
}

/// <summary>The registry the host's renderer draws from each frame.</summary>
public sealed class RenderList
{
    readonly List<Renderer> items = new();
    public IReadOnlyList<Renderer> Items => items;
    internal void Add(Renderer r) => items.Add(r);
    /// <summary>Room for <paramref name="more"/> renderers beyond those registered now, so that switching them on in play grows nothing.</summary>
    public void Reserve(int more) => items.EnsureCapacity(items.Count + more);
    internal void Remove(Renderer r) => items.Remove(r);
}

/// <summary>
/// An orthographic camera looking along +z (half-height 5 world units by default). The view
/// centre offset shifts the picture without moving the camera (the death shake uses it).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The game's main camera (each game has its own).</summary>
    public static Camera? Main { get => Engine.Here.mainCamera; set => Engine.Here.mainCamera = value; }

    public float OrthographicSize { get; set; } = 5f;
    public Vector2 ViewOffset { get; set; }
    public Color Background { get; set; } = new(0.02f, 0.03f, 0.08f);
    /// <summary>Nominal perspective settings kept for the projection read/write the game does.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>The narrowest and widest views a clamped camera shows: 4:3 and 21:9.</summary>
    public const float MinAspect = 4f / 3f, MaxAspect = 21f / 9f;

    /// <summary>
    /// Keeps the view between <see cref="MinAspect"/> and <see cref="MaxAspect"/> whatever the
    /// window's shape: the height stays and the width follows the window up to those bounds; beyond
    /// them the view is letterboxed in the window's middle (a play field that must be fair to all).
    /// </summary>
    public bool ClampAspect { get; set; }

    /// <summary>
    /// The narrowest view this clamped camera shows; a scene whose play reaches further out than a
    /// 4:3 view raises it, so a narrow window letterboxes instead of hiding the hero.
    /// </summary>
    public float NarrowestAspect { get; set; } = MinAspect;

    public float Aspect => ClampAspect ? Math.Clamp(Screen.Aspect, Math.Min(NarrowestAspect, MaxAspect), MaxAspect) : Screen.Aspect;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The part of the window the view is drawn in, in screen pixels (all of it unless clamped).</summary>
    public Rect Viewport
    {
        get
        {
            float sw = Math.Max(1, Screen.Width), sh = Math.Max(1, Screen.Height);
            if (!ClampAspect) return new Rect(0, 0, sw, sh);
            float a = Aspect;
            if (sw / sh > a) { float w = sh * a; return new Rect((sw - w) / 2, 0, w, sh); }
            if (sw / sh < a) { float h = sw / a; return new Rect(0, (sh - h) / 2, sw, h); }
            return new Rect(0, 0, sw, sh);
        }
    }

    // the most recently enabled camera is the one the player sees
    protected internal override void OnEnable()
    {
        var active = Engine.Here.cameras;
        active.Remove(this);
        active.Add(this);
        Main = this;
    }

    protected internal override void OnDisable()
    {
        var active = Engine.Here.cameras;
        active.Remove(this);
        if (Main == this) Main = active.Count > 0 ? active[^1] : null;
    }

    Vector2 Centre { get { var p = Transform.Position; return new Vector2(p.X, p.Y) + ViewOffset; } }

    /// <summary>Screen pixels from the top-left to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var v = Viewport;
        // a press in the bars beside a clamped view lands on the field's edge, never beyond it
        if (ClampAspect) screen = Vector2.Clamp(screen, new Vector2(v.X, v.Y), new Vector2(v.Right, v.Bottom));
        float nx = (screen.X - v.X) / v.Width - 0.5f;
        float ny = 0.5f - (screen.Y - v.Y) / v.Height;
        return Centre + new Vector2(nx * 2 * HalfWidth, ny * 2 * OrthographicSize);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var d = world - Centre;
        var v = Viewport;
        return new Vector2(v.X + (d.X / (2 * HalfWidth) + 0.5f) * v.Width, v.Y + (0.5f - d.Y / (2 * OrthographicSize)) * v.Height);
    }

    /// <summary>Pixels per world unit at the current window size.</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * OrthographicSize);
}
