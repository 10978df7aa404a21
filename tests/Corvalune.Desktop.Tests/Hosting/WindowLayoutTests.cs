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
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(540, 960, 0.75f, 405, 720)]
    [InlineData(1080, 1920, 0.75f, 810, 1440)]
    [InlineData(1000, 960, 1f, 540, 960)]     // the 9:16 part of the window, not its width
    [InlineData(541, 963, 1f, 540, 960)]      // rounded down to whole 9:16 steps
    [InlineData(300, 500, 0.75f, 207, 368)]   // 31 steps of 9 x 16 at 0.75: 23.25, so 23
    [InlineData(10, 10, 0.01f, 9, 16)]        // never below 9 x 16
    [InlineData(2160, 3840, 1f, 1080, 1920)]  // nor above the reference
    public void A_scaled_target_stays_exact_9_16(int rw, int rh, float scale, int tw, int th)
    {
        Assert.Equal((tw, th), WindowLayout.TargetSize(rw, rh, scale));
    }

    [Theory]
    [InlineData(540, 960, "2,1,0.75")]
    [InlineData(720, 1280, "1.5,1,0.75")]     // supersampled only up to the reference
    [InlineData(1080, 1920, "1,0.75")]
    [InlineData(2160, 3840, "0.5,0.375")]     // already under the window: a quarter coarser still
    public void Render_scales_run_from_the_finest_to_a_floor(int rw, int rh, string expected)
    {
        var scales = WindowLayout.RenderScales(rw, rh);

        Assert.Equal(expected, string.Join(",", scales.Select(s => s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]  // bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // bars above and below
    [InlineData(200, 300, -80, -170, 360, 640)] // under the smallest game size: it overhangs evenly, never shrinks
    [InlineData(1000, 500, 320, -70, 360, 640)]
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

    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    [InlineData(0.75f)]
    public void The_mouse_lands_on_the_same_game_spot_at_any_render_scale(float scale)
    {
        var box = WindowLayout.Letterbox(540, 960);
        var (w, h) = WindowLayout.TargetSize(540, 960, scale);

        var p = WindowLayout.WindowToGame(new Vector2(135, 240), box, w, h);

        // A quarter across and a quarter down, whatever the target's pixel count.
        Assert.Equal(0.25f, p.X / w, 3);
        Assert.Equal(0.75f, p.Y / h, 3);
    }
}
