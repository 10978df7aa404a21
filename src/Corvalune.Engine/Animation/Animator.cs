using System.Runtime.ExceptionServices;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>
/// Plays named states, each an <see cref="AnimationClip"/>, on its object and the objects
/// below it. A state is advanced once per frame in <see cref="Update"/>; the pose is applied
/// first, then the events the frame passed over, in time order, each exactly once per pass
/// however long the frame. A non-looping state then holds its last pose.
/// </summary>
public sealed class Animator : Component
{
    // Looping through more passes than this in one frame only repeats the same events.
    private const int MaxPassesPerFrame = 1000;

    private readonly AnimatorCache cache = new();

    // Replaced, never changed in place, so a copied object may share it safely.
    private Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);

    private AnimationClip? clip;
    private string currentName = "";
    private float clipTime;
    private int passes;
    private bool playing;
    private bool startPending;
    private bool hasPlayed;
    private int playedFrame = int.MinValue;
    private int playVersion;
    private float speedValue = 1f;

    /// <summary>Playback rate of every state; negative or non-finite values count as 0.</summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled game time (default) or unscaled frame time.</summary>
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>State played on <see cref="Start"/> unless something was played before; null or "" for none.</summary>
    public string? defaultState { get; set; }

    /// <summary>Called with the state's name when a non-looping state reaches its end (after its end events).</summary>
    public Action<string>? onStateEnd { get; set; }

    /// <summary>True while a state is running: until a non-looping state ends, or <see cref="Stop"/>.</summary>
    public bool IsPlaying => clip is not null && playing;

    /// <summary>
    /// Progress of the current state in lengths of its clip: 0 to 1 for a non-looping state
    /// (1 once ended), counting up past 1 with every pass of a looping one; 0 with no state.
    /// </summary>
    public float normalizedTime
    {
        get
        {
            if (clip is null)
            {
                return 0f;
            }
            if (clip.length <= 0f)
            {
                return playing ? 0f : 1f;
            }
            return passes + (clipTime / clip.length);
        }
    }

    /// <summary>Seconds into the current pass of the current state.</summary>
    public float stateTime => clipTime;

    /// <summary>The clip of the current state, or null.</summary>
    public AnimationClip? currentClip => clip;

    /// <summary>Names of the states.</summary>
    public IReadOnlyCollection<string> stateNames => states.Keys;

    /// <summary>Adds a state, or replaces the clip of an existing one.</summary>
    public void AddState(string stateName, AnimationClip stateClip)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentNullException.ThrowIfNull(stateClip);
        states = new Dictionary<string, AnimationClip>(states, StringComparer.Ordinal) { [stateName] = stateClip };
    }

    /// <summary>Adds a state named after its clip.</summary>
    public void AddState(AnimationClip stateClip)
    {
        ArgumentNullException.ThrowIfNull(stateClip);
        AddState(stateClip.name, stateClip);
    }

    /// <summary>True when a state of that name exists.</summary>
    public bool HasState(string stateName) => states.ContainsKey(stateName);

    /// <summary>The clip of a state, or null.</summary>
    public AnimationClip? GetState(string stateName) => states.GetValueOrDefault(stateName);

    /// <summary>Name of the current state, or "" before anything was played.</summary>
    public string GetCurrentStateName() => currentName;

    /// <summary>True when the current state has that name.</summary>
    public bool IsInState(string stateName) => clip is not null && currentName == stateName;

    /// <summary>Starts a state from its beginning, even when it is already playing. An unknown name is logged and changes nothing.</summary>
    public void Play(string stateName) => Play(stateName, 0f);

    /// <summary>
    /// Starts a state at a fraction of its length (a looping state takes the fraction's
    /// part after the point). The pose at that time is applied at once; events at or after
    /// it fire as the state advances, starting with the next frame update of this animator.
    /// </summary>
    public void Play(string stateName, float normalizedStart)
    {
        if (stateName is null || !states.TryGetValue(stateName, out var next))
        {
            Debug.LogWarning($"Animator on {gameObject.name}: no state \"{stateName}\".");
            return;
        }
        clip = next;
        currentName = stateName;
        playVersion++;
        hasPlayed = true;
        playing = true;
        startPending = true;
        playedFrame = world.time.frameCount;
        float n = float.IsFinite(normalizedStart) ? Math.Max(0f, normalizedStart) : 0f;
        if (next.loop && next.length > 0f)
        {
            float whole = MathF.Floor(n);
            passes = (int)Math.Min(whole, int.MaxValue);
            clipTime = (n - whole) * next.length;
        }
        else
        {
            passes = 0;
            clipTime = Math.Min(n, 1f) * next.length;
        }
        // The first play makes the lookups of every state, so a later first play of another
        // (a colour switch, a landing) allocates nothing mid-run.
        cache.Prepare(states, transform);
        cache.Bind(next, transform);
        ApplyPose(clipTime);
    }

    /// <summary>Stops advancing; the current pose stays and no further events fire.</summary>
    public void Stop() => playing = false;

    /// <summary>Plays the default state unless a state was played already.</summary>
    public override void Start()
    {
        if (!hasPlayed && !string.IsNullOrEmpty(defaultState))
        {
            Play(defaultState);
        }
    }

    /// <summary>Advances the current state by this frame's time.</summary>
    public override void Update()
    {
        if (clip is null || !playing)
        {
            return;
        }
        if (cache.current is null)
        {
            // A copied object arrives mid-state without lookups of its own.
            cache.Bind(clip, transform);
        }
        var time = world.time;
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? time.unscaledDeltaTime : time.deltaTime;
        // The frame that started the state covers only its start time, wherever in the frame Play came.
        if (playedFrame == time.frameCount)
        {
            dt = 0f;
        }
        Advance(dt * speedValue * clip.speed);
    }

    private void Advance(float dt)
    {
        var current = clip!;
        int version = playVersion;
        float length = current.length;
        float from = clipTime;
        bool fromIncluded = startPending;
        startPending = false;
        ExceptionDispatchInfo? failure = null;

        if (!current.loop || length <= 0f)
        {
            float to = Math.Min(from + dt, length);
            bool ended = to >= length;
            clipTime = to;
            ApplyPose(to);
            if (FireEvents(current, from, to, fromIncluded, version, ref failure) && ended)
            {
                playing = false;
                try
                {
                    onStateEnd?.Invoke(currentName);
                }
                catch (Exception e)
                {
                    failure ??= ExceptionDispatchInfo.Capture(e);
                }
            }
            failure?.Throw();
            return;
        }

        double total = (double)from + dt;
        int wraps = (int)Math.Min(Math.Floor(total / length), int.MaxValue);
        float final = (float)(total - ((double)wraps * length));
        if (final >= length)
        {
            // Rounding to float can land the remainder on the pass length itself.
            final = 0f;
            wraps++;
        }
        clipTime = final;
        passes = passes > int.MaxValue - wraps ? int.MaxValue : passes + wraps;
        ApplyPose(final);
        if (wraps == 0)
        {
            FireEvents(current, from, final, fromIncluded, version, ref failure);
        }
        else if (FireEvents(current, from, length, fromIncluded, version, ref failure))
        {
            int fullPasses = Math.Min(wraps - 1, MaxPassesPerFrame);
            bool live = true;
            for (int i = 0; i < fullPasses && live; i++)
            {
                live = FireEvents(current, 0f, length, true, version, ref failure);
            }
            if (live)
            {
                FireEvents(current, 0f, final, true, version, ref failure);
            }
        }
        failure?.Throw();
    }

    /// <summary>
    /// Fires the events with times in (from, to], or [from, to] when <paramref name="fromIncluded"/>.
    /// False when an event played another state, stopped this one or destroyed the animator.
    /// </summary>
    private bool FireEvents(AnimationClip current, float from, float to, bool fromIncluded, int version, ref ExceptionDispatchInfo? failure)
    {
        var events = current.events;
        float length = current.length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            float t = Math.Min(e.time, length);
            if (t > to)
            {
                break;
            }
            if (fromIncluded ? t < from : t <= from)
            {
                continue;
            }
            Invoke(e, ref failure);
            if (version != playVersion || !playing || isDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    private void Invoke(AnimationEvent e, ref ExceptionDispatchInfo? failure)
    {
        // A failing handler must not cost the other events their call; the first failure is rethrown after.
        try
        {
            if (e.action is not null)
            {
                e.action();
                return;
            }
            foreach (var call in cache.Receive(gameObject, e.functionName!))
            {
                try
                {
                    call();
                }
                catch (Exception ex)
                {
                    failure ??= ExceptionDispatchInfo.Capture(ex);
                }
            }
        }
        catch (Exception ex)
        {
            failure ??= ExceptionDispatchInfo.Capture(ex);
        }
    }

    private void ApplyPose(float t)
    {
        var tracks = clip!.tracks;
        var bindings = cache.current!;
        int n = Math.Min(tracks.Count, bindings.Length);
        for (int i = 0; i < n; i++)
        {
            tracks[i].Apply(bindings[i], t);
        }
    }
}
