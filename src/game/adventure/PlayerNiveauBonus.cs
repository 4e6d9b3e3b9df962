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
    sealed class Shared { public bool timerestvrai = false; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool timerestvrai => ref S.timerestvrai;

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
            if (PracticeRun.ReachedEnd()) return;
            i = 1;
            StartSequence(nameof(finlvlaventure), finlvlaventure());
        }
    }

    /// <summary>The whole hero stays in the view: a finger at the window's edge cannot park it half out of sight, where no meteor reaches it.</summary>
    protected override void LateUpdate()
    {
        if (i != 0 || cam == null || player == null || !canWin) return;
        var c = cam.Transform.Position;
        var p = player.Transform.Position;
        // only once the hero is in the dimension with the view
        if (MathF.Abs(p.Y - c.Y) > 20) return;
        var r = Art.SpriteCatalog.HeroBodyRadii * new Vector2(player.Transform.LocalScale.X, player.Transform.LocalScale.Y);
        float hw = cam.HalfWidth - r.X, hh = cam.OrthographicSize - r.Y;
        var inside = new Vector3(Math.Clamp(p.X, c.X - hw, c.X + hw), Math.Clamp(p.Y, c.Y - hh, c.Y + hh), p.Z);
        if (inside != p) player.Transform.Position = inside;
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
        if (PracticeRun.Died()) return;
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
/// one that touches the hero ends the attempt. On top of the steady shower a level may time its
/// own patterns (<see cref="Levels.MeteorEvent"/>): waves, curtains with one gap, aimed meteors, a
/// safe ring that moves, and pick-ups. The meteors are a fixed pool, so a long shower makes no garbage.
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
    /// <summary>The level's timed patterns, by their start.</summary>
    public Levels.MeteorEvent[] events = [];
    /// <summary>The ring's picture and the pick-ups' objects (one a drop, in the order of <see cref="events"/>).</summary>
    public SpriteRenderer? ringSprite;
    public GameObject?[] drops = [];

    /// <summary>The live meteors: where, how fast, and where they land.</summary>
    public readonly List<Meteor> Live = new();
    readonly List<SpriteRenderer> pool = new();
    readonly Stack<SpriteRenderer> free = new();
    float clock, carry, total;
    int nextEvent;
    // the aimed stream going on, the ring standing, the slow-down's end
    int aimedLeft;
    float aimedNext, aimedEvery, aimedSpeed;
    int ring = -1;
    float ringCarry, slowUntil = -1;

    /// <summary>How much slower the meteors fall while a time-slow taken in the dimension runs, and for how long.</summary>
    public const float SlowFactor = 0.5f, SlowSeconds = 5f;

    sealed class Shared { public int Strikes; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Meteors landed since the game started (for reports and tests).</summary>
    public static ref int Strikes => ref S.Strikes;

    public sealed class Meteor
    {
        public Vector2 Position, Velocity;
        public float LandY;
        public bool Slowed;
        public SpriteRenderer? Renderer;
    }

    readonly Stack<Meteor> spare = new();

    protected override void Awake()
    {
        // a curtain alone is two dozen meteors: a level with patterns keeps more of them
        if (events.Length > 0) PoolSize = Math.Max(PoolSize, 160);
        // a pick-up's sound plays from here: its source is made with the scene, not at the first pick-up
        if (drops.Length > 0) Sfx.Prepare(GameObject);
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
        // every meteor of the pool and the bursts' particles may be drawn at once (a curtain lands two dozen together)
        Engine.Require().Render.Reserve(PoolSize + 4 * AnimMetorExplosion.PoolSize);
        nextEvent = 0;
        aimedLeft = 0;
        ring = -1;
        ringCarry = 0;
        slowUntil = -1;
        ringSprite?.GameObject.SetActive(false);
        foreach (var d in drops) d?.SetActive(false);
    }

    protected override void OnDisable()
    {
        for (int k = Live.Count - 1; k >= 0; k--) Retire(k);
        ringSprite?.GameObject.SetActive(false);
        foreach (var d in drops) d?.SetActive(false);
    }

    /// <summary>The meteors a second at a time into the shower.</summary>
    public float RateAt(float t) => rateFrom + (rateTo - rateFrom) * Math.Clamp(t / MathF.Max(total, 1f), 0f, 1f);

    /// <summary>Seconds since the shower started.</summary>
    public float Clock => clock;

    /// <summary>Whether a time-slow taken inside the dimension is slowing the meteors.</summary>
    public bool Slowing => slowUntil > clock;

    /// <summary>The ring standing now, as its centre and radius in the world, or null.</summary>
    public (Vector2 Centre, float Radius)? Ring => ring >= 0 && cam != null ? (RingCentre(events[ring], clock), events[ring].Radius) : null;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || cam == null) return;
        clock += dt;
        if (events.Length > 0) RunEvents();
        carry += RateAt(clock) * dt;
        while (carry >= 1f) { carry -= 1f; Spawn(); }

        var heroT = hero?.Transform;
        var heroPos = heroT != null ? new Vector2(heroT.Position.X, heroT.Position.Y) : new Vector2(1e6f);
        var radii = heroT != null ? Art.SpriteCatalog.HeroBodyRadii * new Vector2(heroT.LocalScale.X, heroT.LocalScale.Y) : Vector2.One;
        if (drops.Length > 0 && heroT != null) TakeDrops(heroPos, radii);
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

    /// <summary>Starts the patterns whose time has come and keeps the going ones going.</summary>
    void RunEvents()
    {
        while (nextEvent < events.Length && events[nextEvent].At <= clock)
        {
            var e = events[nextEvent];
            switch (e.Kind)
            {
                case Levels.MeteorKind.Wave: Wave(e); break;
                case Levels.MeteorKind.Curtain: Curtain(e); break;
                case Levels.MeteorKind.Aimed:
                    (aimedLeft, aimedNext, aimedEvery, aimedSpeed) = (e.Count, clock, e.Every, e.Speed > 0 ? e.Speed : fallSpeed);
                    break;
                case Levels.MeteorKind.Ring:
                    ring = nextEvent;
                    ringCarry = 0;
                    if (ringSprite != null)
                    {
                        // the picture's circle is the ring's edge
                        float across = 2 * e.Radius / ringSprite.Sprite!.WorldSize.X;
                        ringSprite.Size = new Vector2(across, across);
                        ringSprite.Transform.Position = new Vector3(RingCentre(e, clock), 4.5f);
                        ringSprite.GameObject.SetActive(true);
                    }
                    break;
                case Levels.MeteorKind.Drop:
                    if (drops[nextEvent] is { } d)
                    {
                        var c = cam!.Transform.Position;
                        d.Transform.Position = new Vector3(c.X + e.From.X, c.Y + e.From.Y, 4f);
                        d.SetActive(true);
                    }
                    break;
            }
            nextEvent++;
        }
        while (aimedLeft > 0 && aimedNext <= clock)
        {
            aimedLeft--;
            aimedNext += aimedEvery;
            Aimed(aimedSpeed);
        }
        if (ring >= 0)
        {
            var r = events[ring];
            if (clock >= r.Until)
            {
                ring = -1;
                ringSprite?.GameObject.SetActive(false);
            }
            else
            {
                var centre = RingCentre(r, clock);
                if (ringSprite != null) ringSprite.Transform.Position = new Vector3(centre, 4.5f);
                ringCarry += r.Rate * Time.DeltaTime;
                while (ringCarry >= 1f) { ringCarry -= 1f; RingRain(r); }
            }
        }
        for (int k = 0; k < drops.Length; k++)
            if (drops[k] is { ActiveSelf: true } d && clock >= events[k].Until) d.SetActive(false);
        if (slowUntil >= 0 && clock >= slowUntil)
        {
            slowUntil = -1;
            foreach (var m in Live) if (m.Slowed) { m.Velocity /= SlowFactor; m.Slowed = false; }
        }
    }

    Vector2 RingCentre(in Levels.MeteorEvent r, float t)
    {
        var c = cam!.Transform.Position;
        float k = Math.Clamp((t - r.At) / (r.Until - r.At), 0f, 1f);
        return new Vector2(c.X, c.Y) + Vector2.Lerp(r.From, r.To, k);
    }

    /// <summary>Whether a meteor leaving <paramref name="start"/> at <paramref name="v"/> would pass through the standing ring.</summary>
    bool CrossesRing(Vector2 start, Vector2 v)
    {
        if (ring < 0 || v.Y >= 0) return false;
        var r = events[ring];
        // where the ring will be when the meteor comes down to its height
        float y = RingCentre(r, clock).Y;
        float t = (y - start.Y) / v.Y;
        var centre = RingCentre(r, clock + t);
        float x = start.X + v.X * t;
        return MathF.Abs(x - centre.X) < r.Radius + radius;
    }

    /// <summary>A row of meteors straight down, evenly spread, the row's place drawn anew.</summary>
    void Wave(in Levels.MeteorEvent e)
    {
        var (c, hw, hh) = View();
        float step = 2 * hw / e.Count;
        float shift = Rand.Range(0.25f, 0.75f) * step;
        float speed = e.Speed > 0 ? e.Speed : fallSpeed;
        for (int i = 0; i < e.Count; i++) Straight(c.X - hw + shift + i * step, c, hh, speed);
    }

    /// <summary>Meteors side by side across the view but in the gap.</summary>
    void Curtain(in Levels.MeteorEvent e)
    {
        var (c, hw, hh) = View();
        float gap = float.IsNaN(e.Gap) ? Rand.Range(-hw + 1.5f + e.Width / 2, hw - 1.5f - e.Width / 2) : e.Gap;
        // touching meteors: no hero passes between two of them
        float step = 2 * radius + 0.1f;
        for (float x = -hw - radius; x < hw + radius + step * 0.5f; x += step)
        {
            if (MathF.Abs(x - gap) < e.Width / 2 + radius) continue;
            Straight(c.X + x, c, hh, e.Speed);
        }
    }

    /// <summary>A meteor thrown at where the hero is now, from a point above the view.</summary>
    void Aimed(float speed)
    {
        if (hero == null) return;
        var (c, hw, hh) = View();
        var target = new Vector2(hero.Transform.Position.X, hero.Transform.Position.Y);
        float landY = c.Y - hh + 0.4f;
        var start = new Vector2(Math.Clamp(target.X + Rand.Range(-slant, slant) * 3f, c.X - hw, c.X + hw), c.Y + hh + 0.8f);
        var v = Vector2.Normalize(target - start) * speed;
        Launch(start, v, landY);
    }

    /// <summary>The rain round a ring: straight down anywhere in the view but through the ring.</summary>
    void RingRain(in Levels.MeteorEvent r)
    {
        var (c, hw, hh) = View();
        // a few tries for a place clear of the ring; none found is a meteor fewer
        for (int tries = 0; tries < 4; tries++)
        {
            float x = c.X + Rand.Range(-hw + 0.3f, hw - 0.3f);
            var start = new Vector2(x, c.Y + hh + 0.8f);
            if (CrossesRing(start, new Vector2(0, -fallSpeed))) continue;
            Launch(start, new Vector2(0, -fallSpeed), c.Y - hh + 0.4f);
            return;
        }
    }

    void Straight(float x, Vector2 c, float hh, float speed) => Launch(new Vector2(x, c.Y + hh + 0.8f), new Vector2(0, -speed), c.Y - hh + 0.4f);

    (Vector2 Centre, float HalfWidth, float HalfHeight) View()
    {
        var c = cam!.Transform.Position;
        return (new Vector2(c.X, c.Y), cam.HalfWidth, cam.OrthographicSize);
    }

    /// <summary>The hero takes a pick-up it touches: the shrink undoes what the meteors grew, the time-slow halves their speed for a while.</summary>
    void TakeDrops(Vector2 heroPos, Vector2 radii)
    {
        for (int k = 0; k < drops.Length; k++)
        {
            if (drops[k] is not { ActiveSelf: true } d) continue;
            var p = new Vector2(d.Transform.Position.X, d.Transform.Position.Y) - heroPos;
            float ax = radii.X + 0.4f, ay = radii.Y + 0.4f;
            if (p.X * p.X / (ax * ax) + p.Y * p.Y / (ay * ay) >= 1f) continue;
            d.SetActive(false);
            Sfx.PlayGated(GameObject, "Pickups");
            if (events[k].Tag == "buffpetit")
            {
                var s = hero!.Transform.LocalScale;
                hero.Transform.LocalScale = new Vector3(0.42f, 0.36f, s.Z);
            }
            else
            {
                if (slowUntil < 0)
                    foreach (var m in Live) if (!m.Slowed) { m.Velocity *= SlowFactor; m.Slowed = true; }
                slowUntil = clock + SlowSeconds;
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
        // the steady shower keeps out of a standing ring too
        if (ring >= 0 && CrossesRing(start, v)) return;
        Launch(start, v, landY);
    }

    void Launch(Vector2 start, Vector2 v, float landY)
    {
        if (free.Count == 0) return;
        var m = spare.Pop();
        m.Slowed = slowUntil >= 0;
        if (m.Slowed) v *= SlowFactor;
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
