/*
 * Splits index lists into chunks and maps them back through their source vertices, to show that
 * the cut keeps triangles and their order. Each chunk must respect the vertex limit and index only
 * its own vertices.
 */
using Corvalune.Desktop.Rendering;

namespace Corvalune.Desktop.Tests.Rendering;

public class MeshChunkerTests
{
    // A strip of quads: vertex pairs along a line, two triangles between each pair and the next.
    private static int[] Strip(int pairs)
    {
        var tris = new List<int>();
        for (int i = 1; i < pairs; i++)
        {
            int a = (i - 1) * 2, b = i * 2;
            tris.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
        }
        return tris.ToArray();
    }

    /// <summary>
    /// Chunk indices are local: each one is looked up in the chunk's sourceVertices to get the
    /// original vertex number back.
    /// </summary>
    private static int[] Rebuild(List<MeshChunker.Chunk> chunks)
        => chunks.SelectMany(c => c.indices.Select(i => c.sourceVertices[i])).ToArray();

    [Theory]
    [InlineData(10, 65535, 1)]
    [InlineData(40000, 65535, 2)]   // 80000 vertices: more than 16-bit indices reach
    [InlineData(100000, 65535, 4)]
    [InlineData(50, 12, 13)]      // tiny pieces: corners shared across a cut are repeated
    public void Big_sub_meshes_are_cut_into_pieces_that_16_bit_indices_reach(int pairs, int max, int expectedChunks)
    {
        var tris = Strip(pairs);

        var chunks = MeshChunker.Split(tris, pairs * 2, max);

        // Pieces need not be packed full: 12 vertices could hold 5 quads, so 49 quads would fit in
        // 10 pieces, but 13 are expected.
        Assert.Equal(expectedChunks, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.sourceVertices.Length <= max));
        Assert.All(chunks, c => Assert.All(c.indices, i => Assert.True(i < c.sourceVertices.Length)));
        Assert.Equal(tris, Rebuild(chunks));
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_dropped_and_unused_vertices_left_out()
    {
        // With 9 vertices the valid indices are 0 to 8, so the triangles holding 9 and -1 go, and
        // the other two use six distinct vertices.
        int[] tris = { 0, 1, 2, 3, 4, 9, 7, 8, 6, -1, 0, 1 };

        var chunks = MeshChunker.Split(tris, 9);

        var chunk = Assert.Single(chunks);
        Assert.Equal(new[] { 0, 1, 2, 7, 8, 6 }, Rebuild(chunks));
        Assert.Equal(6, chunk.sourceVertices.Length);
    }

    [Fact]
    public void No_triangles_means_no_pieces()
    {
        Assert.Empty(MeshChunker.Split(Array.Empty<int>(), 5));
    }
}
