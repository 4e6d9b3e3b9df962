/*
 * Exercises the life cycle of game objects: when a destroyed object goes, what a copy made by
 * Instantiate shares with its template, which objects a tag search sees, and how scenes are
 * registered and replaced. Tests build their objects in a scene callback, step the engine by hand,
 * then read flags, a log of callbacks or the copied fields. The small behaviours declared between
 * the tests carry the kinds of field a copy has to handle, or act inside a callback.
 * Time.TimeScale is static, so a test that changes it has to set it back to 1.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

public class ObjectTests
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_a_delayed_one_for_its_scaled_delay()
    {
        var log = new List<string>();
        GameObject? now = null, kid = null, later = null;
        Hook? hook = null;
        var e = Boot.Scene(() =>
        {
            hook = new GameObject("h").AddComponent<Hook>();
            now = new GameObject("now");
            Probe.On(now, log, "now");
            kid = new GameObject("kid", now.Transform);
            Probe.On(kid, log, "kid");
            later = new GameObject("later") { Tag = "later" };
            Probe.On(later, log, "later");
        });
        e.Frame(Boot.Dt);
        // The requests are made from inside Update, so LateUpdate and OnGui of the same frame are
        // still to come. The callback clears itself; otherwise each further frame would ask for
        // both objects again.
        hook!.OnUpdate = () =>
        {
            GameObject.Destroy(now!);
            GameObject.Destroy(later!, 0.5f);
            hook.OnUpdate = null;
        };
        // Drops what the first frame logged, so the checks below see the calls of the destroying
        // frame alone.
        log.Clear();
        e.Frame(Boot.Dt);
        // the rest of the frame still ran on it
        Assert.Contains("now.LateUpdate", log);
        Assert.Contains("kid.OnGui", log);
        Assert.True(now!.IsDestroyed);
        Assert.True(kid!.IsDestroyed);
        // The whole tree is switched off before the first OnDestroy runs, and both passes go from
        // parent to child. The kid was not named in the Destroy call; it goes because its parent
        // does.
        Assert.Equal(["now.OnDisable", "kid.OnDisable", "now.OnDestroy", "kid.OnDestroy"],
            log.Where(l => l.EndsWith("OnDisable") || l.EndsWith("OnDestroy")));
        Assert.DoesNotContain(now, e.Scenes.Active!.Roots);

        log.Clear();
        e.Frame(Boot.Dt);
        Assert.DoesNotContain(log, l => l.StartsWith("now.") || l.StartsWith("kid."));

        Time.TimeScale = 0; // the delay is in game time
        // 200 frames of 0.008 s make 1.6 s of real time, over three times the delay, so a
        // countdown in unscaled time would have run out here.
        e.Frames(200);
        Assert.False(later!.IsDestroyed);
        Time.TimeScale = 1;
        e.Until(() => later.IsDestroyed);
        // Game time stood still during the 200 frames, so the end comes at about 0.008 + 0.5 =
        // 0.508 s, with two frames of slack up to 0.524 s.
        Assert.InRange(Time.TimeSinceStart, 0.008f + 0.5f, 0.008f + 0.5f + 2 * Boot.Dt);
        Assert.Null(GameObject.FindWithTag("later"));
    }

    /// <summary>
    /// Passes destruction on: when its own object goes, OnDestroy asks for Next to go too. A null
    /// Next ends the chain.
    /// </summary>
    sealed class Chain : Behaviour
    {
        public GameObject? Next;
        protected override void OnDestroy() { if (Next != null) GameObject.Destroy(Next); }
    }

    [Fact]
    public void An_OnDestroy_that_destroys_another_object_takes_it_down_in_the_same_frame()
    {
        GameObject? a = null, b = null, c = null;
        var e = Boot.Scene(() =>
        {
            a = new GameObject("a");
            b = new GameObject("b");
            c = new GameObject("c");
            a.AddComponent<Chain>().Next = b;
            b.AddComponent<Chain>().Next = c;
        });
        e.Frame(Boot.Dt);
        GameObject.Destroy(a!);
        // One frame has to clear a, b and c. The requests for b and c are made only while the
        // end-of-frame clean-up is running, so it must go on until no request is left, not just
        // through those present when it began.
        e.Frame(Boot.Dt);
        Assert.True(a!.IsDestroyed && b!.IsDestroyed && c!.IsDestroyed);
        Assert.Empty(e.Errors);
    }

    /// <summary>
    /// Has a field for each relation a reference can have to the copied tree: a child object, that
    /// child's transform, the behaviour itself, a component on the child, and an object outside.
    /// Starts tells whether a copy or its template has begun to run.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject? Part;
        public Transform? PartTransform;
        public Holder? Self;
        public CircleCollider2D? PartShape;
        public GameObject? Outside;
        public int Starts;
        public float Speed;
        protected override void Start() => Starts++;
    }

    /// <summary>
    /// Collections that need copying element by element: references, references with a gap, plain
    /// numbers, and arrays nested in a list, where copying only the outer list would leave the rows
    /// shared.
    /// </summary>
    sealed class Flock : Behaviour
    {
        public List<GameObject> Members = new();
        public Transform?[] Spots = [];
        public float[] Weights = [];
        public List<GameObject[]> Rows = new();
    }

    /// <summary>
    /// A dictionary is a kind of collection that Instantiate rejects with an exception.
    /// </summary>
    sealed class Lookup : Behaviour
    {
        public Dictionary<string, GameObject> ByName = new();
    }

    [Fact]
    public void Instantiate_gives_the_copy_its_own_lists_and_arrays_pointing_into_the_copy()
    {
        Flock? template = null;
        GameObject? outside = null;
        var e = Boot.Scene(() =>
        {
            outside = new GameObject("outside");
            var root = new GameObject("spinner");
            var a = new GameObject("a", root.Transform);
            var b = new GameObject("b", root.Transform);
            template = root.AddComponent<Flock>();
            template.Members.AddRange([a, b, outside]);
            template.Spots = [a.Transform, null, b.Transform];
            template.Weights = [1, 2];
            template.Rows.Add([b, a]);
            root.SetActive(false);
        });
        var copy = GameObject.Instantiate(template!.GameObject, Vector3.Zero).GetComponent<Flock>()!;
        // Children keep their order, so child 0 is the copy of a and child 1 the copy of b.
        var (ca, cb) = (copy.Transform.GetChild(0).GameObject, copy.Transform.GetChild(1).GameObject);

        Assert.NotSame(template.Members, copy.Members);
        // References into the template's tree are turned to the matching object in the copy, while
        // outside, which is not in that tree, stays the same object.
        Assert.Equal([ca, cb, outside!], copy.Members);
        Assert.Equal([ca.Transform, null, cb.Transform], copy.Spots);
        Assert.Equal([cb, ca], copy.Rows.Single());
        Assert.NotSame(template.Rows[0], copy.Rows[0]);
        // Changing the copy exposes shared storage: had the array and list been shared, the
        // template's first weight would read 9 and its member count 0.
        copy.Weights[0] = 9;
        copy.Members.Clear();
        // the template keeps its own
        Assert.Equal((1f, 3), (template.Weights[0], template.Members.Count));
        Assert.Same(template.Transform.GetChild(0), template.Spots[0]);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Instantiate_refuses_a_collection_it_cannot_copy_and_names_the_field()
    {
        Lookup? template = null;
        Boot.Scene(() => template = new GameObject("t").AddComponent<Lookup>());
        var error = Assert.Throws<NotSupportedException>(() => GameObject.Instantiate(template!.GameObject, Vector3.Zero));
        Assert.Contains("Lookup.ByName", error.Message);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_its_inner_references_at_the_copy()
    {
        Holder? template = null;
        GameObject? outside = null;
        var e = Boot.Scene(() =>
        {
            outside = new GameObject("outside");
            var root = new GameObject("ship") { Tag = "ship" };
            var gun = new GameObject("gun", root.Transform);
            // The offset is checked again below: a copy placed at (3, 4, 0) has to have its gun at
            // (3, 5, 0).
            gun.Transform.LocalPosition = new Vector3(0, 1, 0);
            var shape = gun.AddComponent(new CircleCollider2D { Radius = 0.3f });
            template = root.AddComponent<Holder>();
            template.Part = gun;
            template.PartTransform = gun.Transform;
            template.Self = template;
            template.PartShape = shape;
            template.Outside = outside;
            template.Speed = 7;
            root.SetActive(false); // a template waits off-stage
        });
        // A frame passes with the template switched off; a Start run on it here would show in its
        // Starts count at the end.
        e.Frame(Boot.Dt);

        var clone = GameObject.Instantiate(template!.GameObject, new Vector3(3, 4, 0));
        var h = clone.GetComponent<Holder>()!;
        Assert.NotSame(template, h);
        Assert.Equal(("ship", "ship"), (clone.Name, clone.Tag));
        Assert.Equal(7, h.Speed);
        var gun = clone.Transform.GetChild(0).GameObject;
        Assert.NotSame(template.Part, gun);
        Assert.Same(gun, h.Part);
        Assert.Same(gun.Transform, h.PartTransform);
        Assert.Same(h, h.Self);
        Assert.Same(gun.GetComponent<CircleCollider2D>(), h.PartShape);
        Assert.Equal(0.3f, h.PartShape!.Radius);
        Assert.Same(outside, h.Outside);
        Assert.Equal(new Vector3(3, 5, 0), gun.Transform.Position);
        Assert.Same(template.Part, template.PartTransform!.GameObject); // the template is untouched

        // The copy comes up active though its template is switched off, but Start waits for the
        // next frame, so a caller can still set fields after Instantiate returns.
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal(0, h.Starts);
        e.Frame(Boot.Dt);
        Assert.Equal(1, h.Starts);
        Assert.Equal(0, template.Starts);
        // Both objects carry the tag; the template is passed over because it is inactive.
        Assert.Same(clone, GameObject.FindWithTag("ship"));
    }

    [Fact]
    public void FindWithTag_finds_active_objects_only()
    {
        GameObject? hidden = null, underHidden = null, shown = null;
        var e = Boot.Scene(() =>
        {
            hidden = new GameObject("hidden") { Tag = "x" };
            var parent = new GameObject("parent");
            underHidden = new GameObject("under", parent.Transform) { Tag = "y" };
            shown = new GameObject("shown") { Tag = "x" };
            hidden.SetActive(false);
            // The object "under" keeps its own active flag; it is the inactive parent that takes
            // it out of the search, and switching the parent on brings it back.
            parent.SetActive(false);
        });
        Assert.Same(shown, GameObject.FindWithTag("x"));
        Assert.Null(GameObject.FindWithTag("y"));
        var all = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("x", all);
        Assert.Equal([shown!], all);

        shown!.SetActive(false);
        Assert.Null(GameObject.FindWithTag("x"));
        underHidden!.Transform.Parent!.GameObject.SetActive(true);
        Assert.Same(underHidden, GameObject.FindWithTag("y"));
        GameObject.Destroy(underHidden);
        e.Frame(Boot.Dt);
        Assert.Null(GameObject.FindWithTag("y"));
    }

    [Fact]
    public void Objects_marked_DontDestroyOnLoad_survive_a_scene_load_and_keep_running()
    {
        var log = new List<string>();
        GameObject? keeper = null, gone = null;
        var e = new Engine();
        e.Scenes.Register("first", () =>
        {
            keeper = new GameObject("keeper") { Tag = "keeper" };
            Probe.On(keeper, log, "keeper");
            var kid = new GameObject("kid", keeper.Transform);
            Probe.On(kid, log, "kid");
            GameObject.DontDestroyOnLoad(kid); // marks the whole tree
            gone = new GameObject("gone");
            Probe.On(gone, log, "gone");
        });
        e.Scenes.Register("second", () => new GameObject("fresh"));
        e.LoadSceneNow("first");
        e.Frame(Boot.Dt);

        log.Clear();
        e.LoadSceneNow("second");
        // The exact list also shows that the load calls neither OnDisable nor OnDestroy on the
        // keeper's tree.
        Assert.Equal(["gone.OnDisable", "gone.OnDestroy"], log);
        Assert.True(gone!.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.Same(keeper, GameObject.FindWithTag("keeper"));
        Assert.Equal("second", e.Scenes.ActiveName);

        log.Clear();
        e.Frame(Boot.Dt);
        // Phases run one after the other across all objects: both Update calls come before the
        // first LateUpdate. Within a phase the keeper precedes its child.
        Assert.Equal(["keeper.Update", "kid.Update", "keeper.LateUpdate", "kid.LateUpdate", "keeper.OnGui", "kid.OnGui"], log);

        // a load asked for during a frame happens at its end, and the keeper still survives
        e.Scenes.Load("first");
        e.Frame(Boot.Dt);
        Assert.Equal("first", e.Scenes.ActiveName);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Scenes_registered_later_come_in_at_their_first_need_after_the_ones_known_now()
    {
        var e = new Engine();
        int settled = 0;
        // Counts how often the late callback runs. It reads the variable e when it runs, not when
        // it is registered, so in the loop below it adds "level" to that round's engine.
        void Later() => e.Scenes.RegisterLater(() => { settled++; e.Scenes.Register("level", () => new GameObject("l")); });

        e.Scenes.Register("menu", () => new GameObject("m"));
        Later();
        e.LoadSceneNow("menu");
        // Loading a known scene and asking for a known name can be answered without the late ones,
        // so settled stays 0.
        Assert.True(e.Scenes.Exists("menu"));
        Assert.Equal(0, settled);

        // each way of asking for the whole build brings them in, once, behind the scenes known before
        foreach (var ask in new Action<SceneRegistry>[]
        {
            s => Assert.True(s.Exists("level")),
            s => Assert.Equal(2, s.Count),
            s => Assert.Equal("level", s.NameAt(1)),
            s => s.Load("level"),
            s => s.Register("story", () => { }),
        })
        {
            // Each round needs a new engine and a zeroed counter, because a late callback runs
            // only once and an earlier round has used its own up.
            e = new Engine();
            settled = 0;
            e.Scenes.Register("menu", () => new GameObject("m"));
            Later();
            ask(e.Scenes);
            Assert.Equal(1, settled);
            // In the round that registers "story" this fixes the order: the late scenes come in
            // before the new name is added, so "level" gets index 1 and not 2.
            Assert.Equal((0, 1), (e.Scenes.IndexOf("menu"), e.Scenes.IndexOf("level")));
            // A name that is not found must not run the callback a second time.
            Assert.False(e.Scenes.Exists("nothing"));
            Assert.Equal(1, settled);
        }
    }
}
