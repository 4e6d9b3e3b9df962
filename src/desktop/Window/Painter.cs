using System.Numerics;
using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>
/// Every draw call of a window frame goes through here, so that a frame can be written down as it
/// is drawn (<see cref="DrawList"/>), e.g. to replay it bare and compare. Not recording costs one
/// null check per call.
/// </summary>
public sealed class Painter
{
    DrawList? list;

    /// <summary>The list the next calls are written to, or null to stop recording.</summary>
    public void RecordInto(DrawList? into) => list = into;

    public bool Recording => list != null;

    public void Clear(Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.Clear, Tint = colour });
        Raylib.ClearBackground(colour);
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        list?.Add(new DrawCommand { Op = DrawOp.Texture, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint });
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public void Rectangle(Rectangle rect, Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.Rectangle, Dest = rect, Tint = colour });
        Raylib.DrawRectangleRec(rect, colour);
    }

    public void RectangleRounded(Rectangle rect, float roundness, int segments, Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.RectangleRounded, Dest = rect, A = roundness, Segments = segments, Tint = colour });
        Raylib.DrawRectangleRounded(rect, roundness, segments, colour);
    }

    public void RectangleRoundedLines(Rectangle rect, float roundness, int segments, float thickness, Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.RectangleRoundedLines, Dest = rect, A = roundness, Segments = segments, B = thickness, Tint = colour });
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, colour);
    }

    public void CircleSector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.CircleSector, Origin = centre, A = radius, Rotation = startAngle, B = endAngle, Segments = segments, Tint = colour });
        Raylib.DrawCircleSector(centre, radius, startAngle, endAngle, segments, colour);
    }

    public void Circle(Vector2 centre, float radius, Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.Circle, Origin = centre, A = radius, Tint = colour });
        Raylib.DrawCircleV(centre, radius, colour);
    }

    public void CircleLines(Vector2 centre, float radius, Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.CircleLines, Origin = centre, A = radius, Tint = colour });
        Raylib.DrawCircleLinesV(centre, radius, colour);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color colour)
    {
        list?.Add(new DrawCommand { Op = DrawOp.Line, Origin = from, Dest = new Rectangle(to.X, to.Y, 0, 0), A = thickness, Tint = colour });
        Raylib.DrawLineEx(from, to, thickness, colour);
    }

    /// <summary>Starts a textured triangle list of <paramref name="vertices"/> corners, counter-clockwise on screen.</summary>
    public void BeginTriangles(Texture2D texture, int vertices, Color tint)
    {
        list?.Add(new DrawCommand { Op = DrawOp.Triangles, Texture = texture, Tint = tint, First = list.VertexCount });
        Rlgl.CheckRenderBatchLimit(vertices);
        // the texture is set after Begin: a change of mode resets the batch's texture to the default one
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
    }

    public void Vertex(Vector2 position, Vector2 uv)
    {
        list?.AddVertex(position, uv);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    public void EndTriangles()
    {
        list?.EndTriangles();
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void BeginBlend(BlendMode mode)
    {
        list?.Add(new DrawCommand { Op = DrawOp.BlendBegin, Segments = (int)mode });
        Raylib.BeginBlendMode(mode);
    }

    public void EndBlend()
    {
        list?.Add(new DrawCommand { Op = DrawOp.BlendEnd });
        Raylib.EndBlendMode();
    }

    public void BeginScissor(int x, int y, int width, int height)
    {
        list?.Add(new DrawCommand { Op = DrawOp.ScissorBegin, Dest = new Rectangle(x, y, width, height) });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public void EndScissor()
    {
        list?.Add(new DrawCommand { Op = DrawOp.ScissorEnd });
        Raylib.EndScissorMode();
    }

    /// <summary>Draws what is batched, then turns blending on or off for the draws that follow (opaque skies).</summary>
    public void ColourBlend(bool on)
    {
        list?.Add(new DrawCommand { Op = DrawOp.ColourBlend, Segments = on ? 1 : 0 });
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Hands the batch to GL now, so the frame's drawing cost is counted with the frame.</summary>
    public void Flush()
    {
        list?.Add(new DrawCommand { Op = DrawOp.Flush });
        Rlgl.DrawRenderBatchActive();
    }
}
