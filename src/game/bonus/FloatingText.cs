using System.Collections;
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Spawns the floating shard texts of the slide bonus on the run canvas.</summary>
public sealed class AnimGlisseOr : Behaviour
{
    sealed class Shared { public AnimGlisseOr? instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    static ref AnimGlisseOr? instance => ref S.instance;

    public GameObject? textprefab;
    /// <summary>The interface parent of the spawned texts.</summary>
    public GameObject? canvas;
    public float speed, fadetime;
    public Vector3 direction;

    /// <summary>The scene's spawner, looked up the first time it is needed (again after a scene change).</summary>
    public static AnimGlisseOr? Instance
    {
        get
        {
            if (instance == null || instance.GameObject.IsDestroyed) instance = GameObject.FindObjectOfType<AnimGlisseOr>();
            return instance;
        }
    }

    protected override void Awake()
    {
        instance = this;
        // as many as are ever up at once (a dimension's shards taken one after another), made before play
        if (textprefab != null) GameObject.PoolCopies(textprefab, keep: 12);
    }

    protected override void Start()
    {
        // a spawner given its template after it woke keeps its copies from here
        if (textprefab != null) GameObject.PoolCopies(textprefab, keep: 12);
        direction.Y = 1;
        fadetime = 2;
        speed = 1.5f;
    }

    /// <summary>Shows <paramref name="text"/> rising and fading from a world point.</summary>
    public void texte(float x, float y, float z, string text) => texte(x, y, z, text, icon: true);

    /// <summary>As <see cref="texte(float, float, float, string)"/>, with or without the shard icon.</summary>
    public void texte(float x, float y, float z, string text, bool icon)
    {
        if (textprefab == null) return;
        // a reward text every few seconds: the faded ones are kept and used again
        GameObject.PoolCopies(textprefab);
        var copy = GameObject.Instantiate(textprefab, new Vector3(x, y, z));
        copy.Transform.LocalRotation = 0;
        if (canvas != null) copy.Transform.SetParent(canvas.Transform, keepWorld: true);
        copy.Transform.LocalScale = Vector3.One;
        copy.GetComponent<AnimGlisse>()?.initialize(speed, direction.X, direction.Y, direction.Z, fadetime);
        var label = copy.GetComponent<Text>();
        if (label != null) label.Value = text;
        if (!icon)
        {
            // a plain reward text sits centred on its point, where the icon and text pair did
            copy.GetComponentInChildren<Image>()?.GameObject.SetActive(false);
            if (label != null) label.Alignment = TextAlign.Center;
        }
    }
}

/// <summary>
/// Moves a floating text along its direction and fades it (with its picture) to nothing, then
/// removes it. The text stays where it appeared on screen apart from its own travel, as texts on
/// the run canvas do.
/// </summary>
public sealed class AnimGlisse : Behaviour
{
    public float speed, fadetime;
    public Vector3 direction;

    // a kept copy's fade is ready before its first use
    protected override void PrepareBuffers() => PrepareSteps<Fade>();

    // where it appeared, on the canvas and in the world
    bool pinned;
    Vector2 pinCanvas;
    Vector3 pinWorld;

    public void initialize(float speed, float dx, float dy, float dz, float fadetime)
    {
        this.speed = speed;
        direction = new Vector3(dx, dy, dz);
        this.fadetime = fadetime;
        Pin();
        StopSequence(nameof(fade));
        StartSequence(nameof(fade), ReusableSteps<Fade>());
    }

    protected override void Update() => Transform.Position += direction * speed * Time.DeltaTime;

    protected override void LateUpdate() => Place();

    // a text is shown at every reward: its fade is steps, started again without garbage
    const string fade = nameof(fade);

    sealed class Fade : Steps
    {
        Text? text;
        Image? image;
        float a0, p, rate;

        protected override object? Step(int n)
        {
            var owner = (AnimGlisse)Owner;
            if (n == 0)
            {
                text = owner.GetComponent<Text>();
                image = owner.GameObject.GetComponentInChildren<Image>();
                a0 = text?.Color.A ?? 1f;
                p = 0;
                rate = owner.fadetime > 0 ? 1f / owner.fadetime : float.PositiveInfinity;
            }
            if (p >= 1)
            {
                GameObject.Destroy(owner.GameObject);
                return Done;
            }
            var c = text?.Color ?? Color.White;
            var faded = c with { A = a0 + (0 - a0) * p };
            if (text != null) text.Color = faded;
            if (image != null) image.Color = faded;
            p += rate * Time.DeltaTime;
            return null;
        }
    }

    /// <summary>Remembers the screen point of the current world position; later travel is measured from it.</summary>
    void Pin()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        var cam = canvas?.WorldCamera ?? Camera.Main;
        pinWorld = Transform.Position;
        if (canvas == null || cam == null) { pinned = false; return; }
        pinCanvas = canvas.ScreenToCanvas(cam.WorldToScreen(new Vector2(pinWorld.X, pinWorld.Y)));
        pinned = true;
        Place();
    }

    void Place()
    {
        if (!pinned) { Pin(); return; }
        var el = GetComponent<UiElement>();
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (el == null || canvas == null) return;
        float k = canvas.WorldScale;
        var moved = Transform.Position - pinWorld;
        // canvas y points down
        var at = pinCanvas + (k > 0 ? new Vector2(moved.X, -moved.Y) / k : Vector2.Zero);
        var parent = Transform.Parent?.GameObject.GetComponent<UiElement>();
        var origin = parent != null ? parent.CanvasRect : canvas.Rect;
        el.Anchor = Vector2.Zero;
        el.Position = at - new Vector2(origin.X, origin.Y);
    }
}

public static class FloatingText
{
    /// <summary>
    /// The floating text template: a bold pale-gold label with the shard icon before it. Inactive;
    /// copies made by <see cref="AnimGlisseOr.texte"/> are active.
    /// </summary>
    public static GameObject BuildTemplate(Transform? parent)
    {
        var root = new GameObject("textglisse", parent);
        root.SetActive(false);
        var el = root.AddComponent<UiElement>();
        el.Anchor = Vector2.Zero;
        el.Pivot = new Vector2(0.5f, 0.5f);
        el.Size = new Vector2(240, 64);
        var text = root.AddComponent<Text>();
        text.FontSize = 46;
        text.MinFontSize = 24;
        text.Bold = true;
        text.Alignment = TextAlign.Left;
        text.Wrap = false;
        text.Color = Color.FromHex(Palette.Hex.ShardLight, hasAlpha: true);
        root.AddComponent<AnimGlisse>();

        var icon = new GameObject("shard", root.Transform);
        var ie = icon.AddComponent<UiElement>();
        ie.Anchor = new Vector2(0f, 0.5f);
        ie.Pivot = new Vector2(1f, 0.5f);
        ie.Position = new Vector2(-6, 0);
        ie.Size = new Vector2(56, 56);
        var img = icon.AddComponent<Image>();
        img.Sprite = SpriteCatalog.Contains("icon_shard") ? SpriteCatalog.Get("icon_shard") : null;
        return root;
    }

    /// <summary>A spawner on <paramref name="host"/> with a fresh template kept under it, texts going to <paramref name="canvas"/>.</summary>
    public static AnimGlisseOr Install(GameObject host, GameObject canvas)
    {
        var spawner = host.AddComponent<AnimGlisseOr>();
        spawner.textprefab = BuildTemplate(host.Transform);
        spawner.canvas = canvas;
        return spawner;
    }
}
