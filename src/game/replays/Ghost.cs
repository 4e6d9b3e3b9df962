using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Replays;

/// <summary>
/// The best attempt's Kessi, drawn translucent where it was at the same moment of its attempt. Its
/// path is made beside the game (<see cref="GhostPath"/>); each frame moves one sprite and makes nothing.
/// </summary>
public sealed class Ghost : Behaviour
{
    public Transform? hero;
    public SpriteRenderer? heroLook, look;
    /// <summary>Whose best it races: a level's number, or survival.</summary>
    public string key = "";
    /// <summary>The survival course's lap: a ghost a lap ahead or behind is drawn on this one.</summary>
    public float lap;

    GhostPath? path;
    int frame;

    /// <summary>The best attempt's path, once the ghost has started (null without a best).</summary>
    public GhostPath? Path => path;
    bool wasAlive;

    public const float Alpha = 0.38f;

    protected override void Start()
    {
        if (look != null) look.Visible = false;
        var folder = GameApp.Options.DataDir;
        if (folder.Length > 0 && ReplayStore.IsKey(key)) path = GhostPath.Start(folder, key);
    }

    protected override void LateUpdate()
    {
        if (hero == null || look == null) return;
        bool alive = !Player.dead && hero.GameObject.ActiveInHierarchy;
        // each attempt races the ghost from its own start
        if (alive && !wasAlive) frame = 0;
        wasAlive = alive;
        var p = path;
        if (!alive || p == null || !p.Ready || !Preferences.Current.ShowGhosts || frame >= p.Count)
        {
            look.Visible = false;
            if (alive) frame++;
            return;
        }
        var d = p.Data;
        int at = frame * GhostPath.Stride;
        float x = d[at], y = d[at + 1];
        if (lap > 0)
        {
            float here = hero.Position.X;
            while (x - here > lap / 2) x -= lap;
            while (here - x > lap / 2) x += lap;
        }
        Transform.Position = new Vector3(x, y, hero.Position.Z + 0.5f);
        Transform.LocalScale = new Vector3(d[at + 2], d[at + 3], 1);
        if (heroLook != null) look.Sprite = heroLook.Sprite;
        look.Visible = true;
        frame++;
    }

    /// <summary>Adds the ghost of <paramref name="heroObject"/> to the run under <paramref name="parent"/>.</summary>
    public static Ghost Add(Transform parent, GameObject heroObject, string key, float lap = 0)
    {
        var go = SceneKit.Obj("Ghost", parent);
        var r = go.AddComponent<SpriteRenderer>();
        var heroLook = heroObject.GetComponent<SpriteRenderer>();
        r.Sprite = heroLook?.Sprite;
        r.SortingOrder = 49;
        r.Color = new Color(0.75f, 0.9f, 1f, Alpha);
        r.Visible = false;
        var g = go.AddComponent<Ghost>();
        (g.hero, g.heroLook, g.look, g.key, g.lap) = (heroObject.Transform, heroLook, r, key, lap);
        return g;
    }
}

/// <summary>
/// Where the best attempt's Kessi was, frame by frame of its attempt while he was alive: x, y and
/// his scale. Made by playing the kept best replay on a game of its own, on a thread of its own,
/// so the run that races it never waits; until it is ready there is no ghost.
/// </summary>
public sealed class GhostPath
{
    public const int Stride = 4;
    /// <summary>Twenty minutes of a ghost at most (5 MB).</summary>
    public const int MaxFrames = 20 * 60 * 125;

    public float[] Data { get; private set; } = [];
    public int Count { get; private set; }
    volatile bool ready;
    public bool Ready => ready;

    public static GhostPath? Start(string folder, string key)
    {
        var file = ReplayStore.PathOf(folder, key, best: true);
        if (!File.Exists(file)) return null;
        var g = new GhostPath();
        var t = new Thread(() => g.Build(file)) { IsBackground = true, Name = "ghost", Priority = ThreadPriority.BelowNormal };
        t.Start();
        return g;
    }

    /// <summary>Plays the replay in <paramref name="file"/> and keeps the hero's path (on the calling thread).</summary>
    public void Build(string file)
    {
        try
        {
            var replay = ReplayStore.TryLoad(file, out _, out _);
            if (replay == null) return;
            var player = ReplayPlayer.Start(replay);
            var data = new float[Math.Min(replay.Frames - replay.AttemptStartFrame, MaxFrames) * Stride];
            int n = 0;
            while (n * Stride < data.Length && player.Step())
            {
                if (player.Frame <= replay.AttemptStartFrame) continue;
                var hero = LevelScene.Current?.Hero ?? (MenuScene.Survival is { } s && s.Root.ActiveInHierarchy ? s.Hero : null);
                if (hero == null || Player.dead || !hero.ActiveInHierarchy) continue;
                var pos = hero.Transform.Position;
                var scale = hero.Transform.LocalScale;
                int at = n++ * Stride;
                (data[at], data[at + 1], data[at + 2], data[at + 3]) = (pos.X, pos.Y, scale.X, scale.Y);
            }
            Data = data;
            Count = n;
            ready = true;
        }
        // a ghost that cannot be made is only no ghost: this thread must never take the game down
        catch (Exception) { }
    }
}
