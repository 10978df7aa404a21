/*
 * Checks the PNG writer against known CRC values, by a round trip through the test decoder, and on
 * sizes it must refuse.
 */
using System.Text;
using Corvalune.Design;

namespace Corvalune.Tests.Design;

public sealed class PngWriterTests
{
    [Fact]
    public void The_crc_is_the_standard_one()
    {
        // The check value of CRC-32 and the CRC every PNG's IEND chunk carries.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(0xAE426082u, PngWriter.Crc32(Encoding.ASCII.GetBytes("IEND")));
    }

    [Fact]
    public void A_picture_reads_back_byte_for_byte()
    {
        const int w = 7;
        const int h = 5;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // Gives neighbouring channels different values (the first four bytes are 0, 37, 74,
            // 111), so swapped channels would show.
            rgba[i] = (byte)((i * 37) ^ (i >> 3));
        }

        var png = PngFile.Decode(PngWriter.Encode(w, h, rgba));

        Assert.Equal((w, h), (png.Width, png.Height));
        Assert.Equal(["IHDR", "IDAT", "IEND"], png.Chunks);
        Assert.Equal(rgba, png.Rgba);
    }

    /// <summary>
    /// The first case has the right byte count for its size, so it is the zero width that is
    /// refused. The second needs 2 * 2 * 4 = 16 bytes and gets 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void A_size_that_does_not_fit_the_pixels_is_refused(int w, int h, int bytes) =>
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(w, h, new byte[bytes]));
}
