/*
 * Checks the particle system by running it for a counted number of frames and reading the
 * particles in Alive. Most tests go through Make, which builds a scene with one system that the
 * test's callback sets up; the test about copies builds its own template. A frame lasts 0.008 s,
 * so 125 frames make one second, and the frame counts are chosen to fall clearly before or after a
 * lifetime or burst. Particles get random values within ranges, so such checks use bounds and not
 * exact numbers.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Sets the system up inside the scene callback, before the test steps its first frame, and
    /// hands back both system and engine.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> set, out Engine engine)
    {
        ParticleSystem? ps = null;
        engine = Boot.Scene(() =>
        {
            var go = new GameObject("fx");
            ps = go.AddComponent<ParticleSystem>();
            // Particles stand still unless a test asks for speed. This comes before set runs, so
            // that the test's own value wins.
            ps.StartSpeed = 0f;
            set(ps);
        });
        return ps!;
    }

    [Theory]
    // bursts, rate per second, pool size, seconds run, particles alive
    [InlineData(new[] { 0f }, new[] { 25 }, 0f, 100, 0.1f, 25)]
    [InlineData(new[] { 0f }, new[] { 50 }, 0f, 20, 0.1f, 20)]
    [InlineData(new[] { 0f, 0.5f }, new[] { 10, 7 }, 0f, 100, 0.4f, 10)]
    [InlineData(new[] { 0f, 0.5f }, new[] { 10, 7 }, 0f, 100, 0.6f, 17)]
    [InlineData(new float[0], new int[0], 100f, 200, 0.5f, 50)]
    public void Emits_bursts_and_rate_within_the_pool(float[] times, int[] counts, float rate, int max, float seconds, int alive)
    {
        var ps = Make(p =>
        {
            // Lifetime and duration are longer than the longest run of 0.6 s, so no particle dies
            // and the count shows emission alone.
            p.StartLifetime = 5f;
            p.Duration = 2f;
            p.MaxParticles = max;
            p.RateOverTime = rate;
            p.Bursts = times.Select((t, i) => new ParticleBurst(t, counts[i])).ToArray();
        }, out var e);
        // Halves round to the even number: 0.1 s gives 12.5 and so 12 frames, 0.5 s gives 62.5 and
        // so 62.
        e.Frames((int)MathF.Round(seconds * 125));
        // A rate can fall one short of the round figure: 62 frames are 0.496 s, which at 100 a
        // second is 49.6 particles. Bursts come out whole, so without a rate the count must be
        // exact.
        Assert.InRange(ps.Alive.Length, alive - 1, alive);
        if (rate == 0) Assert.Equal(alive, ps.Alive.Length);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_system_stops()
    {
        // Lifetimes lie between 0.3 and 0.5 s. After 0.24 s even the shortest is not over, and
        // after 0.52 s the longest is. Emission itself ends at 0.2 s, so nothing is left to keep
        // the system playing.
        var ps = Make(p => { p.StartLifetime = 0.5f; p.StartLifetimeMin = 0.3f; p.Bursts = [new(0, 30)]; p.Duration = 0.2f; }, out var e);
        e.Frames(30); // 0.24 s
        Assert.Equal(30, ps.Alive.Length);
        foreach (var p in ps.Alive) Assert.InRange(p.Lifetime, 0.3f, 0.5f);
        e.Frames(35); // 0.52 s
        Assert.Equal(0, ps.Alive.Length);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Freezes_at_time_scale_zero()
    {
        var ps = Make(p => { p.StartLifetime = 1f; p.StartSpeed = 2f; p.Bursts = [new(0, 10)]; p.SizeOverLife = 0f; }, out var e);
        e.Frames(10);
        // Takes a snapshot of the values, to be compared with the live particles after the pause.
        var before = ps.Alive.ToArray();
        Time.TimeScale = 0;
        // 500 frames are 4 s of real time, four lifetimes, so particles ageing in unscaled time
        // would be gone.
        e.Frames(500);
        Assert.Equal(before, ps.Alive.ToArray());
        Time.TimeScale = 1;
        e.Frames(10);
        Assert.NotEqual(before[0].Position, ps.Alive[0].Position);
        // Together with the two runs of 10 this makes 140 frames or 1.12 s of game time, just past
        // the lifetime of 1 s.
        e.Frames(120);
        Assert.Equal(0, ps.Alive.Length);
    }

    [Fact]
    public void Over_life_colour_fades_and_size_scales()
    {
        var ps = Make(p =>
        {
            p.StartLifetime = 1f;
            p.Bursts = [new(0, 1)];
            p.StartSize = 2f;
            p.SizeOverLife = 0.5f;
            p.StartColor = new Color(1, 0.5f, 0, 1);
            p.ColorOverLife = new Color(1, 1, 1, 0);
        }, out var e);
        e.Frames(63); // the particle is born on the first frame: half its life gone
        var q = ps.Alive[0];
        Assert.Equal(0.5f, q.Age / q.Lifetime, 1);
        // Size goes from full to half over the life, so at half time it is 2 * 0.75 = 1.5. Alpha
        // runs from 1 to 0 and stands at 0.5, while green is multiplied by 1 throughout and keeps
        // its 0.5.
        Assert.Equal(1.5f, q.Size, 1);
        Assert.Equal(0.5f, q.Color.A, 1);
        Assert.Equal(0.5f, q.Color.G, 3);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 3f)]
    public void Local_particles_follow_their_object_world_ones_stay(SimulationSpace space, float shift)
    {
        var ps = Make(p => { p.StartLifetime = 2f; p.Bursts = [new(0, 5)]; p.Space = space; p.Shape = EmissionShape.Circle; }, out var e);
        e.Frames(2);
        var before = ps.Alive.ToArray().Select(p => p.Position).ToArray();
        // The particles have no speed, so a change in their place can come only from this move of
        // the object.
        ps.Transform.Position = new Vector3(3, 0, 0);
        e.Frames(1);
        var after = ps.Alive.ToArray().Select(p => p.Position).ToArray();
        // Three frames are far less than the lifetime of 2 s, so no particle dies and index i
        // means the same particle in both arrays.
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].X + shift, after[i].X, 4);
            Assert.Equal(before[i].Y, after[i].Y, 4);
        }
    }

    [Fact]
    public void Copies_play_by_themselves_with_pools_of_their_own()
    {
        GameObject? template = null;
        var e = Boot.Scene(() =>
        {
            template = new GameObject("fx");
            // Switched off before the system is added, so the template itself does not play; its
            // count stays 0 and it is not among the items to render.
            template.SetActive(false);
            var ps = template.AddComponent<ParticleSystem>();
            ps.Bursts = [new(0, 8)];
            ps.StartLifetime = 1f;
        });
        var a = GameObject.Instantiate(template!, new Vector3(-2, 0, 0)).GetComponent<ParticleSystem>()!;
        e.Frames(2);
        var b = GameObject.Instantiate(template!, new Vector3(2, 0, 0)).GetComponent<ParticleSystem>()!;
        e.Frames(2);
        Assert.Equal(0, template!.GetComponent<ParticleSystem>()!.Alive.Length);
        Assert.Equal(8, a.Alive.Length);
        Assert.Equal(8, b.Alive.Length);
        Assert.All(a.Alive.ToArray(), p => Assert.Equal(-2f, p.Position.X, 1));
        Assert.All(b.Alive.ToArray(), p => Assert.Equal(2f, p.Position.X, 1));
        Assert.Contains(a, e.Render.Items);
        Assert.DoesNotContain(template.GetComponent<ParticleSystem>()!, e.Render.Items);

        // a copy of a playing system starts afresh and leaves the original's particles alone
        var c = GameObject.Instantiate(a.GameObject, new Vector3(0, 3, 0)).GetComponent<ParticleSystem>()!;
        e.Frames(2);
        // A count of 8 means only c's own burst is there; taking over a's particles as well would
        // give more.
        Assert.Equal(8, c.Alive.Length);
        Assert.All(c.Alive.ToArray(), p => Assert.Equal(3f, p.Position.Y, 1));
        Assert.All(a.Alive.ToArray(), p => Assert.Equal(-2f, p.Position.X, 1));
    }

    [Fact]
    public void Cone_emits_within_its_angle_turned_with_the_object()
    {
        var ps = Make(p =>
        {
            p.Bursts = [new(0, 60)];
            p.StartSpeed = 1f;
            p.Shape = EmissionShape.Cone;
            p.ConeAngle = 40f;
            p.ConeDirection = 0f;
        }, out var e);
        // Turned before Play, so the burst leaves around 0 + 90 degrees.
        ps.Transform.LocalRotation = 90f;
        ps.Play();
        e.Frames(5);
        foreach (var p in ps.Alive)
        {
            // The object sits at the origin, so a particle's place gives its direction. This needs
            // a speed above 0, as a particle still at the origin has no angle.
            float deg = MathF.Atan2(p.Position.Y, p.Position.X) * 180f / MathF.PI;
            // ConeAngle is the full opening: 40 degrees allow 20 to each side, plus half a degree
            // of tolerance.
            Assert.InRange(deg, 90f - 20.5f, 90f + 20.5f);
        }
    }

    [Fact]
    public void Playing_allocates_nothing_per_frame()
    {
        // Turns on many features at once, looping and random ranges among them, so that their code
        // runs inside the measured loop.
        var ps = Make(p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.StartLifetime = 0.8f;
            p.StartLifetimeMin = 0.2f;
            p.RateOverTime = 300f;
            p.Bursts = [new(0, 20)];
            p.MaxParticles = 150;
            p.StartSpeed = new(1f, 3f);
            p.StartColor2 = Color.Red;
            p.Shape = EmissionShape.Ring;
            p.Gravity = new Vector2(0, -1);
            p.Drag = 1f;
            p.OrbitSpeed = 90f;
            p.FadeIn = 0.2f;
            p.FadeOut = 0.3f;
            p.Space = SimulationSpace.Local;
        }, out var e);
        // Warms up for 1.6 s, over three loops, so that one-time allocations are made before the
        // counting starts.
        e.Frames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            ps.Transform.Position = new Vector3(i * 0.01f, 0, 0);
            e.Frame(Boot.Dt);
        }
        // The difference is taken before the asserts, so their own allocations are not counted.
        // The check on Alive then proves that the loop had particles to work on.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ps.Alive.Length > 50);
        Assert.Equal(0, allocated);
    }
}
