using System.Collections;
using System.Numerics;
using System.Reflection;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Practice: the level as it is, with checkpoints taken every few seconds of the course in a safe
/// spot (or with C), and a death that resumes from the last one at once. A checkpoint is a copy of
/// the run's state: every object of the run (shown or not, where it stands, its body's motion), the
/// fields of the run's components and the game's run state (the hero's flags, the clocks, the
/// fragments, the bonuses). Nothing of a practice run reaches the record, the shards, the statistics,
/// the achievements or the boards, and reaching the end is not a win.
/// </summary>
public sealed class PracticeRun : Behaviour
{
    sealed class Shared
    {
        public PracticeRun? Current;
        public int Checkpoints;
        public int Resumes;
        public string? TakenHash;
        public string? ResumedHash;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Checkpoints taken in this practice (the report's <c>checkpoints</c>).</summary>
    public static int Checkpoints => S.Checkpoints;
    /// <summary>Deaths that resumed from a checkpoint.</summary>
    public static int Resumes => S.Resumes;
    /// <summary>The run's fingerprint (<see cref="StateHash.OfRun"/>) when the last checkpoint was taken.</summary>
    public static string? TakenHash => S.TakenHash;
    /// <summary>The same fingerprint as the last death resumed from a checkpoint.</summary>
    public static string? ResumedHash => S.ResumedHash;

    /// <summary>Seconds of the course between two checkpoints taken by themselves.</summary>
    public const float Every = 3f;
    /// <summary>No rock's centre nearer the hero than this at a checkpoint.</summary>
    const float Room = 1.6f;

    public GameObject? run;
    public LevelAttempt? attempt;
    public Text? notice;

    Snapshot? checkpoint;
    bool diedPending, endPending;
    float sinceCheckpoint, noticeFor;
    readonly List<Collider2D> colliders = new();

    protected override void Awake() => S.Current = this;

    protected override void OnDestroy()
    {
        if (S.Current == this) S.Current = null;
    }

    /// <summary>The practice starts again from the beginning (R, Restart): its checkpoints go.</summary>
    public static void Forget()
    {
        if (S.Current is { } p) { p.checkpoint = null; p.sinceCheckpoint = 0; }
    }

    /// <summary>A death in practice: taken here (true), so no death sequence starts and nothing is counted.</summary>
    public static bool Died()
    {
        var p = S.Current;
        if (p == null || !LevelAttempt.Practice || !p.IsActiveAndEnabled) return false;
        p.diedPending = true;
        return true;
    }

    /// <summary>The end line in practice: taken here (true), never a win.</summary>
    public static bool ReachedEnd()
    {
        var p = S.Current;
        if (p == null || !LevelAttempt.Practice || !p.IsActiveAndEnabled) return false;
        p.endPending = true;
        return true;
    }

    protected override void Update()
    {
        if (noticeFor > 0)
        {
            noticeFor -= Time.UnscaledDeltaTime;
            if (noticeFor <= 0) notice?.GameObject.SetActive(false);
        }
        if (endPending)
        {
            // the course is done: again from the start, with fresh checkpoints
            endPending = diedPending = false;
            checkpoint = null;
            attempt?.EndedOwn(won: true);
            attempt?.Restart();
            Show(CardTexts.PracticeDone.Now, 2.5f);
            return;
        }
        if (diedPending)
        {
            diedPending = false;
            attempt?.EndedOwn(won: false);
            Resume();
            return;
        }
        // a user level's run is played whole: its deaths start it again
        if (MenuEnJeu.isPaused || LevelAttempt.RecordsAs != null) return;
        sinceCheckpoint += Time.DeltaTime;
        bool asked = Input.KeyPressed("c");
        if ((asked || sinceCheckpoint >= Every) && Safe(strict: !asked)) Take();
    }

    void Show(string text, float seconds)
    {
        if (notice == null) return;
        notice.Value = text;
        notice.GameObject.SetActive(true);
        noticeFor = seconds;
    }

    /// <summary>A spot a player can go on from: alive, on the course, no bonus or slow running, no rock at hand.</summary>
    bool Safe(bool strict)
    {
        if (Player.dead || DragNiveau.glissevictoire || BonusNiveau.mondestopvelocity || DimensionVisit.inside || MenuEnJeu.reprise) return false;
        if (!strict) return true;
        if (!BonusTemps.delaisderalenti || Drag.glisse || Player.paralleleanime) return false;
        var hero = LevelScene.Current?.Hero;
        if (hero == null) return false;
        var scale = hero.Transform.LocalScale;
        if (MathF.Abs(scale.X - 0.42f) > 0.01f) return false;
        var h = hero.Transform.Position;
        colliders.Clear();
        (run ?? GameObject).GetComponentsInChildren(colliders, includeInactive: false);
        foreach (var c in colliders)
        {
            if (!c.GameObject.Tag.StartsWith("Asteroid", StringComparison.Ordinal)) continue;
            var p = c.Transform.Position;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), new Vector2(h.X, h.Y)) < Room * Room) return false;
        }
        return true;
    }

    /// <summary>Takes a checkpoint now.</summary>
    public void Take()
    {
        checkpoint = Snapshot.Of(run ?? GameObject);
        sinceCheckpoint = 0;
        S.Checkpoints++;
        S.TakenHash = StateHash.OfRun();
        Show(CardTexts.Checkpoint.Now, 1f);
    }

    /// <summary>A death: back to the last checkpoint, as it was; without one, the attempt starts again.</summary>
    void Resume()
    {
        if (checkpoint == null) { attempt?.Restart(); return; }
        S.Resumes++;
        LevelAttempt.Resuming = true;
        try { attempt?.Restart(); }
        finally { LevelAttempt.Resuming = false; }
        checkpoint.Apply();
        sinceCheckpoint = 0;
        S.ResumedHash = StateHash.OfRun();
    }

    /// <summary>A copy of a run: its objects and the game's run state, put back field by field.</summary>
    sealed class Snapshot
    {
        readonly List<(GameObject Go, bool Active)> actives = new();
        readonly List<(Transform T, Vector3 Position, float Rotation, Vector3 Scale)> places = new();
        readonly List<(Body2D B, Vector2 Velocity, float Spin)> bodies = new();
        readonly List<(object Target, FieldInfo Field, object? Value)> fields = new();
        readonly List<(Text T, string Value)> texts = new();

        // the owners whose game state is the run's; the rest (the record, the services, the
        // notices, the attempt counts, the menus) is no part of a checkpoint
        static readonly HashSet<string> RunOwners =
        [
            nameof(Player), nameof(PlayerTp), nameof(Pickups), nameof(Score), nameof(timer), nameof(Drag), nameof(DragNiveau),
            nameof(ViewAdvance), nameof(BackgroundScrolling), nameof(BonusGros), nameof(BonusNiveau), nameof(BonusTemps),
            nameof(BonusTally), nameof(DimensionVisit), nameof(Gauges), nameof(LevelGoals), nameof(PlasmaShield),
            nameof(PlayerNiveauBonus), nameof(FireBall),
        ];

        static readonly Assembly Game = typeof(PracticeRun).Assembly;

        public static Snapshot Of(GameObject root)
        {
            var s = new Snapshot();
            s.Walk(root.Transform);
            foreach (var state in Engine.Slots)
            {
                if (state == null || state.GetType().Assembly != Game) continue;
                var owner = state.GetType().DeclaringType;
                if (owner == null || !RunOwners.Contains(owner.Name)) continue;
                s.Fields(state, state.GetType());
            }
            return s;
        }

        void Walk(Transform t)
        {
            var go = t.GameObject;
            actives.Add((go, go.ActiveSelf));
            places.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
            foreach (var c in go.Components)
            {
                if (c is Body2D b) bodies.Add((b, b.Velocity, b.AngularVelocity));
                else if (c is Text text) texts.Add((text, text.Value));
                // the practice's own count and the attempt's number go on
                else if (c is PracticeRun or LevelAttempt) continue;
                else if (c.GetType().Assembly == Game) Fields(c, c.GetType());
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }

        void Fields(object target, Type type)
        {
            for (var ty = type; ty != null && ty.Assembly == Game; ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // running routines and handlers belong to the present, not to the copy
                    if (typeof(Delegate).IsAssignableFrom(ft) || typeof(IEnumerator).IsAssignableFrom(ft) || ft == typeof(Sequence)) continue;
                    var v = f.GetValue(target);
                    if (v is IList list and not Array) fields.Add((target, f, new ListCopy(list)));
                    else if (v is Array a) fields.Add((target, f, new ArrayCopy(a)));
                    else if (!f.IsInitOnly) fields.Add((target, f, v));
                }
        }

        sealed class ListCopy(IList list)
        {
            public readonly IList List = list;
            readonly object?[] items = Copy(list);
            static object?[] Copy(IList l) { var a = new object?[l.Count]; l.CopyTo(a, 0); return a; }
            public void Restore()
            {
                List.Clear();
                foreach (var x in items) List.Add(x);
            }
        }

        sealed class ArrayCopy(Array array)
        {
            public readonly Array Array = array;
            readonly Array items = (Array)array.Clone();
            public void Restore() => Array.Copy(items, Array, items.Length);
        }

        public void Apply()
        {
            foreach (var (go, active) in actives) if (!go.IsDestroyed && go.ActiveSelf != active) go.SetActive(active);
            foreach (var (t, p, r, sc) in places) { t.LocalPosition = p; t.LocalRotation = r; t.LocalScale = sc; }
            foreach (var (b, v, w) in bodies) { b.Velocity = v; b.AngularVelocity = w; }
            foreach (var (target, f, v) in fields)
            {
                switch (v)
                {
                    case ListCopy l: if (ReferenceEquals(f.GetValue(target), l.List)) l.Restore(); else if (!f.IsInitOnly) { l.Restore(); f.SetValue(target, l.List); } break;
                    case ArrayCopy a: if (ReferenceEquals(f.GetValue(target), a.Array)) a.Restore(); else if (!f.IsInitOnly) { a.Restore(); f.SetValue(target, a.Array); } break;
                    default: f.SetValue(target, v); break;
                }
            }
            foreach (var (t, v) in texts) t.Value = v;
        }
    }
}
