using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// A player's very first survival run (no death in the record yet): "Click where Kessi should go"
/// ("Touch" once a finger has touched the screen), with a hand pointing at a clear spot ahead of him. It goes at the first teleport.
/// </summary>
public sealed class FirstRunHint : Behaviour
{
    public GameObject? hint;
    public UiElement? hand;
    public Text? text;
    public Camera? cam;
    public Transform? hero;

    int teleportsAtStart;
    bool showing;
    float nextPick;
    Vector2 spot;

    /// <summary>The hint is on screen.</summary>
    public bool Showing => showing;

    /// <summary>The clear spot the hand points at, in world units.</summary>
    public Vector2 Spot => spot;

    protected override void OnEnable()
    {
        showing = GPG_CloudSaveSystem.saveMort == "0";
        teleportsAtStart = PlayerTp.Teleports;
        nextPick = 0;
        filledFor = Input.LastDevice;
        Fill();
        hint?.SetActive(showing);
    }

    InputDevice filledFor;
    GameObject? glyph;

    void Fill()
    {
        if (text == null) return;
        text.Value = MouseWords.Pick(nameof(Traduction.touchezici), filledFor);
        glyph ??= PadGlyph.Above(text, "pad_a");
        glyph.SetActive(filledFor == InputDevice.Pad);
    }

    protected override void LateUpdate()
    {
        if (!showing) return;
        if (PlayerTp.Teleports != teleportsAtStart || Player.dead)
        {
            showing = false;
            hint?.SetActive(false);
            return;
        }
        if (Input.LastDevice != filledFor) { filledFor = Input.LastDevice; Fill(); }
        if (cam == null || hand == null) return;
        // the course scrolls by: look for a clear spot again now and then
        if (Time.TimeSinceStart >= nextPick)
        {
            spot = ClearSpot(cam, hero);
            nextPick = Time.TimeSinceStart + 0.5f;
        }
        var canvas = hand.Canvas;
        if (canvas == null) return;
        var at = canvas.ScreenToCanvas(cam.WorldToScreen(spot));
        // the element hangs from the canvas's top-left, its pivot at the fingertip; it taps gently
        hand.Position = at + new Vector2(0, 10f * MathF.Sin(Time.Realtime * 4f));
    }

    static bool IsRock(Collider2D col) =>
        col.Enabled && !col.IsTrigger && col.GameObject.ActiveInHierarchy && col.GameObject.Tag.StartsWith("Asteroid", StringComparison.Ordinal);

    /// <summary>
    /// A point ahead of the hero, in the right part of the view, well clear of every rock: among the
    /// spots with room enough, the one nearest a little ahead of the hero at his height.
    /// </summary>
    public static Vector2 ClearSpot(Camera cam, Transform? hero)
    {
        var c = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
        float hw = cam.HalfWidth, hh = cam.OrthographicSize;
        var from = hero != null ? new Vector2(hero.Position.X, hero.Position.Y) : c;
        float fromX = MathF.Max(c.X + 0.1f * hw, from.X + 1.5f);
        float toX = c.X + 0.75f * hw;
        var wanted = new Vector2(MathF.Min(from.X + 3.5f, toX), Math.Clamp(from.Y, c.Y - 0.5f * hh, c.Y + 0.5f * hh));
        if (toX < fromX) toX = fromX;
        // the rocks are looked up in place: a list kept on the class would be shared by every game of the process
        var all = Engine.Require().Physics.Colliders;
        var best = wanted;
        float bestScore = float.MinValue;
        for (int ix = 0; ix < 6; ix++)
            for (int iy = 0; iy < 5; iy++)
            {
                var p = new Vector2(fromX + (toX - fromX) * ix / 5f, c.Y + hh * (-0.55f + 1.1f * iy / 4f));
                float clearance = float.MaxValue;
                for (int i = 0; i < all.Count; i++)
                {
                    var r = all[i];
                    if (!IsRock(r)) continue;
                    var (min, max) = r.WorldBounds;
                    var d = Vector2.Max(Vector2.Max(min - p, p - max), Vector2.Zero);
                    clearance = MathF.Min(clearance, d.Length());
                }
                // room beyond 2 units counts no more: then nearness to the wanted point decides
                float score = MathF.Min(clearance, 2f) * 4f - Vector2.Distance(p, wanted);
                if (score > bestScore) { bestScore = score; best = p; }
            }
        return best;
    }

    /// <summary>The hint's pieces on the run's canvas.</summary>
    public static FirstRunHint Build(Transform canvas, Camera cam, Transform hero)
    {
        var go = Obj("FirstRunHint", canvas);
        var h = go.AddComponent<FirstRunHint>();
        var hint = Stretch("hint", canvas).GameObject;
        var hand = Ui("hand", hint.Transform, TopLeft, Vector2.Zero, V(110, 110), Top);
        hand.GameObject.AddComponent<Image>().Sprite = SpriteCatalog.Get("icon_hand");
        var text = Label("text", hand.Transform, Bottom, V(0, 16), V(700, 70), "", 46, TextAlign.Top, UiColors.Text, Top);
        text.Bold = true;
        text.MinFontSize = 30;
        hint.SetActive(false);
        (h.hint, h.hand, h.text, h.cam, h.hero) = (hint, hand, text, cam, hero);
        return h;
    }
}
