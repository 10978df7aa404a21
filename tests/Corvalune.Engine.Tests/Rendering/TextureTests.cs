/*
 * Checks that a texture can drop its pixel bytes and get them back from a repainter callback when
 * they are next read. Paint builds the same small checker each time, so a second painting serves
 * both as the repainter's source and as the expected result.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Tests.Rendering;

public class TextureTests
{
    private static Texture2D Paint()
    {
        var t = new Texture2D(4, 2, "checker");
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                t.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(0.2f, 0.4f, 0.6f, 0.5f));
            }
        }
        t.Apply();
        return t;
    }

    [Fact]
    public void Released_pixels_come_back_from_the_repainter_unchanged_and_keep_the_version()
    {
        var t = Paint();
        // A copy, so the comparison does not depend on the array that is about to be released.
        byte[] before = (byte[])t.pixels.Clone();
        int version = t.version;
        int repaints = 0;
        t.SetRepainter(() => { repaints++; return Paint().pixels; });

        Assert.True(t.ReleasePixels());
        Assert.False(t.hasPixels);
        Assert.Equal(before, t.pixels);
        Assert.Equal(t.GetPixel(1, 0), Paint().GetPixel(1, 0));
        // Two reads followed the release, but only the first repaints; the restored bytes are
        // kept.
        Assert.Equal(1, repaints);
        Assert.True(t.hasPixels);
        Assert.Equal(version, t.version);
    }

    [Fact]
    public void A_texture_without_a_repainter_keeps_its_pixels()
    {
        var t = Paint();
        Assert.False(t.ReleasePixels());
        Assert.True(t.hasPixels);
    }

    [Fact]
    public void A_repainter_that_gives_another_size_is_refused()
    {
        var t = Paint();
        t.SetRepainter(() => new byte[4]);
        t.ReleasePixels();
        // Setting the repainter and releasing both succeed; the wrong size is found only when the
        // pixels are read.
        Assert.Throws<InvalidOperationException>(() => t.pixels);
    }
}
