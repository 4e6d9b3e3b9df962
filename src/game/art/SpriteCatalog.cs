using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>
/// Every sprite of the game, drawn by code the first time it is asked for and kept.
/// Gameplay sprites use 64 px per world unit, planets and the end gate 32.
/// World outlines are in world units with y up, centred on the sprite's pivot, at scale 1.
/// </summary>
public static class SpriteCatalog
{
    public const float PixelsPerUnit = 64f;
    public const int HeroSkinCount = HeroArt.Skins;
    public const int HeroFrameCount = HeroArt.Frames;
    public const int AsteroidCount = RockArt.AsteroidCount;
    public const int PlanetCount = 4;
    public const int FragmentCount = RockArt.FragmentCount;

    // a name that is another sprite under a second name (an animation's first frame)
    [KeptAcrossRuns("a fixed table, read by the art made beside the boot while the boot resets the rest")]
    static readonly Dictionary<string, string> aliases = new();
    [KeptAcrossRuns("a fixed table, read by the art made beside the boot while the boot resets the rest")]
    static readonly Dictionary<string, Maker> makers = BuildMakers();
    [KeptAcrossRuns("generated art, made once per process")]
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> cache = new();
    static readonly string[] names = makers.Keys.ToArray();
    static readonly string[] drawn = names.Where(n => !aliases.ContainsKey(n)).ToArray();

    public static IReadOnlyList<string> Names => names;

    /// <summary>The names that are drawn (every name but the second names of another sprite).</summary>
    public static IReadOnlyList<string> DrawnNames => drawn;

    /// <summary>Draws a sprite afresh, keeping nothing: safe on any thread.</summary>
    public static Sprite Make(string name) => makers[name].Draw();

    /// <summary>The sprite <see cref="Make"/> draws, by its size and pivot alone (<see cref="Sprite.SizeOnly"/>): safe on any thread.</summary>
    public static Sprite Measure(string name) => makers[name].Measure();

    /// <summary>
    /// How a sprite is made: drawn, or measured (its size without its pixels). A sprite whose
    /// pixels the game reads (not only shows) is drawn either way.
    /// </summary>
    internal sealed record Maker(Func<Sprite> Draw, Func<Sprite> Measure)
    {
        public static Maker Of(string name, Func<Canvas32> draw, float ppu, bool dither = false, Vector2? pivot = null) =>
            new(() => draw().ToSprite(name, ppu, pivot, dither), () => Sized(name, draw, ppu, pivot));

        public static Maker Read(string name, Func<Canvas32> draw, float ppu)
        {
            Func<Sprite> make = () => draw().ToSprite(name, ppu);
            return new(make, make);
        }
    }

    static Sprite Sized(string name, Func<Canvas32> draw, float ppu, Vector2? pivot = null)
    {
        var (w, h) = Canvas32.SizeOf(draw);
        return Sprite.SizeOnly(name, w, h, ppu, pivot);
    }

    /// <summary>A picture made on its first use outside the catalogue: drawn, or only measured in a process that shows nothing.</summary>
    public static Sprite Picture(string name, float ppu, Func<Canvas32> draw) =>
        ArtPreload.SizesOnly ? Sized(name, draw, ppu) : draw().ToSprite(name, ppu);

    /// <summary>Takes sprites drawn elsewhere (beside the main thread, or read back from the disk).</summary>
    internal static void Adopt(IReadOnlyList<Sprite> sprites)
    {
        foreach (var s in sprites) cache.TryAdd(s.Name, s);
    }

    /// <summary>Half-axes of the hero's body ellipse in world units at scale 1 (before the game's own scaling).</summary>
    public static Vector2 HeroBodyRadii => new(HeroArt.BodyRx / PixelsPerUnit, HeroArt.BodyRy / PixelsPerUnit);

    public static Sprite Get(string name)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        if (ArtPreload.Pending && ArtPreload.Complete() && cache.TryGetValue(name, out s)) return s;
        if (!makers.TryGetValue(name, out var make)) throw new KeyNotFoundException($"no sprite named '{name}'");
        s = ArtPreload.SizesOnly ? make.Measure() : make.Draw();
        cache[name] = s;
        return s;
    }

    public static bool Contains(string name) => makers.ContainsKey(name);

    public static void WarmUp()
    {
        foreach (var n in names) Get(n);
    }

    /// <summary>Asteroid silhouette: not convex (its dents are shallow, under 0.035 units deep).</summary>
    public static IReadOnlyList<Vector2> AsteroidOutline(int shape) => RockArt.AsteroidOutline(Check(shape, AsteroidCount));

    /// <summary>Convex hull of <see cref="AsteroidOutline"/>, counter-clockwise, for colliders.</summary>
    public static IReadOnlyList<Vector2> AsteroidHull(int shape) => Hull(AsteroidOutline(shape));

    /// <summary>Fragment silhouette, not convex.</summary>
    public static IReadOnlyList<Vector2> FragmentOutline(int index) => RockArt.FragmentOutline(Check(index, FragmentCount));

    /// <summary>Convex hull of <see cref="FragmentOutline"/>, counter-clockwise, for colliders.</summary>
    public static IReadOnlyList<Vector2> FragmentHull(int index) => Hull(FragmentOutline(index));

    [KeptAcrossRuns("a cache of outlines' hulls")]
    static readonly System.Collections.Concurrent.ConcurrentDictionary<IReadOnlyList<Vector2>, Vector2[]> hulls = new(ReferenceEqualityComparer.Instance);

    static Vector2[] Hull(IReadOnlyList<Vector2> outline)
    {
        if (!hulls.TryGetValue(outline, out var h)) hulls[outline] = h = Geometry.ConvexHull(outline);
        return h;
    }

    static int Check(int i, int count) => (uint)i < (uint)count ? i : throw new ArgumentOutOfRangeException(nameof(i), i, $"0..{count - 1}");

    static Dictionary<string, Maker> BuildMakers()
    {
        var m = new Dictionary<string, Maker>();
        void Add(string name, Func<Canvas32> draw, float ppu = PixelsPerUnit, bool dither = false) =>
            m[name] = Maker.Of(name, draw, ppu, dither);

        for (int s = 0; s < HeroArt.Skins; s++)
        {
            int skin = s;
            Add($"hero{skin}", () => HeroArt.Draw(skin, 0));
            // frame 0 is the skin's still picture itself
            m[$"hero{skin}_0"] = new(() => Get($"hero{skin}"), () => Get($"hero{skin}"));
            aliases[$"hero{skin}_0"] = $"hero{skin}";
            for (int f = 1; f < HeroArt.Frames; f++)
            {
                int frame = f;
                Add($"hero{skin}_{frame}", () => HeroArt.Draw(skin, frame));
            }
        }
        for (int i = 0; i < RockArt.AsteroidCount; i++) { int k = i; Add($"asteroid{k}", () => RockArt.Asteroid(k)); }
        m["meteor"] = Maker.Of("meteor", RockArt.Meteor, PixelsPerUnit, pivot: RockArt.MeteorPivot);
        for (int i = 0; i < PlanetCount; i++) { int k = i; Add($"planet{k}", () => RockArt.Planet(k), 32f); }
        for (int i = 0; i < RockArt.FragmentCount; i++) { int k = i; Add($"fragment{k}", () => RockArt.Fragment(k)); }

        Add("disbuffbig", GlowArt.Grow);
        Add("buffpetit", GlowArt.Shrink);
        Add("bonusglisse", GlowArt.Slide);
        Add("bufftemps", GlowArt.TimeSlow);
        Add("buffniveau", GlowArt.Portal);
        Add("pickup", () => GlowArt.Shard(40, 1f));
        Add("glow_soft", GlowArt.SoftGlow);
        Add("spark", GlowArt.Spark);
        Add("smoke", GlowArt.Smoke);
        Add("ring", GlowArt.Ring);

        Add("endline", GlowArt.EndLine, 32f);
        Add("blackhole", GlowArt.BlackHole);
        Add("spinner", RockArt.Spinner);
        Add("shield", GlowArt.Shield);
        Add("fireball", GlowArt.Fireball);

        Add("ui_button", UiArt.Button);
        Add("ui_panel", UiArt.Panel);
        Add("ui_slowbutton", UiArt.SlowButton);
        Add("ui_gauge_bg", UiArt.GaugeBackground);
        Add("ui_gauge_fill", UiArt.GaugeFill);
        Add("icon_music_on", UiArt.MusicOn);
        Add("icon_music_off", UiArt.MusicOff);
        Add("icon_effects_on", UiArt.EffectsOn);
        Add("icon_effects_off", UiArt.EffectsOff);
        Add("icon_shard", () => GlowArt.Shard(48, 0.6f));
        Add("icon_pause", UiArt.Pause);
        Add("pad_a", () => UiArt.PadFace('A'));
        Add("pad_x", () => UiArt.PadFace('X'));
        Add("pad_rt", UiArt.PadTrigger);
        Add("icon_back", UiArt.Back);
        Add("icon_trophy", UiArt.Trophy);
        Add("icon_leaderboard", UiArt.Leaderboard);
        Add("icon_stats", UiArt.Stats);
        Add("icon_shop", UiArt.Shop);
        Add("icon_story", UiArt.Story);
        Add("icon_credits", UiArt.Credits);
        Add("icon_play", UiArt.Play);
        Add("icon_noads", UiArt.NoAds);
        Add("ui_dot", UiArt.Dot);
        Add("ui_level", UiArt.LevelTile);
        Add("white", UiArt.White);
        Add("icon_lock", UiArt.Lock);
        Add("icon_next", UiArt.Next);
        Add("icon_hand", UiArt.Hand);
        Add("icon_previous", UiArt.Previous);

        for (int i = 0; i < 3; i++) { int k = i; Add($"stars{k}", () => SpaceArt.Stars(k)); }
        for (int i = 0; i < 2; i++) { int k = i; Add($"nebula{k}", () => SpaceArt.Nebula(k), dither: true); }
        Add("backdrop", () => SpaceArt.VerticalGradient(Palette.SpaceTop, Palette.SpaceMid, Palette.SpaceBottom), dither: true);
        Add("dimension_backdrop", () => SpaceArt.VerticalGradient(Palette.DimensionTop, Palette.DimensionMid, Palette.DimensionBottom), dither: true);
        return m;
    }
}
