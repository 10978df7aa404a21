using System.Numerics;

namespace Corvalune.Engine.Rendering;

/// <summary>Triangles: vertices, normals, texture coordinates, colours and one index list per sub-mesh.</summary>
public sealed class Mesh
{
    private readonly List<int[]> subMeshes = new();

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "") => this.name = name;

    /// <summary>Name (asset name).</summary>
    public string name { get; set; }

    /// <summary>Positions in local space.</summary>
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();

    /// <summary>Normals, one per vertex (empty: computed by <see cref="RecalculateNormals"/>).</summary>
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Texture coordinates, one per vertex.</summary>
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Vertex colours (optional).</summary>
    public Core.Color[] colors { get; set; } = Array.Empty<Core.Color>();

    /// <summary>Number of sub-meshes (one material each).</summary>
    public int subMeshCount => subMeshes.Count;

    /// <summary>Grows when the geometry changes, so the host uploads it again.</summary>
    public int version { get; private set; }

    /// <summary>Opaque slot the host keeps its uploaded copy in.</summary>
    public object? hostHandle { get; set; }

    /// <summary>Local bounds: minimum corner.</summary>
    public Vector3 boundsMin { get; private set; }

    /// <summary>Local bounds: maximum corner.</summary>
    public Vector3 boundsMax { get; private set; }

    /// <summary>All triangles of sub-mesh 0 (the only one for simple meshes).</summary>
    public int[] triangles
    {
        get => subMeshes.Count > 0 ? subMeshes[0] : Array.Empty<int>();
        set => SetTriangles(value, 0);
    }

    /// <summary>Sets the triangles of a sub-mesh (three indices each, clockwise seen from the front).</summary>
    public void SetTriangles(int[] indices, int subMesh)
    {
        while (subMeshes.Count <= subMesh)
        {
            subMeshes.Add(Array.Empty<int>());
        }
        subMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>The triangles of a sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                // Clockwise winding in a left-handed space faces the viewer.
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f;
                n[tris[i + 1]] += f;
                n[tris[i + 2]] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        normals = n;
        MarkChanged();
    }

    /// <summary>Recomputes the bounds from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            boundsMin = boundsMax = Vector3.Zero;
            return;
        }
        var lo = vertices[0];
        var hi = vertices[0];
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        boundsMin = lo;
        boundsMax = hi;
    }

    /// <summary>Marks the geometry changed.</summary>
    public void MarkChanged()
    {
        version++;
        RecalculateBounds();
    }
}
