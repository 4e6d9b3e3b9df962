/*
 * Walks each active canvas's tree depth first, painting an element's image and text before its
 * children, then page dots and the focus ring over them. A View passed by value carries scale,
 * offset, tint and alpha down, so a pressed or disabled button affects its own subtree and not its
 * siblings. Draw and CollectOpaque share this walk: while collecting is set, boxes are noted and
 * nothing is painted. The clip fields hold the current pager's box and are restored on the way
 * out. Painting goes through the pen, and most painted areas are also reported to the fill meter.
 */
using System.Numerics;
using Kessi.Platform;
using Raylib_cs;
using Image = Kessi.Platform.Image;
using KColor = Kessi.Platform.Color;
using RColor = Raylib_cs.Color;
using Text = Kessi.Platform.Text;

namespace Kessi.Desktop;

/// <summary>
/// Draws the canvases: images (rounded boxes, sprites, radial gauges), buttons with press
/// feedback, and texts laid out with the real font. Layouts are cached per text and redone only
/// when the text, its style or its box changes, so a still screen allocates nothing.
/// </summary>
public sealed class UiRenderer(TextureCache textures, FontLibrary fonts, FillMeter fill, Painter pen)
{
    /// <summary>Maps an unpressed screen point to where it is drawn (pressed buttons shrink).</summary>
    struct View
    {
        /// <summary>
        /// A point p lands at p * Scale + (Tx, Ty).
        /// </summary>
        public float Scale, Tx, Ty;
        public float Tint, Alpha;
        public float PixelScale;

        public readonly Rect Map(Rect r) => new(r.X * Scale + Tx, r.Y * Scale + Ty, r.Width * Scale, r.Height * Scale);

        /// <summary>
        /// The centre is given in mapped coordinates, after this view's own scale and offset, and
        /// stays where it is. With c.X = 100 and s = 0.94, a point drawn at 200 moves to 200 * 0.94
        /// + 6 = 194, while 100 stays 100.
        /// </summary>
        public readonly View ShrinkAround(Vector2 c, float s) => this with
        {
            Scale = Scale * s,
            Tx = Tx * s + c.X * (1 - s),
            Ty = Ty * s + c.Y * (1 - s),
        };
    }

    /// <summary>
    /// A layout together with the inputs it was built from, which LayoutOf compares. A new entry
    /// always gets built: its Width is 0, and DrawText turns away boxes without a positive width.
    /// </summary>
    sealed class CachedText
    {
        public readonly TextLayout Layout = new();
        public int Version = -1;
        public KColor Colour;
        public float FontSize, MinFontSize, PixelScale, Width, Height;
        public bool Shrink, Wrap, Bold;
        public TextAlign Align;
        public long LastUsed;
    }

    const float PressedScale = 0.94f, PressedTint = 0.72f, DisabledAlpha = 0.45f;

    /// <summary>
    /// Keyed by object identity, so two texts with equal contents still keep separate layouts.
    /// </summary>
    readonly Dictionary<Text, CachedText> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Text> staleTexts = new();
    /// <summary>
    /// Whether a clip is in force; the rectangle in clip means nothing while this is false.
    /// </summary>
    bool scissor;
    Rect clip;
    long frame;
    Button? ringed;
    static readonly KColor RingColour = new(0.25f, 0.88f, 1f, 1f);

    public int TextsDrawn { get; private set; }
    /// <summary>Quads and shapes drawn in the last frame, and the batches they took (texture or clip changes).</summary>
    public int LastDraws { get; private set; }
    public int LastBatches { get; private set; }
    /// <summary>
    /// Running counts of the frame being drawn. Draw copies them to the public properties at its
    /// end, so a reader does not see a half-counted frame.
    /// </summary>
    int draws, batches;
    uint lastTexture = uint.MaxValue;

    /// <summary>
    /// Adds n quads or shapes, and starts a new batch when the texture differs from the one before.
    /// Shapes count under Raylib's default texture, so plain boxes in a row share one batch.
    /// </summary>
    void Count(uint texture, int n)
    {
        draws += n;
        if (texture != lastTexture) { lastTexture = texture; batches++; }
    }

    /// <summary>Forgets cached layouts (scene change).</summary>
    public void Forget() => layouts.Clear();

    /// <summary>
    /// Non-null during CollectOpaque only. It switches the shared walk from painting to noting
    /// boxes, so any new drawing code in the walk has to test it first.
    /// </summary>
    Occluders? collecting;

    /// <summary>
    /// The boxes this frame's interface will paint opaque, found by the same walk that draws it
    /// (pressed buttons shrunk, pagers' clips applied), without drawing.
    /// </summary>
    public void CollectOpaque(Engine engine, Occluders into)
    {
        into.Clear();
        collecting = into;
        try
        {
            var canvases = engine.Ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.IsActiveAndEnabled) continue;
                Node(c.GameObject, new View { Scale = 1, Tint = 1, Alpha = 1, PixelScale = c.PixelScale });
            }
        }
        finally
        {
            // Reset even when the walk throws; otherwise the next Draw would go on collecting and
            // paint nothing.
            collecting = null;
            scissor = false;
        }
    }

    public void Draw(Engine engine)
    {
        frame++;
        TextsDrawn = 0;
        draws = batches = 0;
        // Stands for no texture yet, so the first Count of the frame opens a batch.
        lastTexture = uint.MaxValue;
        var canvases = engine.Ui.Canvases;
        var focus = engine.Ui.Focus;
        ringed = focus.RingVisible ? focus.Focused : null;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var view = new View { Scale = 1, Tint = 1, Alpha = 1, PixelScale = c.PixelScale };
            Node(c.GameObject, view);
        }
        LastDraws = draws;
        LastBatches = batches;
        if (frame % 600 == 0) Sweep();
    }

    void Sweep()
    {
        // An entry goes once it has been unused for more than 600 frames, checked every 600, so it
        // lives 601 to 1200 frames after its last use. Keys are gathered first so that the
        // dictionary is not changed while it is walked.
        foreach (var (t, c) in layouts)
            if (frame - c.LastUsed > 600) staleTexts.Add(t);
        foreach (var t in staleTexts) layouts.Remove(t);
        staleTexts.Clear();
    }

    /// <summary>
    /// Inactive or destroyed objects drop out with their whole subtree. An object without a
    /// UiElement paints nothing itself, but its children are still visited with the same view.
    /// </summary>
    void Node(GameObject go, View view)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var el = go.GetComponent<UiElement>();
        PageScroller? pager = null;
        Rect rect = default;
        if (el != null)
        {
            var raw = el.ScreenRect;
            var button = go.GetComponent<Button>();
            if (button != null && button.IsActiveAndEnabled)
            {
                if (!button.Interactable) view.Alpha *= DisabledAlpha;
                else if (button.IsPressed)
                {
                    // The box is mapped with the view as it was, to find its centre on screen, and
                    // only then shrunk. The rect below is mapped again with the new view, so the
                    // button and its children shrink together.
                    view = view.ShrinkAround(view.Map(raw).Center, PressedScale);
                    view.Tint *= PressedTint;
                }
            }
            rect = view.Map(raw);
            var image = go.GetComponent<Image>();
            if (image != null && image.IsActiveAndEnabled) DrawImage(image, rect, view);
            var text = go.GetComponent<Text>();
            // Text gets the unmapped box, so pressing a button scales the finished glyphs and does
            // not change the layout's key. While collecting it is skipped, since glyphs do not
            // cover a box.
            if (text != null && text.IsActiveAndEnabled && collecting == null) DrawText(text, raw, view);
            pager = go.GetComponent<PageScroller>();
            if (pager != null && !pager.IsActiveAndEnabled) pager = null;
        }

        bool clipped = false;
        // Kept so that the enclosing pager's clip can be put back after the children; a nested
        // pager narrows it to the overlap.
        Rect outer = clip;
        bool outerOn = scissor;
        if (pager != null)
        {
            // pages slide in and out of the pager's box
            var r = scissor ? Intersect(clip, rect) : rect;
            SetClip(r);
            clipped = true;
        }
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var child = tr.GetChild(i).GameObject;
            // a page slid wholly out of its pager's box costs nothing
            if (pager != null && child.GetComponent<UiElement>() is { } page && !Overlaps(view.Map(page.ScreenRect), clip)) continue;
            Node(child, view);
        }
        if (clipped)
        {
            // Dots and ring come after this, so the pager's own box does not cut them, though an
            // enclosing pager's clip still does.
            if (outerOn) SetClip(outer); else ClearClip();
        }
        if (collecting != null) return;
        if (pager != null && pager.ShowDots && pager.PageCount > 1) DrawDots(pager, rect, view);
        if (ringed != null && el != null && ReferenceEquals(go, ringed.GameObject)) DrawRing(rect, view);
    }

    /// <summary>The keyboard's focus: a bright rounded ring just outside the button, breathing gently.</summary>
    void DrawRing(Rect rect, in View view)
    {
        // Sizes in design units times this give pixels on screen, with the shrink of pressed
        // buttons included.
        float px = view.PixelScale * view.Scale;
        float pulse = 0.5f + 0.5f * MathF.Sin((float)(Raylib.GetTime() * 5.0));
        float pad = (8f + 3f * pulse) * px;
        var r = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        float corner = MathF.Min(34f * px, MathF.Min(r.Width, r.Height) / 2);
        // Raylib takes roundness as a share of half the shorter side, so a corner of 34 on a side
        // of 100 becomes 2 * 34 / 100 = 0.68. The corner is capped at half that side first, which
        // keeps the share within 1.
        float roundness = Math.Min(1f, 2f * corner / MathF.Min(r.Width, r.Height));
        float thick = MathF.Max(2f, 6f * px);
        Count(Rlgl.GetTextureIdDefault(), 2);
        // The wider translucent line goes first, so it shows as a glow on both sides of the white
        // one drawn over it.
        pen.RectangleRoundedLines(r, roundness, 12, thick + 4f * px, Shade(RingColour.WithAlpha(0.25f), view));
        pen.RectangleRoundedLines(r, roundness, 12, thick, Shade(new KColor(1, 1, 1, 0.95f), view));
    }

    /// <summary>
    /// The state is set even while collecting, because Core and the page test in Node read it; only
    /// the drawing calls are skipped.
    /// </summary>
    void SetClip(Rect r)
    {
        scissor = true;
        clip = r;
        if (collecting != null) return;
        // Raylib holds one scissor rectangle and does not nest them, so the previous one is ended
        // before the next begins.
        pen.EndScissor();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        batches++;
        lastTexture = uint.MaxValue;
        // Edges are rounded outward so that no partly covered pixel is lost: from 10.4 to 20.2
        // gives x = 10 and w = 21 - 10 = 11. A clip with no extent never yields a negative size.
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        pen.BeginScissor(x, y, w, h);
        fill.SetClip(x, y, w, h);
    }

    void ClearClip()
    {
        scissor = false;
        if (collecting != null) return;
        batches++;
        lastTexture = uint.MaxValue;
        pen.EndScissor();
        fill.ClearClip();
    }

    /// <summary>
    /// Boxes that merely touch do not overlap, so a page resting exactly beside its pager is
    /// skipped.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        // Boxes that do not meet give a width or height of 0 instead of a negative one.
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    /// <summary>
    /// Tint darkens the colour channels and leaves alpha alone; the view's fade is handed over
    /// separately.
    /// </summary>
    static RColor Shade(KColor c, in View view) =>
        Colours.ToRaylib(new KColor(c.R * view.Tint, c.G * view.Tint, c.B * view.Tint, c.A), view.Alpha);

    void DrawDots(PageScroller pager, Rect rect, View view)
    {
        float px = view.PixelScale * view.Scale;
        float radius = PageScroller.DotRadius * px, gap = PageScroller.DotGap * px;
        int n = pager.PageCount;
        // Centres the row: three pages with a gap of 20 around x = 100 put dots at 80, 100 and
        // 120.
        float x0 = rect.Center.X - (n - 1) * gap / 2, y = rect.Bottom - PageScroller.DotRise * px;
        // The offset can lie between pages during a slide, so the nearest page is lit, clamped to
        // an existing dot.
        int current = Math.Clamp((int)MathF.Round(pager.Offset), 0, n - 1);
        Count(Rlgl.GetTextureIdDefault(), n);
        for (int i = 0; i < n; i++)
        {
            var c = i == current ? new KColor(1, 1, 1, 0.95f) : new KColor(1, 1, 1, 0.35f);
            float dot = i == current ? radius * 1.2f : radius;
            pen.Circle(new Vector2(x0 + i * gap, y), dot, Shade(c, view));
            fill.Disc(new Vector2(x0 + i * gap, y), dot);
        }
    }

    // ---- images ---------------------------------------------------------------------------------

    void DrawImage(Image image, Rect rect, in View view)
    {
        // a faded box is drawn whole, as its inside once was over it
        bool framing = view.Alpha >= 1f;
        // At full alpha a rimmed box paints its band and leaves its inside empty, so a child
        // within it has no box colour behind it to blend with. The two colours are therefore mixed
        // here beforehand.
        var colour = image.Within is { Rim: > 0 } box && framing && box.IsActiveAndEnabled ? KColor.Over(image.Color, box.Color) : image.Color;
        var tint = Shade(colour, view);
        if (tint.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        float share = image.RadialFill ? Math.Clamp(image.FillAmount, 0f, 1f) : 1f;
        if (share <= 0) return;
        var sprite = image.Sprite;
        if (collecting != null)
        {
            // Only plain, fully opaque boxes qualify; a sprite may have see-through pixels and a
            // gauge leaves part of its box bare.
            if (sprite == null && !image.RadialFill && tint.A == 255) Opaque(image, rect, view, framing);
            return;
        }
        Count(sprite == null ? Rlgl.GetTextureIdDefault() : textures.Get(sprite).Id, 1);
        if (sprite == null)
        {
            if (image.RadialFill)
            {
                float radius = MathF.Min(rect.Width, rect.Height) / 2;
                // 0° is 3 o'clock and angles grow clockwise on screen: start at 12 o'clock
                int segments = Math.Max(4, (int)(72 * share));
                pen.CircleSector(rect.Center, radius, -90f, -90f + 360f * share, segments, tint);
                fill.Disc(rect.Center, radius, share);
                return;
            }
            var r = ToRaylib(rect);
            float corner = image.CornerRadius * view.PixelScale * view.Scale;
            float rim = image.Rim * view.PixelScale * view.Scale;
            // Needs room for an inside: when the two rims meet or overlap, the box is painted
            // whole below. A 100 by 60 box with rim 4 and corner 20 has an inside of 92 by 52 with
            // corner 16, hence roundness 32 / 52.
            if (rim > 0 && framing && rim * 2 < MathF.Min(rect.Width, rect.Height))
            {
                // the band is drawn outward from the inside's edge, which a child fills to the pixel
                var inside = new Rectangle(r.X + rim, r.Y + rim, r.Width - 2 * rim, r.Height - 2 * rim);
                float inner = MathF.Max(0, corner - rim);
                pen.RectangleRoundedLines(inside, Math.Min(1f, 2f * inner / MathF.Min(inside.Width, inside.Height)), 10, rim, tint);
                fill.Frame(rect.X, rect.Y, rect.Width, rect.Height, rim);
                return;
            }
            fill.Rect(rect.X, rect.Y, rect.Width, rect.Height);
            if (corner > 0.5f)
            {
                float roundness = Math.Min(1f, 2f * corner / MathF.Min(rect.Width, rect.Height));
                pen.RectangleRounded(r, roundness, 10, tint);
            }
            else pen.Rectangle(r, tint);
            return;
        }

        // The sprite must be fetched before Outline below, which looks up its cache entry and
        // throws if there is none.
        var tex = textures.Get(sprite, out _);
        var dst = rect;
        if (image.PreserveAspect && sprite.Height > 0 && rect.Height > 0)
        {
            // Fits the picture inside the box and centres it. A 64 by 32 sprite has aspect 2, so
            // in a 100 by 100 box it becomes 100 by 50, moved down by 25.
            float aspect = (float)sprite.Width / sprite.Height;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                dst = new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                dst = new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
            }
        }
        if (share >= 1f)
        {
            // only the part that shows: soft glows and padded art lose their empty border
            textures.Outline(sprite, tint.A).Paint(pen, fill, tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRaylib(dst), Vector2.Zero, 0, tint);
            return;
        }
        DrawRadial(tex, dst, share, tint);
        // a sweep covers its share of the box, about
        fill.Rect(dst.X, dst.Y, dst.Width, dst.Height, share);
    }

    /// <summary>Notes the part of a plain opaque box that is painted whole: its rim's inside or, rounded, the cross within its corners.</summary>
    void Opaque(Image image, Rect rect, in View view, bool framing)
    {
        float corner = image.CornerRadius * view.PixelScale * view.Scale;
        float rim = image.Rim * view.PixelScale * view.Scale;
        // a rimmed box paints its band only; its inside is a child of its own
        if (rim > 0 && framing && rim * 2 < MathF.Min(rect.Width, rect.Height)) return;
        // Uses the same half-pixel threshold as DrawImage, so a box drawn with square corners is
        // noted whole.
        corner = corner > 0.5f ? MathF.Min(corner, MathF.Min(rect.Width, rect.Height) / 2) : 0;
        // A 100 by 40 box with corner 10 is noted as 80 by 40 and 100 by 20. The rounded corners
        // stay out, since what lies behind them can show.
        Core(new Rect(rect.X + corner, rect.Y, rect.Width - 2 * corner, rect.Height));
        if (corner > 0) Core(new Rect(rect.X, rect.Y + corner, rect.Width, rect.Height - 2 * corner));
    }

    /// <summary>
    /// Call only while collecting. The box is cut to the current clip, because what a pager hides
    /// covers nothing; it is passed on as left, top, right, bottom.
    /// </summary>
    void Core(Rect r)
    {
        if (scissor) r = Intersect(r, clip);
        collecting!.Add(r.X, r.Y, r.Right, r.Bottom);
    }

    /// <summary>
    /// A picture cut like a clock hand sweeping clockwise from 12 o'clock: a fan of textured
    /// triangles from the centre to the box's edge, with a vertex at every corner passed.
    /// </summary>
    void DrawRadial(Texture2D tex, Rect dst, float fill, RColor tint)
    {
        var c = dst.Center;
        float hw = dst.Width / 2, hh = dst.Height / 2;
        // Angle from 12 o'clock to the top right corner: 45° for a square, more for a wide box.
        // The other corners follow by symmetry.
        float corner = MathF.Atan2(hw, hh);
        float end = fill * MathF.Tau;
        // Six is the most there can be: the start, four corners and the end. Half of a square
        // gives 0°, 45°, 135° and 180°, so four edge points.
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0;
        // The comparison is strict, so a sweep that stops right on a corner does not get that
        // point twice.
        foreach (var a in (ReadOnlySpan<float>)[corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner])
            if (a < end) angles[n++] = a;
        angles[n++] = end;

        // from the centre, the edge points last to first: counter-clockwise on screen
        Span<Vector2> at = stackalloc Vector2[n + 1];
        Span<Vector2> uv = stackalloc Vector2[n + 1];
        at[0] = c;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            var e = EdgePoint(angles[n - 1 - i], hw, hh);
            at[i + 1] = c + e;
            // An edge offset of -hw to hw becomes 0 to 1 across the texture, so the picture stays
            // in place while the sweep uncovers it.
            uv[i + 1] = new Vector2(0.5f + e.X / (2 * hw), 0.5f + e.Y / (2 * hh));
        }
        pen.Fan(tex, at, uv, tint);
    }

    /// <summary>
    /// Follows a ray from the centre, with y growing downward, to the first side it meets. A side
    /// nearly parallel to the ray is put out of reach to avoid dividing by almost zero. With both
    /// halves 50, 45° gives (50, -50).
    /// </summary>
    static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---- texts ----------------------------------------------------------------------------------

    void DrawText(Text text, Rect raw, in View view)
    {
        if (text.Alpha <= 0.004f || raw.Width <= 0 || raw.Height <= 0) return;
        // The layout is built for the unpressed box, and the view's scale is applied to its glyphs
        // afterwards.
        var layout = LayoutOf(text, raw, view.PixelScale);
        if (layout.GlyphCount == 0) return;
        var face = (RaylibFace)layout.Face!;
        TextsDrawn++;
        Count(face.Font.Texture.Id, layout.GlyphCount * (text.Shadow ? 2 : 1));

        // Pen positions are in layout pixels and scale by s; glyph offsets and sizes are in face
        // pixels and scale by k. A 36 pixel text from a 48 pixel face in a pressed button has k =
        // 0.75 * 0.94 = 0.705.
        float s = view.Scale, k = layout.Scale * s;
        float ox = raw.X * s + view.Tx, oy = raw.Y * s + view.Ty;
        float alpha = text.Alpha * view.Alpha;
        var tex = face.Font.Texture;
        var glyphs = layout.Glyphs;
        var src = face.Source;
        var off = face.Offset;

        if (text.Shadow)
        {
            // a soft dark copy a pixel or two down-right keeps light text readable on bright art
            float d = Math.Clamp(layout.PixelSize * s / 22f, 1f, 2f);
            var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(0.55f * alpha, 0f, 1f) * 255));
            // All shadows are drawn before any glyph, so no shadow falls on its neighbour's face.
            for (int i = 0; i < layout.GlyphCount; i++)
            {
                ref var g = ref glyphs[i];
                if (layout.Colours[g.Colour].A <= 0.01f) continue;
                var r = src[g.Glyph];
                var dst = new Rectangle(ox + g.X * s + off[g.Glyph].X * k + d, oy + g.Y * s + off[g.Glyph].Y * k + d, r.Width * k, r.Height * k);
                pen.Texture(tex, r, dst, Vector2.Zero, 0, shadow);
                fill.Rect(dst.X, dst.Y, dst.Width, dst.Height);
            }
        }
        int lastColour = -1;
        RColor tint = default;
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            ref var g = ref glyphs[i];
            if (g.Colour != lastColour)
            {
                // The colour is worked out again only when the glyph's run colour changes. Alpha
                // is replaced here, not multiplied, because it already includes the view's.
                tint = Shade(layout.Colours[g.Colour], view with { Alpha = alpha });
                lastColour = g.Colour;
            }
            if (tint.A == 0) continue;
            var r = src[g.Glyph];
            var dst = new Rectangle(ox + g.X * s + off[g.Glyph].X * k, oy + g.Y * s + off[g.Glyph].Y * k, r.Width * k, r.Height * k);
            pen.Texture(tex, r, dst, Vector2.Zero, 0, tint);
            fill.Rect(dst.X, dst.Y, dst.Width, dst.Height);
        }
    }

    /// <summary>The cached layout of a text, redone when anything it depends on has changed.</summary>
    TextLayout LayoutOf(Text text, Rect rect, float pixelScale)
    {
        if (!layouts.TryGetValue(text, out var c))
        {
            c = new CachedText();
            layouts.Add(text, c);
        }
        c.LastUsed = frame;
        // Each input of Build needs a place in this test and in the copies below, or a change to
        // it would leave the old layout on screen. Colour belongs here too, since Build copies the
        // runs' colours into the layout.
        if (c.Version != text.Version || c.Colour != text.Color || c.FontSize != text.FontSize
            || c.MinFontSize != text.MinFontSize || c.PixelScale != pixelScale || c.Width != rect.Width
            || c.Height != rect.Height || c.Shrink != text.ShrinkToFit || c.Wrap != text.Wrap
            || c.Bold != text.Bold || c.Align != text.Alignment)
        {
            c.Version = text.Version;
            c.Colour = text.Color;
            c.FontSize = text.FontSize;
            c.MinFontSize = text.MinFontSize;
            c.PixelScale = pixelScale;
            c.Width = rect.Width;
            c.Height = rect.Height;
            c.Shrink = text.ShrinkToFit;
            c.Wrap = text.Wrap;
            c.Bold = text.Bold;
            c.Align = text.Alignment;
            c.Layout.Build(text.Runs, fonts, text.Bold, text.FontSize * pixelScale, text.MinFontSize * pixelScale,
                text.ShrinkToFit, text.Wrap, text.Alignment, rect.Width, rect.Height);
        }
        return c.Layout;
    }
}
