using Corvalune.Engine.Core;

namespace Corvalune.Fx;

/// <summary>Receiver of animation events on effect objects.</summary>
public sealed class AnimationEvent : Component
{
    /// <summary>Destroys the object that carries this component (at the end of the frame).</summary>
    public void AutoDestroy() => world.Destroy(gameObject);
}
