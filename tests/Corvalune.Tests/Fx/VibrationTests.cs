/*
 * Checks that a pulse reaches a world's vibrator only while the setting that world follows returns
 * true. That setting is either the one given to Bind or the shared isVibrationOn. The recording
 * device keeps accepted pulses in order, so one list shows both what passed and what was held
 * back.
 */
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Platform;

namespace Corvalune.Tests.Fx;

public sealed class VibrationTests : IDisposable
{
    /// <summary>
    /// Read when xUnit builds the instance for a test, so Dispose can put back the shared value the
    /// test replaced.
    /// </summary>
    private readonly Func<bool>? oldSetting = Vibration.isVibrationOn;

    public void Dispose() => Vibration.isVibrationOn = oldSetting;

    [Fact]
    public void Pulses_reach_the_device_only_while_the_setting_is_on()
    {
        var world = new World();
        var device = new RecordingVibrator();
        bool on = false;
        // The lambda captures the local itself, so flipping it later takes effect without binding
        // again.
        Vibration.Bind(world, device, () => on);

        Assert.False(Vibration.vibrate(world, Vibration.SCORE_PULSE));
        Assert.Empty(device.Pulses);

        on = true;
        Vibration.vibrate(world, Vibration.SCORE_PULSE);
        Vibration.vibrate(world, Vibration.DAMAGE_PULSE);
        world.MakeCurrent();
        Assert.True(Vibration.vibrate(Vibration.SWITCH_PULSE));
        Assert.Equal(new long[] { 30, 100, 200 }, device.Pulses);
    }

    [Fact]
    public void A_world_bound_without_its_own_setting_follows_the_shared_one_which_starts_off()
    {
        var world = new World();
        world.MakeCurrent();
        var device = new RecordingVibrator();
        Vibration.Bind(world, device);
        Vibration.isVibrationOn = null;

        Vibration.vibrate(world, 30);
        Vibration.isVibrationOn = () => false;
        Vibration.vibrate(world, 30);
        Assert.Empty(device.Pulses);

        Vibration.isVibrationOn = () => true;
        Vibration.vibrate(world, 30);
        Assert.Equal(new long[] { 30 }, device.Pulses);
        // The shared setting is the world's own: another world, even on this thread, starts off.
        Assert.False(Vibration.vibrate(new World(), 30));
        Assert.Same(NoVibrator.Instance, Vibration.deviceOf(new World()));
    }
}
