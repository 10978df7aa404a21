namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Cuts a triangle list into pieces that each use at most a given number of distinct
/// vertices (raylib indices are 16-bit), renumbering the corners of each piece.
/// Triangles naming a vertex that does not exist are dropped.
/// </summary>
public static class MeshChunker
{
    /// <summary>Largest vertex count of one raylib mesh.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>One piece: the source vertex of each new index, and the renumbered triangles.</summary>
    public readonly record struct Chunk(int[] sourceVertices, ushort[] indices);

    /// <summary>Splits <paramref name="triangles"/> over <paramref name="vertexCount"/> vertices, triangle order kept.</summary>
    public static List<Chunk> Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices = MaxVertices)
    {
        var chunks = new List<Chunk>();
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                continue;
            }
            if (used.Count + 3 > maxVertices)
            {
                chunks.Add(Flush(used, indices, remap));
            }
            indices.Add(Slot(a, used, remap));
            indices.Add(Slot(b, used, remap));
            indices.Add(Slot(c, used, remap));
        }
        if (indices.Count > 0)
        {
            chunks.Add(Flush(used, indices, remap));
        }
        return chunks;
    }

    private static ushort Slot(int index, List<int> used, int[] remap)
    {
        if (remap[index] < 0)
        {
            remap[index] = used.Count;
            used.Add(index);
        }
        return (ushort)remap[index];
    }

    private static Chunk Flush(List<int> used, List<ushort> indices, int[] remap)
    {
        foreach (int v in used)
        {
            remap[v] = -1;
        }
        var chunk = new Chunk(used.ToArray(), indices.ToArray());
        used.Clear();
        indices.Clear();
        return chunk;
    }
}
