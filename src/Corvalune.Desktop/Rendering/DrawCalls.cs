/*
 * Forwards drawing calls to raylib and rlgl, and can keep a replayable copy of them. Record
 * chooses the list through one static field; from then on each wrapper first appends a DrawCommand
 * holding its operation and arguments, then makes the real call, so the list has the calls in the
 * order they were issued. Handles are stored as handles, so the GPU objects behind them must still
 * be loaded at replay, while vertex data and text are copied. A draw call made directly on raylib
 * does not reach the list, and the replayed frame would lack it.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// The raylib calls the renderer and the window draw a frame with. Each goes straight to
/// raylib; while a <see cref="DrawList"/> is recording, the call and its arguments are
/// also appended to it, so the frame can later be replayed without the game. Not
/// recording costs one null test per call. Main thread only.
/// </summary>
public static unsafe class DrawCalls
{
    /// <summary>
    /// Null when not recording. The wrappers use ?. on it, which also skips evaluating the
    /// argument, so no command is built and no array copied in that case.
    /// </summary>
    private static DrawList? recording;

    /// <summary>True while calls are being recorded.</summary>
    public static bool isRecording => recording is not null;

    /// <summary>Starts appending every call to <paramref name="list"/> (cleared first); null stops.</summary>
    public static void Record(DrawList? list)
    {
        // Recording the same list again starts it empty. Passing null clears nothing: the list
        // just filled keeps its commands, ready to replay.
        list?.Clear();
        recording = list;
    }

    /// <summary>
    /// Redirects drawing to the target until EndTextureMode, which goes back to the window's
    /// framebuffer. The pairs do not nest, as raylib keeps no stack of targets.
    /// </summary>
    public static void BeginTextureMode(RenderTexture2D target)
    {
        recording?.Add(new DrawCommand { op = DrawOp.BeginTextureMode, target = target });
        Raylib.BeginTextureMode(target);
    }

    public static void EndTextureMode()
    {
        recording?.Add(new DrawCommand { op = DrawOp.EndTextureMode });
        Raylib.EndTextureMode();
    }

    public static void BeginDrawing()
    {
        recording?.Add(new DrawCommand { op = DrawOp.BeginDrawing });
        Raylib.BeginDrawing();
    }

    /// <summary>
    /// Raylib draws the remaining batch, swaps the buffers and polls input here. WindowedHost sets
    /// raylib's target rate to 0, so this call adds no wait of its own.
    /// </summary>
    public static void EndDrawing()
    {
        recording?.Add(new DrawCommand { op = DrawOp.EndDrawing });
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Clears depth as well as colour.
    /// </summary>
    public static void ClearBackground(Color color)
    {
        recording?.Add(new DrawCommand { op = DrawOp.ClearBackground, color = color });
        Raylib.ClearBackground(color);
    }

    /// <summary>Draws what raylib's immediate-mode batch holds.</summary>
    public static void FlushBatch()
    {
        recording?.Add(new DrawCommand { op = DrawOp.FlushBatch });
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Selects the matrix that PushMatrix, PopMatrix, LoadIdentity and MultMatrix act on, so it has
    /// to come before them.
    /// </summary>
    public static void MatrixMode(MatrixMode mode)
    {
        recording?.Add(new DrawCommand { op = DrawOp.MatrixMode, a = (int)mode });
        Rlgl.MatrixMode(mode);
    }

    public static void PushMatrix()
    {
        recording?.Add(new DrawCommand { op = DrawOp.PushMatrix });
        Rlgl.PushMatrix();
    }

    public static void PopMatrix()
    {
        recording?.Add(new DrawCommand { op = DrawOp.PopMatrix });
        Rlgl.PopMatrix();
    }

    public static void LoadIdentity()
    {
        recording?.Add(new DrawCommand { op = DrawOp.LoadIdentity });
        Rlgl.LoadIdentity();
    }

    /// <summary>Multiplies the current matrix by a raylib (column-vector) matrix.</summary>
    public static void MultMatrix(Matrix4x4 matrix)
    {
        recording?.Add(new DrawCommand { op = DrawOp.MultMatrix, matrix = matrix });
        Rlgl.MultMatrixf(matrix);
    }

    /// <summary>
    /// Switches GPU state at once, while batched vertices wait for the next flush. Call FlushBatch
    /// first, or shapes already queued are drawn under the new setting; the same goes for the depth
    /// mask and culling.
    /// </summary>
    public static void DepthTest(bool on)
    {
        recording?.Add(new DrawCommand { op = DrawOp.DepthTest, a = on ? 1 : 0 });
        if (on)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
    }

    /// <summary>
    /// Clearing obeys this mask too: left off, the next ClearBackground keeps the old depth values.
    /// </summary>
    public static void DepthMask(bool on)
    {
        recording?.Add(new DrawCommand { op = DrawOp.DepthMask, a = on ? 1 : 0 });
        if (on)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
    }

    public static void BackfaceCulling(bool on)
    {
        recording?.Add(new DrawCommand { op = DrawOp.BackfaceCulling, a = on ? 1 : 0 });
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    public static void ColorBlend(bool on)
    {
        recording?.Add(new DrawCommand { op = DrawOp.ColorBlend, a = on ? 1 : 0 });
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    /// <summary>rlgl's blend mode (no batch flush of its own).</summary>
    public static void SetBlendMode(BlendMode mode)
    {
        recording?.Add(new DrawCommand { op = DrawOp.SetBlendMode, a = (int)mode });
        Rlgl.SetBlendMode(mode);
    }

    public static void BeginBlendMode(BlendMode mode)
    {
        recording?.Add(new DrawCommand { op = DrawOp.BeginBlendMode, a = (int)mode });
        Raylib.BeginBlendMode(mode);
    }

    /// <summary>
    /// Returns to alpha blending, not to the mode in force before BeginBlendMode, so the pairs do
    /// not nest.
    /// </summary>
    public static void EndBlendMode()
    {
        recording?.Add(new DrawCommand { op = DrawOp.EndBlendMode });
        Raylib.EndBlendMode();
    }

    /// <summary>Sets a float, vec2, vec3 or vec4 uniform from the first components of <paramref name="value"/>.</summary>
    public static void ShaderValue(Shader shader, int location, Vector4 value, ShaderUniformDataType type)
    {
        recording?.Add(new DrawCommand { op = DrawOp.ShaderValue, shader = shader, a = location, b = (int)type, v = value });
        // The type decides how much is read from the vector's address: a vec2 takes X and Y and
        // ignores Z and W.
        Raylib.SetShaderValue(shader, location, &value, type);
    }

    /// <summary>Draws a mesh with a material whose albedo map is set to <paramref name="albedo"/> first.</summary>
    public static void DrawMesh(Mesh mesh, Material material, Texture2D albedo, Matrix4x4 transform)
    {
        recording?.Add(new DrawCommand { op = DrawOp.DrawMesh, mesh = mesh, material = material, texture = albedo, matrix = transform });
        // Maps is a pointer, so this writes into the array shared by every copy of the material,
        // and the texture stays set after the call. The recorded material points at that same
        // array, which is why the command carries the albedo separately.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        Raylib.DrawMesh(mesh, material, transform);
    }

    /// <summary>Overwrites the start of one of a mesh's vertex buffers with <paramref name="size"/> bytes from <paramref name="data"/>.</summary>
    public static void UpdateMeshBuffer(Mesh mesh, int index, void* data, int size)
    {
        // The bytes are copied because the pointer need only be valid during this call; the caller
        // may refill that memory before the replay.
        recording?.Add(new DrawCommand { op = DrawOp.UpdateMeshBuffer, mesh = mesh, a = index, data = new ReadOnlySpan<byte>(data, size).ToArray() });
        Raylib.UpdateMeshBuffer(mesh, index, data, size, 0);
    }

    public static void SetTexture(uint id)
    {
        recording?.Add(new DrawCommand { op = DrawOp.SetTexture, a = (int)id });
        Rlgl.SetTexture(id);
    }

    public static void Begin(DrawMode mode)
    {
        recording?.Add(new DrawCommand { op = DrawOp.Begin, a = (int)mode });
        Rlgl.Begin(mode);
    }

    public static void End()
    {
        recording?.Add(new DrawCommand { op = DrawOp.End });
        Rlgl.End();
    }

    public static void Color4f(float r, float g, float b, float a)
    {
        // Kept as floats in v, since the byte-sized color field would round them.
        recording?.Add(new DrawCommand { op = DrawOp.Color4f, v = new Vector4(r, g, b, a) });
        Rlgl.Color4f(r, g, b, a);
    }

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        recording?.Add(new DrawCommand { op = DrawOp.Color4ub, color = new Color(r, g, b, a) });
        Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>
    /// Applies to the vertices that follow, as the colour calls do, so it must precede its vertex.
    /// </summary>
    public static void TexCoord(float u, float v)
    {
        recording?.Add(new DrawCommand { op = DrawOp.TexCoord, v = new Vector4(u, v, 0, 0) });
        Rlgl.TexCoord2f(u, v);
    }

    /// <summary>
    /// Has its own operation because rlgl gives a 2D vertex the batch's current depth, which need
    /// not be 0.
    /// </summary>
    public static void Vertex2(float x, float y)
    {
        recording?.Add(new DrawCommand { op = DrawOp.Vertex2, v = new Vector4(x, y, 0, 0) });
        Rlgl.Vertex2f(x, y);
    }

    public static void Vertex3(float x, float y, float z)
    {
        recording?.Add(new DrawCommand { op = DrawOp.Vertex3, v = new Vector4(x, y, z, 0) });
        Rlgl.Vertex3f(x, y, z);
    }

    /// <summary>
    /// The position is the rectangle's top-left corner, y down. A second call replaces the first
    /// rectangle, and EndScissor turns clipping off altogether.
    /// </summary>
    public static void BeginScissor(int x, int y, int width, int height)
    {
        recording?.Add(new DrawCommand { op = DrawOp.BeginScissor, a = x, b = y, c = width, d = height });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissor()
    {
        recording?.Add(new DrawCommand { op = DrawOp.EndScissor });
        Raylib.EndScissorMode();
    }

    public static void DrawRectangle(Rectangle rect, Color color)
    {
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectangle, dest = rect, color = color });
        Raylib.DrawRectangleRec(rect, color);
    }

    /// <summary>
    /// The rectangle's x and y say where the origin lands, and the rotation, in degrees, turns
    /// about that point. Unrotated, a rectangle at (100, 50) with origin (10, 10) has its top-left
    /// corner at (90, 40).
    /// </summary>
    public static void DrawRectanglePro(Rectangle rect, Vector2 origin, float rotation, Color color)
    {
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectanglePro, dest = rect, v = new Vector4(origin, rotation, 0), color = color });
        Raylib.DrawRectanglePro(rect, origin, rotation, color);
    }

    /// <summary>
    /// A negative source height flips the picture, which shows a render target upright, as its
    /// texture is stored bottom row first.
    /// </summary>
    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        recording?.Add(new DrawCommand { op = DrawOp.DrawTexturePro, texture = texture, source = source, dest = dest, v = new Vector4(origin, rotation, 0), color = tint });
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    /// <summary>A text run: <paramref name="utf8"/> is zero-terminated UTF-8.</summary>
    public static void DrawText(Font font, ReadOnlySpan<byte> utf8, Vector2 position, float fontSize, float spacing, Color tint)
    {
        // The terminating zero must lie inside the span: the copy takes just the span's bytes, and
        // the replay has nothing else to mark the end. The vector packs position in X and Y, size
        // in Z and spacing in W.
        recording?.Add(new DrawCommand { op = DrawOp.DrawText, font = font, text = utf8.ToArray(), v = new Vector4(position, fontSize, spacing), color = tint });
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, fontSize, spacing, tint);
        }
    }

    /// <summary>A text run from a string.</summary>
    public static void DrawText(Font font, string text, Vector2 position, float fontSize, float spacing, Color tint)
    {
        if (recording is not null)
        {
            // Encoded only while recording. The extra byte stays zero and ends the text: "Hé"
            // encodes to 3 bytes, so the array has 4.
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            recording.Add(new DrawCommand { op = DrawOp.DrawText, font = font, text = bytes, v = new Vector4(position, fontSize, spacing), color = tint });
        }
        Raylib.DrawTextEx(font, text, position, fontSize, spacing, tint);
    }
}
