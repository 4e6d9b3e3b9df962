using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Scenery;

/// <summary>
/// Grows a backdrop layer so it always covers its camera's view, whatever the window's shape: a
/// very wide or very tall window shows no bare band beside the sky. A layer that must keep its
/// proportions (stars, clouds) grows evenly; a gradient only stretches.
/// </summary>
public sealed class CoverView : Behaviour
{
    public SpriteRenderer? layer;
    public Camera? cam;
    public bool uniform;
    Vector2 baseSize, baseWorld;
    float shownAspect = -1;

    public static CoverView On(SpriteRenderer layer, Camera cam, bool uniform)
    {
        var c = layer.GameObject.AddComponent<CoverView>();
        (c.layer, c.cam, c.uniform) = (layer, cam, uniform);
        return c;
    }

    protected override void Awake()
    {
        if (layer?.Sprite == null) return;
        baseSize = layer.Size;
        baseWorld = layer.Sprite.WorldSize * baseSize;
    }

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (layer == null || cam == null || baseWorld.X <= 0 || baseWorld.Y <= 0) return;
        float aspect = cam.Aspect;
        if (aspect == shownAspect) return;
        shownAspect = aspect;
        // the view plus a margin for the layers' slow drift
        float w = 2f * cam.HalfWidth + 1f, h = 2f * cam.OrthographicSize + 1f;
        float kx = MathF.Max(1f, w / baseWorld.X), ky = MathF.Max(1f, h / baseWorld.Y);
        if (uniform) kx = ky = MathF.Max(kx, ky);
        layer.Size = new Vector2(baseSize.X * kx, baseSize.Y * ky);
    }
}
