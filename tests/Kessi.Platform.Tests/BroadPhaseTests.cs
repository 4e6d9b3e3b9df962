/*
 * Runs the engine's physics twice over one scripted course, first with BroadPhase.AllPairs as the
 * reference and then with BroadPhase.Grid, and compares the two logs line by line. RandomScene
 * draws its objects and its changes from a seeded generator, and Log components on the objects
 * write their enters into a list that belongs to that one run. Play changes the scene, steps the
 * engine and marks each step in the same list. A second test scripts extreme positions by hand,
 * and a third changes a shape in place and checks the log against a fixed answer, with no
 * reference run.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

/// <summary>
/// The grid must find exactly the contacts that testing every pair finds, and report them in the
/// same order: random scenes played step by step both ways must log the same enters.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Writes "receiver&gt;other" for a trigger and the same with a closing "!" for a solid
    /// collision. The mark lets the test prove that both kinds occurred, and makes a contact
    /// reported as the wrong kind a difference between the logs.
    /// </summary>
    sealed class Log : Behaviour
    {
        public List<string> Into = null!;
        protected override void OnTriggerEnter2D(Collider2D other) => Into.Add($"{GameObject.Name}>{other.GameObject.Name}");
        protected override void OnCollisionEnter2D(Collider2D other) => Into.Add($"{GameObject.Name}>{other.GameObject.Name}!");
    }

    /// <summary>A scene of still and moving shapes of every size, changed at random between steps.</summary>
    sealed class RandomScene(int seed, List<string> log)
    {
        /// <summary>
        /// Both runs of a seed must draw the same numbers in the same order. A draw that depended
        /// on the broad phase would make the two scenes drift apart, and the logs would then differ
        /// for no fault of the grid.
        /// </summary>
        readonly Random rng = new(seed);
        readonly List<GameObject> objects = new();
        /// <summary>
        /// Counts up even when objects are destroyed, so a name is not used twice and a log line
        /// points to one object.
        /// </summary>
        int made;

        float Range(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector3 Somewhere() => new(Range(-12, 12), Range(-8, 8), 0);

        // sizes from a tenth of a grid cell to many cells; now and then one far bigger than the whole grid's reach
        float Size() => rng.Next(12) switch
        {
            0 => Range(8, 20),
            1 => 80,
            _ => Range(0.1f, 2.5f),
        };

        Collider2D Shape(GameObject go)
        {
            Collider2D c = rng.Next(3) switch
            {
                0 => go.AddComponent(new CircleCollider2D { Radius = Size() / 2, Offset = new Vector2(Range(-0.3f, 0.3f), 0) }),
                1 => go.AddComponent(new BoxCollider2D { Size = new Vector2(Size(), Size()) }),
                _ => go.AddComponent(new PolygonCollider2D { Points = [new(-Size() / 2, 0), new(Size() / 2, -0.3f), new(0, Size() / 2)] }),
            };
            // Two shapes in three are triggers (1 and 2 of 0 to 2), the rest solid, so both enter
            // callbacks get work.
            c.IsTrigger = rng.Next(3) != 0;
            return c;
        }

        /// <summary>
        /// Half the objects get a body, and a third of those carry their shapes on two children, so
        /// about one in six is a compound such as "o5" with "o5.0" and "o5.1".
        /// </summary>
        public void Make()
        {
            var go = new GameObject("o" + made++);
            go.Transform.Position = Somewhere();
            go.Transform.LocalRotation = Range(0, 360);
            bool moving = rng.Next(2) == 0;
            if (moving && rng.Next(3) == 0)
            {
                // a body whose shapes are on children: they never meet each other
                go.AddComponent<Body2D>();
                for (int i = 0; i < 2; i++)
                {
                    var part = new GameObject(go.Name + "." + i, go.Transform);
                    part.Transform.LocalPosition = new Vector3(Range(-1, 1), Range(-1, 1), 0);
                    Shape(part);
                    part.AddComponent(new Log { Into = log });
                }
            }
            else
            {
                // now and then the shape comes before its body
                if (moving && rng.Next(2) == 0) { Shape(go); go.AddComponent<Body2D>(); }
                else { if (moving) go.AddComponent<Body2D>(); Shape(go); }
            }
            go.AddComponent(new Log { Into = log });
            objects.Add(go);
        }

        /// <summary>
        /// Makes one random change to one random object, which may be switched off at the time.
        /// Making and destroying are drawn equally often, one time in ten each, so the scene stays
        /// near its starting size.
        /// </summary>
        public void Change()
        {
            var go = objects[rng.Next(objects.Count)];
            // Can be null, which is why case 5 tests it; in case 9 a null falls through to the
            // scaling, as a polygon does.
            var c = go.GetComponentInChildren<Collider2D>();
            switch (rng.Next(10))
            {
                case 0 or 1 or 2: go.Transform.Position += new Vector3(Range(-0.6f, 0.6f), Range(-0.6f, 0.6f), 0); break;
                case 3: go.Transform.Position = Somewhere(); break;
                case 4: go.Transform.LocalRotation += Range(-40, 40); break;
                case 5: if (c != null) c.Enabled = !c.Enabled; break;
                case 6: go.SetActive(!go.ActiveSelf); break; // off leaves the lists, on comes back at their end
                case 7: Make(); break;
                case 8:
                    GameObject.Destroy(go);
                    objects.Remove(go);
                    // The list must not run empty: the next Change would draw index 0 and fail on
                    // the lookup.
                    if (objects.Count == 0) Make();
                    break;
                case 9:
                    if (c is CircleCollider2D circle) circle.Radius = Size() / 2;
                    else if (c is BoxCollider2D box) box.Size = new Vector2(Size(), Size());
                    else go.Transform.LocalScale = new Vector3(Range(0.5f, 2), Range(0.5f, 2), 1);
                    break;
            }
        }
    }

    /// <summary>
    /// Plays 250 steps with six changes before each, 1500 in all, and returns the log. The scene
    /// and the list are made anew here, so the seed and the broad phase are all that tell two runs
    /// apart.
    /// </summary>
    static List<string> Play(int seed, BroadPhase how)
    {
        var log = new List<string>();
        var scene = new RandomScene(seed, log);
        var e = Boot.Scene(() => { for (int i = 0; i < 70; i++) scene.Make(); });
        e.Physics.BroadPhase = how;
        for (int step = 0; step < 250; step++)
        {
            // Ties each enter to its step: one reported a step late would otherwise leave the same
            // sequence and pass. Object names do not begin with "step", so the tests can count the
            // enters apart from these lines.
            log.Add("step " + step);
            for (int k = 0; k < 6; k++) scene.Change();
            e.Frame(Time.FixedDeltaTime);
        }
        Assert.Empty(e.Errors);
        return log;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_grid_reports_the_enters_of_every_pair_in_their_order(int seed)
    {
        var everyPair = Play(seed, BroadPhase.AllPairs);
        var grid = Play(seed, BroadPhase.Grid);
        // a scene busy enough to mean something: many enters, of both kinds
        Assert.True(everyPair.Count(l => !l.StartsWith("step")) > 300, $"only {everyPair.Count} lines");
        Assert.Contains(everyPair, l => l.EndsWith('!'));
        // Compares element by element, so a missing, an extra or a swapped enter fails.
        Assert.Equal(everyPair, grid);
    }

    /// <summary>
    /// The world box reaches 5e5 units from the centre each way, so movers sent to 3e7 or 4e9 are
    /// outside it as well as far from each other, and one that comes back enters it anew. 4e9 is
    /// also more than an int can hold.
    /// </summary>
    [Fact]
    public void The_grid_and_every_pair_agree_on_shapes_far_out_and_on_a_box_that_fills_the_world()
    {
        List<string> PlayFar(BroadPhase how)
        {
            var log = new List<string>();
            var movers = new List<GameObject>();
            var e = Boot.Scene(() =>
            {
                var world = new GameObject("world");
                world.AddComponent(new BoxCollider2D { Size = new Vector2(1e6f, 1e6f) });
                world.AddComponent(new Log { Into = log });
                for (int i = 0; i < 12; i++)
                {
                    var m = new GameObject("m" + i);
                    m.Transform.Position = new Vector3(i * 0.7f, 0, 0);
                    m.AddComponent<Body2D>();
                    m.AddComponent(new CircleCollider2D { Radius = 0.5f });
                    m.AddComponent(new Log { Into = log });
                    movers.Add(m);
                }
            });
            e.Physics.BroadPhase = how;
            for (int step = 0; step < 40; step++)
            {
                log.Add("step " + step);
                // out past the grid's reach and back, two at a time
                var m = movers[step % movers.Count];
                m.Transform.Position = step % 2 == 0 ? new Vector3(3e7f, -3e7f, 0) : new Vector3(step * 0.3f, 0.2f, 0);
                // Sends out a second mover, which on every third step is the same as the first: at
                // step 3 the picks are 3 and 15 % 12 = 3. This later position then stands.
                movers[(step * 5) % movers.Count].Transform.Position = new Vector3(4e9f, 1, 0);
                e.Frame(Time.FixedDeltaTime);
            }
            return log;
        }
        var everyPair = PlayFar(BroadPhase.AllPairs);
        Assert.True(everyPair.Count(l => !l.StartsWith("step")) > 40);
        Assert.Equal(everyPair, PlayFar(BroadPhase.Grid));
    }

    /// <summary>
    /// The circles start 3 apart with radii of 0.5 each, a gap of 2. A radius of 2.8 gives a reach
    /// of 3.3, and an offset of 2.2 leaves the centres 0.8 apart with a reach of 1, so either
    /// change alone makes them touch.
    /// </summary>
    [Theory]
    [InlineData("radius")]
    [InlineData("offset")]
    public void A_shape_grown_or_shifted_in_place_touches_at_the_next_step(string change)
    {
        var log = new List<string>();
        CircleCollider2D? still = null;
        var e = Boot.Scene(() =>
        {
            var a = new GameObject("still");
            still = a.AddComponent(new CircleCollider2D { Radius = 0.5f });
            a.AddComponent(new Log { Into = log });
            var b = new GameObject("mover");
            b.Transform.Position = new Vector3(3, 0, 0);
            b.AddComponent<Body2D>();
            b.AddComponent(new CircleCollider2D { Radius = 0.5f });
        });
        // The steps before the change let the physics see the old shape first, so bounds kept from
        // then would miss the contact.
        e.Frame(Time.FixedDeltaTime);
        e.Frame(Time.FixedDeltaTime);
        Assert.Empty(log);
        // No transform moves here: the change of the collider itself has to be noticed.
        if (change == "radius") still!.Radius = 2.8f; else still!.Offset = new Vector2(2.2f, 0);
        e.Frame(Time.FixedDeltaTime);
        // One line, since the mover carries no Log, and without "!", so the contact arrives as a
        // trigger enter.
        Assert.Equal(["still>mover"], log);
    }
}
