using Raylib_cs;
using Sprite = Kessi.Platform.Sprite;

namespace Kessi.Desktop;

/// <summary>
/// GPU copies of the game's procedural sprites, uploaded once per sprite (again when its pixels
/// change) and dropped after a while unused so scenes that make their own art do not pile up.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    const int EvictAfterFrames = 1500;

    sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Repeat;
        public long LastUsed;
        public InkBox Ink;
        /// <summary>Outlines by the least alpha that shows (1..8), made when first asked for.</summary>
        public readonly InkOutline?[] Outlines = new InkOutline?[9];
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly List<int> stale = new();
    long frame;

    public int Count => entries.Count;
    /// <summary>Textures uploaded again because their sprite's pixels changed.</summary>
    public long Updates { get; private set; }

    public Texture2D Get(Sprite sprite, bool repeat = false) => Get(sprite, out _, repeat);

    /// <summary>The sprite's texture, and the part of it that shows (<see cref="InkBox"/>), so its empty margins need not be filled.</summary>
    public Texture2D Get(Sprite sprite, out InkBox ink, bool repeat = false)
    {
        if (!entries.TryGetValue(sprite.Id, out var e))
        {
            e = new Entry { Texture = Upload(sprite), Version = sprite.Version, Ink = InkBox.OfRgba(sprite.Rgba, sprite.Width, sprite.Height) };
            entries.Add(sprite.Id, e);
        }
        else if (e.Version != sprite.Version)
        {
            Updates++;
            if (e.Texture.Width == sprite.Width && e.Texture.Height == sprite.Height)
                fixed (byte* p = sprite.Rgba) Raylib.UpdateTexture(e.Texture, p);
            else
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(sprite);
                e.Repeat = false;
            }
            e.Version = sprite.Version;
            e.Ink = InkBox.OfRgba(sprite.Rgba, sprite.Width, sprite.Height);
            Array.Clear(e.Outlines);
        }
        // wrapping is texture state applied when the batch is drawn, not per draw: once a sprite is
        // tiled anywhere it stays repeating (its clamped uses only lose edge clamping)
        if (repeat && !e.Repeat)
        {
            Raylib.SetTextureWrap(e.Texture, TextureWrap.Repeat);
            e.Repeat = true;
        }
        e.LastUsed = frame;
        ink = e.Ink;
        return e.Texture;
    }

    /// <summary>
    /// The outline of what shows of a sprite drawn with a tint of alpha <paramref name="tintAlpha"/>
    /// (<see cref="InkOutline"/>); the sprite must have been fetched with <see cref="Get(Sprite, out InkBox, bool)"/> this frame.
    /// </summary>
    public InkOutline Outline(Sprite sprite, byte tintAlpha)
    {
        var e = entries[sprite.Id];
        byte m = InkOutline.VisibleAlpha(tintAlpha);
        return e.Outlines[m] ??= InkOutline.Of(sprite.Rgba, sprite.Width, sprite.Height, m);
    }

    static Texture2D Upload(Sprite sprite)
    {
        Texture2D t;
        fixed (byte* p = sprite.Rgba)
        {
            var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        // no mipmaps: measured under software GL, trilinear filtering costs more than it saves
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Called once per drawn frame; now and then frees textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        foreach (var (id, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(entries[id].Texture);
            entries.Remove(id);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
