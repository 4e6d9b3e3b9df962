using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// A picture made by code: straight-alpha RGBA8 pixels, row-major from the top-left.
/// The renderer uploads it once (keyed by <see cref="Id"/>) and draws it scaled to
/// <see cref="WorldSize"/> at scale 1, centred on <see cref="Pivot"/> (0..1 from the top-left).
/// </summary>
public sealed class Sprite
{
    [KeptAcrossRuns("ids stay unique for the whole process: caches key on them")]
    static int nextId;

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit, Vector2? pivot = null)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Bumped when the pixels are redrawn so the renderer re-uploads them.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
