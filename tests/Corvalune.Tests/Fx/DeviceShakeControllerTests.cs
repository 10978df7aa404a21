/*
 * Checks detection of a shaken device from acceleration readings fed into a world's input. xUnit
 * makes a new instance for each test, so the constructor builds a fresh world with one started
 * controller, and Dispose puts back the static settings the tests change. Hold feeds a steady
 * reading for a time and Jolt a single frame of a hard one; the tests then read isShaking and
 * count the calls to the debug panel toggle.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Session;

namespace Corvalune.Tests.Fx;

public sealed class DeviceShakeControllerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Rest = new(0, 0, -1);

    /// <summary>
    /// Field initialisers run before the constructor body, so both statics are saved before
    /// anything changes them.
    /// </summary>
    private readonly bool wasProduction = GameManager.IS_PRODUCTION;
    private readonly Action? oldToggle = DeviceShakeController.debugPanelToggle;
    private readonly World world = new();
    private readonly DeviceShakeController shake;
    private int toggles;

    public DeviceShakeControllerTests()
    {
        world.MakeCurrent();
        DeviceShakeController.debugPanelToggle = () => toggles++;
        // The reading must be set before the first step, since the controller seeds its filter
        // with it when it starts.
        world.input.SetAcceleration(Rest);
        shake = new SceneObject("Shake", world).AddComponent<DeviceShakeController>();
        world.Step(Frame);
    }

    public void Dispose()
    {
        GameManager.IS_PRODUCTION = wasProduction;
        DeviceShakeController.debugPanelToggle = oldToggle;
    }

    private void Hold(Vector3 reading, float seconds)
    {
        world.input.SetAcceleration(reading);
        // Rounded, not cut off: 0.4 s is 24 frames, and a quotient just under that would otherwise
        // lose one.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// The reading jumps by 3 for one frame; squared that is 9, well over the threshold of 4.
    /// </summary>
    private void Jolt() => Hold(Rest + new Vector3(3, 0, 0), Frame);

    [Fact]
    public void Start_squares_the_threshold_and_seeds_the_filter_with_the_reading()
    {
        // The controller works with the squared threshold, so 4 here stands for a change of 2 in
        // the reading.
        Assert.Equal(4f, shake.shakeDetectionThreshold);
        Assert.Equal(1f / 60f, shake.lowPassFilterFactor, 6);
        Assert.Equal(Rest, shake.lowPassValue);
        Assert.False(shake.isShaking);
        Assert.Same(shake, DeviceShakeController.instance);
    }

    [Fact]
    public void Shakes_closer_than_a_second_are_detected_once()
    {
        GameManager.IS_PRODUCTION = false;

        Jolt();
        Assert.True(shake.isShaking);
        // The third jolt comes 50 frames after the first, about 0.83 s, and is still locked out.
        // The 0.3 s that follow pass the one second mark counted from the first jolt, so ignored
        // jolts do not extend the lock-out.
        Hold(Rest, 0.4f);
        Jolt();
        Hold(Rest, 0.4f);
        Jolt();
        Assert.Equal(1, toggles);

        Hold(Rest, 0.3f);
        Assert.False(shake.isShaking);
        Jolt();
        Assert.Equal(2, toggles);
    }

    [Fact]
    public void The_lock_out_is_a_second_of_game_time()
    {
        GameManager.IS_PRODUCTION = false;
        Jolt();
        world.time.timeScale = 0;
        // Two seconds of frames at time scale 0 add no game time, so the lock-out must still hold.
        Hold(Rest, 2f);
        Assert.True(shake.isShaking);
        world.time.timeScale = 1;
        Hold(Rest, 1f);
        Assert.False(shake.isShaking);
    }

    [Fact]
    public void A_production_build_detects_a_shake_without_opening_the_debug_panel()
    {
        GameManager.IS_PRODUCTION = true;
        Jolt();
        Assert.True(shake.isShaking);
        Assert.Equal(0, toggles);
    }

    [Fact]
    public void Turning_the_device_over_is_not_a_shake()
    {
        GameManager.IS_PRODUCTION = false;
        // A quarter turn changes the reading by a vector of squared length 2, under the threshold
        // of 4. Holding it for a second lets the filter follow before the next turn; flipping
        // straight over would change it by 2, whose square is 4.
        Hold(new Vector3(0, -1, 0), 1f);
        Hold(new Vector3(0, 0, 1), 1f);
        Assert.False(shake.isShaking);
        Assert.Equal(0, toggles);
    }
}
