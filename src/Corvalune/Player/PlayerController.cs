using System.Collections;
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;
using Corvalune.Session;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune.Player;

/// <summary>
/// The avatar: steering from drags, contacts with what the road carries, score, coins,
/// lives and damage, and the skin and tail it wears.
/// </summary>
public sealed partial class PlayerController : Component
{
    /// <summary>Colour indices run from 1 to this; a random switch draws one of them.</summary>
    public const int COLOUR_COUNT = 4;


    public PathFollower? pathFollower;
    public float movingSpeed = 0.01f;
    public float maxWidth = 6.8f;
    public int currAvatarIndex = 1;
    public Vector3 currTouchPos;
    public Vector3 prevTouchPos;
    public Vector3 deltaTouchPos;
    public Animator? playerAnimator;
    public SceneObject? addScoreParticle;
    public ParticleSystem? addScoreParticleSystem;
    public SceneObject? skin;
    public SceneObject? tail;

    /// <summary>
    /// Called after every finished road, once the road counters are stored and the
    /// achievements have been checked: a hook for anything else that follows road finishes.
    /// </summary>
    public static Action? onRoadFinished { get => PerWorld<WorldHooks>.read.onRoadFinished; set => PerWorld<WorldHooks>.write.onRoadFinished = value; }

    /// <summary>The scene's avatar controller.</summary>
    public static PlayerController? instance => Singleton.Resolve<PlayerController>();

    public override void Update()
    {
        HandleGeneralTouch();
        HandleSteerKeys();
        var tailHolder = child("Tail");
        var gm = GameManager.instance;
        if (tailHolder != null && gm != null && tailHolder.activeSelf != gm.isPlaying)
        {
            tailHolder.SetActive(gm.isPlaying);
        }
    }

    /// <summary>Run set-up, after the session has handed over the follower and the steering gain.</summary>
    public void initPlayer(int avatarIndex)
    {
        currAvatarIndex = avatarIndex;
        lifeEnded = false;
        var gm = GameManager.instance;
        transform.localPosition = gm?.playerPos ?? Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        updateAvatarSkin(gm?.currAvatarSkinName ?? "");
        updateTailSkin(gm?.currTailSkinName ?? "");
        playerAnimator = GetComponent<Animator>();

        var prefab = world.assets.Contains(AssetPaths.Effects.AddScoreParticle) ? world.assets.Load<Prefab>(AssetPaths.Effects.AddScoreParticle) : null;
        if (prefab != null)
        {
            addScoreParticle = world.Instantiate(prefab);
            addScoreParticle.name = "AddScoreParticle";
            addScoreParticle.transform.SetParent(transform, false);
            addScoreParticle.transform.localPosition = Vector3.Zero;
            addScoreParticle.transform.localRotation = Quaternion.Identity;
            addScoreParticle.transform.localScale = Vector3.One;
            addScoreParticleSystem = addScoreParticle.GetComponent<ParticleSystem>();
        }
    }

    public void resetPlayer()
    {
        transform.localPosition = new Vector3(0, 0.6f, 0);
        transform.localRotation = Quaternion.Identity;
    }

    /// <summary>The bridge jump begins: no shadow under a flying avatar.</summary>
    public void flying() => child("Shadow")?.SetActive(false);

    /// <summary>The bridge jump ends on the next road.</summary>
    public void landing()
    {
        child("Shadow")?.SetActive(true);
        skinAnimator()?.Play("PlayerLanding");
    }

    /// <summary>Runs at <paramref name="speed"/> for <paramref name="time"/> scaled seconds, then back at the game speed.</summary>
    public void updateSpeedWithTime(float speed, float time)
    {
        if (pathFollower != null)
        {
            pathFollower.speed = speed;
        }
        UIManager.instance?.updateSpeed(speed);
        StartSequence(waitForUpdateSpeed(time));
    }

    private IEnumerator waitForUpdateSpeed(float time)
    {
        yield return new WaitForSeconds(time);
        float speed = GameManager.instance?.currGameSpeed ?? 0;
        if (pathFollower != null)
        {
            pathFollower.speed = speed;
        }
        UIManager.instance?.updateSpeed(speed);
    }

    private SceneObject? child(string childName) => transform.Find(childName)?.gameObject;

    /// <summary>The object tagged "Skin": the avatar's own skin while it lives, else whatever carries the tag.</summary>
    private SceneObject? skinObject()
        => skin != null && skin.isAlive && skin.tag == "Skin" ? skin : world.FindWithTag("Skin");

    private Animator? skinAnimator() => skinObject()?.GetComponent<Animator>();

    private Camera? mainCamera() => GameManager.instance?.mainCamera ?? Camera.FindMain(world);

    private Vector3 screenPosition(Vector3 worldPosition)
        => mainCamera()?.WorldToScreenPoint(worldPosition) ?? Vector3.Zero;

    private Vector3 avatarScreenPosition() => screenPosition(transform.position);

    private void vibrateIfOn(long milliseconds)
    {
        if (UIManager.instance?.isVibrationOn == true)
        {
            Vibration.deviceOf(world).Vibrate(milliseconds);
        }
    }

    private void showObjFX(string effect, Vector3 pos, Vector3 scale, float delay)
        => EffectManager.instance?.ShowObjFX(effect, gameObject, pos, scale, delay);

    private static void playSFX(string sfxName) => SoundManager.instance?.playSFX(sfxName);

    private static void playSFX(string sfxName, float delay) => SoundManager.instance?.playSFX(sfxName, delay);
}
