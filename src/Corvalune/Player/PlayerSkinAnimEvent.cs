using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;

namespace Corvalune.Player;

/// <summary>Sits on each skin; the end of its death animation calls <see cref="PlayerDeadEvent"/>.</summary>
public sealed class PlayerSkinAnimEvent : Component
{
    /// <summary>The game-over screen, and the stored best when this run fell short of it.</summary>
    public void PlayerDeadEvent() => PlayerController.openGameOver();

    /// <summary>The end of a short flourish (landing, colour switch): back to idle, or to blinking while protected.</summary>
    public void BackToDefault()
    {
        var controller = PlayerController.instance;
        GetComponent<Animator>()?.Play(controller != null && !controller.canDamage ? "PlayerSkinUnbeatable" : "Default");
    }
}
