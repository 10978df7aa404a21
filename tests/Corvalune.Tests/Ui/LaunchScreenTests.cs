/*
 * Checks the launch cover: its wait, its fade to clear, its version text and the presses it
 * blocks. Setup puts a bare cover on a rig with a fixed time step and lets the test configure it
 * before the first frame. The last test uses the built layout instead, with a button underneath to
 * show when presses get through.
 */
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class LaunchScreenTests
{
    private static readonly Color Own = new(0.2f, 0.1f, 0.4f);

    private static (OverlayRig rig, LaunchScreen screen, UiImage cover) Setup(Action<LaunchScreen> configure)
    {
        // A step of 0.125 is exact in binary, so waits and fades add up without rounding and
        // frames can be counted.
        var rig = new OverlayRig(dt: 0.125f);
        var cover = UiFactory.CreateImage("LaunchScreen", rig.root);
        cover.rectTransform.Stretch();
        cover.color = Own;
        var screen = cover.gameObject.AddComponent<LaunchScreen>();
        configure(screen);
        return (rig, screen, cover);
    }

    [Fact]
    public void Without_the_start_flag_the_cover_stays()
    {
        var (rig, screen, cover) = Setup(s => s.fadeOutDuration = 1f);
        rig.StepSeconds(5f);
        // Setup never assigns launchImage, so the component has found the image on its own object.
        Assert.Same(cover, screen.launchImage);
        Assert.Equal(Own, cover.color);
        Assert.True(cover.gameObject.activeSelf);
    }

    [Fact]
    public void Cover_keeps_its_colour_for_the_wait_then_turns_black_and_clears_in_the_duration_then_hides()
    {
        var (rig, _, cover) = Setup(s =>
        {
            s.fadeOutStartEnable = true;
            s.fadeOutDuration = 1f;
            s.fadeOutWaitTime = 0.5f;
        });
        // Four steps of 0.125 use up the 0.5 wait, and the colour must still be untouched at that
        // point.
        rig.Step(4);
        Assert.Equal(Own, cover.color);
        rig.Step();
        // Black at once, then the first step of the fade in the same frame.
        Assert.Equal(new Color(0f, 0f, 0f, 0.875f), cover.color);
        // Six more steps take 0.75 off the alpha: 0.875 becomes 0.125.
        rig.Step(6);
        Assert.Equal(0f, cover.color.r);
        Assert.Equal(0.125f, cover.color.a, 4);
        Assert.True(cover.gameObject.activeSelf);
        // The first step brings the alpha to zero and the second leaves room for the hiding.
        rig.Step(2);
        Assert.True(cover.color.a <= 0f);
        Assert.False(cover.gameObject.activeSelf);
    }

    [Fact]
    public void Version_line_joins_v_version_and_code_without_spaces()
        => Assert.Equal("V1.0.7(17)", LaunchScreen.VersionLine("1.0.7", 17));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Version_element_is_shown_exactly_when_enabled_and_then_filled(bool enable)
    {
        UiText? version = null;
        // Setup runs the callback before it returns, so version is set by the time it is read
        // below.
        var (rig, _, _) = Setup(s =>
        {
            version = UiFactory.CreateText("Version", s.transform, "old");
            s.versionText = version;
            s.versionEnable = enable;
        });
        rig.Step();
        Assert.Equal(enable, version!.gameObject.activeSelf);
        // A disabled element keeps its old text, which shows that it was hidden without being
        // filled.
        string expected = enable ? LaunchScreen.VersionLine(Config.APP_VERSION, NativeAppVersion.GetVersionCode()) : "old";
        Assert.Equal(expected, version.text);
    }

    [Fact]
    public void Built_cover_fades_its_decoration_with_it_and_blocks_presses_until_hidden()
    {
        var rig = new OverlayRig(dt: 0.05f);
        // Built before the cover under the same root, so the cover lies over it.
        var button = UiStyle.CreateButton("Start", rig.root, "PLAY");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var screen = LaunchCoverLayout.Build(rig.root);
        var content = screen.transform.Find("Content")!.gameObject.GetComponent<UiCanvasGroup>()!;
        var at = rig.ScreenCentre(button.GetComponent<RectTransform>()!);
        Assert.Equal(LaunchCoverLayout.Title, screen.transform.Find("Content/Title")!.gameObject.GetComponent<UiText>()!.text);

        rig.Press(at);
        rig.Release(at);
        // The press and release hit the button's centre, but the cover takes them.
        Assert.Equal(0, clicks);

        // Half way through the fade the alpha is near 0.5; the wide range allows for frame
        // rounding.
        rig.StepSeconds(LaunchCoverLayout.WaitTime + (LaunchCoverLayout.FadeDuration / 2f));
        var cover = screen.GetComponent<UiImage>()!;
        Assert.InRange(cover.color.a, 0.05f, 0.95f);
        Assert.Equal(cover.color.a, content.alpha, 4);

        // A whole further duration overshoots the end by half a fade, so the cover is surely
        // hidden.
        rig.StepSeconds(LaunchCoverLayout.FadeDuration);
        Assert.False(screen.gameObject.activeSelf);
        rig.Press(at);
        rig.Release(at);
        Assert.Equal(1, clicks);
    }
}
