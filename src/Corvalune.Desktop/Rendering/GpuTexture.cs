using Corvalune.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Corvalune.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Corvalune.Desktop.Rendering;

/// <summary>An engine texture on the GPU, with its filter, wrap and (when filtered) mipmaps.</summary>
public sealed unsafe class GpuTexture : IDisposable
{
    private RlTexture texture;

    private GpuTexture(RlTexture texture, int version, FilterMode filter, bool repeat, bool mipmaps)
    {
        this.mipmaps = mipmaps;
        this.texture = texture;
        this.version = version;
        this.filter = filter;
        this.repeat = repeat;
    }

    /// <summary>The raylib texture.</summary>
    public RlTexture raylibTexture => texture;

    /// <summary>Engine version of the pixels on the GPU.</summary>
    public int version { get; private set; }

    /// <summary>Bytes of its texels on the GPU, a third more with mipmaps; 0 once unloaded.</summary>
    public long bytes => disposed ? 0 : (long)texture.Width * texture.Height * 4 * (Mipmapped ? 4 : 3) / 3;

    /// <summary>True once unloaded.</summary>
    public bool disposed { get; private set; }

    private FilterMode filter { get; set; }

    private bool repeat { get; set; }

    // Fixed at upload: the mipmap chain is allocated then.
    private bool mipmaps { get; }

    private bool Mipmapped => filter == FilterMode.Bilinear && mipmaps;

    /// <summary>Uploads the pixels of an engine texture.</summary>
    public static GpuTexture Upload(EngineTexture source)
    {
        uint id;
        fixed (byte* p = source.pixels)
        {
            id = Rlgl.LoadTexture(p, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var t = new RlTexture { Id = id, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = new GpuTexture(t, source.version, source.filterMode, source.repeat, source.mipmaps);
        gpu.ApplySampling(regenerateMipmaps: true);
        return gpu;
    }

    /// <summary>Brings pixels and sampling up to date with the engine texture.</summary>
    public void Refresh(EngineTexture source)
    {
        bool pixelsChanged = source.version != version;
        if (pixelsChanged)
        {
            fixed (byte* p = source.pixels)
            {
                Raylib.UpdateTexture(texture, p);
            }
            version = source.version;
        }
        if (pixelsChanged || source.filterMode != filter || source.repeat != repeat)
        {
            filter = source.filterMode;
            repeat = source.repeat;
            ApplySampling(pixelsChanged);
        }
    }

    /// <summary>Frees the GPU copy.</summary>
    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Raylib.UnloadTexture(texture);
        }
    }

    private void ApplySampling(bool regenerateMipmaps)
    {
        if (Mipmapped)
        {
            // Mipmaps keep tiled road patterns and distant sprites from shimmering.
            if (regenerateMipmaps)
            {
                Raylib.GenTextureMipmaps(ref texture);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else if (filter == FilterMode.Bilinear)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }
}
