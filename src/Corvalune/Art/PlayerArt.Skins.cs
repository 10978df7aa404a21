using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Player;
using static Corvalune.Art.Procedural.PrefabKit;

namespace Corvalune.Art;

public static partial class PlayerArt
{
    /// <summary>The animation states every skin has.</summary>
    public static readonly string[] SkinStates = { "Default", "PlayerLanding", "PlayerSkinSwitchColor", "PlayerSkinUnbeatable", "PlayerSkinDead" };

    /// <summary>Length of the death animation; its end opens the game-over screen.</summary>
    public const float DeathSeconds = 1.6f;

    // The avatar bursts and is gone by then; the rest of the death holds the view on what hit it.
    private const float BurstSeconds = 0.9f;

    // Clips hold no per-object state, so every skin of every world shares them.
    private static readonly AnimationClip DefaultClip = new AnimationClip("Default", 0f)
        .AnimateScale("", Key.At(0f, Vector3.One))
        .AnimateAlpha("", Key.At(0f, 1f));

    private static readonly AnimationClip LandingClip = new AnimationClip("PlayerLanding", 0.4f)
        .AnimateScale("", Key.At(0f, new Vector3(1.3f, 0.7f, 1)), Key.At(0.12f, new Vector3(0.85f, 1.2f, 1), Ease.OutQuad), Key.At(0.25f, new Vector3(1.05f, 0.95f, 1), Ease.InOutSine), Key.At(0.4f, Vector3.One, Ease.OutSine))
        .AnimateAlpha("", Key.At(0f, 1f))
        .AddEvent(0.4f, nameof(PlayerSkinAnimEvent.BackToDefault));

    private static readonly AnimationClip SwitchClip = new AnimationClip("PlayerSkinSwitchColor", 0.35f)
        .AnimateScale("", Key.At(0f, Vector3.One), Key.At(0.12f, new Vector3(1.5f, 1.5f, 1), Ease.OutQuad), Key.At(0.35f, Vector3.One, Ease.OutBack))
        .AnimateAlpha("", Key.At(0f, 1f))
        .AddEvent(0.35f, nameof(PlayerSkinAnimEvent.BackToDefault));

    private static readonly AnimationClip UnbeatableClip = new AnimationClip("PlayerSkinUnbeatable", 0.24f, loop: true)
        .AnimateScale("", Key.At(0f, Vector3.One))
        .AnimateAlpha("", Key.At(0f, 1f), Key.At(0.12f, 0.25f, Ease.InOutSine), Key.At(0.24f, 1f, Ease.InOutSine));

    private static readonly AnimationClip DeadClip = new AnimationClip("PlayerSkinDead", DeathSeconds)
        .AnimateScale("", Key.At(0f, Vector3.One), Key.At(0.15f, new Vector3(1.45f, 1.45f, 1), Ease.OutQuad), Key.At(BurstSeconds, Vector3.Zero, Ease.InBack), Key.At(DeathSeconds, Vector3.Zero))
        .AnimateAlpha("", Key.At(0f, 1f), Key.At(0.35f, 1f), Key.At(BurstSeconds, 0f, Ease.InQuad), Key.At(DeathSeconds, 0f))
        .AddEvent(DeathSeconds, nameof(PlayerSkinAnimEvent.PlayerDeadEvent));

    /// <summary>Where each skin sits above the avatar's centre (the hat rides a little higher).</summary>
    public static Vector3 SkinPosition(string skin) => skin == "Xmas_Hat" ? new Vector3(0, 0.12f, 0) : new Vector3(0, 0.05f, 0);

    private static Prefab Skin(string skin) => new("Skin_" + skin, w =>
    {
        var root = new SceneObject("Skin_" + skin, w);
        root.transform.localPosition = SkinPosition(skin);
        Sprite(root, null, billboard: true);
        var animator = root.AddComponent<Animator>();
        foreach (var clip in new[] { DefaultClip, LandingClip, SwitchClip, UnbeatableClip, DeadClip })
        {
            animator.AddState(clip);
        }
        animator.defaultState = "Default";
        root.AddComponent<PlayerSkinAnimEvent>();
        return root;
    });
}
