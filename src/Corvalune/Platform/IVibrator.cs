namespace Corvalune.Platform;

// The device's haptic motor: one pulse of the given length. Desktops have none.
public interface IVibrator
{
    void Vibrate(long milliseconds);
}
