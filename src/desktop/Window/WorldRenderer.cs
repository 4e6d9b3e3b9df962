using System.Numerics;
using Kessi.Platform;
using Raylib_cs;
using KColor = Kessi.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Kessi.Desktop;

/// <summary>Draws the world's sprites through the main camera, far to near.</summary>
public sealed class WorldRenderer(TextureCache textures, FillMeter fill, Painter pen)
{
    struct Item
    {
        public Renderer Renderer;
        public float Z;
        public int Order;
        public int Index;
    }

    Item[] items = new Item[256];
    int count, previousCount;
    static readonly Comparison<Item> FarToNear = Compare;

    public int LastDrawn { get; private set; }
    /// <summary>Texture and blend changes in the last frame: each one ends a batch the GPU draws on its own.</summary>
    public int LastBatches { get; private set; }

    /// <summary>A soft white dot for particle systems that bring no sprite of their own.</summary>
    static readonly Sprite ParticleDot = MakeDot(32);

    static Sprite MakeDot(int n)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255);
            }
        return new Sprite("particle-dot", n, n, px, n);
    }

    // larger z is farther and goes first; then sorting order, then registration order
    static int Compare(Item a, Item b)
    {
        int c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    readonly Rect[] pieces = new Rect[4 * Occluders.Capacity + 4];

    /// <param name="hidden">Boxes the interface will paint opaque over the world this frame, or null.</param>
    public void Draw(Engine engine, Occluders? hidden = null)
    {
        var cam = Camera.Main;
        if (cam == null || !cam.IsActiveAndEnabled)
        {
            pen.Clear(RColor.Black);
            LastDrawn = 0;
            LastBatches = 0;
            return;
        }
        // a clamped view is letterboxed: black bars, and nothing of the world drawn in them
        var port = cam.Viewport;
        bool boxed = port.Width < Screen.Width - 0.5f || port.Height < Screen.Height - 0.5f;
        Collect(engine.Render.Items);
        Sort();
        float ppu = cam.PixelsPerUnit;
        int sw = Screen.Width, sh = Screen.Height;
        // an opaque sky over the whole view leaves nothing of a clear to see
        bool covered = SkyCovers(cam, port, ppu, sw, sh);
        if (boxed || !covered) pen.Clear(boxed ? RColor.Black : Colours.ToRaylib(cam.Background));
        int px = (int)MathF.Round(port.X), py = (int)MathF.Round(port.Y);
        int pw = (int)MathF.Round(port.Width), ph = (int)MathF.Round(port.Height);
        if (boxed)
        {
            if (!covered)
            {
                pen.Rectangle(new Rectangle(px, py, pw, ph), Colours.ToRaylib(cam.Background));
                fill.Rect(px, py, pw, ph);
            }
            pen.BeginScissor(px, py, pw, ph);
            fill.SetClip(px, py, pw, ph);
        }

        bool additive = false, opaque = false;
        int drawn = 0, batches = 0;
        uint lastTexture = uint.MaxValue;
        for (int i = 0; i < count; i++)
        {
            if (items[i].Renderer is ParticleSystem ps)
            {
                if (additive) { pen.EndBlend(); additive = false; }
                if (opaque) { Blending(true); opaque = false; }
                var dot = textures.Get(ps.Sprite ?? ParticleDot, out var dotInk);
                ParticleDrawer.Draw(pen, ps, cam, dot, dotInk, fill);
                drawn += ps.Alive.Length;
                batches += ps.Additive ? 2 : 1;
                lastTexture = uint.MaxValue;
                continue;
            }
            var r = (SpriteRenderer)items[i].Renderer;
            if (!Place(r, cam, ppu, sw, sh, out var q)) continue;
            var tint = Colours.ToRaylib(r.Color);
            if (tint.A == 0) continue;
            var sprite = r.Sprite!;
            var t = r.Transform;

            var tiling = r.Tiling;
            var uv = r.UvOffset;
            bool repeat = tiling != Vector2.One || uv != Vector2.Zero;
            var tex = textures.Get(sprite, repeat);
            if (tex.Id != lastTexture) { lastTexture = tex.Id; batches++; }
            // the offset follows the usual texture convention (v up), our pixels run top-down
            var src = new Rectangle(uv.X * tex.Width, -uv.Y * tex.Height, tex.Width * tiling.X, tex.Height * tiling.Y);
            if (q.FlipX) src.Width = -src.Width;
            if (q.FlipY) src.Height = -src.Height;
            var pivot = sprite.Pivot;
            var origin = new Vector2((q.FlipX ? 1 - pivot.X : pivot.X) * q.W, (q.FlipY ? 1 - pivot.Y : pivot.Y) * q.H);

            bool wantAdditive = r.Additive && !r.Opaque;
            if (wantAdditive != additive)
            {
                batches++;
                if (additive) pen.EndBlend();
                else pen.BeginBlend(BlendMode.Additive);
                additive = wantAdditive;
            }
            if (r.Opaque != opaque)
            {
                batches++;
                opaque = r.Opaque;
                Blending(!opaque);
            }
            var dest = new Rectangle(q.At.X, q.At.Y, q.W, q.H);
            if (opaque && hidden is { Count: > 0 } && t.Rotation == 0 && !q.FlipX && !q.FlipY
                && DrawAround(hidden, tex, src, new Rect(dest.X - origin.X, dest.Y - origin.Y, dest.Width, dest.Height), tint, sw, sh))
            {
                drawn++;
                continue;
            }
            // a blended picture draws only what shows of it; a tiled one fills its quad, an opaque one writes every texel
            if (!repeat && !opaque)
            {
                textures.Outline(sprite, tint.A).Paint(pen, fill, tex, src, dest, origin, -t.Rotation, tint);
                drawn++;
                continue;
            }
            // counter-clockwise in the world is clockwise on a y-down screen
            pen.Texture(tex, src, dest, origin, -t.Rotation, tint);
            fill.Quad(dest.X, dest.Y, dest.Width, dest.Height, origin, -t.Rotation);
            drawn++;
        }
        if (opaque) Blending(true);
        if (additive) pen.EndBlend();
        if (Kessi.Game.Preferences.Current.ShowHitBoxes) drawn += DrawHitBoxes(engine, cam);
        if (boxed)
        {
            pen.EndScissor();
            fill.ClearClip();
        }
        LastDrawn = drawn;
        LastBatches = batches;
    }

    /// <summary>Where a sprite lands on screen: its top-left at its pivot, size in pixels, mirrored or not; false when it shows nowhere.</summary>
    struct Placed
    {
        public Vector2 At;
        public float W, H;
        public bool FlipX, FlipY;
    }

    static bool Place(SpriteRenderer r, Camera cam, float ppu, int sw, int sh, out Placed q)
    {
        q = default;
        var sprite = r.Sprite!;
        var scale = r.Transform.LossyScale;
        var size = r.Size;
        float w = sprite.Width / sprite.PixelsPerUnit * scale.X * size.X * ppu;
        float h = sprite.Height / sprite.PixelsPerUnit * scale.Y * size.Y * ppu;
        q.FlipX = r.FlipX ^ (w < 0);
        q.FlipY = h < 0;
        q.W = MathF.Abs(w);
        q.H = MathF.Abs(h);
        if (q.W < 0.01f || q.H < 0.01f) return false;
        var p = r.Transform.Position;
        q.At = cam.WorldToScreen(new Vector2(p.X, p.Y));
        // a circle of radius w + h holds the sprite whatever its pivot and rotation
        float reach = q.W + q.H;
        return !(q.At.X + reach < 0 || q.At.X - reach > sw || q.At.Y + reach < 0 || q.At.Y - reach > sh);
    }

    /// <summary>
    /// Whether the opaque sprites the frame starts with (a sky, or its tiles side by side) cover
    /// the whole view: then nothing of a clear beneath them would show.
    /// </summary>
    bool SkyCovers(Camera cam, Rect port, float ppu, int sw, int sh)
    {
        Span<Vector2> spans = stackalloc Vector2[8];
        int n = 0;
        for (int i = 0; i < count && n < spans.Length; i++)
        {
            if (items[i].Renderer is not SpriteRenderer { Opaque: true } r) break;
            if (r.Transform.Rotation != 0 || r.Color.A < 1f || !Place(r, cam, ppu, sw, sh, out var q)) continue;
            var pivot = r.Sprite!.Pivot;
            float x0 = q.At.X - (q.FlipX ? 1 - pivot.X : pivot.X) * q.W, y0 = q.At.Y - (q.FlipY ? 1 - pivot.Y : pivot.Y) * q.H;
            if (y0 <= port.Y && y0 + q.H >= port.Bottom) spans[n++] = new Vector2(x0, x0 + q.W);
        }
        // the spans, left to right, must leave no gap across the view
        spans[..n].Sort(static (a, b) => a.X.CompareTo(b.X));
        float reached = port.X;
        for (int i = 0; i < n && spans[i].X <= reached; i++) reached = MathF.Max(reached, spans[i].Y);
        return n > 0 && reached >= port.Right;
    }

    /// <summary>
    /// An opaque picture drawn only where the interface will not paint over it whole: its on-screen
    /// part less the hidden boxes, piece by piece, each piece's source cut in proportion.
    /// </summary>
    bool DrawAround(Occluders hidden, Texture2D tex, Rectangle src, Rect at, RColor tint, int sw, int sh)
    {
        float x0 = MathF.Max(0, at.X), y0 = MathF.Max(0, at.Y), x1 = MathF.Min(sw, at.Right), y1 = MathF.Min(sh, at.Bottom);
        if (x1 <= x0 || y1 <= y0 || at.Width <= 0 || at.Height <= 0) return false;
        int n = hidden.Cut(new Rect(x0, y0, x1 - x0, y1 - y0), pieces);
        if (n < 0) return false;
        float kx = src.Width / at.Width, ky = src.Height / at.Height;
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            var from = new Rectangle(src.X + (p.X - at.X) * kx, src.Y + (p.Y - at.Y) * ky, p.Width * kx, p.Height * ky);
            pen.Texture(tex, from, new Rectangle(p.X, p.Y, p.Width, p.Height), Vector2.Zero, 0, tint);
            fill.Rect(p.X, p.Y, p.Width, p.Height);
        }
        return true;
    }

    /// <summary>Blending on or off, for the draws that follow (what is already batched is drawn as it was).</summary>
    void Blending(bool on) => pen.ColourBlend(on);

    static readonly RColor TriggerLine = new(90, 255, 140, 230), SolidLine = new(255, 90, 90, 230);

    /// <summary>The colliders' outlines over the world: pick-ups and other triggers green, rocks red.</summary>
    int DrawHitBoxes(Engine engine, Camera cam)
    {
        int n = 0;
        var list = engine.Physics.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            var colour = c.IsTrigger ? TriggerLine : SolidLine;
            if (c is CircleCollider2D circle)
            {
                pen.CircleLines(cam.WorldToScreen(circle.WorldCenter), circle.WorldRadius * cam.PixelsPerUnit, colour);
                n++;
            }
            else if (c is PolygonCollider2D poly)
            {
                var pts = poly.WorldPoints;
                for (int k = 0; k < pts.Length; k++)
                    pen.Line(cam.WorldToScreen(pts[k]), cam.WorldToScreen(pts[(k + 1) % pts.Length]), 2f, colour);
                n += pts.Length;
            }
        }
        return n;
    }

    void Collect(IReadOnlyList<Renderer> list)
    {
        count = 0;
        int n = list.Count;
        if (items.Length < n) items = new Item[Math.Max(n, items.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            if (r is SpriteRenderer sr ? sr.Sprite == null : r is not ParticleSystem) continue;
            items[count++] = new Item { Renderer = r, Z = r.Transform.Position.Z, Order = r.SortingOrder, Index = i };
        }
        // stale references must not keep destroyed objects alive
        if (previousCount > count) Array.Clear(items, count, previousCount - count);
        previousCount = count;
    }

    void Sort()
    {
        if (count > 512)
        {
            items.AsSpan(0, count).Sort(FarToNear);
            return;
        }
        // insertion sort: stable frame to frame, and free for the usual already-ordered lists
        for (int i = 1; i < count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], x) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }
}

static class Colours
{
    public static RColor ToRaylib(KColor c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));
}
