using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Ui;

/// <summary>
/// Flies an icon towards <see cref="target"/>, closing a share of the gap each frame, and
/// removes it (or hands it to <see cref="arrived"/>) once it is within 50 pixels. Without a target (or once the target is gone) it stays.
/// </summary>
public sealed class FlyingCollectItem : Component
{
    private const float ArrivalDistance = 50f;

    public SceneObject? target;
    public float speed = 5f;

    /// <summary>Called instead of the removal when it arrives: the run screen keeps its icons to fly again.</summary>
    public Action<FlyingCollectItem>? arrived;

    public override void Update()
    {
        if (target is null)
        {
            return;
        }
        if (target.isDestroyed)
        {
            target = null;
            return;
        }
        var goal = target.transform.position;
        transform.position = Vector3.Lerp(transform.position, goal, Math.Clamp(speed * world.time.deltaTime, 0f, 1f));
        if (Vector3.Distance(transform.position, goal) < ArrivalDistance)
        {
            target = null;
            var done = arrived;
            arrived = null;
            if (done != null)
            {
                done(this);
            }
            else
            {
                Destroy(gameObject);
            }
        }
    }
}
