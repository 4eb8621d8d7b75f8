using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Tests;

public class AdaptiveQualityTests
{
    private const int Fps = 60;
    private const float Slow = 1f / 30f; // twice the 60 fps budget
    private const float Fast = 1f / 120f; // half of it
    private const float Near = 1f / 65f; // within the budget, without room to spare

    private sealed class Lines : ILogSink
    {
        public readonly List<string> Messages = [];

        public void Write(in LogEntry entry) => Messages.Add(entry.Text);
    }

    private static (AdaptiveQuality Quality, Lines Log) Make(int floor = AdaptiveQuality.Deepest, bool enabled = true)
    {
        var lines = new Lines();
        var log = new Log();
        log.AddSink(lines);
        return (new AdaptiveQuality(log, floor) { Enabled = enabled }, lines);
    }

    private static void Feed(AdaptiveQuality q, float frame, float seconds, int fps = Fps)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame)
            q.Observe(frame, fps);
    }

    /// <summary>A machine whose frame cost is its load times what each step leaves of the picture's price.</summary>
    private static void Play(AdaptiveQuality q, float calm, float load, float seconds, int fps, float perStep = 0.15f)
    {
        for (var t = 0f; t < seconds;)
        {
            var frame = calm * load * MathF.Max(0.2f, 1f - perStep * q.Step);
            q.Observe(frame, fps);
            t += frame;
        }
    }

    /// <summary>Settles a calm first, as a scene does before any fight, so the machine is known to meet its target.</summary>
    private static (AdaptiveQuality Quality, Lines Log) Calm(int floor = AdaptiveQuality.Deepest)
    {
        var made = Make(floor);
        Feed(made.Quality, Fast, 2f);
        return made;
    }

    [Theory]
    [InlineData(1.9f, 0)] // just short of 2 s
    [InlineData(2.3f, 1)] // past, with the smoothing's quarter second
    [InlineData(4.3f, 2)]
    [InlineData(60f, AdaptiveQuality.Deepest)]
    public void Slow_frames_on_a_machine_that_met_its_target_step_down_once_per_two_seconds_to_the_bottom(float seconds, int step)
    {
        var (q, log) = Calm();
        Feed(q, Slow, seconds);
        Assert.Equal(step, q.Step);
        Assert.Equal(step, log.Messages.Count);
        Assert.All(log.Messages, m => Assert.StartsWith("Adaptive quality: step down", m));
    }

    [Fact]
    public void Ten_seconds_of_headroom_step_back_up_but_frames_near_the_budget_or_a_slow_stretch_start_the_count_again()
    {
        var (q, log) = Calm();
        Feed(q, Slow, 4.3f);
        Assert.Equal(2, q.Step);
        Feed(q, Fast, 9.5f);
        Feed(q, Slow, 0.5f);
        Feed(q, Fast, 9.5f);
        Feed(q, Near, 5f);
        Assert.Equal(2, q.Step);
        Feed(q, Fast, 10.3f);
        Assert.Equal(1, q.Step);
        Assert.Contains("step up to 1, vegetation at 60% (frames 8.3 ms, aiming at 16.7 ms).", log.Messages[^1]);
    }

    [Fact]
    public void A_lone_hitch_neither_steps_down_nor_spoils_a_climb()
    {
        var (q, _) = Calm();
        Feed(q, Slow, 4.3f);
        Assert.Equal(2, q.Step);
        for (var i = 0; i < 11; i++)
        {
            Feed(q, Fast, 1f);
            q.Observe(0.1f, Fps); // a tenth of a second lost once a second
        }
        Assert.Equal(1, q.Step);
    }

    [Theory]
    // calm frame time, target fps: machines that never meet the target, and one that does
    [InlineData(1f / 50f, 90)]
    [InlineData(1f / 40f, 90)]
    [InlineData(1f / 120f, 90)]
    public void Aimed_at_what_the_machine_holds_it_stays_in_a_calm_steps_down_in_the_big_wave_and_climbs_back_after(float calm, int fps)
    {
        var (q, log) = Make();
        Play(q, calm, 1f, 20f, fps);
        Assert.Equal(0, q.Step);
        // The largest wave: half as dear again.
        Play(q, fps * calm > 1f ? calm : 1.5f / fps, 1.5f, 20f, fps);
        var deepest = q.Step;
        Assert.InRange(deepest, 1, AdaptiveQuality.Deepest);
        Play(q, calm, 1f, 60f, fps);
        Assert.Equal(0, q.Step);
        Assert.Contains(log.Messages, m => m.Contains("step up to 0, the chosen quality ("));
        // Down and up alike, one line a step.
        Assert.Equal(2 * deepest, log.Messages.Count);
    }

    [Fact]
    public void It_does_not_climb_into_a_step_it_cannot_hold_while_the_wave_lasts()
    {
        var (q, log) = Make();
        Play(q, 1f / 50f, 1f, 10f, 90);
        Play(q, 1f / 50f, 1.5f, 30f, 90);
        var ups = log.Messages.Count(m => m.Contains("step up"));
        Assert.Equal(0, ups);
        Assert.True(q.Step > 0);
    }

    [Fact]
    public void A_machine_grown_busier_for_good_is_in_time_aimed_at_as_it_is_and_climbed_back_to()
    {
        var (q, _) = Make();
        Play(q, 1f / 50f, 1f, 10f, 90);
        // Something else takes a share of the machine and keeps it.
        Play(q, 1f / 50f, 1.5f, 400f, 90);
        Assert.Equal(0, q.Step);
    }

    [Fact]
    public void A_climb_that_finds_the_step_above_far_dearer_than_guessed_is_not_tried_again()
    {
        // Shadows cost three times the rest of the frame: the guess of what dropping them saved is
        // capped, so the first climb is a mistake; what it measured keeps it from a second.
        var (q, log) = Make();
        for (var t = 0f; t < 90f;)
        {
            var frame = q.Step < 3 ? 0.044f : 0.013f;
            q.Observe(frame, 90);
            t += frame;
        }
        Assert.Equal(3, q.Step);
        Assert.Single(log.Messages, m => m.Contains("step up"));
    }

    [Fact]
    public void A_machine_slower_than_the_minimum_rate_even_when_calm_steps_down()
    {
        var (q, _) = Make();
        Play(q, 1f / 20f, 1f, 30f, 90);
        Assert.True(q.Step > 0);
    }

    [Fact]
    public void A_new_scene_starts_over_at_the_chosen_quality_and_learns_its_own_calm()
    {
        var (q, log) = Make();
        // A cheap menu, then a level twice as dear that the machine holds at 40 fps.
        Play(q, 1f / 80f, 1f, 10f, 90);
        Play(q, 1f / 40f, 1f, 5f, 90);
        Assert.True(q.Step > 0);
        Assert.True(q.Restart());
        Assert.Equal(0, q.Step);
        Assert.EndsWith("new scene, back to the chosen quality.", log.Messages[^1]);
        var before = log.Messages.Count;
        Play(q, 1f / 40f, 1f, 30f, 90);
        Assert.Equal(0, q.Step);
        Assert.Equal(before, log.Messages.Count);
        Assert.False(q.Restart());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_players_floor_is_never_passed(int floor)
    {
        var (q, _) = Calm(floor);
        Feed(q, Slow, 30f);
        Assert.Equal(floor, q.Step);
    }

    [Fact]
    public void Turned_off_it_keeps_the_chosen_quality()
    {
        var (q, log) = Make(enabled: false);
        Feed(q, Fast, 2f);
        Feed(q, Slow, 30f);
        Assert.Equal(0, q.Step);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void Steps_thin_vegetation_then_drop_shadows_then_shrink_the_view_never_raising_what_was_chosen()
    {
        var (q, _) = Calm();
        var high = QualityProfile.For(3);
        var low = QualityProfile.For(0);
        Assert.Equal(high, q.Apply(high));
        Feed(q, Slow, 2.3f);
        Assert.Equal(high with { DetailDensity = 0.6f }, q.Apply(high));
        Assert.Equal(low, q.Apply(low)); // already thinner than the step asks
        Feed(q, Slow, 4.2f);
        Assert.Equal(high with { DetailDensity = 0.3f, Shadows = false }, q.Apply(high));
        Feed(q, Slow, 6.2f);
        Assert.Equal(high with { DetailDensity = 0.3f, Shadows = false, ResolutionScale = 0.5f }, q.Apply(high));
    }
}
