using System.Numerics;

namespace Kessi.Platform.Tests;

/// <summary>
/// The engine calls a frame hook only on the behaviours whose class has it; what runs, and in
/// which order, must be what a walk of every behaviour in construction order gives.
/// </summary>
public class FrameHookTests
{
    // not a list itself: a copy gets its own lists, but shares this
    sealed class Journal { public readonly List<string> Lines = new(); }

    abstract class Logged : Behaviour
    {
        public Journal Log = null!;
        protected void Write(string what) => Log.Lines.Add($"{GameObject.Name}.{what}");
    }

    sealed class FixedOnly : Logged { protected override void FixedUpdate() => Write("Fixed"); }
    class UpdateOnly : Logged { protected override void Update() => Write("Update"); }
    sealed class UpdateAndLate : UpdateOnly { protected override void LateUpdate() => Write("Late"); }
    sealed class GuiOnly : Logged { protected override void OnGui() => Write("Gui"); }
    sealed class Nothing : Logged { }
    // hides the hook rather than overriding it: the engine never calls it
    sealed class Hiding : Logged { public new void Update() => Write("Update"); }
    sealed class Everything : Logged
    {
        protected override void FixedUpdate() => Write("Fixed");
        protected override void Update() => Write("Update");
        protected override void LateUpdate() => Write("Late");
        protected override void OnGui() => Write("Gui");
    }

    static T Add<T>(string name, Journal log) where T : Logged, new()
        => new GameObject(name).AddComponent(new T { Log = log });

    [Fact]
    public void Each_phase_runs_the_classes_that_have_its_hook_in_construction_order()
    {
        var journal = new Journal();
        var log = journal.Lines;
        var e = Boot.Scene(() =>
        {
            Add<Everything>("a", journal);
            Add<Nothing>("b", journal);
            Add<UpdateAndLate>("c", journal);
            Add<Hiding>("d", journal);
            Add<FixedOnly>("e", journal);
            Add<GuiOnly>("f", journal);
            Add<UpdateOnly>("g", journal);
            Add<Everything>("h", journal);
        });
        e.Frame(Time.FixedDeltaTime);
        Assert.Equal(
        [
            "a.Fixed", "e.Fixed", "h.Fixed",
            "a.Update", "c.Update", "g.Update", "h.Update",
            "a.Late", "c.Late", "h.Late",
            "a.Gui", "f.Gui", "h.Gui",
        ], log);
    }

    sealed class Act : Behaviour
    {
        public Action? OnUpdate;
        protected override void Update() { var a = OnUpdate; OnUpdate = null; a?.Invoke(); }
    }

    [Fact]
    public void Behaviours_switched_off_on_added_or_destroyed_in_an_update_keep_the_phase_order()
    {
        var journal = new Journal();
        var log = journal.Lines;
        Act? act = null;
        UpdateAndLate? c = null, later = null;
        GuiOnly? f = null;
        var e = Boot.Scene(() =>
        {
            Add<UpdateOnly>("a", journal);
            act = new GameObject("act").AddComponent<Act>();
            c = Add<UpdateAndLate>("c", journal);
            f = Add<GuiOnly>("f", journal);
            later = Add<UpdateAndLate>("later", journal);
            later.Enabled = false;
            Add<Everything>("h", journal);
        });
        e.Frame(Time.FixedDeltaTime);
        log.Clear();
        act!.OnUpdate = () =>
        {
            c!.Enabled = false;          // after the acting one: skipped from now on
            later!.Enabled = true;       // not started yet: runs from the next frame
            GameObject.Destroy(f!.GameObject); // goes at the frame's end: its hooks still run
            Add<Everything>("new", journal); // added mid-phase: waits for the next frame
        };
        e.Frame(Time.FixedDeltaTime);
        Assert.Equal(["h.Fixed", "a.Update", "h.Update", "h.Late", "f.Gui", "h.Gui"], log);

        log.Clear();
        c!.Enabled = true;
        e.Frame(Time.FixedDeltaTime);
        Assert.Equal(
        [
            "h.Fixed", "new.Fixed",
            "a.Update", "c.Update", "later.Update", "h.Update", "new.Update",
            "c.Late", "later.Late", "h.Late", "new.Late",
            "h.Gui", "new.Gui",
        ], log);
    }

    [Fact]
    public void A_kept_copy_taken_again_in_an_update_leaves_the_rest_of_the_phase_as_a_walk_by_place_runs_it()
    {
        var journal = new Journal();
        var log = journal.Lines;
        GameObject? template = null;
        Act? act = null;
        var e = Boot.Scene(() =>
        {
            template = new GameObject("copy");
            template.SetActive(false);
            template.AddComponent(new Everything { Log = journal });
            GameObject.PoolCopies(template, 1);   // the kept copy sits here in the lists
            Add<UpdateOnly>("a", journal);
            act = new GameObject("act").AddComponent<Act>();
            Add<GuiOnly>("b", journal);
            Add<UpdateAndLate>("c", journal);
            Add<UpdateOnly>("d", journal);
        });
        e.Frame(Time.FixedDeltaTime);
        log.Clear();
        act!.OnUpdate = () => GameObject.Instantiate(template!, Vector3.Zero);
        e.Frame(Time.FixedDeltaTime);
        // the copy's move to the end shifts every later behaviour one place down while the walk
        // goes on by place: the one right after the acting behaviour (b, no update) is passed
        // over, and the copy, not started yet, waits for the next frame
        Assert.Equal(["a.Update", "c.Update", "d.Update", "c.Late", "b.Gui"], log);

        log.Clear();
        act.OnUpdate = () => GameObject.Instantiate(template!, Vector3.Zero);
        e.Frame(Time.FixedDeltaTime);
        // with a second copy made fresh (the kept one is in use) nothing moves
        Assert.Equal(
        [
            "copy.Fixed",
            "a.Update", "c.Update", "d.Update", "copy.Update",
            "c.Late", "copy.Late",
            "b.Gui", "copy.Gui",
        ], log);
    }
}
