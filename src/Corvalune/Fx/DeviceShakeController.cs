using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Fx;

/// <summary>
/// Detects a shake from the accelerometer: the reading minus its low-passed value, past a
/// threshold, at most once a second. In development builds a shake opens the debug panel.
/// </summary>
public sealed class DeviceShakeController : Component
{

    /// <summary>What a shake opens in development builds (the overlay points it at its debug panel toggle).</summary>
    public static Action? debugPanelToggle { get => PerWorld<WorldHooks>.read.debugPanelToggle; set => PerWorld<WorldHooks>.write.debugPanelToggle = value; }

    public float accelerometerUpdateInterval = 1f / 60f;
    public float lowPassKernelWidthInSeconds = 1f;
    public float shakeDetectionThreshold = 2f;
    public float lowPassFilterFactor;
    public Vector3 lowPassValue;
    public bool isShaking;

    public static DeviceShakeController? instance => Singleton.Resolve<DeviceShakeController>();

    public override void Start()
    {
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        lowPassValue = world.input.acceleration;
    }

    public override void Update()
    {
        var acceleration = world.input.acceleration;
        lowPassValue = Vector3.Lerp(lowPassValue, acceleration, lowPassFilterFactor);
        var delta = acceleration - lowPassValue;
        if (delta.LengthSquared() >= shakeDetectionThreshold && !isShaking)
        {
            Debug.Log("Shake event detected at time " + world.time.time.ToString(CultureInfo.InvariantCulture));
            isShaking = true;
            if (!GameManager.IS_PRODUCTION)
            {
                debugPanelToggle?.Invoke();
            }
            StartSequence(waitForNextAction(1));
        }
    }

    public IEnumerator waitForNextAction(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        isShaking = false;
    }
}
