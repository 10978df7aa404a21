/*
 * Decodes a PNG far enough for tests to look at its pixels. Decode checks the signature, walks the
 * chunks while gathering the image data, then inflates it and strips the filter bytes into one
 * tightly packed RGBA array that At reads from. A layout it does not handle fails an assertion
 * instead of giving wrong pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Corvalune.Design;

namespace Corvalune.Tests.Design;

/// <summary>Reads back the PNGs the writer makes (8-bit RGBA, unfiltered rows), checking every chunk's CRC.</summary>
internal sealed record PngFile(int Width, int Height, byte[] Rgba, IReadOnlyList<string> Chunks)
{
    public static PngFile Decode(byte[] png)
    {
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        var chunks = new List<string>();
        int width = 0;
        int height = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the four type bytes and the body but not the length, hence length + 4
            // bytes from at + 4.
            Assert.Equal(crc, PngWriter.Crc32(png.AsSpan(at + 4, length + 4)));
            chunks.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8 and colour type 6 (RGBA), then zero for the compression, filter and
                // interlace methods.
                Assert.Equal([8, 6, 0, 0, 0], body[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                // IDAT bodies are pieces of one zlib stream, so they are joined before inflating.
                idat.Write(body);
            }
            // 12 is the length, type and CRC fields at four bytes each.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // A row starts with a filter byte: width 7 gives 29 bytes.
        int stride = (width * 4) + 1;
        Assert.Equal(stride * height, rows.Length);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 means the bytes are the pixels themselves, so a plain copy is enough.
            Assert.Equal(0, rows[y * stride]);
            Array.Copy(rows, (y * stride) + 1, rgba, y * width * 4, width * 4);
        }
        return new PngFile(width, height, rgba, chunks);
    }

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        // In a picture 7 wide, pixel (2, 1) starts at byte (7 + 2) * 4 = 36.
        int i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
