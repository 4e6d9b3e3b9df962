using System.Collections;
using System.Globalization;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The hero of a meteor level: the level is played inside the bonus dimension, with the course
/// frozen and teleport off; a meteor shower falls until the countdown runs out (a win), and a
/// meteor that hits the hero ends the attempt.
/// </summary>
public sealed partial class PlayerNiveauBonus : Behaviour
{
    /// <summary>Where the dimension is: the hero is parked there, and moved away at the end.</summary>
    public static readonly Vector3 Inside = new(0, -50, 11), Away = new(0, 50, 11);

    /// <summary>The body frozen and parked in the dimension at the start (the hero).</summary>
    public GameObject? player;
    /// <summary>The meteor shower, shown at the start and hidden at the end.</summary>
    public GameObject? meteo;
    /// <summary>The view, brought into the dimension with the hero.</summary>
    public Camera? cam;
    // the dimension's shake runs its noise faster than the course's
    public float duration = ViewShake.Duration, speed = 0.005f, magnitude = ViewShake.Magnitude;
    public Curve? damper = ViewShake.DefaultDamper();
    public float timeLeft;
    public Text? countdown;
    public int i;
    bool canWin, dying;
    public AudioSource? deathSource;

    /// <summary>Whether the attempt is over for this component (a death seen or the win started).</summary>
    public bool Ended => i != 0;

    static readonly string[] SecondLabels = Enumerable.Range(0, 61).Select(s => s.ToString(CultureInfo.InvariantCulture)).ToArray();

    protected override void OnEnable()
    {
        timeLeft = RunContext.Current.Countdown;
        i = 0;
        dying = false;
        MenuEnJeu.isPaused = false;
        Player.dead = false;
        Player.niveaubonusmort = false;
        Player.paralleleanime = false;
        BonusNiveau.mondestopvelocity = true;
        canWin = true;
        meteo?.SetActive(false);
        ShowCountdown();
        StartSequence(nameof(enable), enable());
    }

    IEnumerator enable()
    {
        yield return Wait.Seconds(0.001f);
        meteo?.SetActive(true);
        PlayerTp.tp = false;
        if (GetComponent<Collider2D>() is { } col) col.IsTrigger = false;
        if (player != null)
        {
            if (player.GetComponent<Body2D>() is { } body) body.Constraints = BodyConstraints.FreezeAll;
            player.Transform.Position = Inside;
        }
        // the view looks into the dimension with the hero
        if (cam != null) cam.Transform.Position = new Vector3(Inside.X, Inside.Y, cam.Transform.Position.Z);
    }

    protected override void Update()
    {
        if (i != 0) return;
        if (Player.dead)
        {
            i = 1;
            var main = Camera.Main;
            if (main != null) ViewShake.Start(this, main, duration, speed, magnitude, damper);
            return;
        }
        if (timeLeft > 0) timeLeft -= Time.DeltaTime;
        ShowCountdown();
        if (timeLeft < 0.1f && canWin)
        {
            i = 1;
            StartSequence(nameof(finlvlaventure), finlvlaventure());
        }
    }

    void ShowCountdown()
    {
        if (countdown == null) return;
        // halves go to the even neighbour
        int s = (int)MathF.Round(MathF.Max(timeLeft, 0), MidpointRounding.ToEven);
        countdown.Value = s < SecondLabels.Length ? SecondLabels[s] : s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A meteor has hit the hero.</summary>
    public void OnMeteorHit()
    {
        // two meteors in one frame end the attempt once
        if (dying || !canWin) return;
        dying = true;
        StartSequence(nameof(mort), mort());
    }

    IEnumerator mort()
    {
        BonusNiveau.mondestopvelocity = false;
        meteo?.SetActive(false);
        var p = Transform.Position;
        AnimMort.Instance?.Explosion(p.X, p.Y, p.Z);
        if (player != null) player.Transform.Position = Away;
        if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage) == 1) deathSource?.Play();
        Player.dead = true;
        AttemptEnd.Close(death: true);
        yield return Wait.Seconds(1.5f);
        AttemptEnd.Finish(ref timerestvrai);
    }

    IEnumerator finlvlaventure()
    {
        canWin = false;
        DragNiveau.glissevictoire = true;
        meteo?.SetActive(false);
        if (player != null) player.Transform.Position = Away;
        var run = RunContext.Current;
        int j = AttemptEnd.RecordProgress(run);
        AttemptEnd.Close(death: false);
        yield return Wait.Seconds(1f);
        if (run.RecordsProgress && run.Act is >= 1 and <= 3 && j >= run.Frontier) SaveGPGMort.recompense();
        yield return Wait.Seconds(0.5f);
        AttemptEnd.Finish(ref timerestvrai);
    }
}

/// <summary>
/// The meteor shower of a meteor level: meteors fall from above the view onto the dimension's
/// floor, more of them as the countdown runs; each that lands is a strike (the hero grows), and
/// one that touches the hero ends the attempt. The meteors are a fixed pool, so a long shower
/// makes no garbage.
/// </summary>
public sealed class MeteorShower : Behaviour
{
    public PlayerNiveauBonus? hero;
    public Camera? cam;
    /// <summary>Meteors a second at the start and at the end of the countdown.</summary>
    public float rateFrom = 1f, rateTo = 3f;
    /// <summary>Fall speed in units a second, and the meteor's radius.</summary>
    public float fallSpeed = 6f, radius = 0.32f;
    /// <summary>How far to the side a meteor may drift while it falls, as a slope (x per y).</summary>
    public float slant = 0.5f;
    public Sprite? sprite;
    public int PoolSize = 64;

    /// <summary>The live meteors: where, how fast, and where they land.</summary>
    public readonly List<Meteor> Live = new();
    readonly List<SpriteRenderer> pool = new();
    readonly Stack<SpriteRenderer> free = new();
    float clock, carry, total;

    sealed class Shared { public int Strikes; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Meteors landed since the game started (for reports and tests).</summary>
    public static ref int Strikes => ref S.Strikes;

    public sealed class Meteor
    {
        public Vector2 Position, Velocity;
        public float LandY;
        public SpriteRenderer? Renderer;
    }

    readonly Stack<Meteor> spare = new();

    protected override void Awake()
    {
        // as many live ones as there are sprites, so a thicker shower never regrows the list in play
        Live.Capacity = Math.Max(Live.Capacity, PoolSize);
        for (int k = 0; k < PoolSize; k++)
        {
            var go = new GameObject("meteor", Transform) { Tag = "meteor" };
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = 60;
            go.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
            go.SetActive(false);
            pool.Add(r);
            free.Push(r);
            spare.Push(new Meteor());
        }
    }

    protected override void OnEnable()
    {
        // the shower starts anew with each attempt
        for (int k = Live.Count - 1; k >= 0; k--) Retire(k);
        clock = 0;
        carry = 0;
        total = hero != null ? RunContext.Current.Countdown : Levels.LevelData.DefaultCountdown;
    }

    protected override void OnDisable()
    {
        for (int k = Live.Count - 1; k >= 0; k--) Retire(k);
    }

    /// <summary>The meteors a second at a time into the shower.</summary>
    public float RateAt(float t) => rateFrom + (rateTo - rateFrom) * Math.Clamp(t / MathF.Max(total, 1f), 0f, 1f);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || cam == null) return;
        clock += dt;
        carry += RateAt(clock) * dt;
        while (carry >= 1f) { carry -= 1f; Spawn(); }

        var heroT = hero?.Transform;
        var heroPos = heroT != null ? new Vector2(heroT.Position.X, heroT.Position.Y) : new Vector2(1e6f);
        var radii = heroT != null ? Art.SpriteCatalog.HeroBodyRadii * new Vector2(heroT.LocalScale.X, heroT.LocalScale.Y) : Vector2.One;
        for (int k = Live.Count - 1; k >= 0; k--)
        {
            var m = Live[k];
            m.Position += m.Velocity * dt;
            m.Renderer!.Transform.Position = new Vector3(m.Position, 5f);
            if (hero != null && Touches(m.Position, heroPos, radii))
            {
                Retire(k);
                hero.OnMeteorHit();
                // the hit hides the shower, which retires every meteor
                if (!GameObject.ActiveInHierarchy) return;
                continue;
            }
            if (m.Position.Y <= m.LandY)
            {
                var at = new Vector3(m.Position, 5f);
                Retire(k);
                Strikes++;
                AnimMetorExplosion.Instance?.Strike(at);
            }
        }
    }

    /// <summary>Whether a meteor at <paramref name="p"/> touches the hero's outline (an ellipse of <paramref name="radii"/>).</summary>
    public bool Touches(Vector2 p, Vector2 heroPos, Vector2 radii)
    {
        var d = p - heroPos;
        float ax = radii.X + radius, ay = radii.Y + radius;
        return d.X * d.X / (ax * ax) + d.Y * d.Y / (ay * ay) < 1f;
    }

    void Spawn()
    {
        if (free.Count == 0 || cam == null) return;
        var c = cam.Transform.Position;
        float hw = cam.HalfWidth, hh = cam.OrthographicSize;
        float landX = c.X + Rand.Range(-hw + 0.5f, hw - 0.5f);
        float landY = c.Y - hh + 0.4f;
        float drop = 2 * hh + 1.2f;
        float startX = landX + Rand.Range(-slant, slant) * drop;
        var start = new Vector2(startX, c.Y + hh + 0.8f);
        var v = Vector2.Normalize(new Vector2(landX, landY) - start) * fallSpeed;
        var m = spare.Pop();
        m.Position = start;
        m.Velocity = v;
        m.LandY = landY;
        m.Renderer = free.Pop();
        var t = m.Renderer.Transform;
        t.Position = new Vector3(start, 5f);
        // the sprite's head points along +x, its tail behind
        t.LocalRotation = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        m.Renderer.GameObject.SetActive(true);
        Live.Add(m);
    }

    void Retire(int k)
    {
        var m = Live[k];
        Live.RemoveAt(k);
        if (m.Renderer != null)
        {
            m.Renderer.GameObject.SetActive(false);
            free.Push(m.Renderer);
            m.Renderer = null;
        }
        spare.Push(m);
    }
}
