using Ridgeline.Engine.Cameras;
using Raylib_cs;
using Ridgeline.Engine.Audio.Mixing;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Platform;

/// <summary>
/// Plays the game's own mix through raylib: the mixer mixes each frame's game time, and its frames
/// are fed to one audio stream as the device takes them. Without an audio device the mixer still
/// runs, so the game sees the same states (and a recording holds the same sound) either way.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Frames in each of the stream's buffers: about 46 ms, under a frame at 20 fps.</summary>
    private const int StreamFrames = 2048;

    private readonly bool _device;
    private readonly AudioStream _stream;
    private readonly short[] _chunk = new short[StreamFrames * 2];

    public RaylibAudio(Log log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            // Without a sound card the audio library prints pages of errors before giving up.
            if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd"))
                throw new DllNotFoundException("no sound devices");
            Raylib.InitAudioDevice();
            _device = Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            _device = false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!_device)
        {
            log.Warning("No audio device found; the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = Raylib.LoadAudioStream(SoftwareMixer.SampleRate, 16, 2);
        Raylib.PlayAudioStream(_stream);
        Mixer.Playing = true;
    }

    /// <summary>The game's mixer.</summary>
    public SoftwareMixer Mixer { get; } = new();

    /// <summary>Whether sound is actually heard.</summary>
    public bool HasDevice => _device;

    /// <summary>Mixes this frame's game time and hands the device what it is ready for.</summary>
    public void Update(World world, float dt)
    {
        Mixer.Mix(world, dt);
        if (!_device)
            return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            var got = Mixer.Read(_chunk);
            // Short of frames (a stall, the first frame): the rest of the buffer is silence.
            Array.Clear(_chunk, got, _chunk.Length - got);
            fixed (short* data = _chunk)
                Raylib.UpdateAudioStream(_stream, data, StreamFrames);
        }
    }

    public void Dispose()
    {
        Mixer.Dispose();
        if (!_device)
            return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
