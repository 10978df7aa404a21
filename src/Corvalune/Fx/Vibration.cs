using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Fx;

/// <summary>
/// The game's haptic pulses: given to the world's vibrator only while the player's
/// vibration setting is on. A world with nothing bound has no motor.
/// </summary>
public static class Vibration
{
    public const long SCORE_PULSE = 30;
    public const long DAMAGE_PULSE = 100;
    public const long SWITCH_PULSE = 200;

    private static readonly ConditionalWeakTable<World, Binding> Bound = new();

    /// <summary>
    /// The player's setting for worlds bound without their own (the overlay points it at
    /// <c>UIManager.isVibrationOn</c>); unset counts as off.
    /// </summary>
    public static Func<bool>? isVibrationOn { get => PerWorld<WorldHooks>.read.isVibrationOn; set => PerWorld<WorldHooks>.write.isVibrationOn = value; }

    /// <summary>Binds a world's vibrator and, optionally, where its setting is read.</summary>
    public static void Bind(World world, IVibrator device, Func<bool>? isOn = null)
        => Bound.AddOrUpdate(world, new Binding(device, isOn));

    /// <summary>The vibrator bound to a world.</summary>
    public static IVibrator deviceOf(World world) => Bound.TryGetValue(world, out var b) ? b.device : NoVibrator.Instance;

    /// <summary>Vibrates the current world's device when the setting is on; true when a pulse was given.</summary>
    public static bool vibrate(long milliseconds) => World.HasCurrent && vibrate(World.Current, milliseconds);

    /// <summary>Vibrates a world's device when the setting is on; true when a pulse was given.</summary>
    public static bool vibrate(World world, long milliseconds)
    {
        Bound.TryGetValue(world, out var binding);
        var setting = binding?.isOn ?? world.Local<WorldHooks>().isVibrationOn;
        if (setting is null || !setting())
        {
            return false;
        }
        (binding?.device ?? NoVibrator.Instance).Vibrate(milliseconds);
        return true;
    }

    private sealed record Binding(IVibrator device, Func<bool>? isOn);
}
