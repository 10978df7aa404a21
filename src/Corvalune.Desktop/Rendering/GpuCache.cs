using EngineMesh = Corvalune.Engine.Rendering.Mesh;
using EngineTexture = Corvalune.Engine.Rendering.Texture2D;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, kept in their <c>hostHandle</c> and renewed
/// when their version moves on. The cache holds its assets weakly, so a copy whose asset
/// has been collected is freed by <see cref="Collect"/>.
/// </summary>
public sealed class GpuCache : IDisposable
{
    private readonly List<(WeakReference<EngineMesh> owner, GpuMesh gpu)> meshes = new();
    private readonly List<(WeakReference<EngineTexture> owner, GpuTexture gpu)> textures = new();

    /// <summary>Meshes on the GPU.</summary>
    public int meshCount => meshes.Count;

    /// <summary>Textures on the GPU.</summary>
    public int textureCount => textures.Count;

    /// <summary>Bytes of the textures on the GPU, mipmaps included (what a software GL keeps in memory).</summary>
    public long textureBytes
    {
        get
        {
            long sum = 0;
            foreach (var (_, gpu) in textures)
            {
                sum += gpu.bytes;
            }
            return sum;
        }
    }

    /// <summary>The up-to-date GPU copy of a mesh.</summary>
    public GpuMesh Get(EngineMesh mesh)
    {
        if (mesh.hostHandle is GpuMesh g && !g.disposed)
        {
            if (g.version == mesh.version)
            {
                return g;
            }
            g.Dispose();
            Forget(g);
        }
        var fresh = GpuMesh.Upload(mesh);
        mesh.hostHandle = fresh;
        meshes.Add((new WeakReference<EngineMesh>(mesh), fresh));
        return fresh;
    }

    // Apart from Get: a lambda over its pattern variable would allocate a closure on every call.
    private void Forget(GpuMesh g) => meshes.RemoveAll(e => ReferenceEquals(e.gpu, g));

    /// <summary>The up-to-date GPU copy of a texture.</summary>
    public GpuTexture Get(EngineTexture texture)
    {
        if (texture.hostHandle is GpuTexture g && !g.disposed)
        {
            g.Refresh(texture);
            return g;
        }
        var fresh = GpuTexture.Upload(texture);
        texture.hostHandle = fresh;
        // The GPU keeps the texels; a painted texture can paint them again should anything read them.
        texture.ReleasePixels();
        textures.Add((new WeakReference<EngineTexture>(texture), fresh));
        return fresh;
    }

    /// <summary>Frees copies whose asset is gone.</summary>
    public void Collect()
    {
        meshes.RemoveAll(static e =>
        {
            if (e.owner.TryGetTarget(out _) && !e.gpu.disposed)
            {
                return false;
            }
            e.gpu.Dispose();
            return true;
        });
        textures.RemoveAll(static e =>
        {
            if (e.owner.TryGetTarget(out _) && !e.gpu.disposed)
            {
                return false;
            }
            e.gpu.Dispose();
            return true;
        });
    }

    /// <summary>Frees everything.</summary>
    public void Dispose()
    {
        foreach (var (owner, gpu) in meshes)
        {
            gpu.Dispose();
            if (owner.TryGetTarget(out var m) && ReferenceEquals(m.hostHandle, gpu))
            {
                m.hostHandle = null;
            }
        }
        foreach (var (owner, gpu) in textures)
        {
            gpu.Dispose();
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.hostHandle, gpu))
            {
                t.hostHandle = null;
            }
        }
        meshes.Clear();
        textures.Clear();
    }
}
