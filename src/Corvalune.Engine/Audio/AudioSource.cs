using Corvalune.Engine.Core;

namespace Corvalune.Engine.Audio;

/// <summary>
/// Plays clips into its world's <see cref="AudioMixer"/>: one current <see cref="clip"/>
/// (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Volume, pitch, mute and pause apply
/// to both, also while they play. Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioMixer? mixerValue;
    private AudioMixer.VoiceHandle main = AudioMixer.VoiceHandle.None;
    // Read by the mixer, possibly on the audio thread.
    private volatile float volumeValue = 1f;
    private volatile float pitchValue = 1f;
    private volatile bool muteValue;
    private volatile bool pausedValue;
    private bool loopValue;
    private float fadeInValue;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>Gain of everything this source plays, 0 to 1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volumeValue;
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. Applies to one-shots too.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsFinite(value) ? value : pitchValue;
    }

    /// <summary>Repeats the current clip without a gap; changing it affects the clip playing now.</summary>
    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            mixerValue?.SetLoop(main, value);
        }
    }

    /// <summary>Silences the source; its sounds keep advancing.</summary>
    public bool mute
    {
        get => muteValue;
        set => muteValue = value;
    }

    /// <summary>Seconds over which <see cref="Play"/> brings its clip up from silence (0: at once).</summary>
    public float fadeIn
    {
        get => fadeInValue;
        set => fadeInValue = float.IsFinite(value) ? Math.Max(0f, value) : fadeInValue;
    }

    /// <summary>Plays <see cref="clip"/> when the source starts and whenever it is enabled again.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True while the current clip or a one-shot plays and the source is not paused.</summary>
    public bool isPlaying => !pausedValue && mixerValue is { } m && (m.IsPlaying(main) || m.AnyPlaying(this));

    /// <summary>Seconds into the current clip (0 when it is not playing).</summary>
    public float time => mixerValue?.PositionSeconds(main) ?? 0f;

    internal float mixVolume => muteValue ? 0f : volumeValue;

    internal float mixPitch => pitchValue;

    internal bool mixPaused => pausedValue;

    private AudioMixer mixer => mixerValue ??= AudioMixer.For(world);

    /// <summary>Plays <see cref="clip"/> from its start, replacing what the current clip was playing. One-shots go on.</summary>
    public void Play()
    {
        if (isDestroyed || !isActiveAndEnabled)
        {
            return;
        }
        pausedValue = false;
        mixer.StopVoice(main);
        main = clip is null ? AudioMixer.VoiceHandle.None : mixer.StartVoice(clip, this, 1f, loopValue, oneShot: false, fadeIn: fadeInValue);
    }

    /// <summary>
    /// Plays a clip once over whatever else plays, at <paramref name="volumeScale"/> times the
    /// source volume and <paramref name="pitchScale"/> times the source pitch.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip is null || isDestroyed || !isActiveAndEnabled)
        {
            return;
        }
        mixer.StartVoice(clip, this, volumeScale, loop: false, oneShot: true, pitch: pitchScale);
    }

    /// <summary>Stops the current clip and every one-shot of this source.</summary>
    public void Stop()
    {
        pausedValue = false;
        main = AudioMixer.VoiceHandle.None;
        mixerValue?.StopOwner(this);
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause() => pausedValue = true;

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause() => pausedValue = false;

    /// <inheritdoc/>
    public override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    public override void OnEnable()
    {
        // The first enable comes before Start, which plays; later ones play here.
        if (started && playOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    public override void OnDisable() => Stop();

    /// <inheritdoc/>
    public override void OnDestroy() => Stop();
}
