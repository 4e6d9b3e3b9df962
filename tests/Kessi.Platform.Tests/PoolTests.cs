/*
 * Checks that copies kept for reuse after Destroy behave like new ones. PoolCopies turns keeping
 * on for a template; from then on Destroy puts a copy away at the end of the frame and a later
 * Instantiate may hand out the same object. The main test spoils a copy, gets it back, and
 * compares it with a new copy through SameState, which walks both trees and reads the fields by
 * reflection. A field added to a component is thus compared without further work, unless it is
 * listed in Unlike or marked with OwnBufferAttribute.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Kessi.Platform.Tests;

public class PoolTests
{
    /// <summary>
    /// Holds a mix of state that a reused copy must get back: plain values, a string, references
    /// into and out of the tree, lists, an array and a read-only list, whose contents have to be
    /// restored in place. Its timer and sequence show whether Start ran again.
    /// </summary>
    sealed class Spark : Behaviour
    {
        public int Count;
        public Vector3 Drift;
        public string Label = "spark";
        public GameObject? Tail, Outside;
        public List<GameObject> Marks = new();
        public List<float> Heat = new();
        public GameObject?[] Slots = new GameObject?[2];
        public readonly List<int> Fixed = new();
        public int Awakes, Steps;
        public bool Timers = true;

        protected override void Awake() => Awakes++;
        protected override void Start()
        {
            // Growing Label makes a new string each time, so the test that counts allocations
            // turns both off.
            if (!Timers) return;
            InvokeRepeating("tick", () => Count++, 0f, 0.05f);
            StartSequence("fade", Fade());
        }
        protected override void Update() => Steps++;
        IEnumerator Fade()
        {
            while (true) { Label += "."; yield return Wait.Seconds(0.1f); }
        }
    }

    /// <summary>A template with a bit of everything a copy carries: its own lists, references in and out, particles, a text.</summary>
    static Spark BuildTemplate(GameObject outside)
    {
        var root = new GameObject("spark") { Tag = "Fx" };
        // Switched off before anything is added, so the template's Spark does not wake and its
        // counters stay 0.
        root.SetActive(false);
        var tail = new GameObject("tail", root.Transform);
        tail.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var ps = tail.AddComponent<ParticleSystem>();
        ps.StartLifetime = 0.5f;
        tail.AddComponent<CircleCollider2D>().Radius = 0.3f;
        root.AddComponent<Text>().Value = "+5";
        var s = root.AddComponent<Spark>();
        s.Tail = tail;
        s.Outside = outside;
        s.Marks.Add(tail);
        s.Marks.Add(outside);
        s.Heat.Add(1.5f);
        // The second slot stays null; a used copy fills it, and reuse has to empty it again.
        s.Slots[0] = tail;
        s.Fixed.Add(7);
        return s;
    }

    [Fact]
    public void A_kept_copy_used_again_cannot_be_told_from_a_new_one()
    {
        Spark? template = null;
        GameObject? outside = null;
        var e = Boot.Scene(() =>
        {
            outside = new GameObject("outside");
            template = BuildTemplate(outside);
        });
        // Comes before the first Instantiate, so that this copy is already one to be kept.
        GameObject.PoolCopies(template!.GameObject);

        // a copy used hard, then destroyed
        var first = GameObject.Instantiate(template.GameObject, new Vector3(3, 4, 0));
        var s = first.GetComponent<Spark>()!;
        // 0.32 s, long enough for the timer and the sequence to have run several times before the
        // copy is put away.
        e.Frames(40);
        s.Count = 99; s.Drift = Vector3.One; s.Label = "used"; s.Outside = null;
        s.Marks.Add(first); s.Heat.Clear(); s.Slots[1] = first; s.Fixed.Add(8);
        first.GetComponent<Text>()!.Value = "<color=#FF0000>+50</color>";
        first.GetComponent<Text>()!.Color = Color.Red;
        s.Tail!.SetActive(false);
        first.Transform.LocalScale = new Vector3(2, 2, 2);
        first.Transform.LocalRotation = 30;
        first.Name = "renamed";
        // Read after the last change to the text, as the reused copy has to go beyond this value
        // and not back to an earlier one.
        int versionBefore = first.GetComponent<Text>()!.Version;
        GameObject.Destroy(first);
        // Destroy takes effect at the end of a frame, so one must pass before the copy can be kept
        // and handed out again.
        e.Frames(1);
        Assert.True(first.IsDestroyed);
        // kept switched off: no phase runs it
        Assert.All(e.Scenes.Active!.Behaviours.Where(b => b.GameObject == first), b => Assert.False(b.IsActiveAndEnabled));

        var reused = GameObject.Instantiate(template.GameObject, new Vector3(1, 2, 0));
        // Only one copy had been kept and the line above took it, so this one has to be built
        // anew. Both get the same position, so that their transforms can be compared.
        var fresh = GameObject.Instantiate(template.GameObject, new Vector3(1, 2, 0));
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        Assert.False(reused.IsDestroyed);
        // a text cache keyed on the version must see a change
        Assert.True(reused.GetComponent<Text>()!.Version > versionBefore);
        SameState(reused, fresh, reused, fresh);

        // both run alike from here: awoken again, started again, ticking and fading from the start
        e.Frames(30);
        SameState(reused, fresh, reused, fresh);
        // Awake has run in both uses, yet the count is 1, so the field must be put back before
        // Awake is called again.
        Assert.Equal(1, reused.GetComponent<Spark>()!.Awakes);
        // 30 frames are 0.24 s, about five ticks of 0.05 s counted from 0. A value left over from
        // the first use would be 99 or more.
        Assert.True(reused.GetComponent<Spark>()!.Count is > 0 and < 99);
        // behaviours sit where a new copy's would: last, in the order they were made
        var order = e.Scenes.Active!.Behaviours.ToList();
        Assert.True(order.IndexOf(reused.GetComponent<Spark>()!) < order.IndexOf(fresh.GetComponent<Spark>()!));
    }

    [Fact]
    public void A_timer_set_for_one_use_does_not_reach_the_next_and_a_stale_destroy_is_ignored()
    {
        GameObject? template = null;
        var e = Boot.Scene(() => { template = new GameObject("fx"); template.SetActive(false); });
        GameObject.PoolCopies(template!, keep: 1);
        var a = GameObject.Instantiate(template!, Vector3.Zero);
        // The immediate Destroy puts the copy away in this frame while the delayed one is still
        // pending. When that falls due, the same object is in its second use and must not be
        // touched.
        GameObject.Destroy(a, 0.5f);
        GameObject.Destroy(a);
        e.Frames(1);
        var b = GameObject.Instantiate(template!, Vector3.Zero);
        Assert.Same(a, b);
        // 100 frames are 0.8 s, past the delay of 0.5 s.
        e.Frames(100); // past the first use's timer
        Assert.False(b.IsDestroyed);
        Assert.True(b.ActiveInHierarchy);

        // a scene load takes kept copies down for good
        GameObject.Destroy(b);
        e.Frames(1);
        e.LoadSceneNow("s");
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_copy_changed_in_shape_while_in_use_is_not_kept()
    {
        GameObject? template = null;
        var e = Boot.Scene(() => { template = new GameObject("fx"); new GameObject("child", template.Transform); });
        GameObject.PoolCopies(template!);
        var a = GameObject.Instantiate(template!, Vector3.Zero);
        // The added component gives the copy a different make-up from its template. Handing it out
        // again would pass on a SpriteRenderer that a new copy does not have.
        a.AddComponent<SpriteRenderer>();
        GameObject.Destroy(a);
        e.Frames(1);
        var b = GameObject.Instantiate(template!, Vector3.Zero);
        Assert.NotSame(a, b);
        Assert.Null(b.GetComponent<SpriteRenderer>());
    }

    [Fact]
    public void Reusing_kept_copies_makes_no_garbage()
    {
        GameObject? outside = null;
        Spark? template = null;
        var e = Boot.Scene(() =>
        {
            new GameObject("camera").AddComponent<Camera>();
            outside = new GameObject("outside");
            template = BuildTemplate(outside);
        });
        template!.Timers = false;
        // Taken down from 0.5 s, so that the particles are gone before the copy is destroyed at
        // 0.3 s.
        template.GameObject.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!.StartLifetime = 0.2f;
        GameObject.PoolCopies(template.GameObject, keep: 4);
        void Cycle()
        {
            // Four copies match the four that are kept, and 50 frames (0.4 s) outlast the delay of
            // 0.3 s. All are therefore back before the next cycle, which needs no new object.
            for (int i = 0; i < 4; i++) GameObject.Destroy(GameObject.Instantiate(template.GameObject, new Vector3(i, 0, 0)), 0.3f);
            e.Frames(50);
        }
        // The first cycle has to build the copies; these rounds get that and other one-time
        // allocations done before the count.
        for (int i = 0; i < 3; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---- comparing two copies ------------------------------------------------------------

    static readonly HashSet<string> Unlike =
    [
        nameof(Collider2D) + ".id",     // every copy takes a new id
        nameof(Behaviour) + ".order",   // its place in the scene's list, compared by order above
    ];

    /// <summary>
    /// Compares two trees in step, a being the one under test and b the model. The two roots are
    /// passed down unchanged, because references are judged by their place below the root and not
    /// by the object visited at the moment.
    /// </summary>
    static void SameState(GameObject a, GameObject b, GameObject rootA, GameObject rootB)
    {
        Assert.Equal(b.Name, a.Name);
        Assert.Equal(b.Tag, a.Tag);
        Assert.Equal(b.ActiveSelf, a.ActiveSelf);
        Assert.Equal(b.Transform.LocalPosition, a.Transform.LocalPosition);
        Assert.Equal(b.Transform.LocalRotation, a.Transform.LocalRotation);
        Assert.Equal(b.Transform.LocalScale, a.Transform.LocalScale);
        Assert.Equal(b.Components.Count, a.Components.Count);
        for (int i = 0; i < a.Components.Count; i++)
        {
            var ca = a.Components[i];
            var cb = b.Components[i];
            Assert.Equal(cb.GetType(), ca.GetType());
            // Climbs through the base types because reflection on a derived type does not return
            // private fields of its bases. DeclaredOnly keeps a field from being visited twice.
            // Component itself is where the climb stops, so its own fields are not compared.
            for (var t = ca.GetType(); t != typeof(Component); t = t.BaseType!)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Unlike.Contains(t.Name + "." + f.Name) || f.IsDefined(typeof(OwnBufferAttribute))) continue;
                    SameValue(f.GetValue(ca), f.GetValue(cb), rootA, rootB, $"{a.Name}/{t.Name}.{f.Name}");
                }
        }
        Assert.Equal(b.Transform.ChildCount, a.Transform.ChildCount);
        for (int i = 0; i < a.Transform.ChildCount; i++)
            SameState(a.Transform.GetChild(i).GameObject, b.Transform.GetChild(i).GameObject, rootA, rootB);
    }

    /// <summary>
    /// The order of the cases matters: nulls, then plain values and strings, then objects inside
    /// the tree, then lists, and last anything else, which both copies must share. The parameter
    /// where grows with each list index, so a failure names the exact element.
    /// </summary>
    static void SameValue(object? va, object? vb, GameObject rootA, GameObject rootB, string where)
    {
        if (va == null || vb == null) { Assert.True(va == vb, where); return; }
        if (va.GetType().IsValueType || va is string) { Assert.True(Equals(va, vb), $"{where}: {va} against {vb}"); return; }
        var pa = PathIn(va, rootA);
        // Objects inside the copies are different by nature, so their paths are compared. If only
        // va lies in its tree, the path of vb is null and the check fails.
        if (pa != null) { Assert.Equal(pa, PathIn(vb, rootB)); return; }
        if (va is IList la && vb is IList lb && va.GetType() == vb.GetType())
        {
            // Each copy must own its lists. Arrays of length 0 are exempt, since they hold nothing
            // that could be changed.
            Assert.False(ReferenceEquals(va, vb) && va is not Array { Length: 0 }, $"{where}: a list shared by two copies");
            Assert.Equal(lb.Count, la.Count);
            for (int i = 0; i < la.Count; i++) SameValue(la[i], lb[i], rootA, rootB, $"{where}[{i}]");
            return;
        }
        // Reached by references out of the tree, such as Outside, which must be the same object in
        // both copies.
        Assert.True(ReferenceEquals(va, vb), $"{where}: not the same shared object");
    }

    /// <summary>Where an object or component sits in a copy's tree ("0/1:2" = child 0, its child 1, component 2), or null outside it.</summary>
    static string? PathIn(object v, GameObject root)
    {
        var go = v switch { GameObject g => g, Component c => c.GameObject, Transform t => t.GameObject, _ => null };
        if (go == null) return null;
        var steps = new List<int>();
        var at = go;
        // Climbs from the object towards the root. Running out of parents first means that it lies
        // outside this copy.
        while (at != root)
        {
            var parent = at.Transform.Parent;
            if (parent == null) return null;
            // Steps are found from the bottom up, so each goes in front of those before it.
            steps.Insert(0, parent.Children.ToList().IndexOf(at.Transform));
            at = parent.GameObject;
        }
        string path = string.Join("/", steps);
        // The root gives an empty path, which is not null and so still counts as inside. For the
        // template built above, the tail is "0", its transform "0:t" and its collider, the second
        // component added, "0:1".
        return v switch { Component c => $"{path}:{go.Components.ToList().IndexOf(c)}", Transform => path + ":t", _ => path };
    }
}
