/*
 * Returns a set time until a test assigns another.
 */
namespace Corvalune.Services.Tests.Analytics;

internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
