/*
 * Checks how a saved window placement is fitted to the connected monitors and kept on disk. The
 * fitting cases run FitTo against one fixed pair of monitors, where a null result means the
 * placement is given up. The file cases save and load through a temporary folder, covering a
 * broken file and a link planted at the temporary name.
 */
using Corvalune.Desktop.Hosting;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Tests.Hosting;

public class WindowPlacementTests
{
    private static readonly Rect[] Monitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 2000) };

    /// <summary>
    /// Worked cases: 1800 + 540 passes the first monitor's right edge at 1920, so x becomes 1920 -
    /// 540 = 1380. At (-520, 1050) only 20 x 30 pixels would show, which counts as lost.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement?> Fits => new()
    {
        { new(100, 50, 540, 960), new(100, 50, 540, 960) },
        { new(2000, 100, 540, 960), new(2000, 100, 540, 960) },  // on the second monitor
        { new(1800, 40, 540, 960), new(1380, 40, 540, 960) },    // straddling: pulled onto the first
        { new(100, 50, 100, 100), new(100, 50, 360, 640) },      // below the minimum size
        { new(0, 0, 540, 3000), new(0, 0, 540, 1080) },          // taller than its monitor
        { new(-5000, -5000, 540, 960), null },                    // a monitor that is gone
        { new(-520, 1050, 540, 960), null },                      // only a sliver is visible
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_saved_placement_is_fitted_to_the_monitors(WindowPlacement saved, WindowPlacement? expected)
    {
        Assert.Equal(expected, saved.FitTo(Monitors));
    }

    [Fact]
    public void Placements_round_trip_and_a_broken_file_is_ignored()
    {
        using var temp = new TempFolder();
        string path = temp.File(WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(path));

        new WindowPlacement(10, 20, 300, 600).Save(path);
        // 300 x 600 is under the 360 x 640 minimum yet comes back unchanged: loading does not fit,
        // FitTo does.
        Assert.Equal(new WindowPlacement(10, 20, 300, 600), WindowPlacement.Load(path));

        File.WriteAllText(path, "{\"x\": \"left\"");
        Assert.Null(WindowPlacement.Load(path));
    }

    [Fact]
    public void Saving_never_writes_through_a_link_at_the_temporary_name()
    {
        using var temp = new TempFolder();
        using var outside = new TempFolder();
        string path = temp.File(WindowPlacement.FileName);
        File.WriteAllText(outside.File("kept.txt"), "someone else's");
        File.CreateSymbolicLink(path + ".tmp", outside.File("kept.txt"));

        new WindowPlacement(10, 20, 300, 600).Save(path);

        Assert.Equal("someone else's", File.ReadAllText(outside.File("kept.txt")));
        // A null LinkTarget shows that the saved file is a regular one, not the planted link moved
        // into place.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(new WindowPlacement(10, 20, 300, 600), WindowPlacement.Load(path));
    }
}
