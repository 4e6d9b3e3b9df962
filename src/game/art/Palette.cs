/*
 * Keeps the game's colours in two matching forms: packed 0xRRGGBBAA constants in Palette.Hex and
 * Rgba fields built from them when Palette is first used. A packed value passes through the Rgba
 * constructor, which splits it into bytes, and ToVector4 then turns those into the 0..1 floats
 * that the painting code mixes and shades. The Hex constant is the source of a named colour, so a
 * change there reaches the field too, while a new colour needs a line in both lists. Nothing here
 * changes after initialisation, so the colours can be read from anywhere without an order of
 * calls.
 */
using System.Numerics;

namespace Kessi.Game.Art;

/// <summary>An 8-bit straight-alpha colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    /// <summary>
    /// Each shift brings one channel into the low eight bits and the byte cast drops the rest. For
    /// 0x0E1834DE this gives R 14, G 24, B 52 and A 222. The argument order must stay the reverse
    /// of the shifts in Packed, or a round trip would swap channels.
    /// </summary>
    public Rgba(uint rrggbbaa) : this((byte)(rrggbbaa >> 24), (byte)(rrggbbaa >> 16), (byte)(rrggbbaa >> 8), (byte)rrggbbaa) { }

    /// <summary>0xRRGGBBAA.</summary>
    public uint Packed => (uint)R << 24 | (uint)G << 16 | (uint)B << 8 | A;
    /// <summary>
    /// Dividing by 255 rather than 256 maps a full byte to exactly 1. Alpha is not multiplied into
    /// the colour, so code that blends the result has to apply W itself.
    /// </summary>
    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);
    /// <summary>
    /// The struct is readonly, so this returns a changed copy and leaves the shared palette field
    /// as it was.
    /// </summary>
    public Rgba WithAlpha(byte a) => this with { A = a };
}

/// <summary>
/// The game's colours (see STYLE.md for their roles). <see cref="Hex"/> holds them packed as
/// 0xRRGGBBAA for interface code; the fields of the same name are the same colours.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Constants rather than fields, so they can stand in tables and other constant expressions and
    /// do not depend on static initialisation order. The nested names repeat the outer ones: inside
    /// Palette the bare name means the Rgba field and the Hex prefix selects the packed value.
    /// </summary>
    public static class Hex
    {
        // space
        public const uint SpaceTop = 0x141D45FF;
        public const uint SpaceMid = 0x0A1029FF;
        public const uint SpaceBottom = 0x04050CFF;
        public const uint DimensionTop = 0x3B1763FF;
        public const uint DimensionMid = 0x1C0B36FF;
        public const uint DimensionBottom = 0x080410FF;
        public const uint NebulaBlue = 0x2C56B8FF;
        public const uint NebulaViolet = 0x7440B5FF;
        public const uint NebulaTeal = 0x1B8C92FF;
        public const uint NebulaRose = 0xA33E86FF;
        public const uint StarWhite = 0xF4F6FFFF;
        public const uint StarBlue = 0xB4CCFFFF;
        public const uint StarGold = 0xFFE4B0FF;

        // rock: hazards
        public const uint RockHighlight = 0xC2B29CFF;
        public const uint RockLight = 0x9C8B78FF;
        /// <summary>
        /// Base tone of Relief.RockAlbedo, which mixes it towards RockLight and then RockWarm;
        /// changing it shifts the asteroids, the meteor and the spinner together.
        /// </summary>
        public const uint RockMid = 0x76665AFF;
        public const uint RockDark = 0x4D4239FF;
        public const uint RockShadow = 0x2A231FFF;
        public const uint RockOutline = 0x171210FF;
        public const uint RockWarm = 0x8A6A50FF;
        public const uint MeteorFire = 0xFF5A1FFF;
        public const uint MeteorHot = 0xFFD37AFF;

        // planets
        public const uint PlanetRust = 0xC8693FFF;
        public const uint PlanetRustDark = 0x6E2E22FF;
        public const uint PlanetOcean = 0x2A7FA6FF;
        public const uint PlanetLand = 0x66B36FFF;
        public const uint PlanetGasLight = 0xE8C48DFF;
        public const uint PlanetGasDark = 0xA5633CFF;
        public const uint PlanetMoon = 0x938BB0FF;
        public const uint PlanetMoonDark = 0x47425FFF;
        /// <summary>
        /// The Atmo colours are stored packed in RockArt.Planets and tint both the outer halo and
        /// the glow inside the planet's edge.
        /// </summary>
        public const uint AtmoWarm = 0xFFAE7AFF;
        public const uint AtmoCyan = 0x8CE6FFFF;
        public const uint AtmoGold = 0xFFE0A3FF;
        public const uint AtmoViolet = 0xC6B3FFFF;
        /// <summary>
        /// Blended into the deepest rock layers of the planet fragments, so it shows near their
        /// underside.
        /// </summary>
        public const uint Mantle = 0x5A2A22FF;

        // pick-ups: bright, saturated, glowing
        public const uint GrowOrange = 0xFF9419FF;
        public const uint GrowGold = 0xFFD84AFF;
        public const uint ShrinkMagenta = 0xF23A9EFF;
        public const uint ShrinkPink = 0xFF9BD2FF;
        public const uint SlideGreen = 0x22D97FFF;
        public const uint SlideMint = 0xA6FFD2FF;
        public const uint TimeBlue = 0x2E86FFFF;
        public const uint TimeSky = 0x9CD2FFFF;
        public const uint PortalViolet = 0x9446FFFF;
        public const uint PortalPink = 0xE98BFFFF;
        public const uint ShardGold = 0xFFC53AFF;
        public const uint ShardLight = 0xFFF2B8FF;
        public const uint ShardDeep = 0xC9780FFF;
        public const uint FireCore = 0xFFF6D6FF;
        public const uint FireOrange = 0xFF8A1FFF;
        public const uint FireRed = 0xE0301AFF;

        // hero skins: body colour, then the colour of the skin's feature
        public const uint Hero0 = 0x47E6FFFF;
        public const uint Hero0Feature = 0xFFFFFFFF;
        public const uint Hero1 = 0x8EEA7CFF;
        public const uint Hero1Feature = 0xFFD27AFF;
        public const uint Hero2 = 0xFF8240FF;
        public const uint Hero2Feature = 0xFFD040FF;
        public const uint Hero3 = 0xB487FFFF;
        public const uint Hero3Feature = 0xDDF3FFFF;
        public const uint Hero4 = 0x4F66F5FF;
        public const uint Hero4Feature = 0xFFF0B8FF;
        public const uint Hero5 = 0xD2FFF4FF;
        public const uint Hero5Feature = 0x9FE8FFFF;
        /// <summary>
        /// Eye and blush have one value for all skins, unlike the body and feature pairs above,
        /// which are numbered by skin.
        /// </summary>
        public const uint HeroEye = 0x121734FF;
        public const uint HeroBlush = 0xFF6F9CFF;

        // effects
        public const uint HoleAccretion = 0xFFA24AFF;
        public const uint HoleViolet = 0xA45CFFFF;
        public const uint HoleCore = 0x020207FF;
        public const uint Shield = 0xE6FAFFFF;
        public const uint Smoke = 0xB9BECCFF;

        // interface
        public const uint UiText = 0xF3EFE6FF;
        public const uint UiTextDim = 0xA6AEC6FF;
        public const uint UiAccent = 0x3FE0FFFF;
        /// <summary>
        /// Translucent: alpha 0xDE is 222 of 255, about 87% opaque, so what lies behind a panel
        /// shows through faintly.
        /// </summary>
        public const uint UiPanel = 0x0E1834DE;
        /// <summary>
        /// Alpha 0xEB is 235 of 255, about 92%, a little denser than UiPanel.
        /// </summary>
        public const uint UiPanelLight = 0x1C2D5EEB;
        /// <summary>
        /// The same red, green and blue as UiAccent at 40% alpha (0x66 is 102 of 255). The two are
        /// separate literals, so a new accent has to be entered in both.
        /// </summary>
        public const uint UiPanelEdge = 0x3FE0FF66;
        /// <summary>
        /// Equal to ShardGold but not linked to it; changing one leaves the other as it is.
        /// </summary>
        public const uint UiGold = 0xFFC53AFF;
        public const uint UiDanger = 0xFF5C5CFF;
        public const uint UiSuccess = 0x5CE59AFF;
    }

    /// <summary>
    /// Every field in these groups reads a compile-time constant, so the declarations can be
    /// reordered without one seeing another uninitialised.
    /// </summary>
    public static readonly Rgba SpaceTop = new(Hex.SpaceTop), SpaceMid = new(Hex.SpaceMid), SpaceBottom = new(Hex.SpaceBottom);
    public static readonly Rgba DimensionTop = new(Hex.DimensionTop), DimensionMid = new(Hex.DimensionMid), DimensionBottom = new(Hex.DimensionBottom);
    public static readonly Rgba NebulaBlue = new(Hex.NebulaBlue), NebulaViolet = new(Hex.NebulaViolet), NebulaTeal = new(Hex.NebulaTeal), NebulaRose = new(Hex.NebulaRose);
    public static readonly Rgba StarWhite = new(Hex.StarWhite), StarBlue = new(Hex.StarBlue), StarGold = new(Hex.StarGold);

    public static readonly Rgba RockHighlight = new(Hex.RockHighlight), RockLight = new(Hex.RockLight), RockMid = new(Hex.RockMid);
    public static readonly Rgba RockDark = new(Hex.RockDark), RockShadow = new(Hex.RockShadow), RockOutline = new(Hex.RockOutline), RockWarm = new(Hex.RockWarm);
    public static readonly Rgba MeteorFire = new(Hex.MeteorFire), MeteorHot = new(Hex.MeteorHot);

    public static readonly Rgba PlanetRust = new(Hex.PlanetRust), PlanetRustDark = new(Hex.PlanetRustDark);
    public static readonly Rgba PlanetOcean = new(Hex.PlanetOcean), PlanetLand = new(Hex.PlanetLand);
    public static readonly Rgba PlanetGasLight = new(Hex.PlanetGasLight), PlanetGasDark = new(Hex.PlanetGasDark);
    public static readonly Rgba PlanetMoon = new(Hex.PlanetMoon), PlanetMoonDark = new(Hex.PlanetMoonDark);
    public static readonly Rgba AtmoWarm = new(Hex.AtmoWarm), AtmoCyan = new(Hex.AtmoCyan), AtmoGold = new(Hex.AtmoGold), AtmoViolet = new(Hex.AtmoViolet);
    public static readonly Rgba Mantle = new(Hex.Mantle);

    public static readonly Rgba GrowOrange = new(Hex.GrowOrange), GrowGold = new(Hex.GrowGold);
    public static readonly Rgba ShrinkMagenta = new(Hex.ShrinkMagenta), ShrinkPink = new(Hex.ShrinkPink);
    public static readonly Rgba SlideGreen = new(Hex.SlideGreen), SlideMint = new(Hex.SlideMint);
    public static readonly Rgba TimeBlue = new(Hex.TimeBlue), TimeSky = new(Hex.TimeSky);
    public static readonly Rgba PortalViolet = new(Hex.PortalViolet), PortalPink = new(Hex.PortalPink);
    public static readonly Rgba ShardGold = new(Hex.ShardGold), ShardLight = new(Hex.ShardLight), ShardDeep = new(Hex.ShardDeep);
    public static readonly Rgba FireCore = new(Hex.FireCore), FireOrange = new(Hex.FireOrange), FireRed = new(Hex.FireRed);

    /// <summary>
    /// The skin colours have no single fields of their own; as Rgba they are reached through
    /// HeroSkins, where the position in the list is the skin number and so must not be reordered.
    /// </summary>
    public static readonly Rgba HeroEye = new(Hex.HeroEye), HeroBlush = new(Hex.HeroBlush);

    /// <summary>Body and feature colour of each hero skin, by skin number.</summary>
    public static readonly IReadOnlyList<(Rgba Body, Rgba Feature)> HeroSkins =
    [
        (new(Hex.Hero0), new(Hex.Hero0Feature)),
        (new(Hex.Hero1), new(Hex.Hero1Feature)),
        (new(Hex.Hero2), new(Hex.Hero2Feature)),
        (new(Hex.Hero3), new(Hex.Hero3Feature)),
        (new(Hex.Hero4), new(Hex.Hero4Feature)),
        (new(Hex.Hero5), new(Hex.Hero5Feature)),
    ];

    public static readonly Rgba HoleAccretion = new(Hex.HoleAccretion), HoleViolet = new(Hex.HoleViolet), HoleCore = new(Hex.HoleCore);
    public static readonly Rgba Shield = new(Hex.Shield), Smoke = new(Hex.Smoke);

    public static readonly Rgba UiText = new(Hex.UiText), UiTextDim = new(Hex.UiTextDim), UiAccent = new(Hex.UiAccent);
    public static readonly Rgba UiPanel = new(Hex.UiPanel), UiPanelLight = new(Hex.UiPanelLight), UiPanelEdge = new(Hex.UiPanelEdge);
    public static readonly Rgba UiGold = new(Hex.UiGold), UiDanger = new(Hex.UiDanger), UiSuccess = new(Hex.UiSuccess);

    /// <summary>
    /// Goes straight from the packed value to a Vector4 through Col.Hex, without building an Rgba
    /// first.
    /// </summary>
    internal static Vector4 V(uint hex) => Col.Hex(hex);
}
