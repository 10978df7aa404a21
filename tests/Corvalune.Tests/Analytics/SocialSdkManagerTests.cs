/*
 * Checks that SocialSdkManager initialises the SDK, activates the app after success, and pauses
 * the game while the SDK covers it. The recording SDK is configured before the component is
 * created, because adding the component already starts initialisation.
 */
using Corvalune.Analytics;
using Corvalune.Engine.Core;

namespace Corvalune.Tests.Analytics;

public class SocialSdkManagerTests
{
    /// <summary>
    /// Compared with whole log lines, so the text must match the logged message exactly.
    /// </summary>
    private const string FailureLine = "Failed to initialize the social SDK";

    private static SocialSdkManager Create(ServicesRig rig) =>
        new SceneObject("SocialSdkManager", rig.world).AddComponent<SocialSdkManager>();

    /// <summary>
    /// An SDK that is already up is activated without another init. Otherwise init runs once, and a
    /// failed one logs the line and activates nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, 1, false)]
    [InlineData(false, true, 1, 1, false)]
    [InlineData(false, false, 1, 0, true)]
    public void Creating_it_activates_the_app_once_the_sdk_is_up(
        bool alreadyInitialized, bool initSucceeds, int inits, int activations, bool failureLogged)
    {
        using var rig = new ServicesRig();
        rig.social.IsInitialized = alreadyInitialized;
        rig.social.InitSucceeds = initSucceeds;
        Create(rig);

        Assert.Equal((inits, activations), (rig.social.InitCount, rig.social.ActivateAppCount));
        Assert.Equal(failureLogged, rig.lines.Contains(FailureLine));
    }

    [Fact]
    public void A_late_initialisation_activates_the_app_when_it_completes()
    {
        using var rig = new ServicesRig();
        rig.social.CompletesInitImmediately = false;
        Create(rig);
        Assert.Equal((1, 0), (rig.social.InitCount, rig.social.ActivateAppCount));

        rig.social.CompleteInit(success: true);
        Assert.Equal(1, rig.social.ActivateAppCount);
    }

    [Fact]
    public void The_sdk_covering_the_game_pauses_it_and_uncovering_resumes_it()
    {
        using var rig = new ServicesRig();
        Create(rig);

        // The argument tells whether the game is visible: false stops time and true restores the
        // scale to 1.
        rig.social.RaiseHideGame(false);
        Assert.Equal(0f, rig.world.time.timeScale);
        rig.social.RaiseHideGame(true);
        Assert.Equal(1f, rig.world.time.timeScale);
    }

    [Fact]
    public void A_hide_callback_from_another_thread_takes_effect_on_the_next_frame()
    {
        using var rig = new ServicesRig();
        Create(rig);

        var sdkThread = new Thread(() => rig.social.RaiseHideGame(false));
        sdkThread.Start();
        sdkThread.Join();
        // Nothing has changed yet, because the callback came from a foreign thread and waits for
        // the world's next frame.
        Assert.Equal(1f, rig.world.time.timeScale);

        rig.Step();
        Assert.Equal(0f, rig.world.time.timeScale);
    }
}
