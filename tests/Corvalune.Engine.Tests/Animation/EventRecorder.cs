using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Animation;

/// <summary>Target of named animation events: notes each call with the object's pose at that moment.</summary>
internal sealed class EventRecorder : Component
{
    public List<(string name, Vector3 position)> calls { get; } = new();

    /// <summary>Shared with the test's delegate events, so one list shows the order of both kinds.</summary>
    public List<string> log { get; set; } = new();

    public void Hit() => Note("Hit");

    public void End() => Note("End");

    public void Fail() => throw new InvalidOperationException("event handler failed");

    private void Note(string name)
    {
        calls.Add((name, transform.localPosition));
        log.Add(name);
    }
}
