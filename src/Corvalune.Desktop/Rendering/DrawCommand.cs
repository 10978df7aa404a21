using System.Numerics;
using Raylib_cs;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// One recorded raylib call with its arguments as plain values: GPU handles (meshes,
/// materials, textures, fonts, targets), numbers and the text's UTF-8 bytes. Which fields
/// hold what depends on <see cref="op"/>.
/// </summary>
public struct DrawCommand
{
    public DrawOp op;

    /// <summary>Integer arguments: modes, a uniform location and type, a scissor rectangle, on/off flags.</summary>
    public int a, b, c, d;

    /// <summary>A vertex, colour, uniform value or origin (x, y) with rotation (z).</summary>
    public Vector4 v;

    /// <summary>Source and destination rectangles.</summary>
    public Rectangle source, dest;

    /// <summary>A transform or matrix argument, as raylib takes it.</summary>
    public Matrix4x4 matrix;

    public Color color;
    public Mesh mesh;
    public Material material;
    public Texture2D texture;
    public Shader shader;
    public Font font;
    public RenderTexture2D target;

    /// <summary>Text of a text run, UTF-8 and zero-terminated.</summary>
    public byte[]? text;

    /// <summary>Bytes of a vertex buffer update (<see cref="a"/>: the buffer's index).</summary>
    public byte[]? data;
}
