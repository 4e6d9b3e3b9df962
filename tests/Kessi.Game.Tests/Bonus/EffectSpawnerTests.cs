/*
 * Boots a bonus scene with the effect templates installed, asks the spawners for bursts through
 * their static Instance and checks the copies that turn up as scene roots. Boot gives a test its
 * engine and, where needed, the host object carrying the spawners; the test then steps the engine
 * and finds copies by their template's name. EffectSpawner.LifetimeOf tells how long a copy may
 * stay, so expiry checks take their waits from the template. Time.TimeScale is shared static
 * state: at 0 the engine can still be stepped while the effects stand still.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Tests.Bonus;

public sealed class EffectSpawnerTests
{
    static Engine Boot(out GameObject host)
    {
        // A lambda cannot capture an out parameter, so the host passes through this local. The
        // null-forgiving assignment below relies on BonusScene.Boot having run the callback before
        // it returns.
        GameObject? h = null;
        var e = BonusScene.Boot(() => h = EffectTemplates.Install(null));
        host = h!;
        return e;
    }

    /// <summary>
    /// Collects the particle systems of an object and its children. It has to work on switched-off
    /// objects too, because the template test passes inactive templates and expects at least one
    /// particle of capacity from each.
    /// </summary>
    static ParticleSystem[] Systems(GameObject go)
    {
        var list = new List<ParticleSystem>();
        go.GetComponentsInChildren(list);
        return list.ToArray();
    }

    [Fact]
    public void Two_requests_make_two_independent_copies_that_both_go_after_their_lifetime()
    {
        var e = Boot(out _);
        AnimMort.Instance!.Explosion(1, 2, -11);
        AnimMort.Instance.Explosion(1, 2, -11);
        e.Frames(2);
        var fires = e.Scenes.Active!.Roots.Where(r => r.Name == "fireEffect" && !r.IsDestroyed).ToArray();
        Assert.Equal(2, fires.Length);
        Assert.Equal(2, e.RootsNamed("smokeEffect"));
        Assert.NotSame(fires[0], fires[1]);
        // each copy burst on its own: 40 flames apiece, none shared
        Assert.All(fires, f => Assert.Equal(40, f.GetComponent<ParticleSystem>()!.Alive.Length));
        Assert.All(fires, f => Assert.Equal(new Vector3(1, 2, -11), f.Transform.Position));

        // The two frames already run count towards the lifetime. Waiting fireLife − 0.1 s stops
        // just short of removal, and 0.15 s more ends a little over 0.05 s past it. The smoke is
        // still present then, which shows that each effect leaves by its own lifetime.
        float fireLife = EffectSpawner.LifetimeOf(AnimMort.Instance.fireEffect!);
        e.Seconds(fireLife - 0.1f);
        Assert.Equal(2, e.RootsNamed("fireEffect"));
        e.Seconds(0.15f);
        Assert.Equal(0, e.RootsNamed("fireEffect"));
        Assert.Equal(2, e.RootsNamed("smokeEffect"));
        e.Seconds(EffectSpawner.LifetimeOf(AnimMort.Instance.smokeEffect!));
        Assert.Equal(0, e.RootsNamed("smokeEffect"));
    }

    [Fact]
    public void Many_spawns_leave_nothing_behind()
    {
        var e = Boot(out _);
        var scene = e.Scenes.Active!;
        // The roots, active behaviours and render items are recorded before the first burst, so
        // that whatever the spawners add can be told apart and the active counts can be compared
        // once the effects are over.
        var initial = scene.Roots.ToHashSet();
        int activeBehaviours = scene.Behaviours.Count(b => b.IsActiveAndEnabled), renderers = e.Render.Items.Count;
        // One pass is 30 rounds 0.1 s apart, about 3 s in all. Template lifetimes are at least 0.8
        // s, so the bursts of neighbouring rounds overlap and many copies must exist at once. It
        // is a local function because the second pass has to repeat exactly the same load.
        void Rounds()
        {
            for (int round = 0; round < 30; round++)
            {
                float x = round * 0.3f;
                AnimMort.Instance!.Explosion(x, 0, -11);
                AnimWin.Instance!.Explosion(x, 1, -11);
                AnimEntrerBonus.Instance!.Explosion(x, 2, -11);
                AnimMortBonus.Instance!.Explosion(x, 3, -11);
                AnimMetorExplosion.Instance!.Explosion(x, 4, -11);
                Animbufftemps.Instance!.brillancee(x, -1, -11);
                Animdisbuffbig.Instance!.brillance(x, -2, -11);
                e.Seconds(0.1f);
            }
        }
        Rounds();
        Assert.True(scene.Roots.Count(r => !r.IsDestroyed && !initial.Contains(r)) > 50);
        // The longest lifetime the template test allows is 2.5 s, so 3 s outlasts even the bursts
        // of the last round.
        e.Seconds(3f);
        // what is left are copies kept for the next bursts, switched off: no phase runs them, nothing draws them
        var extra = scene.Roots.Where(r => !initial.Contains(r)).ToList();
        Assert.All(extra, k => Assert.False(k.ActiveSelf));
        // A pass asks for 30 meteor bursts, yet the roots of that name, switched-off ones
        // included, may not exceed the pool size. The lower bound of 1 proves that a copy is
        // really kept.
        Assert.InRange(scene.Roots.Count(r => r.Name == AnimMetorExplosion.Instance!.explosiongros!.Name), 1, AnimMetorExplosion.PoolSize);
        Assert.All(scene.Behaviours.Where(b => extra.Contains(b.GameObject.Transform.Root.GameObject)), b => Assert.False(b.IsActiveAndEnabled));
        Assert.Equal(activeBehaviours, scene.Behaviours.Count(b => b.IsActiveAndEnabled));
        Assert.Equal(renderers, e.Render.Items.Count);

        // the same bursts again are made from the kept copies: nothing more is made
        int roots = scene.Roots.Count, listed = scene.Behaviours.Count;
        Rounds();
        e.Seconds(3f);
        Assert.Equal(roots, scene.Roots.Count);
        Assert.Equal(listed, scene.Behaviours.Count);
    }

    /// <summary>
    /// Each row names a spawner, one effect it makes and the expected place for a request at (1, 2,
    /// 3). The two glows land 0.8 to the left, at x = 0.2; the aura keeps the requested point; the
    /// backdrop keeps x and y but lies 2 further along z, at 5.
    /// </summary>
    [Theory]
    [InlineData("bufftemps", "brillantbuff", 0.2f, 2f, 3f)]
    [InlineData("disbuffbig", "brillantdisbuff", 0.2f, 2f, 3f)]
    [InlineData("entrer", "auraviolette", 1f, 2f, 3f)]
    [InlineData("entrer", "fondnoir", 1f, 2f, 5f)]
    [InlineData("mortbonus", "fondnoir", 1f, 2f, 5f)]
    public void Effects_appear_where_their_spawner_puts_them(string spawner, string effect, float x, float y, float z)
    {
        var e = Boot(out _);
        switch (spawner)
        {
            case "bufftemps": Animbufftemps.Instance!.brillancee(1, 2, 3); break;
            case "disbuffbig": Animdisbuffbig.Instance!.brillance(1, 2, 3); break;
            case "entrer": AnimEntrerBonus.Instance!.Explosion(1, 2, 3); break;
            case "mortbonus": AnimMortBonus.Instance!.Explosion(1, 2, 3); break;
        }
        e.Frames(3);
        var copy = Assert.Single(e.Scenes.Active!.Roots, r => r.Name == effect && !r.IsDestroyed);
        var p = copy.Transform.Position;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
        // The position of the object alone would not show where its particles are, so each living
        // particle must also lie within 3 units of the expected point.
        Assert.All(Systems(copy), ps => Assert.All(ps.Alive.ToArray(), q => Assert.InRange(Vector2.Distance(q.Position, new(x, y)), 0f, 3f)));
    }

    [Fact]
    public void Every_template_is_cheap_short_and_never_cut_short_by_its_removal()
    {
        Boot(out var host);
        var templates = new (string Name, GameObject? Template)[]
        {
            ("smoke", host.GetComponent<AnimMort>()!.smokeEffect), ("fire", host.GetComponent<AnimMort>()!.fireEffect),
            ("win", host.GetComponent<AnimWin>()!.WinEffect),
            ("aura", host.GetComponent<AnimEntrerBonus>()!.auraviolette), ("backdrop", host.GetComponent<AnimEntrerBonus>()!.fondnoir),
            ("aura2", host.GetComponent<AnimMortBonus>()!.auraviolette), ("backdrop2", host.GetComponent<AnimMortBonus>()!.fondnoir),
            ("meteor", host.GetComponent<AnimMetorExplosion>()!.explosiongros),
            ("slow glow", host.GetComponent<Animbufftemps>()!.brillantbuff), ("grow glow", host.GetComponent<Animdisbuffbig>()!.brillantdisbuff),
        };
        // The indices follow the order of the array above: 2 is the win effect and 4 the entry
        // backdrop. Inserting a row before them changes what is compared here.
        Assert.NotSame(templates[2].Template, templates[4].Template);
        foreach (var (name, template) in templates)
        {
            Assert.True(template != null, name);
            Assert.False(template!.ActiveSelf, name);
            float life = EffectSpawner.LifetimeOf(template);
            Assert.InRange(life, 0.8f, 2.5f);
            var systems = Systems(template);
            Assert.InRange(systems.Sum(s => s.MaxParticles), 1, 150);
            foreach (var ps in systems)
            {
                Assert.True(ps.Sprite != null, name);
                // A system with a rate may emit until its duration ends, and a burst emits at its
                // own time; the later of the two is the last birth. Adding StartLifetime gives the
                // moment the last particle dies, which must not come after the copy's removal.
                float lastEmission = ps.RateOverTime > 0 ? ps.Duration : 0f;
                foreach (var b in ps.Bursts) lastEmission = MathF.Max(lastEmission, b.Time);
                // Adds the burst counts to the rate's output over one duration, with a fraction of
                // a particle dropped by the cast. The sum must fit into MaxParticles.
                int emitted = ps.Bursts.Sum(b => b.Count) + (int)(ps.RateOverTime * ps.Duration);
                Assert.True(lastEmission + ps.StartLifetime <= life + 1e-4f, $"{name}/{ps.GameObject.Name} outlives its copy");
                Assert.True(emitted <= ps.MaxParticles, $"{name}/{ps.GameObject.Name} emits more than its pool");
            }
        }
    }

    [Fact]
    public void A_paused_game_freezes_its_effects()
    {
        var e = Boot(out _);
        AnimWin.Instance!.Explosion(0, 0, -11);
        e.Frames(10);
        var win = Assert.Single(e.Scenes.Active!.Roots, r => r.Name == "WinEffect" && !r.IsDestroyed);
        var before = Systems(win).Select(s => s.Alive.ToArray()).ToArray();
        Time.TimeScale = 0;
        // Five seconds is twice the longest lifetime allowed for a template, so a removal timer
        // that ignored the pause would have destroyed the copy by now.
        e.Seconds(5f);
        Assert.False(win.IsDestroyed);
        Assert.Equal(before, Systems(win).Select(s => s.Alive.ToArray()).ToArray());
        Time.TimeScale = 1;
        e.Seconds(EffectSpawner.LifetimeOf(AnimWin.Instance.WinEffect!));
        Assert.True(win.IsDestroyed);
    }
}
