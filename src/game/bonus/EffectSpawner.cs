using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Base of the effect spawners: each copies its templates at a world point and removes the copy
/// after the template's particle lifetime.
/// </summary>
public abstract class EffectSpawner : Behaviour
{
    /// <summary>Copies a template at a point; the copy removes itself after its particle lifetime.</summary>
    public static GameObject? Spawn(GameObject? template, Vector3 at)
    {
        if (template == null) return null;
        // bursts come every few seconds: their copies are kept and used again
        GameObject.PoolCopies(template);
        var copy = GameObject.Instantiate(template, at);
        copy.Transform.LocalRotation = 0;
        GameObject.Destroy(copy, LifetimeOf(template));
        return copy;
    }

    /// <summary>Makes a spawner's templates' copies before play: two of each outlast any burst.</summary>
    protected static void KeepCopies(GameObject? a, GameObject? b = null)
    {
        if (a != null) GameObject.PoolCopies(a, keep: 2);
        if (b != null) GameObject.PoolCopies(b, keep: 2);
    }

    /// <summary>The template's particle start lifetime (its longest system), 2 s when it has none.</summary>
    public static float LifetimeOf(GameObject template)
    {
        var list = systems ??= new List<ParticleSystem>();
        list.Clear();
        template.GetComponentsInChildren(list);
        float life = 0;
        foreach (var ps in list) life = MathF.Max(life, ps.StartLifetime);
        int n = list.Count;
        list.Clear();
        return n == 0 ? 2f : life;
    }

    // one a thread: two games on two threads spawn at the same moment
    [ThreadStatic, KeptAcrossRuns("a scratch list of its thread, empty between calls")]
    static List<ParticleSystem>? systems;
}

public sealed class AnimEntrerBonus : EffectSpawner
{
    sealed class Shared { public AnimEntrerBonus? Instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>This game's spawner (the last one woken).</summary>
    public static ref AnimEntrerBonus? Instance => ref S.Instance;
    public GameObject? auraviolette, fondnoir;
    protected override void Awake()
    {
        Instance = this;
        KeepCopies(auraviolette, fondnoir);
    }
    public void Explosion(float x, float y, float z)
    {
        Spawn(auraviolette, new Vector3(x, y, z));
        Spawn(fondnoir, new Vector3(x, y, z + 2));
    }
}

public sealed class AnimMortBonus : EffectSpawner
{
    sealed class Shared { public AnimMortBonus? Instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>This game's spawner (the last one woken).</summary>
    public static ref AnimMortBonus? Instance => ref S.Instance;
    public GameObject? auraviolette, fondnoir;
    protected override void Awake()
    {
        Instance = this;
        KeepCopies(auraviolette, fondnoir);
    }
    public void Explosion(float x, float y, float z)
    {
        Spawn(auraviolette, new Vector3(x, y, z));
        Spawn(fondnoir, new Vector3(x, y, z + 2));
    }
}

public sealed class AnimMort : EffectSpawner
{
    sealed class Shared { public AnimMort? Instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>This game's spawner (the last one woken).</summary>
    public static ref AnimMort? Instance => ref S.Instance;
    public GameObject? smokeEffect, fireEffect;
    protected override void Awake()
    {
        Instance = this;
        KeepCopies(smokeEffect, fireEffect);
    }
    public void Explosion(float x, float y, float z)
    {
        Spawn(smokeEffect, new Vector3(x, y, z));
        Spawn(fireEffect, new Vector3(x, y, z));
    }
}

public sealed class AnimWin : EffectSpawner
{
    sealed class Shared { public AnimWin? Instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>This game's spawner (the last one woken).</summary>
    public static ref AnimWin? Instance => ref S.Instance;
    public GameObject? WinEffect;
    protected override void Awake()
    {
        Instance = this;
        KeepCopies(WinEffect);
    }
    public void Explosion(float x, float y, float z) => Spawn(WinEffect, new Vector3(x, y, z));
}

public sealed class AnimMetorExplosion : EffectSpawner
{
    sealed class Shared { public AnimMetorExplosion? Instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>This game's spawner (the last one woken).</summary>
    public static ref AnimMetorExplosion? Instance => ref S.Instance;
    public GameObject? explosiongros;
    public GameObject? player;
    /// <summary>Copies of the burst made up front and used in turn: a meteor shower bursts every second or so.</summary>
    readonly List<GameObject> copies = new();
    int nextCopy;
    public const int PoolSize = 16;

    /// <summary>Copies to make before play starts (the shield and meteor levels, where bursts come often); 0 makes them as they are needed.</summary>
    public int prewarm;

    protected override void Awake()
    {
        Instance = this;
        if (explosiongros == null) return;
        // where bursts come often, their sound's source is made with the scene too
        if (prewarm > 0) Sfx.Prepare(GameObject);
        for (int k = 0; k < Math.Min(prewarm, PoolSize); k++)
        {
            var copy = GameObject.Instantiate(explosiongros, new Vector3(0, -500, 0));
            copy.SetActive(false);
            copies.Add(copy);
        }
    }

    public void Explosion(float x, float y, float z) => Burst(new Vector3(x, y, z));

    readonly float[] until = new float[PoolSize];
    float clock;

    // a copy whose burst is over is switched off until it is used again
    protected override void Update()
    {
        clock += Time.DeltaTime;
        for (int k = 0; k < copies.Count; k++)
            if (until[k] <= clock && copies[k] is { IsDestroyed: false, ActiveSelf: true } c) c.SetActive(false);
    }

    /// <summary>Plays the burst at a point with the oldest copy (sixteen outlast any burst's life).</summary>
    void Burst(Vector3 at)
    {
        var inst = Instance ?? this;
        if (inst != this) { inst.Burst(at); return; }
        if (explosiongros == null) return;
        float life = LifetimeOf(explosiongros);
        if (copies.Count < PoolSize)
        {
            until[copies.Count] = clock + life;
            copies.Add(GameObject.Instantiate(explosiongros, at));
            return;
        }
        int k = nextCopy;
        nextCopy = (nextCopy + 1) % copies.Count;
        until[k] = clock + life;
        var copy = copies[k];
        if (copy.IsDestroyed) { copies[k] = GameObject.Instantiate(explosiongros, at); return; }
        // switched off and on again: its particles start over at the new place
        copy.SetActive(false);
        copy.Transform.Position = at;
        copy.Transform.LocalRotation = 0;
        copy.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (player == null) return;
        var s = player.Transform.LocalScale;
        player.Transform.LocalScale = new Vector3(0.42f, 0.36f, s.Z);
    }

    /// <summary>
    /// A meteor has struck at <paramref name="at"/>: in the meteor levels the hero grows a little,
    /// up to the level's cap, so dodging gets harder as the shower goes on.
    /// </summary>
    public void Strike(Vector3 at)
    {
        float cap = RunContext.Current.GrowthCap;
        if (player != null && cap > 0)
        {
            var s = player.Transform.LocalScale;
            if (s.X < cap) player.Transform.LocalScale = new Vector3(s.X + 0.005f, s.Y + 0.005f, s.Z);
        }
        // a curtain lands two dozen meteors in one frame: one sound for them all
        if (Time.FrameCount != soundFrame)
        {
            soundFrame = Time.FrameCount;
            Sfx.PlayGated(GameObject, "ExplosionBonusNiveau");
        }
        Burst(at);
    }

    int soundFrame = -1;
}

public sealed class Animbufftemps : EffectSpawner
{
    sealed class Shared { public Animbufftemps? Instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>This game's spawner (the last one woken).</summary>
    public static ref Animbufftemps? Instance => ref S.Instance;
    public GameObject? brillantbuff;
    protected override void Awake()
    {
        Instance = this;
        KeepCopies(brillantbuff);
    }
    public void brillancee(float x, float y, float z) => Spawn(brillantbuff, new Vector3(x - 0.8f, y, z));
}

public sealed class Animdisbuffbig : EffectSpawner
{
    sealed class Shared { public Animdisbuffbig? Instance; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>This game's spawner (the last one woken).</summary>
    public static ref Animdisbuffbig? Instance => ref S.Instance;
    public GameObject? brillantdisbuff;
    protected override void Awake()
    {
        Instance = this;
        KeepCopies(brillantdisbuff);
    }
    public void brillance(float x, float y, float z) => Spawn(brillantdisbuff, new Vector3(x - 0.8f, y, z));
}
