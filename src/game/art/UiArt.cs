/*
 * Draws the interface's buttons, panels, gauges and icons in code, each method building a new
 * Canvas32 of fixed pixel size and handing it to the caller. Buttons and panels are layered
 * straight onto the canvas, so the order of the calls decides what covers what. Icons take a
 * second route: shapes are gathered in a Mask, which is then filled white in one go. Most icon
 * methods are one-line calls to Icon that share the centre Mid, the size Box and the stroke
 * IconStroke. The class holds no changing state, so its methods can be called in any order.
 */
using System.Numerics;
using static Kessi.Game.Art.Palette;

namespace Kessi.Game.Art;

/// <summary>Interface pieces: dark translucent navy with a cyan edge; white icons tinted by code.</summary>
internal static class UiArt
{
    public const float IconStroke = 5f;

    /// <summary>Rounded button, corners within 16 px so it stretches as a 9-slice.</summary>
    public static Canvas32 Button()
    {
        const int w = 96, h = 48;
        var c = new Canvas32(w, h);
        // Inset 2 plus radius 13 ends each corner at 15 px, within the 16 px slice border; let
        // their sum pass 16 and the curves would be stretched.
        var box = new RoundRectSdf(2f, 2f, w - 2f, h - 2f, 13f);
        var top = UiPanelLight.ToVector4(); var bottom = UiPanel.ToVector4();
        c.Glow(box, UiAccent.ToVector4().A(0.25f), 1.2f, BlendMode.Add);
        // The mix runs over the box, not the canvas: 0 at y = 2, 0.5 at y = 24, 1 at y = 46.
        c.Fill(box, (x, y) => Col.Mix(top, bottom, (y - 2f) / (h - 4f)));
        c.Fill(new RoundRectSdf(5f, 4.5f, w - 5f, 9f, 3f), Col.White.A(0.07f), soft: 2f);
        // One more pixel of inset and one less of radius keep the corner centres at 15 px, so the
        // edge runs parallel to the box outline.
        c.Fill(new StrokeSdf<RoundRectSdf>(new RoundRectSdf(3f, 3f, w - 3f, h - 3f, 12f), 2f), UiAccent.ToVector4());
        return c;
    }

    public static Canvas32 Panel()
    {
        const int s = 128;
        var c = new Canvas32(s, s);
        var box = new RoundRectSdf(1.5f, 1.5f, s - 1.5f, s - 1.5f, 20f);
        var fill = UiPanel.ToVector4();
        c.Fill(box, (x, y) => Col.Mix(fill.Lighten(0.05f), fill, y / s).A(fill.W));
        c.Fill(new StrokeSdf<RoundRectSdf>(new RoundRectSdf(2.5f, 2.5f, s - 2.5f, s - 2.5f, 19f), 1.5f), UiPanelEdge.ToVector4());
        return c;
    }

    public static Canvas32 SlowButton()
    {
        const int s = 128;
        var c = new Canvas32(s, s);
        var ctr = new Vector2(s / 2f, s / 2f);
        // Around the centre at 64 the disc spans 10 to 118, leaving 10 px on each side for the
        // glow.
        const float r = 54f;
        var blue = TimeBlue.ToVector4(); var sky = TimeSky.ToVector4(); var deep = Col.Hex(0x123C96FF);
        var disc = new CircleSdf(ctr.X, ctr.Y, r);
        c.Glow(disc, blue.A(0.45f), 4f, BlendMode.Add);
        var body = new Gradient((0f, sky), (0.5f, blue), (1f, deep));
        // The gradient's axis is slanted, from (31.6, 20.8) in sky to (91, 112.6) in deep, so the
        // light seems to come from the upper left.
        c.Fill(disc, body.Linear(ctr + new Vector2(-r * 0.6f, -r * 0.8f), ctr + new Vector2(r * 0.5f, r * 0.9f)));
        c.Ring(ctr.X, ctr.Y, r - 2f, 3f, sky.Lighten(0.4f).A(0.9f));
        c.Fill(new EllipseSdf(ctr.X - 18f, ctr.Y - 30f, 22f, 9f, -0.4f), Col.White.A(0.22f), soft: 6f);
        // The shadow needs its own mask because it is blurred and shifted. It is filled before the
        // white hourglass, or it would darken it, and both must keep the same size 62 and stroke
        // 7.
        var sh = new Mask(s, s);
        Icons.Hourglass(sh, ctr + new Vector2(1.5f, 3f), 62f, 7f);
        c.Fill(sh.Blur(2), deep.Shade(0.5f).A(0.7f));
        var m = new Mask(s, s);
        Icons.Hourglass(m, ctr, 62f, 7f);
        c.Fill(m, Col.White);
        return c;
    }

    public static Canvas32 GaugeBackground()
    {
        var c = new Canvas32(128, 128);
        c.FillCircle(64f, 64f, 62f, UiPanel.ToVector4().A(0.72f));
        c.Ring(64f, 64f, 61f, 1.5f, UiPanelEdge.ToVector4());
        return c;
    }

    public static Canvas32 GaugeFill()
    {
        var c = new Canvas32(128, 128);
        // Shares the 128 px canvas and the centre (64, 64) with GaugeBackground so the two line up
        // when overlaid; change them together. The ring is drawn whole.
        c.Fill(new StrokeSdf<CircleSdf>(new CircleSdf(64f, 64f, 55f), 12f), Col.White);
        return c;
    }

    /// <summary>A plain white square that a tint colours (glares, fades).</summary>
    public static Canvas32 White()
    {
        var c = new Canvas32(8, 8);
        // The square reaches 4 px past the canvas on every side, so its edges fall outside and no
        // pixel is left partly covered.
        c.Fill(new RoundRectSdf(-4f, -4f, 12f, 12f, 0f), Col.White, soft: 0f);
        return c;
    }

    public static Canvas32 Dot()
    {
        var c = new Canvas32(16, 16);
        c.FillCircle(8f, 8f, 7f, Col.White);
        return c;
    }

    /// <summary>A 64 px white icon from an icon drawing.</summary>
    public static Canvas32 Icon(Action<Mask> draw)
    {
        var c = new Canvas32(64, 64);
        var m = new Mask(64, 64);
        // Runs at once on an empty 64 px mask, so draw must use that mask's coordinates; it may
        // add several shapes before the single white fill.
        draw(m);
        c.Fill(m, Col.White);
        return c;
    }

    static readonly Vector2 Mid = new(32f, 32f);
    /// <summary>
    /// A 50 px square centred on Mid spans 7 to 57, a 7 px margin in the 64 px icon.
    /// </summary>
    const float Box = 50f;

    public static Canvas32 MusicOn() => Icon(m => Icons.Note(m, Mid, Box, IconStroke));
    public static Canvas32 MusicOff() => Icon(m => { Icons.Note(m, Mid, Box, IconStroke); Icons.Slash(m, Mid, Box, IconStroke); });
    public static Canvas32 EffectsOn() => Icon(m => { Icons.Speaker(m, Mid + new Vector2(-3, 0), Box, IconStroke); Icons.SoundWaves(m, Mid + new Vector2(4, 0), Box, IconStroke); });
    /// <summary>
    /// The speaker keeps the -3 offset of EffectsOn, so it stays put when one icon replaces the
    /// other.
    /// </summary>
    public static Canvas32 EffectsOff() => Icon(m => { Icons.Speaker(m, Mid + new Vector2(-3, 0), Box, IconStroke); Icons.Cross(m, Mid, Box, IconStroke, 0.55f, 0f, 0.22f); });
    /// <summary>A pad's face button: a disc with its letter cut out, white to be tinted.</summary>
    public static Canvas32 PadFace(char letter)
    {
        var m = new Mask(64, 64);
        // The disc goes in before the cuts, which can only take away what the mask already holds.
        m.Add(new CircleSdf(32, 32, 29));
        static CapsuleSdf S(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1), 3.2f);
        // The legs meet at (32, 16), and the bar at y = 37 runs from 25 to 39, where the legs
        // pass. Only a capital 'A' comes here; any other character gets the X below.
        if (letter == 'A') { m.Cut(S(21, 47, 32, 16)); m.Cut(S(32, 16, 43, 47)); m.Cut(S(25, 37, 39, 37)); }
        else { m.Cut(S(21, 21, 43, 43)); m.Cut(S(21, 43, 43, 21)); }
        var c = new Canvas32(64, 64);
        c.Fill(m, Col.White);
        return c;
    }

    /// <summary>The pad's right trigger: a rounded tab with RT cut out.</summary>
    public static Canvas32 PadTrigger()
    {
        var m = new Mask(64, 64);
        m.Add(new RoundRectSdf(3, 13, 61, 51, 13));
        static CapsuleSdf S(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1), 2.6f);
        // R is built from straight strokes, its bowl bending through (25, 26.5). Both letters
        // together span 13 to 51 across and 22 to 42 down, which centres them on the tab at (32,
        // 32).
        m.Cut(S(13, 22, 13, 42)); m.Cut(S(13, 22, 21, 22)); m.Cut(S(21, 22, 25, 26.5f)); m.Cut(S(25, 26.5f, 21, 31));
        m.Cut(S(21, 31, 13, 31)); m.Cut(S(18, 31, 26, 42));
        m.Cut(S(33, 22, 51, 22)); m.Cut(S(42, 22, 42, 42));
        var c = new Canvas32(64, 64);
        c.Fill(m, Col.White);
        return c;
    }

    public static Canvas32 Pause() => Icon(m => Icons.Pause(m, Mid, Box, IconStroke));
    public static Canvas32 Back() => Icon(m => Icons.Back(m, Mid, Box, IconStroke));
    public static Canvas32 Trophy() => Icon(m => Icons.Trophy(m, Mid, Box, IconStroke));
    public static Canvas32 Leaderboard() => Icon(m => Icons.Podium(m, Mid, Box, IconStroke));
    public static Canvas32 Stats() => Icon(m => Icons.Chart(m, Mid, Box, IconStroke));
    public static Canvas32 Shop() => Icon(m => Icons.Bag(m, Mid, Box, IconStroke));
    public static Canvas32 Story() => Icon(m => Icons.Book(m, Mid, Box, IconStroke));
    public static Canvas32 Lock() => Icon(m => Icons.Lock(m, Mid, Box, IconStroke));
    public static Canvas32 Hand() => Icon(m => Icons.Hand(m, Mid, Box, IconStroke));
    public static Canvas32 Next() => Icon(m => Icons.Chevron(m, Mid, Box, IconStroke * 1.3f, 1));
    /// <summary>
    /// Differs from Next only in the sign of the last argument; keep the 1.3 stroke factor (6.5 px)
    /// equal in both so they match as a pair.
    /// </summary>
    public static Canvas32 Previous() => Icon(m => Icons.Chevron(m, Mid, Box, IconStroke * 1.3f, -1));

    /// <summary>
    /// The face of an open level button: a light rounded tile, shaded top to bottom, that a tint
    /// colours; corners within 20 px so it stretches as a 9-slice.
    /// </summary>
    public static Canvas32 LevelTile()
    {
        const int s = 96;
        var c = new Canvas32(s, s);
        // Inset 2 plus radius 18 uses up the whole 20 px slice border, so neither can grow alone.
        // The edge stroke below, 3 plus 17, keeps the same corner centres.
        var box = new RoundRectSdf(2f, 2f, s - 2f, s - 2f, 18f);
        c.Fill(box, (x, y) => Col.Mix(Col.White, Col.Hex(0xB8C4C0FF), (y - 2f) / (s - 4f)));
        c.Fill(new RoundRectSdf(7f, 6f, s - 7f, 22f, 8f), Col.White.A(0.35f), soft: 3f);
        c.Fill(new StrokeSdf<RoundRectSdf>(new RoundRectSdf(3f, 3f, s - 3f, s - 3f, 17f), 2.5f), Col.Hex(0x6E7A76FF));
        return c;
    }

    public static Canvas32 Credits() => Icon(m => Icons.StarOutline(m, Mid, Box, IconStroke));
    public static Canvas32 Play() => Icon(m => Icons.Play(m, Mid, Box, IconStroke));
    public static Canvas32 NoAds() => Icon(m => Icons.NoAds(m, Mid, Box, IconStroke));
}
