/*
 * Checks when colliders report a trigger enter, to whom, and how bodies move under gravity and
 * drag. Objects are moved by setting their transform, or left to fall, and the engine is stepped
 * by Time.FixedDeltaTime so that physics sees each new place. A Counter on an object logs the name
 * of what it met, and the tests compare whole lists, so a doubled event fails as surely as a
 * missing one.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

public class PhysicsTests
{
    sealed class Counter : Behaviour
    {
        public readonly List<string> Enters = new();
        protected override void OnTriggerEnter2D(Collider2D other) => Enters.Add(other.GameObject.Name);
    }

    /// <summary>
    /// Adds a collider by the short name used in the test data and returns it, so that the caller
    /// can change it further. An unknown name throws, so a typing error in a data row does not pass
    /// for a miss.
    /// </summary>
    static Collider2D AddShape(GameObject go, string shape)
    {
        Collider2D c = shape switch
        {
            "circle" => go.AddComponent<CircleCollider2D>(),
            "small" => go.AddComponent(new CircleCollider2D { Radius = 0.25f }),
            "box" => go.AddComponent<BoxCollider2D>(),
            "tri" => go.AddComponent(new PolygonCollider2D { Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)] }),
            _ => throw new ArgumentException(shape),
        };
        return c;
    }

    /// <summary>
    /// A parking place out of reach of the shapes at the origin.
    /// </summary>
    static readonly Vector3 Far = new(10, 10, 0);

    // hit and miss places of the mover, the fixed shape at the origin; every miss overlaps the
    // bounding boxes, so only the exact shape test keeps them apart
    [Theory]
    [InlineData("circle", "circle", 0f, 1f, 1f, 0.9f, 0f, 0.75f, 0.75f)]
    [InlineData("circle", "box", 0f, 1f, 1f, 0.9f, 0f, 0.9f, 0.9f)]
    [InlineData("box", "circle", 0f, 1f, 1f, 0.9f, 0f, 0.9f, 0.9f)]
    [InlineData("box", "box", 0f, 1f, 1f, 0.9f, 0.9f, 1.1f, 0f)]
    [InlineData("tri", "circle", 0f, 1f, 1f, 0f, -0.9f, 0.75f, -0.6f)]
    [InlineData("circle", "tri", 0f, 1f, 1f, 0f, 0.9f, -0.75f, 0.6f)]
    [InlineData("tri", "box", 0f, 1f, 1f, 0f, -0.9f, 0.9f, -0.9f)]
    [InlineData("circle", "box", 90f, 4f, 0.5f, 0f, 1.8f, 1f, 0f)]   // a long bar turned upright
    [InlineData("small", "box", 45f, 2f, 2f, 1.5f, 0f, 0.9f, 0.9f)]  // a diamond
    public void A_trigger_enter_fires_once_per_overlap_begin_on_both_objects(
        string moverShape, string wallShape, float wallRotation, float wallScaleX, float wallScaleY,
        float hitX, float hitY, float missX, float missY)
    {
        // The first row shows how the places work: at (0.9, 0) the circles' centres are 0.9 apart
        // and they touch, at (0.75, 0.75) they are 1.06 apart and do not, though neither axis
        // differs by more than 0.75.
        Counter? mover = null, wall = null;
        var e = Boot.Scene(() =>
        {
            var w = new GameObject("wall");
            w.Transform.LocalRotation = wallRotation;
            w.Transform.LocalScale = new Vector3(wallScaleX, wallScaleY, 1);
            // The wall is made solid and has no body, so trigger and body are both on the mover's
            // side; even so, both objects must be told.
            AddShape(w, wallShape).IsTrigger = false;
            wall = w.AddComponent<Counter>();

            var m = new GameObject("mover");
            m.Transform.Position = Far;
            m.AddComponent<Body2D>();
            AddShape(m, moverShape);
            mover = m.AddComponent<Counter>();
        });
        var hit = new Vector3(hitX, hitY, 0);
        var miss = new Vector3(missX, missY, 0);
        // Places the mover and runs one frame as long as a fixed step, so that physics tests this
        // place before the next is set.
        void Step(Vector3 at) { mover!.Transform.Position = at; e.Frame(Time.FixedDeltaTime); }
        // Counts are totals since the start, not since the last call, and both sides must agree.
        void Expect(int n)
        {
            Assert.Equal(Enumerable.Repeat("wall", n), mover!.Enters);
            Assert.Equal(Enumerable.Repeat("mover", n), wall!.Enters);
        }

        Step(Far);
        Step(miss);
        Expect(0);
        Step(hit);
        Expect(1);
        // Resting inside the overlap adds nothing; only leaving and coming back counts as a new
        // enter.
        Step(hit);
        Step(hit);
        Expect(1);
        Step(miss);
        Step(hit);
        Expect(2);

        // the fixed shape jumping onto a resting body counts too
        wall!.Transform.Position = Far;
        // This frame is needed for physics to see the wall gone. Without it the two moves would
        // cancel out and no new overlap would begin.
        e.Frame(Time.FixedDeltaTime);
        wall.Transform.Position = Vector3.Zero;
        e.Frame(Time.FixedDeltaTime);
        Expect(3);
    }

    [Fact]
    public void Two_bodies_meet_once_and_a_collider_on_a_child_also_tells_the_body_object()
    {
        Counter? a = null, b = null, child = null;
        var e = Boot.Scene(() =>
        {
            var ga = new GameObject("a");
            ga.AddComponent<Body2D>();
            ga.AddComponent<CircleCollider2D>();
            a = ga.AddComponent<Counter>();

            var gb = new GameObject("b");
            gb.Transform.Position = Far;
            gb.AddComponent<Body2D>();
            b = gb.AddComponent<Counter>();
            var shape = new GameObject("shape", gb.Transform);
            shape.AddComponent<BoxCollider2D>();
            child = shape.AddComponent<Counter>();
        });
        e.Frame(Time.FixedDeltaTime);
        b!.Transform.Position = new Vector3(0.5f, 0, 0);
        e.Frames(3, Time.FixedDeltaTime);
        // The name logged is that of the object holding the collider, so a meets "shape" and not
        // "b". On the other side both the collider's object and the object with the body are told,
        // once each in three frames.
        Assert.Equal(["shape"], a!.Enters);
        Assert.Equal(["a"], child!.Enters);
        Assert.Equal(["a"], b.Enters);
    }

    [Fact]
    public void A_body_built_at_run_time_with_its_collider_added_first_still_meets_fixed_colliders()
    {
        Counter? wall = null;
        Hook? hook = null;
        var e = Boot.Scene(() =>
        {
            var w = new GameObject("wall");
            w.AddComponent<BoxCollider2D>();
            wall = w.AddComponent<Counter>();
            hook = new GameObject("spawner").AddComponent<Hook>();
        });
        // Builds the object during a running frame, once. The collider exists for a moment without
        // a body, so adding the body has to change how that collider is treated.
        hook!.OnUpdate = () =>
        {
            var m = new GameObject("late");
            m.AddComponent<CircleCollider2D>();
            m.AddComponent<Body2D>();
            hook.OnUpdate = null;
        };
        e.Frames(3, Time.FixedDeltaTime);
        Assert.Equal(["late"], wall!.Enters);
    }

    [Fact]
    public void A_dynamic_body_falls_under_gravity_into_a_trigger_and_drag_slows_it()
    {
        Counter? pad = null;
        Body2D? falling = null, dragged = null;
        var e = Boot.Scene(() =>
        {
            var p = new GameObject("pad");
            p.AddComponent(new BoxCollider2D { Size = new Vector2(4, 0.2f) });
            pad = p.AddComponent<Counter>();

            var f = new GameObject("falling");
            f.Transform.Position = new Vector3(0, 20, 0);
            falling = f.AddComponent(new Body2D { IsKinematic = false });
            f.AddComponent(new CircleCollider2D { Radius = 0.1f });

            var d = new GameObject("dragged");
            d.Transform.Position = new Vector3(50, 0, 0);
            // Has no gravity and stands 50 units away, so that drag alone changes its speed.
            dragged = d.AddComponent(new Body2D { IsKinematic = false, GravityScale = 0, LinearDrag = 1f, Velocity = new Vector2(10, 0) });
        });
        e.Frames(50, Time.FixedDeltaTime);
        // 50 steps of 0.02 s make one second of fall, hence 9.81 downwards.
        Assert.Equal(-9.81f, falling!.Velocity.Y, 0.01f);
        // drag: v = 10 / (1 + 0.02)^50
        Assert.Equal(10f / MathF.Pow(1.02f, 50), dragged!.Velocity.X, 0.01f);

        // Falling 20 units gives a speed near 19.8, about 0.4 per step, which is what pad and
        // circle measure together in height (0.2 + 0.2). A thinner pad, a higher start or a longer
        // step could let the body pass between two steps. The way to -1 takes a little over 100
        // steps, well under the limit.
        e.Until(() => falling.Position.Y < -1f, max: 500, dt: Time.FixedDeltaTime);
        Assert.Equal(["falling"], pad!.Enters);
    }
}
