using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvalune.Engine.Audio;
using Raylib_cs;

namespace Corvalune.Desktop.Audio;

/// <summary>
/// Streams a world's <see cref="AudioMixer"/> to raylib's audio device: one stream of
/// 44100 Hz, 32-bit float, stereo, which the device's own thread fills from the mixer
/// whenever it needs samples. The main thread only starts and stops voices, so a long frame
/// (a scene load, textures painted on first use) never leaves the device without sound.
/// The host opens the device (<c>InitAudioDevice</c>) before and closes it after; while
/// <c>IsAudioDeviceReady()</c> is false every call is a silent no-op.
/// <code>
/// InitAudioDevice();
/// var audio = new RaylibAudioOutput(AudioMixer.For(world));
/// // every frame, after world.Step:
/// AudioMixer.For(world).mute = !IsWindowFocused() || IsWindowMinimized();
/// audio.Pump();
/// // at exit:
/// audio.Dispose();
/// CloseAudioDevice();
/// </code>
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    // raylib's callback carries no context: the one stream the process plays reads this mixer.
    private static volatile AudioMixer? feeding;

    private readonly AudioMixer mixer;
    private AudioStream stream;
    private bool opened;
    private bool failed;
    private bool disposed;

    public RaylibAudioOutput(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        this.mixer = mixer;
        TryOpen();
    }

    /// <summary>True once the stream plays on a ready device.</summary>
    public bool isStreaming => opened && !disposed;

    /// <summary>Call once a frame: opens the stream once a device is ready (the device thread does the feeding).</summary>
    public void Pump()
    {
        if (!disposed && !opened && Raylib.IsAudioDeviceReady())
        {
            TryOpen();
        }
    }

    /// <summary>Stops and frees the stream; call before the host closes the audio device.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // After CloseAudioDevice the stream's memory went with the device: nothing left to free.
        if (opened && Raylib.IsAudioDeviceReady())
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        if (ReferenceEquals(feeding, mixer))
        {
            feeding = null;
        }
        opened = false;
    }

    /// <summary>Fills <paramref name="samples"/> (interleaved stereo frames) from the mixer being streamed; silence when there is none.</summary>
    internal static void Feed(Span<float> samples)
    {
        try
        {
            if (feeding is { } m)
            {
                m.Render(samples, SampleRate, Channels);
            }
            else
            {
                samples.Clear();
            }
        }
        catch (Exception)
        {
            // An exception must never cross into the device's native thread.
            samples.Clear();
        }
    }

    private unsafe void TryOpen()
    {
        if (disposed || opened || failed || !Raylib.IsAudioDeviceReady())
        {
            return;
        }
        stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            // Not asked again every frame: the game goes on silent.
            failed = true;
            return;
        }
        feeding = mixer;
        Raylib.SetAudioStreamCallback(stream, &OnDeviceWantsFrames);
        opened = true;
        Raylib.PlayAudioStream(stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnDeviceWantsFrames(void* buffer, uint frames)
        => Feed(new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / Channels) * Channels));
}
