/*
 * Replays a recorded draw list by turning each command into the matching Raylib or Rlgl call, in
 * recorded order. Order matters because blend, scissor and flush commands change the state that
 * later draws depend on. Nothing here begins or ends the frame: the caller does that around Draw.
 * Commands share one set of fields, so the meaning of A, B, Segments, Origin and Dest depends on
 * the operation.
 */
using Kessi.Desktop;
using Raylib_cs;

namespace Kessi.DrawBench;

/// <summary>
/// A recorded frame drawn again with nothing but Raylib-cs calls: what a bare program issuing the
/// same draw calls on the same textures costs.
/// </summary>
static class BareReplay
{
    public static void Draw(DrawList list)
    {
        var vertices = list.Vertices;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Op)
            {
                case DrawOp.Clear: Raylib.ClearBackground(c.Tint); break;
                case DrawOp.Texture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint); break;
                case DrawOp.Rectangle: Raylib.DrawRectangleRec(c.Dest, c.Tint); break;
                case DrawOp.RectangleRounded: Raylib.DrawRectangleRounded(c.Dest, c.A, c.Segments, c.Tint); break;
                case DrawOp.RectangleRoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.Dest, c.A, c.Segments, c.B, c.Tint); break;
                // For a sector, Origin is the centre, A the radius, and Rotation and B the start
                // and end angles.
                case DrawOp.CircleSector: Raylib.DrawCircleSector(c.Origin, c.A, c.Rotation, c.B, c.Segments, c.Tint); break;
                case DrawOp.Circle: Raylib.DrawCircleV(c.Origin, c.A, c.Tint); break;
                case DrawOp.CircleLines: Raylib.DrawCircleLinesV(c.Origin, c.A, c.Tint); break;
                // Dest carries the end point in X and Y here, not a rectangle, and A is the
                // thickness.
                case DrawOp.Line: Raylib.DrawLineEx(c.Origin, new(c.Dest.X, c.Dest.Y), c.A, c.Tint); break;
                case DrawOp.Fan:
                    // Makes room for the whole vertex run before it starts, flushing the batch if
                    // it would not fit.
                    Rlgl.CheckRenderBatchLimit(c.Segments);
                    Rlgl.SetTexture(c.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
                    // First and Segments select a run in the shared vertex array: First 8 with
                    // Segments 12 reads vertices 8 to 19, which quad mode draws as three quads.
                    for (int i = c.First; i < c.First + c.Segments; i++)
                    {
                        Rlgl.TexCoord2f(vertices[i].Uv.X, vertices[i].Uv.Y);
                        Rlgl.Vertex2f(vertices[i].Position.X, vertices[i].Position.Y);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                // Segments holds the blend mode's number here, not a count.
                case DrawOp.BlendBegin: Raylib.BeginBlendMode((BlendMode)c.Segments); break;
                case DrawOp.BlendEnd: Raylib.EndBlendMode(); break;
                case DrawOp.ScissorBegin: Raylib.BeginScissorMode((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height); break;
                case DrawOp.ScissorEnd: Raylib.EndScissorMode(); break;
                case DrawOp.Flush: Rlgl.DrawRenderBatchActive(); break;
                case DrawOp.ColourBlend:
                    // Draws already batched must go out under the old blend state, since the
                    // switch acts at once on whatever is sent afterwards.
                    Rlgl.DrawRenderBatchActive();
                    if (c.Segments != 0) Rlgl.EnableColorBlend();
                    else Rlgl.DisableColorBlend();
                    break;
            }
        }
    }
}
