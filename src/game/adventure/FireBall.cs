using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Makes the fireballs of the shield levels: a press in the band 3 units either side of the hero
/// (at any height) makes one just in front of it, at most one every 0.3 s. The same finger then
/// swipes, and the fireball (<see cref="SwipeScript"/>) is thrown on release.
/// </summary>
public sealed partial class FireBall : Behaviour
{
    /// <summary>What the fireball maker keeps for one game.</summary>
    sealed class Shared
    {
        public bool attente = false;
        public bool linstance = true;
        public int Made;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>No new fireball may be made yet.</summary>
    public static ref bool attente => ref S.attente;
    /// <summary>A fireball has just been made and has not yet taken the touch.</summary>
    public static ref bool linstance => ref S.linstance;

    public const float Band = 3f, Cooldown = 0.3f;

    public GameObject? player;
    /// <summary>The fireball template: a body, a trigger and a <see cref="SwipeScript"/>.</summary>
    public GameObject? fireball;
    public Camera? cam;
    /// <summary>The last press, as a world point.</summary>
    public Vector3 target;

    /// <summary>Copies of the template made up front and used in turn, so throwing makes no garbage.</summary>
    readonly List<SwipeScript> pool = new();
    public int PoolSize = 10;
    int nextInPool;

    /// <summary>Fireballs made since the game started (for reports and tests).</summary>
    public static ref int Made => ref S.Made;

    protected override void Awake()
    {
        if (fireball == null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            var copy = GameObject.Instantiate(fireball, new Vector3(0, -500, -11), Transform);
            copy.SetActive(false);
            pool.Add(copy.GetComponent<SwipeScript>()!);
        }
    }

    protected override void OnEnable()
    {
        attente = false;
        lattente = 0;
        // a new attempt starts without the last one's fireballs
        foreach (var f in pool) f.GameObject.SetActive(false);
    }

    /// <summary>Seconds of the cooldown ("lattente") left; a timer rather than a sequence, so throwing makes no garbage.</summary>
    float lattente;

    protected override void Update()
    {
        if (attente && lattente > 0)
        {
            lattente -= Time.DeltaTime;
            if (lattente <= 0) attente = false;
        }
        if (!Input.PointerWentDown || attente || MenuEnJeu.isPaused || player == null || cam == null) return;
        var w = cam.ScreenToWorld(Input.PointerPosition);
        target = new Vector3(w, 0);
        var hero = player.Transform.Position;
        if (!(target.X > hero.X - Band && target.X < hero.X + Band)) return;
        attente = true;
        linstance = true;
        Make(new Vector3(hero.X + 0.4f, hero.Y, hero.Z));
        lattente = Cooldown;
    }

    void Make(Vector3 at)
    {
        if (pool.Count == 0) return;
        // the oldest copy goes first: with a 2 s life and 0.3 s apart, ten are never all in the air
        var f = pool[nextInPool];
        nextInPool = (nextInPool + 1) % pool.Count;
        f.GameObject.SetActive(false);
        f.Transform.Position = at;
        f.Transform.LocalRotation = 0;
        f.follow = player;
        f.GameObject.SetActive(true);
        Made++;
    }

}

/// <summary>
/// One fireball: held in front of the hero while the finger that made it stays down, thrown on
/// release in the swipe's direction, harder the longer the swipe; it breaks the first shield rock it
/// meets, and goes on the end line, on a "Stopboule" boundary, or 2 s after the throw.
/// </summary>
public sealed class SwipeScript : Behaviour
{
    public const float Lifetime = 2f;
    /// <summary>Throw force per pixel of swipe.</summary>
    public const float Strength = 0.7f;
    /// <summary>Swipes are measured in pixels of a window 720 pixels high, so a bigger window does not throw further.</summary>
    public const float ReferencePixelsPerUnit = 72f;

    public Vector2 startPos, endPos, direction, a;
    public bool stop;
    public Body2D? body;
    /// <summary>The hero the fireball stays in front of while held.</summary>
    public GameObject? follow;

    sealed class Shared { public int Broken; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Shield rocks broken by fireballs since the game started (for reports and tests).</summary>
    public static ref int Broken => ref S.Broken;

    protected override void Start() => body = GetComponent<Body2D>();

    protected override void OnEnable()
    {
        stop = false;
        startPos = endPos = direction = a = Vector2.Zero;
        body ??= GetComponent<Body2D>();
        if (body != null)
        {
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Seconds left after the throw ("l"); a timer, so a throw makes no garbage.</summary>
    float l;

    protected override void Update()
    {
        if (stop)
        {
            l -= Time.DeltaTime;
            if (l <= 0) Remove();
            return;
        }
        if (body == null) return;
        if (FireBall.linstance)
        {
            FireBall.linstance = false;
            body.AddForce(new Vector2(100, 0));
            startPos = FirstTouch();
        }
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Ended) return;
        stop = true;
        endPos = touch.Position;
        direction = startPos - endPos;
        body.IsKinematic = false;
        // it was carried along with the view; it keeps that motion and the throw comes on top
        body.Velocity = RunVelocity();
        float ppu = Camera.Main?.PixelsPerUnit is > 0 and var p ? p : ReferencePixelsPerUnit;
        var swipe = direction * -Strength * (ReferencePixelsPerUnit / ppu);
        // screen pixels grow downwards
        a = new Vector2(swipe.X, -swipe.Y);
        body.AddForce(a);
        l = Lifetime;
    }

    protected override void FixedUpdate()
    {
        // held: it stays just in front of the hero
        if (stop || follow == null) return;
        var h = follow.Transform.Position;
        Transform.Position = new Vector3(h.X + 0.4f, h.Y, Transform.Position.Z);
    }

    static Vector2 RunVelocity() => BonusNiveau.mondestopvelocity ? Vector2.Zero : CameraAvancementNiveau.velocity;

    static Vector2 FirstTouch() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PointerPosition;

    void Remove() => GameObject.SetActive(false);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        switch (go.Tag)
        {
            case "Asteroid20" or "Asteroid40":
                // two fireballs on one rock in one step: the second finds it gone
                if (!go.ActiveSelf || !GameObject.ActiveSelf) return;
                if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage) == 1 && GameObject.FindWithTag("Player") is { } hero)
                    Sfx.Play(hero, "ExplosionBonusNiveau");
                Remove();
                go.SetActive(false);
                PlasmaShield.bonus.Add(go);
                Broken++;
                var p = go.Transform.Position;
                AnimMetorExplosion.Instance?.Explosion(p.X, p.Y, p.Z);
                break;
            case "EndLine" or "Stopboule":
                Remove();
                break;
        }
    }
}
