using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// A picture made by code: straight-alpha RGBA8 pixels, row-major from the top-left.
/// The renderer uploads it once (keyed by <see cref="Id"/>) and draws it scaled to
/// <see cref="WorldSize"/> at scale 1, centred on <see cref="Pivot"/> (0..1 from the top-left).
/// </summary>
public sealed class Sprite
{
    /// <summary>What the process has made of sprites: the last id (unique for the whole process, as caches key on it) and the pixels' bytes.</summary>
    sealed class Made { public int lastId; public long pixelBytes; }
    [KeptAcrossRuns("sprite ids stay unique for the whole process (caches key on them); the bytes are the process's")]
    static readonly Made made = new();

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit, Vector2? pivot = null)
        : this(name, width, height, pixelsPerUnit, pivot, rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        Interlocked.Add(ref made.pixelBytes, rgba.Length);
    }

    /// <summary>
    /// A picture known by its size alone, for a process that shows nothing (headless): what the game
    /// reads of a sprite is its size and pivot, and the pixels are most of the art's memory and time.
    /// </summary>
    public static Sprite SizeOnly(string name, int width, int height, float pixelsPerUnit, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite has a size");
        return new(name, width, height, pixelsPerUnit, pivot, []);
    }

    Sprite(string name, int width, int height, float pixelsPerUnit, Vector2? pivot, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref made.lastId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Empty for a <see cref="SizeOnly"/> sprite.</summary>
    public byte[] Rgba { get; }
    public bool HasPixels => Rgba.Length > 0;
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// <summary>Bytes of pixels held by every sprite made so far in this process (the run report's figure).</summary>
    public static long PixelBytesMade => Interlocked.Read(ref made.pixelBytes);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Bumped when the pixels are redrawn so the renderer re-uploads them.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
