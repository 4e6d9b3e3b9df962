using System.Numerics;
using Kessi.Platform;
using Raylib_cs;
using KColor = Kessi.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Kessi.Desktop;

/// <summary>Draws the world's sprites through the main camera, far to near.</summary>
public sealed class WorldRenderer(TextureCache textures)
{
    struct Item
    {
        public SpriteRenderer Renderer;
        public float Z;
        public int Order;
        public int Index;
    }

    Item[] items = new Item[256];
    int count, previousCount;
    static readonly Comparison<Item> FarToNear = Compare;

    public int LastDrawn { get; private set; }

    // larger z is farther and goes first; then sorting order, then registration order
    static int Compare(Item a, Item b)
    {
        int c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    public void Draw(Engine engine)
    {
        var cam = Camera.Main;
        if (cam == null || !cam.IsActiveAndEnabled)
        {
            Raylib.ClearBackground(RColor.Black);
            LastDrawn = 0;
            return;
        }
        Raylib.ClearBackground(Colours.ToRaylib(cam.Background));
        Collect(engine.Render.Items);
        Sort();

        float ppu = cam.PixelsPerUnit;
        int sw = Screen.Width, sh = Screen.Height;
        bool additive = false;
        int drawn = 0;
        for (int i = 0; i < count; i++)
        {
            var r = items[i].Renderer;
            var sprite = r.Sprite!;
            var t = r.Transform;
            var scale = t.LossyScale;
            var size = r.Size;
            float w = sprite.Width / sprite.PixelsPerUnit * scale.X * size.X * ppu;
            float h = sprite.Height / sprite.PixelsPerUnit * scale.Y * size.Y * ppu;
            bool flipX = r.FlipX ^ (w < 0), flipY = h < 0;
            w = MathF.Abs(w);
            h = MathF.Abs(h);
            if (w < 0.01f || h < 0.01f) continue;
            var p = t.Position;
            var at = cam.WorldToScreen(new Vector2(p.X, p.Y));
            // a circle of radius w + h holds the sprite whatever its pivot and rotation
            float reach = w + h;
            if (at.X + reach < 0 || at.X - reach > sw || at.Y + reach < 0 || at.Y - reach > sh) continue;
            var tint = Colours.ToRaylib(r.Color);
            if (tint.A == 0) continue;

            var tiling = r.Tiling;
            var uv = r.UvOffset;
            bool repeat = tiling != Vector2.One || uv != Vector2.Zero;
            var tex = textures.Get(sprite, repeat);
            // the offset follows the usual texture convention (v up), our pixels run top-down
            var src = new Rectangle(uv.X * tex.Width, -uv.Y * tex.Height, tex.Width * tiling.X, tex.Height * tiling.Y);
            if (flipX) src.Width = -src.Width;
            if (flipY) src.Height = -src.Height;
            var pivot = sprite.Pivot;
            var origin = new Vector2((flipX ? 1 - pivot.X : pivot.X) * w, (flipY ? 1 - pivot.Y : pivot.Y) * h);

            if (r.Additive != additive)
            {
                if (additive) Raylib.EndBlendMode();
                else Raylib.BeginBlendMode(BlendMode.Additive);
                additive = r.Additive;
            }
            // counter-clockwise in the world is clockwise on a y-down screen
            Raylib.DrawTexturePro(tex, src, new Rectangle(at.X, at.Y, w, h), origin, -t.Rotation, tint);
            drawn++;
        }
        if (additive) Raylib.EndBlendMode();
        LastDrawn = drawn;
    }

    void Collect(IReadOnlyList<Renderer> list)
    {
        count = 0;
        int n = list.Count;
        if (items.Length < n) items = new Item[Math.Max(n, items.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            if (list[i] is not SpriteRenderer sr || !sr.Visible || sr.Sprite == null) continue;
            items[count++] = new Item { Renderer = sr, Z = sr.Transform.Position.Z, Order = sr.SortingOrder, Index = i };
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
