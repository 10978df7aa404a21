using System.Threading.Channels;

namespace Corvalune.Services.Analytics;

// The one queue of the analytics writers: bounded, so a stuck disk or endpoint cannot grow
// the memory; when full the oldest event goes, since the newest say most about the session.
internal static class EventChannel
{
    public static Channel<T> Create<T>(int capacity, Action<T>? dropped = null) =>
        Channel.CreateBounded(
            new BoundedChannelOptions(capacity)
            {
                FullMode = BoundedChannelFullMode.DropOldest,
                SingleReader = true,
                // The game's frame must never run a writer's continuation.
                AllowSynchronousContinuations = false,
            },
            dropped);
}
