/*
 * Turns a recorded list of draw commands back into raylib and rlgl calls, one command at a time
 * and strictly in list order. The order matters because many commands only set state, such as a
 * matrix, blend mode or texture, that later draws depend on. The fields a, b, c, d and v have no
 * fixed meaning: each case reads them as its own operation needs. A command whose op has no case
 * here is passed over without an error, so a new DrawOp needs its own case.
 */
using Corvalune.Desktop.Rendering;
using Raylib_cs;

namespace Corvalune.Bench;

/// <summary>Plays a recorded frame back as bare raylib calls: no world, no culling, no layout.</summary>
public static unsafe class DrawListReplay
{
    /// <summary>Plays <paramref name="list"/>; <paramref name="beforeEnd"/> runs just before each EndDrawing, with the frame on the window.</summary>
    public static void Run(DrawList list, Action? beforeEnd = null)
    {
        // Iterating by readonly reference avoids copying the command struct, with its matrix,
        // material and rectangles, for each step.
        foreach (ref readonly var c in list.commandsSpan)
        {
            switch (c.op)
            {
                case DrawOp.BeginTextureMode: Raylib.BeginTextureMode(c.target); break;
                case DrawOp.EndTextureMode: Raylib.EndTextureMode(); break;
                case DrawOp.BeginDrawing: Raylib.BeginDrawing(); break;
                case DrawOp.EndDrawing:
                    // The callback has to come before EndDrawing, which swaps the buffers;
                    // afterwards the finished frame can no longer be relied on in the back buffer.
                    beforeEnd?.Invoke();
                    Raylib.EndDrawing();
                    break;
                case DrawOp.ClearBackground: Raylib.ClearBackground(c.color); break;
                case DrawOp.FlushBatch: Rlgl.DrawRenderBatchActive(); break;
                case DrawOp.MatrixMode: Rlgl.MatrixMode((MatrixMode)c.a); break;
                case DrawOp.PushMatrix: Rlgl.PushMatrix(); break;
                case DrawOp.PopMatrix: Rlgl.PopMatrix(); break;
                case DrawOp.LoadIdentity: Rlgl.LoadIdentity(); break;
                case DrawOp.MultMatrix: Rlgl.MultMatrixf(c.matrix); break;
                case DrawOp.DepthTest:
                    if (c.a != 0) { Rlgl.EnableDepthTest(); } else { Rlgl.DisableDepthTest(); }
                    break;
                case DrawOp.DepthMask:
                    if (c.a != 0) { Rlgl.EnableDepthMask(); } else { Rlgl.DisableDepthMask(); }
                    break;
                case DrawOp.BackfaceCulling:
                    if (c.a != 0) { Rlgl.EnableBackfaceCulling(); } else { Rlgl.DisableBackfaceCulling(); }
                    break;
                case DrawOp.ColorBlend:
                    if (c.a != 0) { Rlgl.EnableColorBlend(); } else { Rlgl.DisableColorBlend(); }
                    break;
                case DrawOp.SetBlendMode: Rlgl.SetBlendMode((BlendMode)c.a); break;
                case DrawOp.BeginBlendMode: Raylib.BeginBlendMode((BlendMode)c.a); break;
                case DrawOp.EndBlendMode: Raylib.EndBlendMode(); break;
                case DrawOp.ShaderValue:
                    // The uniform call takes a pointer, so the vector is copied to a local whose
                    // address can be taken. Here a is the uniform's location and b its data type.
                    var value = c.v;
                    Raylib.SetShaderValue(c.shader, c.a, &value, (ShaderUniformDataType)c.b);
                    break;
                case DrawOp.DrawMesh:
                    // Maps is a pointer, so this writes into map data shared by each command that
                    // uses the same material. The texture must therefore be set again right before
                    // each mesh is drawn.
                    c.material.Maps[(int)MaterialMapIndex.Albedo].Texture = c.texture;
                    Raylib.DrawMesh(c.mesh, c.material, c.matrix);
                    break;
                case DrawOp.SetTexture: Rlgl.SetTexture((uint)c.a); break;
                case DrawOp.Begin: Rlgl.Begin((DrawMode)c.a); break;
                case DrawOp.End: Rlgl.End(); break;
                case DrawOp.Color4f: Rlgl.Color4f(c.v.X, c.v.Y, c.v.Z, c.v.W); break;
                case DrawOp.Color4ub: Rlgl.Color4ub(c.color.R, c.color.G, c.color.B, c.color.A); break;
                case DrawOp.TexCoord: Rlgl.TexCoord2f(c.v.X, c.v.Y); break;
                case DrawOp.Vertex2: Rlgl.Vertex2f(c.v.X, c.v.Y); break;
                case DrawOp.Vertex3: Rlgl.Vertex3f(c.v.X, c.v.Y, c.v.Z); break;
                case DrawOp.BeginScissor: Raylib.BeginScissorMode(c.a, c.b, c.c, c.d); break;
                case DrawOp.EndScissor: Raylib.EndScissorMode(); break;
                case DrawOp.DrawRectangle: Raylib.DrawRectangleRec(c.dest, c.color); break;
                case DrawOp.DrawRectanglePro: Raylib.DrawRectanglePro(c.dest, new(c.v.X, c.v.Y), c.v.Z, c.color); break;
                case DrawOp.DrawTexturePro: Raylib.DrawTexturePro(c.texture, c.source, c.dest, new(c.v.X, c.v.Y), c.v.Z, c.color); break;
                case DrawOp.UpdateMeshBuffer:
                    // The array is pinned only for the call. The whole of it is written from
                    // offset 0 into the mesh buffer numbered a.
                    fixed (byte* data = c.data)
                    {
                        Raylib.UpdateMeshBuffer(c.mesh, c.a, data, c.data!.Length, 0);
                    }
                    break;
                case DrawOp.DrawText:
                    // Only a pointer is passed, with no length, so the bytes must already end in a
                    // zero.
                    fixed (byte* text = c.text)
                    {
                        Raylib.DrawTextEx(c.font, (sbyte*)text, new(c.v.X, c.v.Y), c.v.Z, c.v.W, c.color);
                    }
                    break;
            }
        }
    }
}
