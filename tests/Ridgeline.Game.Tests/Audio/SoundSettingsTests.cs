/*
 * Follows the sound settings from the sliders to the mix and the store, and from the stored file
 * into the next session. Each test case has its own directory with one store file, which sessions
 * open one after another. A session or a seeding store is disposed before the next one opens the
 * file, so what the later one finds has come from disk.
 */
using Ridgeline.Content;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Tests.Audio;

/// <summary>The sound page's volumes and captions, kept for the next start; hostile stored volumes reset.</summary>
public sealed class SoundSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgeline-sound-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already closed the
    /// store file.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string StorePath => Path.Combine(_dir, "store.db");

    private GameSession Start(CaptureSink? log = null)
    {
        var session = GameSession.Create(1, log ?? new CaptureSink(), StorePath);
        session.World.Scenes.OpenNow("MainMenu");
        session.World.Step(GameWorld.Dt);
        return session;
    }

    private static T Widget<T>(World world, string name) where T : Component => world.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void Each_bus_volume_and_the_captions_set_on_the_sound_page_hold_at_the_next_start()
    {
        using (var first = Start())
        {
            var w = first.World;
            Widget<Button>(w, "Settings").Click();
            // A frame after each click lets the page it opens appear before the next widget is
            // looked up by name.
            w.Step(GameWorld.Dt);
            Widget<Button>(w, "Sound").Click();
            w.Step(GameWorld.Dt);
            Widget<Slider>(w, "VoicesVolumeSlider").Value = 30f;
            Widget<Slider>(w, "MusicVolumeSlider").Value = 0f;
            Widget<Slider>(w, "InterfaceVolumeSlider").Value = 75f;
            Widget<Button>(w, "CaptionsToggle").Click();
            // Sliders run from 0 to 100 and the mix from 0 to 1, so 30 becomes 0.3. The zero for
            // music matters at the next start, where it must be read as silence and not as a
            // missing value.
            Assert.Equal((0.3f, 0f, 0.75f), (AudioMix.Of(w).VoicesVolume, AudioMix.Of(w).MusicVolume, AudioMix.Of(w).InterfaceVolume));
            Assert.Equal("30 %", Widget<Label>(w, "VoicesVolumeSliderValue").Text);
            Widget<Button>(w, "Back").Click();
            w.Step(GameWorld.Dt);
        }

        using var next = Start();
        var mix = AudioMix.Of(next.World);
        Assert.Equal((0.3f, 0f, 0.75f), (mix.VoicesVolume, mix.MusicVolume, mix.InterfaceVolume));
        Assert.True(GamePreferences.Captions(next.Store));
    }

    public static TheoryData<string, float> Hostile()
    {
        var data = new TheoryData<string, float>();
        // Four bad values for each key: NaN, for which every ordered comparison is false, one just
        // beyond each end of 0 to 100, and a huge but finite number.
        foreach (var key in GamePreferences.VolumeKeys)
            foreach (var value in new[] { float.NaN, -0.01f, 100.01f, 1e30f })
                data.Add(key, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_stored_volume_is_warned_about_and_reset_to_full(string key, float value)
    {
        using (var seed = Store.Open(StorePath, new Log()))
        {
            // Written straight to the store, past the sliders, so the bad value is met only when
            // the session starts.
            seed.SetFloat(key, value);
            seed.Flush();
        }
        var log = new CaptureSink();
        using var session = Start(log);
        // Matches the start and the end of the message and leaves out the value between them, so
        // its number format does not matter.
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith($"Stored setting \"{key}\" was ", StringComparison.Ordinal) && t.EndsWith("it is reset to 100.", StringComparison.Ordinal));
        // The stored value itself is replaced, so the next start finds 100.
        Assert.Equal(100f, session.Store.GetFloat(key));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void A_volume_at_either_end_is_kept_without_a_word(float value)
    {
        using (var seed = Store.Open(StorePath, new Log()))
        {
            seed.SetFloat(GamePreferences.MusicVolumeKey, value);
            seed.Flush();
        }
        var log = new CaptureSink();
        using var session = Start(log);
        Assert.DoesNotContain(log.Texts(LogLevel.Warning), t => t.Contains("MusicVolume", StringComparison.Ordinal));
        // Both ends belong to the range: 0 gives a mix volume of 0 and 100 gives 1, without a
        // warning.
        Assert.Equal(value / 100f, AudioMix.Of(session.World).MusicVolume);
    }
}
