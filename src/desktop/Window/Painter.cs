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

    /// <summary>
    /// A fan of textured triangles about <paramref name="at"/>[0], its corners counter-clockwise on
    /// screen, sent as quads (two triangles of the fan each, the last one folded when they are odd).
    /// Quads, like every other picture's, never change the batch's mode: rlgl forgets a triangle mode
    /// when its table of draws fills in the middle of a call, and joins the corners as quads.
    /// </summary>
    public void Fan(Texture2D texture, ReadOnlySpan<Vector2> at, ReadOnlySpan<Vector2> uv, Color tint)
    {
        int n = at.Length;
        if (n < 3) return;
        list?.Add(new DrawCommand { Op = DrawOp.Fan, Texture = texture, Tint = tint, First = list.VertexCount });
        Rlgl.CheckRenderBatchLimit(4 * ((n - 1) / 2));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < n; i += 2)
        {
            Vertex(at[0], uv[0]);
            Vertex(at[i], uv[i]);
            Vertex(at[i + 1], uv[i + 1]);
            int j = Math.Min(i + 2, n - 1);
            Vertex(at[j], uv[j]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        list?.EndFan();
    }

    void Vertex(Vector2 position, Vector2 uv)
    {
        list?.AddVertex(position, uv);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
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
