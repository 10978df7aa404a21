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

    public override void Awake()
    {
        // A pop-up made ahead and first shown by Replay wakes inside it, before Replay touches its alpha.
        madeAlpha = GetComponent<UiText>()?.color.a ?? 1f;
    }

    public override void Start()
    {
        if (replayPending)
        {
            // Made ahead and shown by Replay: the update begins it, once.
            return;
        }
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

    // Pop-ups show several times a second in play: each keeps its four routines and runs them again.
    private MoveOutRoutine? moveOut;
    private ScaleRoutine? grow;
    private FadeRoutine? fade;
    private AutoDestroyRoutine? autoDestroy;

    private void Begin()
    {
        var element = GetComponent<RectTransform>();
        if (enableMoveOut && element is not null)
        {
            moveOut = Fresh(moveOut);
            moveOut.Arm(this, moveOutTime, moveOutOffset, element);
            RunSequence(moveOut);
        }
        if (enableScale)
        {
            transform.localScale = Vector3.Zero;
            if (element is not null)
            {
                grow = Fresh(grow);
                grow.Arm(this, scaleTime, scaleDelayTime, scale, element);
                RunSequence(grow);
            }
        }
        var text = GetComponent<UiText>();
        if (enableFadeOut && text is not null)
        {
            fade = Fresh(fade);
            fade.Arm(this, fadeOutTime, fadeOutDelayTime, text);
            RunSequence(fade);
        }
        if (enableAutoDestroy)
        {
            autoDestroy = Fresh(autoDestroy);
            autoDestroy.Arm(this, autoDestroyTime);
            RunSequence(autoDestroy);
        }
    }

    // The kept routine, or a new one while the kept one still runs (every restart stops them first).
    private static T Fresh<T>(T? kept)
        where T : EffectRoutine, new() => kept is { running: false } ? kept : new T();

    /// <summary>Ends it now, as its own end would: hidden to be shown again, or removed.</summary>
    public void Hide()
    {
        StopAllSequences();
        replayPending = false;
        Finish();
    }

    private void Finish()
    {
        if (keepForReuse)
        {
            gameObject.SetActive(false);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    private abstract class EffectRoutine : ReusableRoutine
    {
        protected readonly WaitForSeconds wait = new(0f);
        protected TextEffect? owner;
        protected int step;

        public bool running { get; private set; }

        protected void Begin(TextEffect effect)
        {
            owner = effect;
            step = 0;
            running = true;
        }

        protected override void OnFinished()
        {
            running = false;
            owner = null;
        }
    }

    // Closes a share of the remaining gap to the offset position each frame.
    private sealed class MoveOutRoutine : EffectRoutine
    {
        private float time;
        private Vector2 offset;
        private Vector2 target;
        private RectTransform? element;

        public void Arm(TextEffect effect, float seconds, Vector2 by, RectTransform rect)
        {
            Begin(effect);
            time = seconds;
            offset = by;
            element = rect;
        }

        public override bool MoveNext()
        {
            if (owner is null || element is null)
            {
                return false;
            }
            if (step == 0)
            {
                step = 1;
                target = element.anchoredPosition + offset;
            }
            if (Vector2.Distance(element.anchoredPosition, target) > ArrivedDistance)
            {
                element.anchoredPosition = Vector2.Lerp(element.anchoredPosition, target, Share(owner.world.time.deltaTime, time));
                Current = null;
                return true;
            }
            return false;
        }

        protected override void OnFinished()
        {
            base.OnFinished();
            element = null;
        }
    }

    // After a wait, grows linearly from nothing to the full scale.
    private sealed class ScaleRoutine : EffectRoutine
    {
        private float time;
        private float scale;
        private RectTransform? element;

        public void Arm(TextEffect effect, float seconds, float waitTime, float to, RectTransform rect)
        {
            Begin(effect);
            time = seconds;
            wait.seconds = waitTime;
            scale = to;
            element = rect;
        }

        public override bool MoveNext()
        {
            if (owner is null || element is null)
            {
                return false;
            }
            if (step == 0)
            {
                step = 1;
                Current = wait;
                return true;
            }
            if (scale > element.transform.localScale.X)
            {
                // A zero time would grow without bound: it means "at once".
                float s = time > 0f ? element.transform.localScale.X + (owner.world.time.deltaTime / time) : scale;
                element.transform.localScale = new Vector3(s, s, s);
                Current = null;
                return true;
            }
            return false;
        }

        protected override void OnFinished()
        {
            base.OnFinished();
            element = null;
        }
    }

    // After a wait, fades the text from full opacity to none.
    private sealed class FadeRoutine : EffectRoutine
    {
        private float time;
        private UiText? text;

        public void Arm(TextEffect effect, float seconds, float waitTime, UiText label)
        {
            Begin(effect);
            time = seconds;
            wait.seconds = waitTime;
            text = label;
        }

        public override bool MoveNext()
        {
            if (owner is null || text is null)
            {
                return false;
            }
            if (step == 0)
            {
                step = 1;
                Current = wait;
                return true;
            }
            if (step == 1)
            {
                step = 2;
                text.color = text.color.WithAlpha(1f);
            }
            if (text.color.a > 0f)
            {
                float a = time > 0f ? text.color.a - (owner.world.time.deltaTime / time) : 0f;
                text.color = text.color.WithAlpha(a);
                Current = null;
                return true;
            }
            return false;
        }

        protected override void OnFinished()
        {
            base.OnFinished();
            text = null;
        }
    }

    // After a wait, hides the effect to be shown again, or removes it.
    private sealed class AutoDestroyRoutine : EffectRoutine
    {
        public void Arm(TextEffect effect, float waitTime)
        {
            Begin(effect);
            wait.seconds = waitTime;
        }

        public override bool MoveNext()
        {
            if (owner is null)
            {
                return false;
            }
            if (step == 0)
            {
                step = 1;
                Current = wait;
                return true;
            }
            owner.Finish();
            return false;
        }
    }

    // Share of the gap closed this frame; a zero time means "arrive now".
    private static float Share(float frameTime, float time) => time > 0f ? Math.Clamp(frameTime / time, 0f, 1f) : 1f;
}
