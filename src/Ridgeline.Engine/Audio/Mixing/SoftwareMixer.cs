using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Audio.Mixing;

/// <summary>
/// The game's own mixer: every audio source's sounds mixed in game time into 16-bit stereo, with
/// the player's bus volumes, placement (distance, pan, a low-pass that darkens far and rear
/// sounds), at most <see cref="MaxVoices"/> voices (the nearest and loudest kept), music ducked
/// under a heavy volley and a limiter on the master. A window's host plays what it mixes; a
/// headless run mixes the same and hears nothing, so its counts (and a recording) are the same.
/// </summary>
/// <remarks>Use from the game's thread. Nothing is allocated after construction.</remarks>
public sealed class SoftwareMixer : IDisposable
{
    /// <summary>Frames a second.</summary>
    public const int SampleRate = 44100;

    /// <summary>Voices playing at once at most.</summary>
    public const int MaxVoices = 24;

    /// <summary>The longest stretch of game time one update mixes; a longer stall is not caught up.</summary>
    public const float MaxUpdateSeconds = 0.25f;

    /// <summary>Frames the host may fall behind by before the oldest are dropped: half a second.</summary>
    public const int RingFrames = SampleRate / 2;

    /// <summary>The effects' peak over which the music is ducked.</summary>
    public const float DuckThreshold = 0.5f;

    /// <summary>The music's gain while ducked.</summary>
    public const float DuckedGain = 0.45f;

    private const int MaxBlock = (int)(SampleRate * MaxUpdateSeconds) + 1;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _left = new float[MaxBlock];
    private readonly float[] _right = new float[MaxBlock];
    private readonly short[] _block = new short[MaxBlock * 2];
    private readonly short[] _ring = new short[RingFrames * 2];
    private readonly Limiter _limiter = new(SampleRate);
    private int _ringStart;
    private int _ringCount;
    private double _carry;
    private float _duck = 1f;
    private WavWriter? _recording;

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        public bool Main;
        public bool Loop;
        public AudioBus Bus;
        public double Position;
        public double Step;
        public Placement Place;
        public float GainLeft;
        public float GainRight;
        public float Filter;

        public readonly bool Active => Clip != null;
    }

    /// <summary>Whether a host reads the mixed frames (<see cref="Read"/>); without one they are not kept.</summary>
    public bool Playing { get; set; }

    /// <summary>Writes everything mixed from now on to a WAV file at <paramref name="path"/>.</summary>
    public void RecordTo(string path)
    {
        _recording?.Dispose();
        _recording = new WavWriter(path, SampleRate, MaxBlock);
    }

    /// <summary>Voices playing now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
                if (v.Active)
                    n++;
            return n;
        }
    }

    /// <summary>The gain the music has under the effects now: 1, or down to <see cref="DuckedGain"/> under a volley.</summary>
    public float MusicDuck => _duck;

    /// <summary>Frames mixed and waiting for the host.</summary>
    public int Buffered => _ringCount;

    /// <summary>
    /// Takes the sources' new sounds and mixes <paramref name="dt"/> seconds of game time for a
    /// listener at <paramref name="at"/> facing <paramref name="forward"/> (the main camera, as
    /// <c>Mix</c> in the cameras' area gives it).
    /// </summary>
    public void Update(World world, float dt, Vector3 at, Vector3 right, Vector3 forward)
    {
        var stats = AudioStats.Of(world);

        var sources = AudioRegistry.Of(world).AudioSources;
        for (var i = 0; i < sources.Count; i++)
            Take(sources[i], Placement.Of(sources[i], at, right, forward), stats);
        // Sounds whose source has gone keep sounding where they were, to their end.
        for (var v = 0; v < MaxVoices; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Active && voice.Source is { } s && s.IsActiveAndRegistered)
                voice.Place = Placement.Of(s, at, right, forward);
        }
        stats.VoicesMax = Math.Max(stats.VoicesMax, ActiveVoices);

        var seconds = float.IsFinite(dt) ? Math.Clamp(dt, 0f, MaxUpdateSeconds) : 0f;
        _carry += seconds * SampleRate;
        var frames = Math.Min((int)_carry, MaxBlock);
        _carry -= frames;
        if (frames == 0)
            return;
        Mix(frames, AudioMix.Of(world), stats);
        stats.SecondsMixed += frames / (double)SampleRate;
    }

    /// <summary>Takes up to <paramref name="interleaved"/>'s length of mixed samples (left, right, ...); returns how many.</summary>
    public int Read(Span<short> interleaved)
    {
        var count = Math.Min(interleaved.Length / 2, _ringCount) * 2;
        for (var i = 0; i < count; i++)
            interleaved[i] = _ring[(_ringStart * 2 + i) % _ring.Length];
        _ringStart = (_ringStart + count / 2) % RingFrames;
        _ringCount -= count / 2;
        return count;
    }

    private void Take(AudioSource s, Placement place, AudioStats stats)
    {
        var oneShots = s.PendingOneShots;
        for (var k = 0; k < oneShots.Count; k++)
            Start(oneShots[k], s, main: false, loop: false, place, stats);
        if (oneShots.Count > 0)
            s.ClearPendingOneShots();

        var clip = s.Clip;
        if (s.MixedPlayVersion != s.PlayVersion || !ReferenceEquals(s.MixedClip, clip))
        {
            StopMain(s);
            s.MixedPlayVersion = s.PlayVersion;
            s.MixedClip = clip;
            if (s.IsPlaying && clip != null)
                s.MixedVoice = Start(clip, s, main: true, s.Loop, place, stats);
            if (s.IsPlaying && clip != null && s.MixedVoice < 0 && !s.Loop)
                s.MarkFinished();
            return;
        }
        if (!s.IsPlaying)
        {
            StopMain(s);
            return;
        }
        if (clip == null)
            return;
        if (s.MixedVoice >= 0 && _voices[s.MixedVoice].Source == s && _voices[s.MixedVoice].Main)
        {
            _voices[s.MixedVoice].Loop = s.Loop;
            return;
        }
        // The voice ran out (or gave way to a nearer sound): a loop starts again, a clip is done.
        s.MixedVoice = -1;
        if (s.Loop)
            s.MixedVoice = Start(clip, s, main: true, loop: true, place, stats);
        else
            s.MarkFinished();
    }

    private void StopMain(AudioSource s)
    {
        if (s.MixedVoice >= 0 && _voices[s.MixedVoice].Source == s && _voices[s.MixedVoice].Main)
            _voices[s.MixedVoice] = default;
        s.MixedVoice = -1;
    }

    private int Start(AudioClip clip, AudioSource source, bool main, bool loop, Placement place, AudioStats stats)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
            return -1;
        var slot = -1;
        var quietest = float.MaxValue;
        for (var v = 0; v < MaxVoices; v++)
        {
            ref readonly var voice = ref _voices[v];
            if (!voice.Active)
            {
                slot = v;
                break;
            }
            // The music's layers play on at any volume, even silent, so they stay on the beat.
            if (voice.Bus != AudioBus.Music && voice.Place.Gain < quietest)
            {
                quietest = voice.Place.Gain;
                slot = v;
            }
        }
        if (slot < 0)
        {
            stats.Dropped++;
            return -1;
        }
        if (_voices[slot].Active)
        {
            // Every voice is taken: the new sound takes the faintest one's place only when it is louder.
            if (quietest >= place.Gain)
            {
                stats.Dropped++;
                return -1;
            }
            if (_voices[slot].Main && _voices[slot].Source is { } robbed)
                robbed.MixedVoice = -1;
            stats.Dropped++;
        }
        _voices[slot] = new Voice
        {
            Clip = clip,
            Source = source,
            Main = main,
            Loop = loop,
            Bus = source.Bus,
            Step = clip.SampleRate / (double)SampleRate,
            Place = place,
            // A new voice starts at its place, not gliding in from silence.
            GainLeft = float.NaN,
        };
        stats.CountStart(clip);
        return slot;
    }

    /// <summary>Equal-power gains of a pan from −1 (left) to 1 (right).</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    private void Mix(int frames, AudioMix mix, AudioStats stats)
    {
        var left = _left.AsSpan(0, frames);
        var right = _right.AsSpan(0, frames);
        left.Clear();
        right.Clear();
        // Everything but the music first, so the music can be ducked under what it measures.
        for (var v = 0; v < MaxVoices; v++)
            if (_voices[v].Active && _voices[v].Bus != AudioBus.Music)
                Render(ref _voices[v], left, right, mix.Of(_voices[v].Bus));
        var peak = 0f;
        for (var i = 0; i < frames; i++)
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        var duckTarget = peak > DuckThreshold ? DuckedGain : 1f;
        // Down in a few milliseconds, back up over about half a second.
        var rate = duckTarget < _duck ? 0.5f : Math.Min(1f, frames / (0.5f * SampleRate));
        _duck += (duckTarget - _duck) * rate;
        for (var v = 0; v < MaxVoices; v++)
            if (_voices[v].Active && _voices[v].Bus == AudioBus.Music)
                Render(ref _voices[v], left, right, mix.Of(AudioBus.Music) * _duck);

        stats.ClippedSamples += _limiter.Process(left, right);
        var block = _block.AsSpan(0, frames * 2);
        for (var i = 0; i < frames; i++)
        {
            block[i * 2] = ToPcm(left[i]);
            block[i * 2 + 1] = ToPcm(right[i]);
        }
        _recording?.Write(block);
        if (Playing)
            Keep(block);
    }

    private static short ToPcm(float x) => (short)Math.Clamp((int)MathF.Round(x * 32767f), -32767, 32767);

    private void Keep(ReadOnlySpan<short> block)
    {
        var frames = block.Length / 2;
        for (var f = 0; f < frames; f++)
        {
            // A host that fell behind hears the newest half second, not a growing delay.
            if (_ringCount == RingFrames)
            {
                _ringStart = (_ringStart + 1) % RingFrames;
                _ringCount--;
            }
            var at = (_ringStart + _ringCount) % RingFrames;
            _ring[at * 2] = block[f * 2];
            _ring[at * 2 + 1] = block[f * 2 + 1];
            _ringCount++;
        }
    }

    private static void Render(ref Voice voice, Span<float> left, Span<float> right, float bus)
    {
        var samples = voice.Clip!.Samples;
        var length = samples.Length;
        var (pl, pr) = PanGains(voice.Place.Pan);
        // Gains glide to the new placement over the block, so a moving sound does not click.
        var toLeft = voice.Place.Gain * pl * bus;
        var toRight = voice.Place.Gain * pr * bus;
        var fresh = float.IsNaN(voice.GainLeft);
        var fromLeft = fresh ? toLeft : voice.GainLeft;
        var fromRight = fresh ? toRight : voice.GainRight;
        var a = 1f - MathF.Exp(-2f * MathF.PI * Math.Min(voice.Place.Cutoff, SampleRate * 0.45f) / SampleRate);
        // A fresh voice's filter starts at its first sample: no thump from a step up out of zero.
        var filter = fresh ? samples[Math.Min((int)voice.Position, length - 1)] : voice.Filter;
        var position = voice.Position;
        var n = left.Length;
        var inv = 1f / n;
        for (var i = 0; i < n; i++)
        {
            var index = (int)position;
            if (index >= length)
            {
                if (!voice.Loop)
                {
                    voice = default;
                    return;
                }
                position -= length;
                index = (int)position;
            }
            var next = index + 1 < length ? samples[index + 1] : voice.Loop ? samples[0] : 0f;
            var t = (float)(position - index);
            var sample = samples[index] + (next - samples[index]) * t;
            filter += a * (sample - filter);
            var k = i * inv;
            left[i] += filter * (fromLeft + (toLeft - fromLeft) * k);
            right[i] += filter * (fromRight + (toRight - fromRight) * k);
            position += voice.Step;
        }
        voice.Position = position;
        voice.Filter = filter;
        voice.GainLeft = toLeft;
        voice.GainRight = toRight;
    }

    /// <summary>Closes a recording, filling in its sizes.</summary>
    public void Dispose()
    {
        _recording?.Dispose();
        _recording = null;
    }
}
