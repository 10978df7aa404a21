using Corvalune.Engine.Audio;
using Raylib_cs;

namespace Corvalune.Desktop.Audio;

/// <summary>
/// Streams a world's <see cref="AudioMixer"/> to raylib's audio device: one stream of
/// 44100 Hz, 32-bit float, stereo, refilled from the mixer on the main thread by
/// <see cref="Pump"/>. The host opens the device (<c>InitAudioDevice</c>) before and
/// closes it after; while <c>IsAudioDeviceReady()</c> is false every call is a silent no-op.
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

    // Frames per half of raylib's double buffer: 46 ms, so a frame may take that long
    // before the device runs dry; the price is up to twice that of latency.
    public const int DefaultBufferFrames = 2048;

    private readonly AudioMixer mixer;
    private readonly int bufferFrames;
    private readonly float[] buffer;
    private AudioStream stream;
    private bool opened;
    private bool failed;
    private bool disposed;

    public RaylibAudioOutput(AudioMixer mixer, int bufferFrames = DefaultBufferFrames)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 256);
        this.mixer = mixer;
        this.bufferFrames = bufferFrames;
        buffer = new float[bufferFrames * Channels];
        TryOpen();
    }

    /// <summary>True once the stream plays on a ready device.</summary>
    public bool isStreaming => opened && !disposed;

    /// <summary>Call once a frame: tops up whichever halves of the stream the device has played.</summary>
    public void Pump()
    {
        if (disposed || !Raylib.IsAudioDeviceReady())
        {
            return;
        }
        if (!opened)
        {
            TryOpen();
            return;
        }
        for (int refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(stream); refills++)
        {
            Fill();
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
        opened = false;
    }

    private void TryOpen()
    {
        if (disposed || opened || failed || !Raylib.IsAudioDeviceReady())
        {
            return;
        }
        // Each half of the stream's buffer must hold exactly what one Fill writes.
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            // Not asked again every frame: the game goes on silent.
            failed = true;
            return;
        }
        opened = true;
        Fill();
        Fill();
        Raylib.PlayAudioStream(stream);
    }

    private unsafe void Fill()
    {
        mixer.Render(buffer, SampleRate, Channels);
        fixed (float* samples = buffer)
        {
            Raylib.UpdateAudioStream(stream, samples, bufferFrames);
        }
    }
}
