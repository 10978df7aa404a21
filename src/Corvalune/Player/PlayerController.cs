using Corvalune.Engine.Core;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Player;

/// <summary>
/// Placeholder avatar controller: the members the session drives. Steering, contacts,
/// scoring and skins come with the player work.
/// </summary>
public sealed class PlayerController : Component
{
    private static PlayerController? recorded;

    public PathFollower? pathFollower;
    public float movingSpeed;
    public bool canDamage = true;
    public int avatarIndex = 1;
    public bool isFlying;

    /// <summary>The scene's avatar controller.</summary>
    public static PlayerController? instance => Singleton.Resolve(ref recorded);

    public void initPlayer(int index)
    {
        avatarIndex = index;
        var gm = GameManager.instance;
        if (gm != null)
        {
            transform.localPosition = gm.playerPos;
        }
    }

    public void reviveLife()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }
        gm.didRevive = true;
        gm.isPlaying = true;
        if (pathFollower != null)
        {
            pathFollower.speed = gm.currGameSpeed;
        }
    }

    public void flying() => isFlying = true;

    public void landing() => isFlying = false;
}
