namespace Corvalune.Platform;

// Stands in where there is no motor (the desktop): every pulse is dropped.
public sealed class NoVibrator : IVibrator
{
    public static readonly NoVibrator Instance = new();

    public void Vibrate(long milliseconds)
    {
    }
}
