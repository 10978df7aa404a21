using System.Numerics;
using Corvalune.Player;

namespace Corvalune.Track;

// Rows far from the avatar sleep: no spinning, sliding or sweeping until it comes near.
public sealed partial class ItemManager
{
    /// <summary>Rows, targets and markers within this distance of the avatar run every frame; the rest sleep. Past the bot's look-ahead, so what it reads already moves.</summary>
    public const float AWAKE_DISTANCE = 200f;

    public override void Update()
    {
        var player = PlayerController.instance;
        if (itemPath is null || player is null)
        {
            return;
        }
        var at = player.transform.position;
        var children = itemPath.transform;
        for (int i = 0; i < children.childCount; i++)
        {
            var row = children.GetChild(i);
            bool far = Vector3.DistanceSquared(row.position, at) > AWAKE_DISTANCE * AWAKE_DISTANCE;
            if (row.gameObject.asleepSelf != far)
            {
                row.gameObject.SetAsleep(far);
            }
        }
    }
}
