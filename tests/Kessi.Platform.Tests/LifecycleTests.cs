/*
 * Pins down when and in what order the engine calls behaviours. Probe components write each
 * callback as "id.Callback" into one shared log, which the tests clear before the stretch they
 * want to look at. Frames of exactly FixedDeltaTime give one physics step each, so whole lists can
 * be compared and an extra, missing or moved callback shows up.
 */
namespace Kessi.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Phases("k", "Update", "OnGui") gives "k.Update" and "k.OnGui".
    /// </summary>
    static string[] Phases(string id, params string[] names) => names.Select(n => $"{id}.{n}").ToArray();

    [Fact]
    public void Callbacks_follow_the_frame_order_in_construction_order_and_late_additions_start_next_frame()
    {
        var log = new List<string>();
        Probe? b = null;
        var e = Boot.Scene(() =>
        {
            var a = new GameObject("a");
            Probe.On(a, log, "a", timers: true);
            // runs right after a.Update in frame 1 only, and adds a behaviour mid-frame
            var hook = a.AddComponent<Hook>();
            // The hook clears itself after one run, or it would add another c in each frame.
            hook.OnUpdate = () => { Probe.On(new GameObject("c"), log, "c"); hook.OnUpdate = null; };
            b = Probe.On(new GameObject("b"), log, "b", timers: true);
        });
        // Loading runs Awake and OnEnable object by object; Start waits for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], log);

        log.Clear();
        e.Frame(Time.FixedDeltaTime); // exactly one physics step per frame
        // Seq0 follows Start directly because a sequence runs to its first yield as soon as it is
        // started. c wakes inside the AddComponent call, between the updates of a and b, but gets
        // no other callback in this frame.
        Assert.Equal(
        [
            "a.Start", "a.Seq0", "b.Start", "b.Seq0",
            "a.FixedUpdate", "b.FixedUpdate",
            "a.Update", "c.Awake", "c.OnEnable", "b.Update",
            "a.Repeat", "b.Repeat",
            "a.LateUpdate", "b.LateUpdate",
            "a.OnGui", "b.OnGui",
        ], log);

        log.Clear();
        e.Frame(Time.FixedDeltaTime);
        // From now on the sequences resume after the updates and repeating handlers, and before
        // LateUpdate. c gets its Start ahead of the physics step.
        Assert.Equal(
        [
            "c.Start",
            "a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate",
            "a.Update", "b.Update", "c.Update",
            "a.Repeat", "b.Repeat",
            "a.Seq1", "b.Seq1",
            "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
            "a.OnGui", "b.OnGui", "c.OnGui",
        ], log);
    }

    [Fact]
    public void Reactivation_runs_OnEnable_again_but_not_Awake_or_Start_and_stopped_sequences_stay_stopped()
    {
        var log = new List<string>();
        GameObject? a = null;
        Probe? pa = null;
        var e = Boot.Scene(() =>
        {
            a = new GameObject("a");
            pa = Probe.On(a, log, "a", timers: true);
            Probe.On(new GameObject("k", a.Transform), log, "k");
        });
        e.Frames(3, Time.FixedDeltaTime);
        Assert.True(pa!.IsSequenceRunning("seq"));

        log.Clear();
        a!.SetActive(false);
        // Logged by the SetActive call itself, with no frame in between; the child k goes down
        // with its parent, after it.
        Assert.Equal(["a.OnDisable", "k.OnDisable"], log);
        Assert.False(pa.IsSequenceRunning("seq"));
        Assert.False(pa.IsActiveAndEnabled);

        log.Clear();
        e.Frames(10, Time.FixedDeltaTime);
        Assert.Empty(log);

        a.SetActive(true);
        Assert.Equal(["a.OnEnable", "k.OnEnable"], log);

        log.Clear();
        e.Frame(Time.FixedDeltaTime);
        // the repeating handler comes back; the sequence does not
        Assert.Equal(
        [
            "a.FixedUpdate", "k.FixedUpdate", "a.Update", "k.Update", "a.Repeat",
            "a.LateUpdate", "k.LateUpdate", "a.OnGui", "k.OnGui",
        ], log);

        log.Clear();
        // Disabling the component, unlike deactivating the object, leaves the child k running
        // through the frame.
        pa.Enabled = false;
        e.Frame(Time.FixedDeltaTime);
        pa.Enabled = true;
        Assert.Equal(["a.OnDisable", .. Phases("k", "FixedUpdate", "Update", "LateUpdate", "OnGui"), "a.OnEnable"], log);
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_until_activated_then_awake_and_start_once()
    {
        var log = new List<string>();
        GameObject? off = null;
        var e = Boot.Scene(() =>
        {
            off = new GameObject("off");
            Probe.On(off, log, "off");
            off.AddComponent<CircleCollider2D>();
            var parent = new GameObject("parent");
            Probe.On(new GameObject("child", parent.Transform), log, "child");
            // Both objects are switched off while the scene is still being built, which is early
            // enough to hold back even Awake.
            parent.SetActive(false);
            off.SetActive(false);

            // a moving trigger sitting on the inactive one
            var mover = new GameObject("mover");
            // Neither object is given a position, so the two circles overlap from the start; the
            // empty log below also shows that an inactive collider raises no trigger.
            mover.AddComponent<Body2D>();
            mover.AddComponent<CircleCollider2D>();
        });
        e.Frames(10);
        Assert.Empty(log);

        off!.SetActive(true);
        Assert.Equal(["off.Awake", "off.OnEnable"], log);
        log.Clear();
        e.Frame(Time.FixedDeltaTime);
        // The overlap is reported in the first physics step after activation, between FixedUpdate
        // and Update.
        Assert.Equal(["off.Start", "off.FixedUpdate", "off.Trigger:mover", "off.Update", "off.LateUpdate", "off.OnGui"], log);

        // A second round of off and on: Awake and Start have had their one run and must not come
        // again.
        off.SetActive(false);
        off.SetActive(true);
        log.Clear();
        e.Frame(Time.FixedDeltaTime);
        Assert.DoesNotContain("off.Start", log);
        Assert.DoesNotContain("off.Awake", log);
    }
}
