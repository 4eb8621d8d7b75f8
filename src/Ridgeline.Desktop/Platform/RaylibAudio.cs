using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Platform;

/// <summary>
/// Plays the world's audio sources through raylib. Without an audio device it runs silent: clips
/// still finish after their length, so the game sees the same states either way.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int VoicesPerClip = 6;
    private readonly bool _device;
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _stale = [];
    private double _now;
    private int _frame;

    private sealed class ClipVoices
    {
        public Sound Main;
        public Sound[] Voices = [];
        public int Next;
    }

    private sealed class SourceState
    {
        public int PlayVersion = int.MinValue;
        public AudioClip? Clip;
        public Sound Voice;
        public bool HasVoice;
        public Sound Alias;
        public AudioClip? AliasClip;
        public double EndsAt;
        public int SeenFrame;
    }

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
            log.Warning("No audio device found; the game runs silent.");
    }

    /// <summary>Whether sound is actually heard.</summary>
    public bool HasDevice => _device;

    /// <summary>Starts, stops and places every source's sounds for this frame.</summary>
    public void Update(World world, float dt)
    {
        _now += dt;
        _frame++;
        var listener = Camera.MainOf(world);
        var listenerPos = listener != null ? listener.Transform.Position : Vector3.Zero;
        var listenerRight = listener != null ? listener.Transform.Right : Vector3.UnitX;
        var sources = AudioRegistry.Of(world).AudioSources;
        var mix = Ridgeline.Engine.Audio.AudioMix.Of(world);
        var gain = mix.MasterVolume * mix.EffectsVolume;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!_sources.TryGetValue(s, out var state))
            {
                state = new SourceState();
                _sources.Add(s, state);
            }
            state.SeenFrame = _frame;
            var (volume, pan) = Placement(s, listenerPos, listenerRight);
            volume *= gain;

            var oneShots = s.PendingOneShots;
            for (var k = 0; k < oneShots.Count; k++)
                PlayOneShot(oneShots[k], volume, pan);
            if (oneShots.Count > 0)
                s.ClearPendingOneShots();

            UpdateMain(s, state, volume, pan);
        }
        if ((_frame & 63) == 0)
            DropStale();
    }

    private static (float Volume, float Pan) Placement(AudioSource s, Vector3 listener, Vector3 right)
    {
        var volume = Math.Clamp(s.Volume, 0f, 1f);
        if (s.SpatialBlend <= 0f)
            return (volume, 0.5f);
        var offset = s.Transform.Position - listener;
        var distance = offset.Length();
        var fade = 1f - Math.Clamp(distance / MathF.Max(0.1f, s.MaxDistance), 0f, 1f);
        var side = distance > 1e-3f ? Vector3.Dot(offset / distance, right) : 0f;
        var blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        // raylib pans 1 to the left and 0 to the right.
        return (volume * (1f - blend + blend * fade * fade), 0.5f - side * 0.4f * blend);
    }

    private void UpdateMain(AudioSource s, SourceState state, float volume, float pan)
    {
        var clip = s.Clip;
        if (state.PlayVersion != s.PlayVersion || !ReferenceEquals(state.Clip, clip))
        {
            StopVoice(state);
            state.PlayVersion = s.PlayVersion;
            state.Clip = clip;
            if (s.IsPlaying && clip != null)
                StartVoice(state, clip);
        }
        if (!s.IsPlaying)
        {
            StopVoice(state);
            return;
        }
        if (clip == null)
            return;
        if (_device && state.HasVoice)
        {
            Raylib.SetSoundVolume(state.Voice, volume);
            Raylib.SetSoundPan(state.Voice, pan);
        }
        var finished = _device && state.HasVoice ? !Raylib.IsSoundPlaying(state.Voice) : _now >= state.EndsAt;
        if (!finished)
            return;
        if (s.Loop)
            StartVoice(state, clip);
        else
        {
            state.HasVoice = false;
            s.MarkFinished();
        }
    }

    private void StartVoice(SourceState state, AudioClip clip)
    {
        state.EndsAt = _now + clip.Length;
        if (!_device || clip.Samples.Length == 0)
            return;
        if (!ReferenceEquals(state.AliasClip, clip))
        {
            if (state.AliasClip != null)
                Raylib.UnloadSoundAlias(state.Alias);
            // Each source gets its own voice of the clip so sources never cut each other off.
            state.Alias = Raylib.LoadSoundAlias(VoicesOf(clip).Main);
            state.AliasClip = clip;
        }
        state.Voice = state.Alias;
        state.HasVoice = true;
        Raylib.PlaySound(state.Voice);
    }

    private void StopVoice(SourceState state)
    {
        if (_device && state.HasVoice)
            Raylib.StopSound(state.Voice);
        state.HasVoice = false;
    }

    private void PlayOneShot(AudioClip clip, float volume, float pan)
    {
        if (!_device || clip.Samples.Length == 0)
            return;
        var voices = VoicesOf(clip);
        var voice = voices.Voices[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Voices.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPan(voice, pan);
        Raylib.PlaySound(voice);
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var v))
            return v;
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        Sound main;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            main = Raylib.LoadSoundFromWave(wave);
        }
        v = new ClipVoices { Main = main, Voices = new Sound[VoicesPerClip] };
        for (var i = 0; i < VoicesPerClip; i++)
            v.Voices[i] = Raylib.LoadSoundAlias(main);
        _clips.Add(clip, v);
        return v;
    }

    private void DropStale()
    {
        _stale.Clear();
        foreach (var (source, state) in _sources)
            if (state.SeenFrame != _frame)
            {
                StopVoice(state);
                if (_device && state.AliasClip != null)
                    Raylib.UnloadSoundAlias(state.Alias);
                _stale.Add(source);
            }
        foreach (var s in _stale)
            _sources.Remove(s);
    }

    public void Dispose()
    {
        if (!_device)
            return;
        foreach (var state in _sources.Values)
            if (state.AliasClip != null)
                Raylib.UnloadSoundAlias(state.Alias);
        _sources.Clear();
        foreach (var v in _clips.Values)
        {
            foreach (var alias in v.Voices)
                Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(v.Main);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
