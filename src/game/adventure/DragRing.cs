using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// While the level's drag is held, a faint ring round the hero shows the box within which he follows
/// the pointer; when the pointer leaves it and the hero is dropped, the ring flashes.
/// </summary>
public sealed class DragRing : Behaviour
{
    public GameObject? player;
    public Camera? cam;
    public SpriteRenderer? ring;

    const float Faint = 0.16f, Flash = 0.85f, FlashSeconds = 0.45f;
    static readonly Color Tint = new(0.55f, 0.9f, 1f, 1f), Dropped = new(1f, 0.62f, 0.3f, 1f);

    bool following;
    float flash;

    /// <summary>Flashes since the level started (for tests).</summary>
    public int Flashes { get; private set; }

    protected override void OnEnable()
    {
        following = false;
        flash = 0;
        ring?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (ring == null || player == null || cam == null) return;
        bool held = HeroDrag.Held && Player.CanAct(levelWon: DragNiveau.glissevictoire);
        bool inside = held && HeroDrag.Grabs(player, cam, DragNiveau.Grab);
        // dropped: the pointer still held, but out of the box it was following in
        if (following && held && !inside) { flash = FlashSeconds; Flashes++; }
        following = inside;
        if (flash > 0) flash -= Time.UnscaledDeltaTime;
        bool shown = held || flash > 0;
        if (ring.GameObject.ActiveSelf != shown) ring.GameObject.SetActive(shown);
        if (!shown) return;
        var p = player.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, p.Z + 0.5f);
        float f = Math.Clamp(flash / FlashSeconds, 0, 1);
        var c = f > 0 ? Dropped : Tint;
        ring.Color = new Color(c.R, c.G, c.B, Faint + (Flash - Faint) * f);
    }
}
