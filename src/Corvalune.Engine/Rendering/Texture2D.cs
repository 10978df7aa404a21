using Corvalune.Engine.Core;

namespace Corvalune.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel: hard pixels.</summary>
    Point,
    /// <summary>Blends the four nearest texels: smooth.</summary>
    Bilinear,
}

/// <summary>RGBA pixels made by code; the host uploads them once (and again after <see cref="Apply"/>).</summary>
public sealed class Texture2D
{
    /// <summary>Creates a texture of a size, all transparent.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        }
        this.width = width;
        this.height = height;
        this.name = name;
        texels = new byte[width * height * 4];
    }

    private readonly object gate = new();
    private byte[]? texels;
    private Func<byte[]>? repainter;

    /// <summary>Width in texels.</summary>
    public int width { get; }

    /// <summary>Height in texels.</summary>
    public int height { get; }

    /// <summary>Name for logs.</summary>
    public string name { get; set; }

    /// <summary>Sampling mode.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>True: a bilinear texture gets mipmaps for where it shows smaller than its texels; false: it is only sampled at full size.</summary>
    public bool mipmaps { get; set; } = true;

    /// <summary>True: repeat outside 0..1; false: clamp.</summary>
    public bool repeat { get; set; } = true;

    /// <summary>RGBA8 pixels, row 0 at the top (painted again if they were released).</summary>
    public byte[] pixels => Volatile.Read(ref texels) ?? Restore();

    /// <summary>False while the pixels are released and only their painter can give them back.</summary>
    public bool hasPixels => Volatile.Read(ref texels) is not null;

    /// <summary>
    /// Gives the texture a painter that makes its pixels again, so a host that keeps its own copy
    /// may release them (<see cref="ReleasePixels"/>); the painter must give the same texels every time.
    /// </summary>
    public void SetRepainter(Func<byte[]> repaint) => repainter = repaint;

    /// <summary>
    /// Drops the pixels when a repainter can make them again (true); reading <see cref="pixels"/>
    /// later paints them anew. The version does not move: the texels are the same.
    /// </summary>
    public bool ReleasePixels()
    {
        if (repainter is null)
        {
            return false;
        }
        Volatile.Write(ref texels, null);
        return true;
    }

    /// <summary>Grows each time the pixels change, so the host knows to upload again.</summary>
    public int version { get; private set; }

    /// <summary>Opaque slot the host keeps its uploaded copy in.</summary>
    public object? hostHandle { get; set; }

    /// <summary>Sets one texel (x from the left, y from the top).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }
        int i = ((y * width) + x) * 4;
        var p = pixels;
        p[i] = ToByte(c.r);
        p[i + 1] = ToByte(c.g);
        p[i + 2] = ToByte(c.b);
        p[i + 3] = ToByte(c.a);
    }

    /// <summary>Reads one texel.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = ((y * width) + x) * 4;
        var p = pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => version++;

    private byte[] Restore()
    {
        lock (gate)
        {
            if (texels is { } painted)
            {
                return painted;
            }
            var again = repainter!();
            if (again.Length != width * height * 4)
            {
                throw new InvalidOperationException($"The repainter of {name} gave {again.Length} bytes for {width}x{height} texels.");
            }
            Volatile.Write(ref texels, again);
            return again;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
