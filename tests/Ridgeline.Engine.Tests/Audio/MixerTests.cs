/*
 * Drives the software mixer frame by frame against a test world and judges it by the samples it
 * hands out, its counters and the file it records. Tests place sources around a listener camera,
 * then call `Mix`, which steps the world, mixes the same 1/60 s and drains the output, so frame
 * counts stand for time: 60 frames are one second. xUnit builds a new instance for each test case,
 * which gives every case its own world, mixer and listener. The second class leaves the samples
 * alone and measures the memory that the same frame loop allocates.
 */
using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Audio.Mixing;
using Ridgeline.Engine.Cameras;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Audio;

/// <summary>The game's own mixer: placement, the voice cap, the buses, the limiter and the recording.</summary>
public sealed class MixerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly SoftwareMixer _mixer = new() { Playing = true };
    private readonly Camera _listener;

    public MixerTests() => _listener = _world.World.CreateObject("Listener").AddComponent<Camera>();

    public void Dispose()
    {
        _mixer.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Makes white noise at 22050 Hz with peaks within ±level; 0.5 s gives 11025 samples. The seed
    /// is fixed, so a test hears the same signal on every run, and noise carries energy at all
    /// frequencies, which is what a brightness comparison needs.
    /// </summary>
    private static AudioClip Noise(string name, float seconds, float level = 0.5f, int seed = 1)
    {
        var random = new Random(seed);
        var samples = new float[(int)(22050 * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)(random.NextDouble() * 2 - 1) * level;
        return new AudioClip(name, samples, 22050);
    }

    /// <summary>
    /// With `spatial` at 0 the tests treat a source as unplaced and look only at levels and buses;
    /// at 1 they rely on its position. The 60 m range has to stay above the farthest position used
    /// here, 55 m.
    /// </summary>
    private AudioSource Source(Vector3 at, float spatial = 1f, AudioBus bus = AudioBus.Effects)
    {
        var o = _world.World.CreateObject("Source");
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.SpatialBlend = spatial;
        s.Bus = bus;
        s.MaxDistance = 60f;
        return s;
    }

    /// <summary>
    /// Reads until the mixer has nothing left, so the samples of one call to `Mix` can't leak into
    /// the next measurement. The count that `Read` returns is in shorts, not stereo frames, and the
    /// last chunk is usually partly filled, hence the slice.
    /// </summary>
    private short[] Drain()
    {
        var all = new List<short>();
        var chunk = new short[4096];
        int got;
        while ((got = _mixer.Read(chunk)) > 0)
            all.AddRange(chunk.AsSpan(0, got).ToArray());
        return [.. all];
    }

    /// <summary>
    /// The world is stepped before each mix, so the mixer sees the sources as that frame left them.
    /// The result is interleaved stereo for the whole run.
    /// </summary>
    private short[] Mix(int frames)
    {
        var all = new List<short>();
        for (var i = 0; i < frames; i++)
        {
            _world.Step();
            _mixer.Mix(_world.World, TestWorld.Dt);
            all.AddRange(Drain());
        }
        return [.. all];
    }

    /// <summary>The energy of the sample-to-sample differences: high frequencies, which a low-pass takes away.</summary>
    private static double Brightness(short[] interleaved)
    {
        // Left and right are summed to one value per frame and compared with the frame before.
        // Dividing by the total energy cancels loudness, so a far sound isn't judged darker just
        // for being quieter. Sums of 100, -100, 100 give differences of 200 and a result of 40000
        // / 10000 = 4; a steady signal gives 0, and so does silence.
        double high = 0, all = 0;
        for (var i = 2; i < interleaved.Length; i += 2)
        {
            var d = (interleaved[i] + interleaved[i + 1]) - (interleaved[i - 2] + interleaved[i - 1]);
            // The cast comes before the multiplication because a difference can reach about
            // 131000, whose square doesn't fit in an int.
            high += (double)d * d;
            var x = interleaved[i] + interleaved[i + 1];
            all += (double)x * x;
        }
        return all > 0 ? high / all : 0;
    }

    [Fact]
    public void A_sound_behind_the_listener_is_darker_than_the_same_sound_ahead_and_a_far_one_darker_than_a_near_one()
    {
        var forward = _listener.Transform.Forward;
        var clip = Noise("Noise", 0.5f);
        short[] Heard(Vector3 at)
        {
            var s = Source(at);
            s.PlayOneShot(clip);
            var mixed = Mix(20);
            // The clip lasts 30 frames and only 20 were heard. Removing the source and mixing 20
            // more, unheard, keeps its tail out of the next measurement.
            _world.World.DestroyImmediate(s.SceneObject);
            Mix(20);
            return mixed;
        }
        var ahead = Brightness(Heard(forward * 10f));
        var behind = Brightness(Heard(-forward * 10f));
        var far = Brightness(Heard(forward * 45f));
        // Both sounds are 10 m away, so only the direction differs; the far one shares the
        // direction of the one ahead and differs in distance.
        Assert.True(behind < ahead * 0.7, $"behind {behind:F3}, ahead {ahead:F3}");
        Assert.True(far < ahead * 0.7, $"far {far:F3}, ahead {ahead:F3}");
    }

    [Fact]
    public void With_every_voice_taken_a_nearer_sound_takes_the_farthest_ones_place_and_a_farther_one_is_dropped()
    {
        var forward = _listener.Transform.Forward;
        var loop = Noise("Far loop", 2f);
        // The loops stand at 20 m, 21 m and so on, out to 20 + MaxVoices - 1. The later sound at
        // 55 m must lie beyond them all, so this setup needs MaxVoices to be 35 or less.
        for (var i = 0; i < SoftwareMixer.MaxVoices; i++)
        {
            var s = Source(forward * (20f + i));
            s.Clip = loop;
            s.Loop = true;
            s.Play();
        }
        Mix(2);
        // Fetched once and read again after later mixes, so the test relies on these stats being
        // updated in place.
        var stats = AudioStats.Of(_world.World);
        Assert.Equal(SoftwareMixer.MaxVoices, _mixer.ActiveVoices);
        Assert.Equal(0, stats.Dropped);

        Source(forward * 55f).PlayOneShot(Noise("Farther", 0.2f));
        Mix(1);
        Assert.Equal(1, stats.Dropped);
        Assert.False(stats.Started.ContainsKey("Farther"));

        Source(forward * 2f).PlayOneShot(Noise("Nearest", 0.2f));
        Mix(1);
        Assert.Equal(1, stats.Started["Nearest"]);
        // The peak is still the cap: the nearest sound replaced a voice and was not added on top.
        Assert.Equal(SoftwareMixer.MaxVoices, stats.VoicesMax);
    }

    [Fact]
    public void A_volley_is_held_under_minus_1_dBFS_and_counted_while_one_quiet_sound_passes_untouched()
    {
        var quiet = Source(Vector3.Zero, spatial: 0f);
        quiet.PlayOneShot(Noise("Quiet", 0.3f, level: 0.2f));
        var alone = Mix(20);
        var stats = AudioStats.Of(_world.World);
        Assert.Equal(0, stats.ClippedSamples);
        // Shows that the quiet sound was really heard, since silence would also leave the clip
        // count at 0. The cast to int matters because `Math.Abs` throws on the lowest short.
        Assert.True(alone.Max(x => Math.Abs((int)x)) > 1000);

        // Twelve sounds with peaks near 0.9 could add up to 10.8 times full scale. Each has its
        // own seed, so they are different signals and not one signal repeated. The quiet sound
        // lasted 18 frames and is over by now.
        for (var i = 0; i < 12; i++)
            Source(Vector3.Zero, spatial: 0f).PlayOneShot(Noise("Shot", 0.3f, level: 0.9f, seed: i));
        var volley = Mix(20);
        var ceiling = Limiter.Ceiling * 32767f;
        // The extra 1 leaves room for rounding to 16 bits.
        Assert.True(volley.Max(x => Math.Abs((int)x)) <= ceiling + 1, $"peak {volley.Max(x => Math.Abs((int)x))} over {ceiling}");
        Assert.True(stats.ClippedSamples > 0);
    }

    [Theory]
    [InlineData(AudioBus.Effects)]
    [InlineData(AudioBus.Voices)]
    [InlineData(AudioBus.Music)]
    [InlineData(AudioBus.Interface)]
    public void Each_bus_follows_its_own_volume_and_the_master(AudioBus bus)
    {
        var mix = AudioMix.Of(_world.World);
        mix.MasterVolume = 0.5f;
        mix.EffectsVolume = mix.VoicesVolume = mix.MusicVolume = mix.InterfaceVolume = 1f;
        var clip = Noise("Tone", 0.5f, level: 0.2f);
        // Returns the energy of ten frames of the clip on the tested bus. The 30 frames mixed
        // after the source is removed are as long as the clip, so nothing of the first call is
        // left to spoil the exact zero expected from the second.
        double Level()
        {
            var s = Source(Vector3.Zero, spatial: 0f, bus);
            s.PlayOneShot(clip);
            var mixed = Mix(10);
            _world.World.DestroyImmediate(s.SceneObject);
            Mix(30);
            return mixed.Select(x => (double)x * x).Sum();
        }
        var full = Level();
        switch (bus)
        {
            case AudioBus.Voices: mix.VoicesVolume = 0f; break;
            case AudioBus.Music: mix.MusicVolume = 0f; break;
            case AudioBus.Interface: mix.InterfaceVolume = 0f; break;
            default: mix.EffectsVolume = 0f; break;
        }
        Assert.True(full > 0);
        Assert.Equal(0, Level());
    }

    [Fact]
    public void The_music_is_ducked_under_a_heavy_volley_and_comes_back_after_it()
    {
        var music = Source(Vector3.Zero, spatial: 0f, AudioBus.Music);
        music.Clip = Noise("Bed", 1f, level: 0.1f);
        music.Loop = true;
        music.Play();
        // Half a second of the quiet bed alone must leave the duck at exactly 1, which shows that
        // music doesn't duck itself at this level.
        Mix(30);
        Assert.Equal(1f, _mixer.MusicDuck);

        var volley = Source(Vector3.Zero, spatial: 0f);
        volley.Clip = Noise("Volley", 1f, level: 0.9f);
        volley.Loop = true;
        volley.Play();
        // Down within a tenth of a second.
        Mix(6);
        Assert.InRange(_mixer.MusicDuck, SoftwareMixer.DuckedGain, SoftwareMixer.DuckedGain + 0.05f);
        volley.Stop();
        // One and a half seconds to recover, against a tenth of a second to go down.
        Mix(90);
        Assert.InRange(_mixer.MusicDuck, 0.95f, 1f);
    }

    [Fact]
    public void A_clip_that_does_not_loop_finishes_after_its_length_and_a_loop_plays_on()
    {
        var once = Source(Vector3.Zero, spatial: 0f);
        once.Clip = Noise("Once", 0.5f);
        once.Play();
        var loop = Source(Vector3.Zero, spatial: 0f);
        loop.Clip = Noise("Loop", 0.25f);
        loop.Loop = true;
        loop.Play();
        // The clip of 0.5 s lasts 30 frames, so it is still playing after 25 and finished after
        // 35. The loop of 0.25 s has wrapped twice by then, and the finished sound no longer holds
        // a voice.
        Mix(25);
        Assert.True(once.IsPlaying);
        Mix(10);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(1, _mixer.ActiveVoices);
    }

    [Fact]
    public void A_recording_holds_one_second_of_stereo_per_second_of_game_time()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ridgeline-mix-{Guid.NewGuid():N}.wav");
        try
        {
            _mixer.RecordTo(path);
            Source(Vector3.Zero, spatial: 0f).PlayOneShot(Noise("Any", 0.2f));
            Mix(120);
            // The file is read only after the mixer is disposed. The test class disposes it again
            // afterwards, so `Dispose` has to tolerate a second call.
            _mixer.Dispose();
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Offsets of a plain 44-byte WAV header: channels at 22, sample rate at 24, length of
            // the data in bytes at 40. A stereo frame of 16-bit samples takes 4 bytes.
            Assert.Equal(SoftwareMixer.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            var frames = BitConverter.ToInt32(bytes, 40) / 4;
            // 120 steps of 1/60 s make two seconds; one frame less is allowed for rounding.
            Assert.InRange(frames, SoftwareMixer.SampleRate * 2 - 1, SoftwareMixer.SampleRate * 2);
            Assert.Equal(bytes.Length - 44, frames * 4);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>The mixer's frame allocates nothing, with every voice busy.</summary>
[Collection(AllocationMeter.Alone)]
public sealed class MixerAllocationTests
{
    [Fact]
    public void Mixing_a_full_set_of_moving_voices_allocates_nothing()
    {
        using var world = new TestWorld();
        world.World.CreateObject("Listener").AddComponent<Camera>();
        using var mixer = new SoftwareMixer { Playing = true };
        var clip = new AudioClip("Loop", new float[22050], 22050);
        var sources = new List<AudioSource>();
        // Six sources more than there are voices, so the choice of who gets a voice is part of
        // what is measured.
        for (var i = 0; i < SoftwareMixer.MaxVoices + 6; i++)
        {
            var s = world.World.CreateObject("S").AddComponent<AudioSource>();
            s.SpatialBlend = 1f;
            s.Clip = clip;
            s.Loop = true;
            s.Play();
            sources.Add(s);
        }
        var chunk = new short[8192];
        void Frames()
        {
            for (var f = 0; f < 30; f++)
            {
                foreach (var s in sources)
                    s.Transform.Position += new Vector3(0.1f, 0f, 0f);
                sources[f % sources.Count].PlayOneShot(clip);
                world.Step();
                mixer.Mix(world.World, TestWorld.Dt);
                mixer.Read(chunk);
            }
        }
        // A first run outside the measurement takes the one-time costs, such as compiling the code
        // and growing buffers.
        Frames();
        Assert.Equal(0, AllocationMeter.BytesOf(Frames));
    }
}
