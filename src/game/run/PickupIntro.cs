using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// The first time each kind of pick-up comes into view, its name and what it does show beside it
/// for 3 s; once per player, remembered in the preferences.
/// </summary>
public sealed class PickupIntro : Behaviour
{
    public const float ShowSeconds = 3f;
    /// <summary>Every pick-up that has a name and a use to tell.</summary>
    public static readonly string[] Tags = ["disbuffbig", "buffpetit", "bonusglisse", "bufftemps", "buffniveau", "pickup"];

    public GameObject? card;
    public UiElement? box;
    public Text? title, use;
    public Camera? cam;

    GameObject? target;
    float left, nextLook;

    /// <summary>The pick-up being introduced, or null.</summary>
    public GameObject? Introducing => target;

    protected override void OnEnable()
    {
        target = null;
        card?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (cam == null || box == null) return;
        if (target != null)
        {
            left -= Time.DeltaTime;
            if (left <= 0 || target.IsDestroyed || !target.ActiveInHierarchy)
            {
                target = null;
                card?.SetActive(false);
            }
            else Place();
            return;
        }
        if (Time.TimeSinceStart < nextLook) return;
        nextLook = Time.TimeSinceStart + 0.25f;
        var seen = Preferences.Current.PickupsSeen;
        if (seen.Count >= Tags.Length) return;
        // every pick-up has a collider: the physics list is walked by index, so the look makes no garbage
        var all = Engine.Require().Physics.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i].GameObject;
            if (!go.ActiveInHierarchy) continue;
            var tag = go.Tag;
            if (Array.IndexOf(Tags, tag) < 0 || seen.Contains(tag) || !InView(go)) continue;
            Begin(go, tag);
            return;
        }
    }

    bool InView(GameObject go)
    {
        var p = go.Transform.Position;
        var c = cam!.Transform.Position;
        // well inside the view, so the card beside it fits too
        return MathF.Abs(p.X - c.X) < cam.HalfWidth * 0.8f && MathF.Abs(p.Y - c.Y) < cam.OrthographicSize * 0.85f;
    }

    void Begin(GameObject go, string tag)
    {
        target = go;
        left = ShowSeconds;
        if (title != null) title.Value = UiTexts.PickupName(tag);
        if (use != null) use.Value = UiTexts.PickupUse[tag].Now;
        Preferences.Current.PickupsSeen.Add(tag);
        Preferences.Current.Save();
        card?.SetActive(true);
        Place();
    }

    void Place()
    {
        var canvas = box!.Canvas;
        if (canvas == null || target == null) return;
        var p = target.Transform.Position;
        var at = canvas.ScreenToCanvas(cam!.WorldToScreen(new Vector2(p.X, p.Y)));
        // beside the pick-up, on the side with more room
        bool right = at.X < canvas.Width * 0.6f;
        box.Pivot = right ? new Vector2(0, 0.5f) : new Vector2(1, 0.5f);
        box.Position = at + new Vector2(right ? 70 : -70, 0);
    }

    public static PickupIntro Build(Transform canvas, Camera cam)
    {
        var go = Obj("PickupIntro", canvas);
        var intro = go.AddComponent<PickupIntro>();
        var card = Stretch("pickupintro", canvas).GameObject;
        var box = MenuUi.Box("card", card.Transform, TopLeft, Vector2.Zero, V(520, 130), UiColors.Panel, 22, new Vector2(0, 0.5f));
        var title = Label("name", box.Transform, Top, V(0, 12), V(480, 56), "", 42, TextAlign.Left, UiColors.Gold, Top);
        title.Bold = true;
        title.MinFontSize = 28;
        var use = Label("use", box.Transform, Top, V(0, 66), V(480, 52), "", 34, TextAlign.Left, UiColors.Text, Top);
        use.MinFontSize = 22;
        card.SetActive(false);
        (intro.card, intro.box, intro.title, intro.use, intro.cam) = (card, box.GetComponent<UiElement>(), title, use, cam);
        return intro;
    }
}
