/*
 * Builds the game's particle effects in code and wires them to the components that spawn them.
 * Install creates one host object, adds the spawner components and gives each its own templates,
 * parented under that host. A builder first asks Root for an inactive object, then calls Layer
 * once per particle system, then sets that system's timing, shape, motion and colours. Puffs,
 * PickupGlow, Shockwave and Flash hold layer setups that are needed more than once. Timing ties
 * the layers together: emission delay plus particle lifetime has to fit inside the longest
 * lifetime in the same template, so changing one number can cut another layer short.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>
/// The particle effects the spawners copy: each builder returns an inactive template (a root
/// object with one system per layer as children); a copy plays by itself when activated.
/// Sizes and speeds are world units (the view is 10 units high). Every layer emits within its
/// template's longest start lifetime, because the spawners remove a copy after that lifetime.
/// </summary>
public static class EffectTemplates
{
    // effects draw over the course and the hero; behind-the-hero layers go farther in z instead
    const int Order = 60;

    /// <summary>One object carrying all seven spawners, each wired to fresh templates kept under it.</summary>
    public static GameObject Install(Transform? parent)
    {
        // The host itself stays active; only the templates below it are switched off, one by one,
        // in Root. Deactivating the host instead would also stop the spawner components that sit
        // on it.
        var host = new GameObject("Effects", parent);
        var t = host.Transform;
        var mort = host.AddComponent<AnimMort>();
        mort.smokeEffect = Smoke(t);
        mort.fireEffect = Fire(t);
        var win = host.AddComponent<AnimWin>();
        win.WinEffect = Win(t);
        var entrer = host.AddComponent<AnimEntrerBonus>();
        entrer.auraviolette = VioletAura(t);
        entrer.fondnoir = DarkBackdrop(t);
        var mortBonus = host.AddComponent<AnimMortBonus>();
        // The aura and the backdrop are built a second time here, so the two spawners that use
        // them hold separate objects and a change to one template does not reach the other.
        mortBonus.auraviolette = VioletAura(t);
        mortBonus.fondnoir = DarkBackdrop(t);
        var meteor = host.AddComponent<AnimMetorExplosion>();
        meteor.explosiongros = MeteorExplosion(t);
        var temps = host.AddComponent<Animbufftemps>();
        temps.brillantbuff = TimeSlowGlow(t);
        var big = host.AddComponent<Animdisbuffbig>();
        big.brillantdisbuff = GrowGlow(t);
        return host;
    }

    /// <summary>Death: grey-brown puffs that rise, swell and thin out.</summary>
    public static GameObject Smoke(Transform? parent)
    {
        var root = Root("smokeEffect", parent);
        Puffs(Layer(root, null, "smoke", 12, Order), 12, 0f, 2.2f);
        // a second wave a moment later keeps the cloud from looking stamped
        Puffs(Layer(root, "late", "smoke", 6, Order), 6, 0.12f, 2.0f);
        return root;
    }

    /// <summary>
    /// Sets up one wave of smoke on a layer the caller has just made. The shortest lifetime is life
    /// minus 0.8, so life has to stay above 0.8: 2.2 gives 1.4 to 2.2 seconds, 2.0 gives 1.2 to
    /// 2.0. Pass the same n as the layer's particle cap.
    /// </summary>
    static void Puffs(ParticleSystem ps, int n, float at, float life)
    {
        ps.StartLifetime = life; ps.StartLifetimeMin = life - 0.8f;
        // The late wave starts at 0.12 and lives at most 2.0, so it is gone by 2.12, just inside
        // the 2.2 of the first wave that decides when the copy is removed.
        ps.Bursts = [new(at, n)];
        ps.Shape = EmissionShape.Circle; ps.ShapeRadius = 0.35f;
        // Gravity is a signed vector in this system: a positive y makes smoke and flames rise,
        // while sparks and rock chips get a negative y and fall.
        ps.StartSpeed = new(0.3f, 0.9f); ps.Drag = 1.4f; ps.Gravity = new Vector2(0, 0.55f);
        ps.StartSize = new(0.6f, 1.0f); ps.SizeOverLife = 2.6f; ps.SizeEaseOut = true;
        ps.StartRotation = new(0, 360); ps.RotationSpeed = new(-45, 45);
        ps.StartColor = Hex(0x8C8075FF, 0.9f); ps.StartColor2 = Hex(0xB3A696FF, 0.85f);
        // darkens as it thins, and holds its body before fading
        ps.ColorOverLife = new Color(0.6f, 0.57f, 0.55f, 0.6f);
        ps.FadeIn = 0.08f; ps.FadeOut = 0.5f;
    }

    /// <summary>Death: a flash, a fire burst, flying sparks and a shock wave.</summary>
    public static GameObject Fire(Transform? parent)
    {
        var root = Root("fireEffect", parent);
        // The null name puts this system on the root object itself; the layers that follow become
        // its children.
        var fire = Layer(root, null, "glow_soft", 40, Order + 2, additive: true);
        fire.StartLifetime = 0.8f; fire.StartLifetimeMin = 0.35f;
        fire.Bursts = [new(0f, 40)];
        fire.Shape = EmissionShape.Circle; fire.ShapeRadius = 0.15f;
        fire.StartSpeed = new(1.2f, 4.2f); fire.Drag = 3.2f; fire.Gravity = new Vector2(0, 0.6f);
        fire.StartSize = new(0.35f, 0.7f); fire.SizeOverLife = 0.4f;
        // additive flames pile up to white; keep each one thin so the burst stays orange
        fire.StartColor = Hex(Palette.Hex.MeteorHot, 0.55f); fire.StartColor2 = Hex(Palette.Hex.FireOrange, 0.6f);
        fire.ColorOverLife = new Color(1f, 0.45f, 0.2f, 0f);

        var sparks = Layer(root, "sparks", "spark", 28, Order + 3, additive: true);
        // The sparks live longest in this template, 1.0 against 0.8 for the flames on the root.
        // Shortening them also shortens the time the whole copy is kept.
        sparks.StartLifetime = 1.0f; sparks.StartLifetimeMin = 0.5f;
        sparks.Bursts = [new(0f, 28)];
        sparks.StartSpeed = new(3f, 7f); sparks.Drag = 1.8f; sparks.Gravity = new Vector2(0, -2.2f);
        sparks.StartSize = new(0.14f, 0.26f); sparks.SizeOverLife = 0.3f;
        sparks.StartRotation = new(0, 90); sparks.RotationSpeed = new(-180, 180);
        sparks.StartColor = Hex(Palette.Hex.FireCore); sparks.StartColor2 = Hex(Palette.Hex.GrowGold);
        sparks.ColorOverLife = new Color(1f, 0.55f, 0.25f, 0f);

        // Both helpers add a single short-lived particle, 0.5 and 0.25 seconds, well within the
        // sparks' 1.0.
        Shockwave(root, Hex(Palette.Hex.FireOrange, 0.85f), 0.35f, 9f, 0.5f);
        Flash(root, Hex(Palette.Hex.MeteorHot, 0.45f), 2.0f, 0.25f);
        return root;
    }

    /// <summary>Level won: gold rays and cyan motes bursting out, a ring, and sparkles lingering around.</summary>
    public static GameObject Win(Transform? parent)
    {
        var root = Root("WinEffect", parent);
        var rays = Layer(root, null, "spark", 36, Order + 3, additive: true);
        // These 1.8 seconds are the longest lifetime here and leave room for the sparkles, which
        // go on being emitted after the opening burst.
        rays.StartLifetime = 1.8f; rays.StartLifetimeMin = 1.0f;
        rays.Bursts = [new(0f, 36)];
        rays.Shape = EmissionShape.Ring; rays.ShapeRadius = 0.15f;
        rays.StartSpeed = new(3.5f, 6.5f); rays.Drag = 2.4f;
        rays.StartSize = new(0.3f, 0.55f); rays.SizeOverLife = 0.25f;
        rays.StartRotation = new(0, 90); rays.RotationSpeed = new(-120, 120);
        rays.StartColor = Hex(Palette.Hex.ShardGold); rays.StartColor2 = Hex(Palette.Hex.ShardLight);
        rays.ColorOverLife = Color.White.WithAlpha(0f);

        var motes = Layer(root, "motes", "glow_soft", 30, Order + 2, additive: true);
        motes.StartLifetime = 1.6f; motes.StartLifetimeMin = 0.8f;
        motes.Bursts = [new(0f, 30)];
        motes.StartSpeed = new(1.5f, 4.2f); motes.Drag = 2f; motes.Gravity = new Vector2(0, -0.5f);
        motes.StartSize = new(0.18f, 0.34f); motes.SizeOverLife = 0.4f;
        motes.StartColor = Hex(Palette.Hex.UiAccent); motes.StartColor2 = Hex(Palette.Hex.AtmoCyan);
        motes.ColorOverLife = Color.White.WithAlpha(0f);

        var sparkles = Layer(root, "sparkles", "spark", 26, Order + 4, additive: true);
        sparkles.StartLifetime = 0.8f; sparkles.StartLifetimeMin = 0.4f;
        // Emission runs for 0.9 seconds and a sparkle lives up to 0.8, so the last one ends by
        // 1.7, inside the 1.8 of the rays. At 28 per second that makes about 25 sparkles, just
        // under the cap of 26; raise the cap together with the rate or the duration.
        sparkles.Duration = 0.9f; sparkles.RateOverTime = 28f;
        sparkles.Shape = EmissionShape.Circle; sparkles.ShapeRadius = 1.5f;
        sparkles.StartSpeed = new(0f, 0.3f);
        sparkles.StartSize = new(0.18f, 0.38f); sparkles.SizeOverLife = 0.2f;
        sparkles.StartColor = Color.White; sparkles.StartColor2 = Hex(Palette.Hex.StarGold);
        sparkles.FadeIn = 0.3f;

        Shockwave(root, Hex(Palette.Hex.UiAccent, 0.8f), 0.4f, 10f, 0.7f);
        Flash(root, Hex(Palette.Hex.ShardLight, 0.6f), 3f, 0.4f);
        return root;
    }

    /// <summary>Into the dimension: violet light swirling inwards around an imploding ring.</summary>
    public static GameObject VioletAura(Transform? parent)
    {
        var root = Root("auraviolette", parent);
        var swirl = Layer(root, null, "glow_soft", 56, Order + 2, additive: true);
        swirl.StartLifetime = 1.5f; swirl.StartLifetimeMin = 0.9f;
        // The two bursts add up to 56, which is exactly the layer's cap. The second one, at 0.2,
        // still falls inside the 0.25 second duration that Layer sets.
        swirl.Bursts = [new(0f, 40), new(0.2f, 16)];
        swirl.Shape = EmissionShape.Ring; swirl.ShapeRadius = 1.3f;
        // A negative speed sends motes from the ring towards its centre while the orbit speed
        // turns them. The fastest and longest-lived covers 0.7 * 1.5 = 1.05 units, less than the
        // radius of 1.3, so the swirl closes in without shooting out on the other side.
        swirl.StartSpeed = new(-0.7f, -0.25f); swirl.OrbitSpeed = 220f;
        swirl.StartSize = new(0.2f, 0.38f); swirl.SizeOverLife = 0.4f;
        swirl.StartColor = Hex(Palette.Hex.PortalViolet); swirl.StartColor2 = Hex(Palette.Hex.PortalPink);
        swirl.ColorOverLife = Color.White.WithAlpha(0f);
        swirl.FadeIn = 0.15f;

        var sparks = Layer(root, "sparks", "spark", 24, Order + 3, additive: true);
        sparks.StartLifetime = 1.2f; sparks.StartLifetimeMin = 0.6f;
        sparks.Bursts = [new(0f, 24)];
        sparks.Shape = EmissionShape.Ring; sparks.ShapeRadius = 0.9f;
        // The range spans zero, so some sparks drift inwards and others outwards while they
        // circle.
        sparks.StartSpeed = new(-0.4f, 0.3f); sparks.OrbitSpeed = 300f;
        sparks.StartSize = new(0.16f, 0.3f); sparks.SizeOverLife = 0.3f;
        sparks.StartColor = Hex(Palette.Hex.PortalPink); sparks.StartColor2 = Color.White;
        sparks.FadeIn = 0.2f; sparks.FadeOut = 0.4f;

        var glow = Layer(root, "glow", "glow_soft", 1, Order + 1, additive: true);
        // This single particle keeps the template's longest lifetime at 1.7. The second swirl
        // burst needs just that much, 0.2 + 1.5, so a shorter glow would let the copy be removed
        // while motes are still visible.
        glow.StartLifetime = 1.7f;
        glow.Bursts = [new(0f, 1)];
        // A plain number in place of a range gives one fixed value; here the glow stays where it
        // was emitted.
        glow.StartSpeed = 0f;
        glow.StartSize = 2.2f; glow.SizeOverLife = 1.45f;
        glow.StartColor = Hex(Palette.Hex.PortalViolet, 0.5f);
        glow.FadeIn = 0.2f; glow.FadeOut = 0.5f;

        // shrinks instead of spreading: the hero is being pulled in
        var ring = Layer(root, "ring", "ring", 1, Order + 2, additive: true);
        ring.StartLifetime = 0.8f;
        ring.Bursts = [new(0f, 1)];
        ring.StartSpeed = 0f;
        ring.StartSize = 3.2f; ring.SizeOverLife = 0.1f; ring.SizeEaseOut = true;
        ring.StartColor = Hex(Palette.Hex.PortalPink, 0.85f);
        ring.ColorOverLife = Color.White.WithAlpha(0.2f);
        return root;
    }

    /// <summary>A dark violet disc that fades in and out behind the aura, with a few slow motes.</summary>
    public static GameObject DarkBackdrop(Transform? parent)
    {
        var root = Root("fondnoir", parent);
        // Not additive, because adding light can only brighten and this disc has to darken what
        // lies behind it. Order - 10 gives 50, below the aura's layers, which start at 61.
        var disc = Layer(root, null, "glow_soft", 2, Order - 10);
        disc.StartLifetime = 1.8f;
        disc.Bursts = [new(0f, 2)];
        disc.StartSpeed = 0f;
        disc.StartSize = new(4.2f, 4.8f); disc.SizeOverLife = 1.3f;
        disc.StartColor = Hex(Palette.Hex.DimensionBottom, 0.92f); disc.StartColor2 = Hex(Palette.Hex.DimensionMid, 0.9f);
        disc.FadeIn = 0.25f; disc.FadeOut = 0.45f;

        // One step above the disc, so the motes show against it, yet still below the aura. Their
        // negative orbit speed turns them against the aura's swirl.
        var motes = Layer(root, "motes", "glow_soft", 10, Order - 9, additive: true);
        motes.StartLifetime = 1.6f; motes.StartLifetimeMin = 1.0f;
        motes.Bursts = [new(0f, 10)];
        motes.Shape = EmissionShape.Circle; motes.ShapeRadius = 1.6f;
        motes.StartSpeed = new(0.05f, 0.25f); motes.OrbitSpeed = -40f;
        motes.StartSize = new(0.12f, 0.22f);
        motes.StartColor = Hex(Palette.Hex.NebulaViolet, 0.8f);
        motes.FadeIn = 0.35f; motes.FadeOut = 0.4f;
        return root;
    }

    /// <summary>A struck meteor: a fireball, spinning rock chips, sparks, dark smoke and a shock wave.</summary>
    public static GameObject MeteorExplosion(Transform? parent)
    {
        var root = Root("explosiongros", parent);
        var fire = Layer(root, null, "glow_soft", 36, Order + 2, additive: true);
        fire.StartLifetime = 0.9f; fire.StartLifetimeMin = 0.4f;
        fire.Bursts = [new(0f, 36)];
        fire.Shape = EmissionShape.Circle; fire.ShapeRadius = 0.2f;
        fire.StartSpeed = new(1f, 3.5f); fire.Drag = 2.6f;
        fire.StartSize = new(0.35f, 0.7f); fire.SizeOverLife = 1.5f; fire.SizeEaseOut = true;
        fire.StartColor = Hex(Palette.Hex.MeteorHot, 0.55f); fire.StartColor2 = Hex(Palette.Hex.FireOrange, 0.6f);
        fire.ColorOverLife = new Color(1f, 0.3f, 0.1f, 0f);

        // The chips use the rock sprite when the catalogue has it and the smoke sprite otherwise.
        // The check is made here because Layer would only leave the sprite empty for an unknown
        // name.
        var debris = Layer(root, "debris", SpriteCatalog.Contains("asteroid0") ? "asteroid0" : "smoke", 18, Order + 1);
        // The longest lifetime of the explosion; the delayed smoke below is measured against it.
        debris.StartLifetime = 1.6f; debris.StartLifetimeMin = 0.9f;
        debris.Bursts = [new(0f, 18)];
        debris.Shape = EmissionShape.Circle; debris.ShapeRadius = 0.25f;
        debris.StartSpeed = new(2f, 5f); debris.Drag = 0.9f; debris.Gravity = new Vector2(0, -1.5f);
        debris.StartSize = new(0.1f, 0.24f);
        debris.StartRotation = new(0, 360); debris.RotationSpeed = new(-360, 360);
        debris.StartColor = Hex(Palette.Hex.RockHighlight); debris.StartColor2 = Hex(Palette.Hex.RockWarm);
        // The alpha stays at 1 so that the chips darken without turning transparent on the way;
        // FadeOut alone makes them vanish. The additive layers around them run to alpha 0 instead.
        debris.ColorOverLife = new Color(0.45f, 0.38f, 0.34f, 1f);
        debris.FadeOut = 0.35f;

        var sparks = Layer(root, "sparks", "spark", 24, Order + 3, additive: true);
        sparks.StartLifetime = 0.9f; sparks.StartLifetimeMin = 0.4f;
        sparks.Bursts = [new(0f, 24)];
        sparks.StartSpeed = new(3f, 7f); sparks.Drag = 1.6f; sparks.Gravity = new Vector2(0, -2f);
        sparks.StartSize = new(0.12f, 0.22f); sparks.SizeOverLife = 0.3f;
        sparks.RotationSpeed = new(-180, 180);
        sparks.StartColor = Hex(Palette.Hex.MeteorHot); sparks.StartColor2 = Hex(Palette.Hex.FireOrange);
        sparks.ColorOverLife = new Color(1f, 0.5f, 0.3f, 0f);

        var smoke = Layer(root, "smoke", "smoke", 10, Order);
        smoke.StartLifetime = 1.5f; smoke.StartLifetimeMin = 1.0f;
        // Starts slightly after the fireball and is over by 0.05 + 1.5 = 1.55 seconds, just before
        // the 1.6 of the debris.
        smoke.Bursts = [new(0.05f, 10)];
        smoke.Shape = EmissionShape.Circle; smoke.ShapeRadius = 0.3f;
        smoke.StartSpeed = new(0.3f, 1f); smoke.Drag = 1.2f; smoke.Gravity = new Vector2(0, 0.4f);
        smoke.StartSize = new(0.5f, 0.9f); smoke.SizeOverLife = 2.4f; smoke.SizeEaseOut = true;
        smoke.StartRotation = new(0, 360); smoke.RotationSpeed = new(-40, 40);
        smoke.StartColor = Hex(0x4A3F38FF, 0.7f); smoke.StartColor2 = Hex(0x6B5B4EFF, 0.6f);
        smoke.ColorOverLife = Color.White.WithAlpha(0f);
        smoke.FadeIn = 0.1f;

        Shockwave(root, Hex(Palette.Hex.MeteorHot, 0.8f), 0.4f, 7f, 0.45f);
        return root;
    }

    /// <summary>The time-slow pick-up's glow: blue sparkles shimmering up around a soft halo.</summary>
    public static GameObject TimeSlowGlow(Transform? parent) =>
        PickupGlow("brillantbuff", parent, Palette.Hex.TimeBlue, Palette.Hex.TimeSky);

    /// <summary>The grow pick-up's glow, in gold.</summary>
    public static GameObject GrowGlow(Transform? parent) =>
        PickupGlow("brillantdisbuff", parent, Palette.Hex.GrowOrange, Palette.Hex.GrowGold);

    /// <summary>
    /// Shared body of the two pick-up glows, which differ only in object name and colours. The main
    /// colour tints the halo, the light one the shimmer, and the motes range between both.
    /// </summary>
    static GameObject PickupGlow(string name, Transform? parent, uint main, uint light)
    {
        var root = Root(name, parent);
        var halo = Layer(root, null, "glow_soft", 1, Order + 1, additive: true);
        // The halo sets the template's longest lifetime, and the shimmer uses it up completely:
        // 0.6 seconds of emission plus up to 0.8 of life is exactly 1.4. Lengthen this value
        // before extending either of those.
        halo.StartLifetime = 1.4f;
        halo.Bursts = [new(0f, 1)];
        halo.StartSpeed = 0f;
        halo.StartSize = 1.6f; halo.SizeOverLife = 1.4f;
        halo.StartColor = Hex(main, 0.55f);
        halo.FadeIn = 0.25f; halo.FadeOut = 0.5f;

        var shimmer = Layer(root, "shimmer", "spark", 30, Order + 3, additive: true);
        shimmer.StartLifetime = 0.8f; shimmer.StartLifetimeMin = 0.4f;
        // The opening burst and the steady rate work together: 10 at once plus 30 * 0.6 = 18 more
        // make 28, within the cap of 30.
        shimmer.Duration = 0.6f; shimmer.RateOverTime = 30f; shimmer.Bursts = [new(0f, 10)];
        shimmer.Shape = EmissionShape.Circle; shimmer.ShapeRadius = 0.6f;
        shimmer.StartSpeed = new(0.1f, 0.5f); shimmer.Gravity = new Vector2(0, 0.4f);
        shimmer.StartSize = new(0.18f, 0.4f); shimmer.SizeOverLife = 0.2f;
        shimmer.StartRotation = new(0, 90);
        shimmer.StartColor = Hex(light); shimmer.StartColor2 = Color.White;
        shimmer.FadeIn = 0.3f;

        var motes = Layer(root, "motes", "glow_soft", 16, Order + 2, additive: true);
        motes.StartLifetime = 1.2f; motes.StartLifetimeMin = 0.8f;
        motes.Bursts = [new(0f, 16)];
        motes.Shape = EmissionShape.Ring; motes.ShapeRadius = 0.45f;
        motes.StartSpeed = new(0.4f, 0.9f); motes.Drag = 1f; motes.OrbitSpeed = 90f;
        motes.StartSize = new(0.08f, 0.16f);
        motes.StartColor = Hex(main); motes.StartColor2 = Hex(light);
        motes.ColorOverLife = Color.White.WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// The hero's halo inside the dimension (the hero's <c>particulemonde</c>): violet motes circling
    /// it for as long as it is shown. Put it under the hero; it starts hidden.
    /// </summary>
    public static GameObject DimensionHalo(Transform hero)
    {
        // Unlike the spawners' templates, this object is meant to be shown itself, so it is
        // parented to the hero and the caller has to activate it.
        var root = Root("particulemonde", hero);
        var motes = Layer(root, null, "glow_soft", 40, Order + 1, additive: true);
        // Looping replaces the one-shot behaviour the other effects rely on, so no lifetime limits
        // how long the halo lasts. At 26 per second and at most 1.3 seconds each, about 34 motes
        // are alive together, below the cap of 40.
        motes.Looping = true;
        motes.Duration = 1f;
        motes.RateOverTime = 26f;
        // Local space makes the motes move along with the hero; simulated in world space they
        // would be left behind as a trail.
        motes.Space = SimulationSpace.Local;
        motes.StartLifetime = 1.3f; motes.StartLifetimeMin = 0.8f;
        motes.Shape = EmissionShape.Ring; motes.ShapeRadius = 0.55f;
        motes.StartSpeed = new(0.05f, 0.25f); motes.OrbitSpeed = 70f;
        motes.StartSize = new(0.1f, 0.22f); motes.SizeOverLife = 0.5f;
        motes.StartColor = Hex(Palette.Hex.PortalViolet); motes.StartColor2 = Hex(Palette.Hex.PortalPink);
        motes.FadeIn = 0.3f; motes.FadeOut = 0.4f;
        return root;
    }

    // ---- building blocks ----

    static void Shockwave(GameObject root, Color color, float size, float grow, float life)
    {
        // One ring particle that stands still and only grows while it fades. The life passed in
        // must not exceed the longest lifetime of the calling template: the callers use 0.5 of
        // 1.0, 0.7 of 1.8 and 0.45 of 1.6.
        var ring = Layer(root, "shockwave", "ring", 1, Order + 1, additive: true);
        ring.StartLifetime = life;
        ring.Bursts = [new(0f, 1)];
        ring.StartSpeed = 0f;
        ring.StartSize = size; ring.SizeOverLife = grow; ring.SizeEaseOut = true;
        ring.StartColor = color;
        ring.ColorOverLife = Color.White.WithAlpha(0f);
    }

    /// <summary>
    /// Adds a single bright particle at Order + 4, the highest order used here, so the flash covers
    /// the other light of its effect. It relies on being short: the callers pass 0.25 and 0.4
    /// seconds.
    /// </summary>
    static void Flash(GameObject root, Color color, float size, float life)
    {
        var flash = Layer(root, "flash", "glow_soft", 1, Order + 4, additive: true);
        flash.IsFlash = true;
        flash.StartLifetime = life;
        flash.Bursts = [new(0f, 1)];
        flash.StartSpeed = 0f;
        flash.StartSize = size; flash.SizeOverLife = 1.4f;
        flash.StartColor = color;
        flash.ColorOverLife = Color.White.WithAlpha(0f);
    }

    /// <summary>
    /// First step of each builder. The object comes back inactive and stays so, which lets the
    /// caller add and configure systems in any order before a copy is activated.
    /// </summary>
    static GameObject Root(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        // inactive before any system is added, so nothing plays on the template itself
        go.SetActive(false);
        return go;
    }

    /// <summary>A one-shot system on the root (name null) or on a child layer.</summary>
    static ParticleSystem Layer(GameObject root, string? name, string sprite, int max, int order, bool additive = false)
    {
        // Each builder passes null just once; a second null would put two particle systems on the
        // same object.
        var host = name == null ? root : new GameObject(name, root.Transform);
        var ps = host.AddComponent<ParticleSystem>();
        // An unknown sprite name yields an empty sprite instead of a lookup, so an effect can
        // still be built when its art has not been registered.
        ps.Sprite = SpriteCatalog.Contains(sprite) ? SpriteCatalog.Get(sprite) : null;
        ps.MaxParticles = max;
        ps.SortingOrder = order;
        ps.Additive = additive;
        // Long enough for the burst times in use, the latest being 0.2. Layers that emit at a
        // steady rate set their own duration afterwards, so this default has to be assigned before
        // the builder's own settings.
        ps.Duration = 0.25f;
        return ps;
    }

    /// <summary>
    /// The alpha argument replaces the one packed into the number: 0x8C8075FF with 0.9 comes out at
    /// 0.9, and leaving the argument out gives a fully opaque colour whatever the last two digits
    /// say.
    /// </summary>
    static Color Hex(uint rrggbbaa, float alpha = 1f) => Color.FromHex(rrggbbaa, hasAlpha: true).WithAlpha(alpha);
}
