using System.Numerics;
using Corvalune.Desktop.Hosting;

namespace Corvalune.Desktop.Tests.Hosting;

public class WindowLayoutTests
{
    [Theory]
    [InlineData(540, 960, 1080, 1920)]   // default window: supersampled up to the reference
    [InlineData(1080, 1920, 1080, 1920)] // never above the reference
    [InlineData(2160, 3840, 1080, 1920)]
    [InlineData(1920, 1080, 1080, 1920)] // landscape window: 9:16 of its height, doubled
    [InlineData(270, 480, 540, 960)]
    [InlineData(100, 100, 108, 192)]     // tiny: 54 x 96 fits, doubled
    [InlineData(1, 1, 18, 32)]
    public void The_target_is_exact_9_16_supersampled_and_capped(int rw, int rh, int tw, int th)
    {
        var (w, h) = WindowLayout.TargetSize(rw, rh);

        Assert.Equal((tw, th), (w, h));
        Assert.Equal(w * 16, h * 9);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]  // bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // bars above and below
    public void The_letterbox_keeps_9_16_and_centres(float sw, float sh, float x, float y, float w, float h)
    {
        var box = WindowLayout.Letterbox(sw, sh);

        Assert.Equal((x, y, w, h), (box.x, box.y, box.width, box.height));
    }

    [Fact]
    public void The_mouse_maps_to_game_pixels_with_y_up_through_the_same_box()
    {
        var box = WindowLayout.Letterbox(1000, 960);

        Assert.Equal(new Vector2(0, 1920), WindowLayout.WindowToGame(new Vector2(230, 0), box, 1080, 1920));
        Assert.Equal(new Vector2(1080, 0), WindowLayout.WindowToGame(new Vector2(770, 960), box, 1080, 1920));
        Assert.Equal(new Vector2(540, 960), WindowLayout.WindowToGame(new Vector2(500, 480), box, 1080, 1920));
        // In the bars the position runs on past the edges rather than sticking to them.
        Assert.True(WindowLayout.WindowToGame(new Vector2(100, 480), box, 1080, 1920).X < 0);
    }
}
