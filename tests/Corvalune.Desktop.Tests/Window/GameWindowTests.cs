using Corvalune.Desktop.Tests.Support;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;

namespace Corvalune.Desktop.Tests.Window;

// The game's own screens in a real window, read back pixel by pixel. Checks are shares of
// areas the game names (a widget's rectangle, a half of the frame), so small art changes pass.
[Collection(RealWindowCollection.Name)]
public class GameWindowTests
{
    private readonly VirtualDisplay display;

    public GameWindowTests(VirtualDisplay display) => this.display = display;

    [Fact]
    public void The_lobby_shows_its_sky_and_a_PLAY_button_of_its_colour_with_its_letters()
    {
        using var rig = WindowRig.StartLobby(display, 540, 960);
        rig.Frames(30);
        var shot = rig.Capture();

        Assert.True(DistinctColours(shot) > 2000, "the lobby looks blank");

        // The button's face and, inside it, the bright letters of "PLAY".
        var button = ImageRect(rig, "StartButton", shot.height, 0.7f);
        int face = Count(shot, button, (r, g, b) => r > 200 && g < 130 && b > 90 && b < 190);
        int white = Count(shot, button, (r, g, b) => Math.Min(r, Math.Min(g, b)) > 215);
        int total = button.width * button.height;
        Assert.True(face > total / 3, $"button face: {face} of {total} pixels");
        Assert.True(white > total / 25, $"text: {white} of {total} pixels");

        // Space is dark but not black: behind the counters and the title the sky shows everywhere.
        // Without the scene, the overlay alone lights under half of this third.
        var top = (x: 0, y: 0, width: shot.width, height: shot.height / 3);
        int sky = Count(shot, top, (r, g, b) => Math.Max(r, Math.Max(g, b)) > 8);
        Assert.True(sky > top.width * top.height * 9 / 10, $"sky: {sky} of {top.width * top.height} pixels lit in the top third");
    }

    [Fact]
    public void A_run_draws_its_road_over_the_lower_half()
    {
        using var rig = WindowRig.StartRun(display, 540, 960);
        rig.Frames(30);
        var withRoad = rig.Capture();
        var roads = rig.world.FindAllNamed("RoadMeshHolder");
        Assert.NotEmpty(roads);
        foreach (var holder in roads)
        {
            holder.GetComponent<MeshRenderer>()!.enabled = false;
        }
        rig.Frames(2);
        var withoutRoad = rig.Capture();

        // The road seen from behind the avatar fills most of the lower half; the sky alone is left without it.
        var lower = (x: 0, y: withRoad.height / 2, width: withRoad.width, height: withRoad.height / 2);
        int road = Count(withRoad, lower, (x, y) => Distance(withRoad[x, y], withoutRoad[x, y]) > 24);
        int total = lower.width * lower.height;
        Assert.True(road > total / 3, $"the road covers {road} of {total} pixels of the lower half");
        int lit = Count(withRoad, lower, (r, g, b) => Math.Max(r, Math.Max(g, b)) > 16);
        Assert.True(lit > total * 9 / 10, $"only {lit} of {total} pixels of the lower half lit");
    }

    // A widget's rectangle in the image (y down), shrunk about its centre to a share of its size.
    private static (int x, int y, int width, int height) ImageRect(WindowRig rig, string name, int imageHeight, float share)
    {
        var widget = rig.world.Find(name) ?? throw new InvalidOperationException("no " + name);
        var r = widget.GetComponent<RectTransform>()!.GetScreenRect();
        float w = r.width * share, h = r.height * share;
        float left = r.x + ((r.width - w) / 2), bottom = r.y + ((r.height - h) / 2);
        return ((int)left, (int)(imageHeight - bottom - h), (int)w, (int)h);
    }

    private static int Count(PngImage image, (int x, int y, int width, int height) area, Func<byte, byte, byte, bool> test)
        => Count(image, area, (x, y) =>
        {
            var (r, g, b, _) = image[x, y];
            return test(r, g, b);
        });

    private static int Count(PngImage image, (int x, int y, int width, int height) area, Func<int, int, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, area.y); y < Math.Min(image.height, area.y + area.height); y++)
        {
            for (int x = Math.Max(0, area.x); x < Math.Min(image.width, area.x + area.width); x++)
            {
                n += test(x, y) ? 1 : 0;
            }
        }
        return n;
    }

    private static int Distance((byte r, byte g, byte b, byte a) p, (byte r, byte g, byte b, byte a) q)
        => Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);

    internal static int DistinctColours(PngImage png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.height; y += 2)
        {
            for (int x = 0; x < png.width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }
        return colours.Count;
    }
}
