/*
 * Runs test code inside Awake, Update and OnTriggerEnter by way of delegates. The component passes
 * itself, so a lambda can reach its world and object; an unset delegate does nothing.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

/// <summary>A component whose callbacks are set by the test.</summary>
internal sealed class Callback : Component
{
    public Action<Callback>? onAwake;
    public Action<Callback>? onUpdate;
    public Action<Callback, Collider>? onTrigger;

    public override void Awake() => onAwake?.Invoke(this);

    public override void Update() => onUpdate?.Invoke(this);

    public override void OnTriggerEnter(Collider other) => onTrigger?.Invoke(this, other);
}
