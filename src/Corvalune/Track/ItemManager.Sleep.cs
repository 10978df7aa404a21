using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Player;

namespace Corvalune.Track;

// Rows far from the avatar sleep: no spinning, sliding or sweeping until it comes near.
public sealed partial class ItemManager
{
    /// <summary>Rows, targets and markers within this distance of the avatar run every frame; the rest sleep. Past the bot's look-ahead, so what it reads already moves.</summary>
    public const float AWAKE_DISTANCE = 200f;

    // A row's distance to the avatar changes by no more than the way the avatar has gone since,
    // so a row that has not moved is measured again only once the avatar has gone as far as the
    // row was from the sleep boundary. Kept by child index; a different row there is measured.
    // Made with the manager, room for two long roads at once, so no road build has to grow them.
    private const int SleepRoom = 1024;
    private Transform?[] sleepRows = new Transform?[SleepRoom];
    private uint[] sleepVersions = new uint[SleepRoom];
    private double[] sleepRecheckAt = new double[SleepRoom];
    private double avatarTravel;
    private Vector3 avatarLast;
    private bool avatarSeen;

    public override void Update()
    {
        var player = PlayerController.instance;
        if (itemPath is null || player is null)
        {
            return;
        }
        var at = player.transform.position;
        if (avatarSeen)
        {
            avatarTravel += Vector3.Distance(at, avatarLast);
        }
        avatarLast = at;
        avatarSeen = true;
        var children = itemPath.transform;
        int count = children.childCount;
        if (sleepRows.Length < count)
        {
            int size = Math.Max(count, sleepRows.Length * 2);
            Array.Resize(ref sleepRows, size);
            Array.Resize(ref sleepVersions, size);
            Array.Resize(ref sleepRecheckAt, size);
        }
        for (int i = 0; i < count; i++)
        {
            var row = children.GetChild(i);
            if (ReferenceEquals(sleepRows[i], row) && sleepVersions[i] == row.placementVersion && avatarTravel < sleepRecheckAt[i])
            {
                continue;
            }
            var position = row.position;
            float squared = Vector3.DistanceSquared(position, at);
            bool far = squared > AWAKE_DISTANCE * AWAKE_DISTANCE;
            if (row.gameObject.asleepSelf != far)
            {
                row.gameObject.SetAsleep(far);
            }
            // A margin for rounding: near the boundary the row is measured every frame.
            double slack = (Math.Abs(Math.Sqrt(squared) - AWAKE_DISTANCE) * 0.99) - 0.05;
            sleepRows[i] = row;
            sleepVersions[i] = row.placementVersion;
            sleepRecheckAt[i] = slack > 0 ? avatarTravel + slack : double.NegativeInfinity;
        }
        if (count < sleepRows.Length && sleepRows[count] is not null)
        {
            Array.Clear(sleepRows, count, sleepRows.Length - count);
        }
    }
}
