using System.Collections;
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// Animates an overlay element by itself from the moment it starts: a slide that closes a
/// share of the remaining gap each frame, a linear growth from nothing, a fade of its text
/// from full opacity, and its own removal. All in game time, so a pause freezes it. One kept
/// for reuse hides itself instead of being removed, and <see cref="Replay"/> runs it again.
/// </summary>
public sealed class TextEffect : Component
{
    public bool enableMoveOut;
    public float moveOutTime = 1f;
    public Vector2 moveOutOffset = Vector2.Zero;

    public bool enableScale;
    public float scale = 2f;
    public float scaleTime = 1f;
    public float scaleDelayTime;

    public bool enableFadeOut;
    public float fadeOutTime = 1f;
    public float fadeOutDelayTime;

    public bool enableAutoDestroy;
    public float autoDestroyTime = 0.5f;

    /// <summary>Hide when done instead of being removed, to be shown again with <see cref="Replay"/>.</summary>
    public bool keepForReuse;

    private const float ArrivedDistance = 0.1f;

    private bool replayPending;
    private float madeAlpha = 1f;

    /// <summary>True while shown: from its start or replay until it hides itself.</summary>
    public bool isShowing => gameObject.activeSelf;

    public override void Start()
    {
        madeAlpha = GetComponent<UiText>()?.color.a ?? 1f;
        Begin();
    }

    /// <summary>Shows it again from the start, from the next update on, wherever the caller has put it by then.</summary>
    public void Replay()
    {
        StopAllSequences();
        gameObject.SetActive(true);
        // Faded out last time: back to how it was made until it starts again.
        var text = GetComponent<UiText>();
        if (text is not null)
        {
            text.color = text.color.WithAlpha(madeAlpha);
        }
        if (enableScale)
        {
            transform.localScale = Vector3.Zero;
        }
        replayPending = true;
    }

    public override void Update()
    {
        if (replayPending)
        {
            replayPending = false;
            Begin();
        }
    }

    private void Begin()
    {
        var element = GetComponent<RectTransform>();
        if (enableMoveOut && element is not null)
        {
            StartSequence(MoveOut(moveOutTime, moveOutOffset, element));
        }
        if (enableScale)
        {
            transform.localScale = Vector3.Zero;
            if (element is not null)
            {
                StartSequence(Scale(scaleTime, scaleDelayTime, scale, element));
            }
        }
        var text = GetComponent<UiText>();
        if (enableFadeOut && text is not null)
        {
            StartSequence(FadeOut(fadeOutTime, fadeOutDelayTime, text));
        }
        if (enableAutoDestroy)
        {
            StartSequence(AutoDestroy(autoDestroyTime));
        }
    }

    public IEnumerator MoveOut(float time, Vector2 offset, RectTransform element)
    {
        var target = element.anchoredPosition + offset;
        while (Vector2.Distance(element.anchoredPosition, target) > ArrivedDistance)
        {
            element.anchoredPosition = Vector2.Lerp(element.anchoredPosition, target, Share(world.time.deltaTime, time));
            yield return null;
        }
    }

    public IEnumerator Scale(float time, float waitTime, float scale, RectTransform element)
    {
        yield return new WaitForSeconds(waitTime);
        while (scale > element.transform.localScale.X)
        {
            // A zero time would grow without bound: it means "at once".
            float s = time > 0f ? element.transform.localScale.X + (world.time.deltaTime / time) : scale;
            element.transform.localScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    public IEnumerator FadeOut(float time, float waitTime, UiText text)
    {
        yield return new WaitForSeconds(waitTime);
        text.color = text.color.WithAlpha(1f);
        while (text.color.a > 0f)
        {
            float a = time > 0f ? text.color.a - (world.time.deltaTime / time) : 0f;
            text.color = text.color.WithAlpha(a);
            yield return null;
        }
    }

    /// <summary>Ends it now, as its own end would: hidden to be shown again, or removed.</summary>
    public void Hide()
    {
        StopAllSequences();
        replayPending = false;
        if (keepForReuse)
        {
            gameObject.SetActive(false);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    public IEnumerator AutoDestroy(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (keepForReuse)
        {
            gameObject.SetActive(false);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    // Share of the gap closed this frame; a zero time means "arrive now".
    private static float Share(float frameTime, float time) => time > 0f ? Math.Clamp(frameTime / time, 0f, 1f) : 1f;
}
