using System.Numerics;
using Raylib_cs;

namespace Kessi.Desktop;

public enum DrawOp : byte
{
    /// <summary>ClearBackground(Tint).</summary>
    Clear,
    /// <summary>DrawTexturePro(Texture, Source, Dest, Origin, Rotation, Tint): sprites, particles, images and glyphs.</summary>
    Texture,
    /// <summary>DrawRectangleRec(Dest, Tint).</summary>
    Rectangle,
    /// <summary>DrawRectangleRounded(Dest, Roundness = A, Segments, Tint).</summary>
    RectangleRounded,
    /// <summary>DrawRectangleRoundedLinesEx(Dest, Roundness = A, Segments, Thickness = B, Tint).</summary>
    RectangleRoundedLines,
    /// <summary>DrawCircleSector(Centre = Origin, Radius = A, start = Rotation, end = B, Segments, Tint).</summary>
    CircleSector,
    /// <summary>DrawCircleV(Centre = Origin, Radius = A, Tint).</summary>
    Circle,
    /// <summary>DrawCircleLinesV(Centre = Origin, Radius = A, Tint).</summary>
    CircleLines,
    /// <summary>DrawLineEx(from = Origin, to = Dest's X and Y, Thickness = A, Tint).</summary>
    Line,
    /// <summary>A textured triangle fan sent as rlgl quads: Texture's id, Tint, quad corners [First, First + Segments) of the list.</summary>
    Fan,
    /// <summary>BeginBlendMode((BlendMode)Segments).</summary>
    BlendBegin,
    BlendEnd,
    /// <summary>BeginScissorMode with Dest's X, Y, Width and Height (whole pixels).</summary>
    ScissorBegin,
    ScissorEnd,
    /// <summary>rlDrawRenderBatchActive: the batch handed to GL before the swap.</summary>
    Flush,
    /// <summary>The batch so far drawn, then blending on (Segments 1) or off (0) for what follows.</summary>
    ColourBlend,
}

/// <summary>One call of a recorded frame; which fields count depends on <see cref="Op"/>.</summary>
public struct DrawCommand
{
    public DrawOp Op;
    public Color Tint;
    public int Segments;
    public int First;
    public float Rotation, A, B;
    public Texture2D Texture;
    public Rectangle Source, Dest;
    public Vector2 Origin;
}

/// <summary>A triangle corner: position on screen and texture coordinate.</summary>
public struct DrawVertex
{
    public Vector2 Position, Uv;
}

/// <summary>
/// What one frame drew, call by call, in a buffer sized once: recording never allocates. A frame
/// bigger than the buffer stops being recorded and says so (<see cref="Overflowed"/>) rather than grow
/// in the middle of a frame.
/// </summary>
public sealed class DrawList(int capacity = 1 << 16, int vertexCapacity = 1 << 14)
{
    readonly DrawCommand[] commands = new DrawCommand[capacity];
    readonly DrawVertex[] vertices = new DrawVertex[vertexCapacity];
    int count, vertexCount;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public bool Overflowed { get; private set; }

    /// <summary>Calls that put pixels on screen (clears, shapes, quads and triangle lists), not state changes.</summary>
    public int Draws
    {
        get
        {
            int n = 0;
            foreach (ref readonly var c in Commands)
                if (c.Op is not (DrawOp.BlendBegin or DrawOp.BlendEnd or DrawOp.ScissorBegin or DrawOp.ScissorEnd or DrawOp.Flush or DrawOp.ColourBlend)) n++;
            return n;
        }
    }

    public void Clear()
    {
        count = vertexCount = 0;
        Overflowed = false;
    }

    internal void Add(in DrawCommand c)
    {
        if (count == commands.Length) { Overflowed = true; return; }
        commands[count++] = c;
    }

    internal void AddVertex(Vector2 position, Vector2 uv)
    {
        if (vertexCount == vertices.Length) { Overflowed = true; return; }
        vertices[vertexCount++] = new DrawVertex { Position = position, Uv = uv };
    }

    internal int VertexCount => vertexCount;

    /// <summary>The corners of the fan just recorded end here.</summary>
    internal void EndFan()
    {
        if (Overflowed || count == 0 || commands[count - 1].Op != DrawOp.Fan) return;
        ref var c = ref commands[count - 1];
        c.Segments = vertexCount - c.First;
    }
}
