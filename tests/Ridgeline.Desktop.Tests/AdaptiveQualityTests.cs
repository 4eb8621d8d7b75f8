/*
 * Feeds made-up frame times to the adaptive quality controller and checks its step, its log lines
 * and the profile it returns. No real time passes: Feed turns a number of seconds into that many
 * seconds' worth of equal frames, and the controller keeps its counts from one Feed to the next,
 * so the order of the calls matters.
 */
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

    /// <summary>
    /// The small margin keeps rounding in the running sum from adding a frame: 1.9 s of 1/30 s
    /// frames is 57 calls, not 58.
    /// </summary>
    private static void Feed(AdaptiveQuality q, float frame, float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame)
            q.Observe(frame, Fps);
    }

    /// <summary>
    /// One log line is expected per step, so 60 s of slow frames, time enough for 30 steps, must
    /// also stop logging at the bottom.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0)] // just short of 2 s
    [InlineData(2.05f, 1)] // just past
    [InlineData(4.1f, 2)]
    [InlineData(60f, AdaptiveQuality.Deepest)]
    public void Slow_frames_step_down_once_per_two_seconds_to_the_bottom(float seconds, int step)
    {
        var (q, log) = Make();
        Feed(q, Slow, seconds);
        Assert.Equal(step, q.Step);
        Assert.Equal(step, log.Messages.Count);
        Assert.All(log.Messages, m => Assert.StartsWith("Adaptive quality: step down", m));
    }

    /// <summary>
    /// Two runs of 9.9 s would together pass 10 s, but the slow frame between them clears the
    /// count, and the 5 s near the budget clear it again. Only the unbroken 10.05 s at the end earn
    /// one step, from 2 to 1.
    /// </summary>
    [Fact]
    public void Ten_seconds_of_headroom_step_back_up_but_frames_near_the_budget_or_a_slow_one_start_the_count_again()
    {
        var (q, log) = Make();
        Feed(q, Slow, 4.1f);
        Assert.Equal(2, q.Step);
        Feed(q, Fast, 9.9f);
        q.Observe(Slow, Fps);
        Feed(q, Fast, 9.9f);
        Feed(q, Near, 5f);
        Assert.Equal(2, q.Step);
        Feed(q, Fast, 10.05f);
        Assert.Equal(1, q.Step);
        Assert.EndsWith("step up to 1, vegetation at 60%.", log.Messages[^1]);
    }

    /// <summary>
    /// Thirty slow seconds leave time for 15 steps, so the floor is what stops it; a floor of 0
    /// allows none.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_players_floor_is_never_passed(int floor)
    {
        var (q, _) = Make(floor);
        Feed(q, Slow, 30f);
        Assert.Equal(floor, q.Step);
    }

    [Fact]
    public void Turned_off_it_keeps_the_chosen_quality()
    {
        var (q, log) = Make(enabled: false);
        Feed(q, Slow, 30f);
        Assert.Equal(0, q.Step);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void Steps_thin_vegetation_then_drop_shadows_then_shrink_the_view_never_raising_what_was_chosen()
    {
        var (q, _) = Make();
        var high = QualityProfile.For(3);
        var low = QualityProfile.For(0);
        Assert.Equal(high, q.Apply(high));
        Feed(q, Slow, 2.05f);
        Assert.Equal(high with { DetailDensity = 0.6f }, q.Apply(high));
        Assert.Equal(low, q.Apply(low)); // already thinner than the step asks
        // Adds to the step already reached: 4.1 s bring two more, making 3, and the 6.1 s below
        // leave time for three further ones.
        Feed(q, Slow, 4.1f);
        Assert.Equal(high with { DetailDensity = 0.3f, Shadows = false }, q.Apply(high));
        Feed(q, Slow, 6.1f);
        Assert.Equal(high with { DetailDensity = 0.3f, Shadows = false, ResolutionScale = 0.5f }, q.Apply(high));
    }
}
