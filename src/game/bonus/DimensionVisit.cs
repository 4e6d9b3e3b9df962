using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// A visit to the bonus dimension from the survival course: fifteen seconds, counted down on
/// screen, to gather the dimension's shards (+500 points each) among slow drifting rocks, the hero
/// moved by taps as on the course. When the time is up the hero's way out ("buffniveau") starts,
/// once. A rock touched inside is a death like any other.
/// </summary>
public sealed partial class DimensionVisit : Behaviour
{
    sealed class Shared
    {
        public bool inside = false;
        public int visits = 0;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The hero is inside the bonus dimension.</summary>
    public static ref bool inside => ref S.inside;
    /// <summary>Visits since the game started (for reports).</summary>
    public static ref int visits => ref S.visits;

    public const float VisitSeconds = 15f;
    /// <summary>Run-clock units a shard pays (300 show as 500 points).</summary>
    public const float ShardClock = 300f;

    /// <summary>The scenery, shards and rocks; shown only while a visit runs.</summary>
    public GameObject? content;
    /// <summary>The countdown and the shard count on the run's interface.</summary>
    public GameObject? hud;
    public Text? countdown, shardcount;
    public Player? hero;
    public Camera? cam;
    /// <summary>Half the size of the area the hero may be moved in, round (0, −50).</summary>
    public Vector2 bounds = new(8.2f, 4.4f);
    public readonly List<GameObject> shards = new();
    public readonly List<DimensionDrift> rocks = new();

    float left;
    bool counting;
    int taken, shownSecond = -1, shownTaken = -1;
    string[] takenLabels = [];

    /// <summary>Seconds left before the way out starts.</summary>
    public float SecondsLeft => counting ? left : 0f;
    public int ShardsTaken => taken;

    protected override void OnEnable()
    {
        // every attempt starts on the course
        counting = false;
        inside = false;
        content?.SetActive(false);
        hud?.SetActive(false);
    }

    // quitting the run from inside ends the visit with it
    protected override void OnDisable()
    {
        counting = false;
        inside = false;
    }

    /// <summary>The hero has just jumped in.</summary>
    public void Begin()
    {
        content?.SetActive(true);
        foreach (var s in shards) s.SetActive(true);
        foreach (var r in rocks) r.Restart();
        taken = 0;
        left = VisitSeconds;
        counting = true;
        inside = true;
        visits++;
        hud?.SetActive(true);
        Show();
    }

    /// <summary>The hero is back on the course.</summary>
    public void End()
    {
        counting = false;
        inside = false;
        content?.SetActive(false);
        hud?.SetActive(false);
    }

    /// <summary>A shard touched by the hero.</summary>
    public void Take(GameObject shard)
    {
        if (!inside || !shard.ActiveSelf) return;
        shard.SetActive(false);
        taken++;
        Score.timer += ShardClock;
        if (hero != null) Sfx.PlayGated(hero.GameObject, "Pickups");
        var p = shard.Transform.Position;
        AnimGlisseOr.Instance?.texte(p.X, p.Y, p.Z, "+500", icon: false);
        Show();
    }

    protected override void Update()
    {
        if (!inside) return;
        if (Player.dead)
        {
            // the scenery stays in view behind the results; the visit itself is over
            counting = false;
            inside = false;
            hud?.SetActive(false);
            return;
        }
        if (counting)
        {
            left -= Time.DeltaTime;
            if (left <= 0)
            {
                counting = false;
                hud?.SetActive(false);
                hero?.StartLeavingDimension();
            }
            else Show();
        }
        if (!MenuEnJeu.isPaused && Input.PointerWentDown && cam != null && hero != null) Jump(cam.ScreenToWorld(Input.PointerPosition));
    }

    /// <summary>Inside, a tap moves the hero there, kept within the dimension's area.</summary>
    void Jump(Vector2 to)
    {
        var t = hero!.Transform;
        // never off a narrow window's edge either
        float hx = MathF.Min(bounds.X, cam!.HalfWidth - 0.6f), hy = MathF.Min(bounds.Y, cam.OrthographicSize - 0.6f);
        float x = Math.Clamp(to.X, -hx, hx);
        float y = Math.Clamp(to.Y, -50f - hy, -50f + hy);
        t.Position = new Vector3(x, y, t.Position.Z);
    }

    void Show()
    {
        int second = (int)MathF.Ceiling(MathF.Max(0, left));
        if (countdown != null && second != shownSecond) { shownSecond = second; countdown.Value = Gauges.SecondsLabel(second); }
        if (shardcount != null && taken != shownTaken)
        {
            shownTaken = taken;
            if (takenLabels.Length != shards.Count + 1)
            {
                takenLabels = new string[shards.Count + 1];
                for (int i = 0; i < takenLabels.Length; i++) takenLabels[i] = $"{i}/{shards.Count}";
            }
            shardcount.Value = takenLabels[Math.Min(taken, takenLabels.Length - 1)];
        }
    }
}

/// <summary>A dimension shard: the hero gathers it by touching it.</summary>
public sealed class DimensionShard : Behaviour
{
    public DimensionVisit? visit;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag == "Player") visit?.Take(GameObject);
    }
}

/// <summary>A rock of the dimension: drifts and turns slowly, and comes back in on the far side of the area.</summary>
public sealed class DimensionDrift : Behaviour
{
    public Vector2 start, velocity;
    public float spin;
    public Vector2 centre = new(0, -50), half = new(10.5f, 6.5f);

    public void Restart()
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(start, z);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        float x = p.X + velocity.X * dt, y = p.Y + velocity.Y * dt;
        if (x > centre.X + half.X) x -= 2 * half.X; else if (x < centre.X - half.X) x += 2 * half.X;
        if (y > centre.Y + half.Y) y -= 2 * half.Y; else if (y < centre.Y - half.Y) y += 2 * half.Y;
        Transform.Position = new Vector3(x, y, p.Z);
        Transform.LocalRotation += spin * dt;
    }
}
