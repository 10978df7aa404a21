using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Fx;

/// <summary>
/// Keeps the camera behind and above its target in the target's own frame, after every
/// frame's updates. Delayed mode eases towards that place without re-aiming.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public Vector3 targetPositionOffset;
    public Vector3 lookAtOffset;
    public bool isDelayFollow;
    public float delayFollowSpeed = 5f;

    public override void LateUpdate()
    {
        if (target is null || !target.gameObject.isAlive)
        {
            return;
        }
        var rotation = target.rotation;
        var desired = target.position
            + (MathUtil.Rotate(rotation, MathUtil.Forward) * targetPositionOffset.Z)
            + (MathUtil.Rotate(rotation, MathUtil.Up) * targetPositionOffset.Y);
        if (isDelayFollow)
        {
            transform.position = Vector3.Lerp(transform.position, desired, MathUtil.Clamp01(Time.deltaTime * delayFollowSpeed));
            return;
        }
        transform.position = desired;
        transform.LookAt(target.position);
    }
}
