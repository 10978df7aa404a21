using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Animation;

/// <summary>
/// A timed set of tracks and events: the content of one animator state. Build it once
/// and share it; the animator keeps its own bindings and progress.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> trackList = new();
    private readonly List<AnimationEvent> eventList = new();
    private float speedValue = 1f;

    /// <summary>A clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length must be finite and not negative.");
        }
        this.name = name ?? "";
        this.length = length;
        this.loop = loop;
    }

    /// <summary>The clip's name.</summary>
    public string name { get; }

    /// <summary>Length of one pass in seconds. A clip of length 0 jumps to its end pose and never loops.</summary>
    public float length { get; }

    /// <summary>True: starts over after each pass; false: holds its last pose.</summary>
    public bool loop { get; set; }

    /// <summary>Playback rate of this clip (times the animator's speed); negative or non-finite values count as 0.</summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The tracks in the order they were added (and applied).</summary>
    public IReadOnlyList<AnimationTrack> tracks => trackList;

    /// <summary>The events sorted by time; events of the same time keep the order they were added.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Adds a track.</summary>
    public AnimationClip AddTrack(AnimationTrack track)
    {
        trackList.Add(track ?? throw new ArgumentNullException(nameof(track)));
        return this;
    }

    /// <summary>Adds an event, keeping the list sorted by time.</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > animationEvent.time)
        {
            i--;
        }
        eventList.Insert(i, animationEvent);
        return this;
    }

    /// <summary>Adds an event that calls a public parameterless method by name.</summary>
    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>Adds an event that runs a delegate.</summary>
    public AnimationClip AddEvent(float time, Action action) => AddEvent(new AnimationEvent(time, action));

    /// <summary>Adds a local position track.</summary>
    public AnimationClip AnimatePosition(string path, params Keyframe<Vector3>[] keys)
        => AddTrack(new Vector3Track(path, AnimatedProperty.LocalPosition, keys));

    /// <summary>Adds a local scale track.</summary>
    public AnimationClip AnimateScale(string path, params Keyframe<Vector3>[] keys)
        => AddTrack(new Vector3Track(path, AnimatedProperty.LocalScale, keys));

    /// <summary>Adds a local rotation track keyed in Euler degrees (so 0 to 360 is a full turn).</summary>
    public AnimationClip AnimateRotation(string path, params Keyframe<Vector3>[] keys)
        => AddTrack(new Vector3Track(path, AnimatedProperty.LocalRotation, keys));

    /// <summary>Adds a colour track (the target's first colour component).</summary>
    public AnimationClip AnimateColor(string path, params Keyframe<Color>[] keys)
        => AddTrack(new ColorTrack(path, keys));

    /// <summary>Adds an alpha track (the target's first colour component).</summary>
    public AnimationClip AnimateAlpha(string path, params Keyframe<float>[] keys)
        => AddTrack(new FloatTrack(path, keys));

    /// <summary>Adds an active-flag track.</summary>
    public AnimationClip AnimateActive(string path, params Keyframe<bool>[] keys)
        => AddTrack(new BoolTrack(path, keys));

    /// <summary>Adds a track that hands a number to <paramref name="setter"/>.</summary>
    public AnimationClip AnimateFloat(string path, Action<SceneObject, float> setter, params Keyframe<float>[] keys)
        => AddTrack(new FloatTrack(path, setter, keys));

    /// <summary>Adds a track that hands a vector to <paramref name="setter"/>.</summary>
    public AnimationClip AnimateVector(string path, Action<SceneObject, Vector3> setter, params Keyframe<Vector3>[] keys)
        => AddTrack(new Vector3Track(path, setter, keys));

    /// <inheritdoc/>
    public override string ToString() => $"AnimationClip({name}, {length}s{(loop ? ", loop" : "")})";
}
