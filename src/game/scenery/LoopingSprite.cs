using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Scenery;

/// <summary>Scrolls a tiling layer's texture by <see cref="scrollSpeed"/> texture widths per second.</summary>
public sealed class LoopingSprite : Behaviour
{
    public SpriteRenderer? renderer;
    public Vector2 scrollSpeed;
    public Vector2 offset;

    protected override void Update()
    {
        offset = TextureOffset.Advance(offset, scrollSpeed, Time.DeltaTime);
        if (renderer != null) renderer.UvOffset = offset;
    }
}

public static class TextureOffset
{
    /// <summary>Into [0, 1): a negative remainder has 1 added (−0.25 becomes 0.75).</summary>
    public static float Wrap(float v)
    {
        v %= 1f;
        if (v < 0f) v += 1f;
        // a tiny negative plus 1 rounds to exactly 1
        return v >= 1f ? 0f : v;
    }

    public static Vector2 Advance(Vector2 offset, Vector2 speed, float dt) =>
        new(Wrap(offset.X + speed.X * dt), Wrap(offset.Y + speed.Y * dt));
}

/// <summary>
/// A star layer that scrolls and twinkles. The layer's texture scrolls like
/// <see cref="LoopingSprite"/>; a flicker texture scrolls on its own and sets the brightness of
/// the layer's bright stars wherever they stand in it, so stars fade and return as the two slide
/// past each other.
/// </summary>
/// <remarks>
/// The bright stars are small sprites riding the layer (<see cref="twinkles"/>, each with its
/// place in the texture) rather than a full-screen mask over it: a mask would cost a screen of
/// fill every frame, a few dozen small sprites cost next to nothing.
/// </remarks>
public sealed class StarFlickering : Behaviour
{
    public SpriteRenderer? renderer;
    public Vector2 scrollSpeed;
    public Vector2 flickerSpeed;
    public bool enableFlickering = true;
    public Vector2 offset;
    public Vector2 flickerOffset;

    /// <summary>The flicker texture; its red channel is the brightness (0 dark, 255 full).</summary>
    public Sprite? flickerTexture;
    /// <summary>How many times the flicker texture repeats across the layer.</summary>
    public Vector2 flickerTiling = Vector2.One;
    /// <summary>How far the flicker can dim a star (0 never, 1 to nothing).</summary>
    public float flickerDepth = 0.85f;

    /// <summary>The layer's bright stars; each one's place in the texture (u right, v up, 0..1) and full colour.</summary>
    public SpriteRenderer[] twinkles = [];
    public Vector2[] twinklePlaces = [];
    public Color[] twinkleColours = [];

    /// <summary>
    /// The view the layer is seen through, or null when it always is. While the layer is far
    /// from it the stars are left as they are: they depend on nothing but the two offsets, so
    /// set again as the layer comes near they are where they would have been.
    /// </summary>
    public Camera? view;
    // more than the view or the layer moves in a frame, so the stars are set before they show
    const float ViewMargin = 4f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        offset = TextureOffset.Advance(offset, scrollSpeed, dt);
        flickerOffset = TextureOffset.Advance(flickerOffset, flickerSpeed, dt);
        if (renderer == null) return;
        renderer.UvOffset = offset;
        if (twinkles.Length == 0) return;

        var size = renderer.Sprite != null ? renderer.Sprite.WorldSize * renderer.Size : renderer.Size;
        if (view != null)
        {
            float half = MathF.Abs(size.X * renderer.Transform.LossyScale.X) / 2;
            if (MathF.Abs(renderer.Transform.Position.X - view.Transform.Position.X) > half + view.HalfWidth + ViewMargin) return;
        }
        int n = Math.Min(twinkles.Length, Math.Min(twinklePlaces.Length, twinkleColours.Length));
        for (int i = 0; i < n; i++)
        {
            var star = twinkles[i];
            // where the texture's point now shows on the layer: the texture moved by the offset
            float u = TextureOffset.Wrap(twinklePlaces[i].X - offset.X), v = TextureOffset.Wrap(twinklePlaces[i].Y - offset.Y);
            star.Transform.LocalPosition = new Vector3((u - 0.5f) * size.X, (v - 0.5f) * size.Y, star.Transform.LocalPosition.Z);
            float k = 1f;
            if (enableFlickering && flickerTexture != null)
                k = 1f - flickerDepth * (1f - Sample(flickerTexture, u * flickerTiling.X + flickerOffset.X, v * flickerTiling.Y + flickerOffset.Y));
            var c = twinkleColours[i];
            star.Color = c with { A = c.A * k };
        }
    }

    /// <summary>Bilinear, repeating sample of a texture's red channel at (u, v), v up; 0..1.</summary>
    public static float Sample(Sprite tex, float u, float v)
    {
        int w = tex.Width, h = tex.Height;
        float x = TextureOffset.Wrap(u) * w - 0.5f, y = (1f - TextureOffset.Wrap(v)) * h - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        x0 = ((x0 % w) + w) % w; y0 = ((y0 % h) + h) % h;
        int x1 = (x0 + 1) % w, y1 = (y0 + 1) % h;
        var px = tex.Rgba;
        float a = px[(y0 * w + x0) * 4], b = px[(y0 * w + x1) * 4], c = px[(y1 * w + x0) * 4], d = px[(y1 * w + x1) * 4];
        return ((a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy) / 255f;
    }
}
