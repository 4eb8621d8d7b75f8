/*
 * Checks how a world measures the cost of its frames, how it reports time it had to drop, and in
 * which order its systems run. ClockedWorld hands the world a counter in place of a real clock,
 * and Worker and Stepper push that counter forward inside their callbacks, so each expected cost
 * is an exact sum. The ordering tests use a shared journal instead, which Stepper and Joiner fill
 * as they poll input.
 */
using System.Diagnostics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class FrameTimingsTests
{
    /// <summary>
    /// Counter ticks in one millisecond. The world reads its timestamps in Stopwatch units, so the
    /// fake costs must be given in them too.
    /// </summary>
    private static readonly long Ms = Stopwatch.Frequency / 1000;

    /// <summary>A world whose cost counter moves only when its parts say they worked.</summary>
    private sealed class ClockedWorld : IDisposable
    {
        /// <summary>
        /// The timestamp the world reads. It stands still unless a part adds to it, so the
        /// machine's real speed has no bearing on the results.
        /// </summary>
        public long Now;
        public readonly CaptureSink Log = new();

        public ClockedWorld()
        {
            var log = new Log();
            log.AddSink(Log);
            World = new World(new WorldOptions { Log = log, Timestamp = () => Now });
        }

        public World World { get; }

        public void Dispose() => World.Dispose();
    }

    private sealed class Worker : Behaviour
    {
        /// <summary>
        /// Has to be set before the first step, as Update uses it unchecked; the test sets it right
        /// after adding the component.
        /// </summary>
        public ClockedWorld Clock = null!;

        protected override void Update() => Clock.Now += 3 * Ms;

        protected override void LateUpdate() => Clock.Now += 1 * Ms;
    }

    /// <summary>
    /// Adds 2 ms in each fixed step, so its cost in a frame tells how many steps that frame held.
    /// With a journal it also notes its slot once per input poll.
    /// </summary>
    private sealed class Stepper(ClockedWorld clock, SystemSlot slot, List<string>? journal = null) : WorldSystem
    {
        public override SystemSlot Slot => slot;

        protected override void PollInput() => journal?.Add(slot.ToString());

        protected override void FixedStep(float dt) => clock.Now += 2 * Ms;
    }

    [Fact]
    public void Each_phase_and_each_system_is_charged_with_its_own_cost()
    {
        using var c = new ClockedWorld();
        var physics = c.World.AddSystem(new Stepper(c, SystemSlot.Physics));
        c.World.CreateObject("W").AddComponent<Worker>().Clock = c;

        c.World.Step(0.02f); // one fixed step
        var t = c.World.Timings;
        Assert.Equal(3.0, t.LastMilliseconds(FramePhase.Update), 6);
        Assert.Equal(1.0, t.LastMilliseconds(FramePhase.LateUpdate), 6);
        Assert.Equal(2.0, t.LastMilliseconds(FramePhase.FixedSteps), 6);
        Assert.Equal(0.0, t.LastMilliseconds(FramePhase.Animation), 6);
        // The frame total is the sum of the phases: 3 for Update, 1 for LateUpdate and 2 for the
        // single fixed step.
        Assert.Equal(6.0, t.LastFrameMilliseconds, 6);
        Assert.Equal(2.0, t.LastMilliseconds(physics), 6);

        c.World.Step(0.04f); // two fixed steps
        Assert.Equal(4.0, t.LastMilliseconds(FramePhase.FixedSteps), 6);
        Assert.Equal(4.0, t.LastMilliseconds(physics), 6);
        // The mean runs over both frames: (2 + 4) / 2 = 3.
        Assert.Equal(3.0, t.MeanMilliseconds(FramePhase.FixedSteps), 6);
        Assert.Equal(2, t.Frames);

        t.Reset(c.World.Systems);
        // A frame of zero length holds no fixed step, so physics costs nothing, while Update still
        // runs and costs its 3 ms. Without the reset the means would still contain the two earlier
        // frames.
        c.World.Step(0.0f);
        Assert.Equal(1, t.Frames);
        Assert.Equal(0.0, t.MeanMilliseconds(physics), 6);
        Assert.Equal(3.0, t.MeanMilliseconds(FramePhase.Update), 6);
    }

    // Fixed step 0.02 s, at most 5 a frame: 0.1 s is exactly five steps; past it, the excess beyond
    // the one step carried over is dropped. A maximum frame of 0.05 s cuts anything longer.
    [Theory]
    [InlineData(0.10f, float.PositiveInfinity, 0, 0.0)]
    [InlineData(0.13f, float.PositiveInfinity, 1, 0.01)]
    [InlineData(0.05f, 0.05f, 0, 0.0)]
    [InlineData(0.06f, 0.05f, 1, 0.01)]
    public void A_frame_that_drops_time_is_counted(float dt, float maximum, int dropped, double seconds)
    {
        using var c = new ClockedWorld();
        c.World.Time.MaximumDeltaTime = maximum;
        // For 0.13 s, five steps use 0.10 s, one step of 0.02 s is carried over and 0.01 s is
        // dropped. For 0.06 s under a maximum of 0.05 s, the 0.01 s is cut off before steps are
        // counted.
        c.World.Step(dt);
        var t = c.World.Timings;
        Assert.Equal(dropped, t.DroppedFrames);
        Assert.Equal(seconds, t.DroppedSeconds, 4);
        Assert.Equal(dropped > 0, t.IsRunningSlowly);
    }

    [Fact]
    public void Dropped_time_is_logged_once_and_counted_every_time()
    {
        using var c = new ClockedWorld();
        c.World.Step(0.5f);
        // An ordinary frame ends the slow state, so the second stall is a new spell of slowness;
        // it still adds to the count but not to the log.
        c.World.Step(1f / 60f);
        Assert.False(c.World.Timings.IsRunningSlowly);
        c.World.Step(0.5f);
        Assert.Equal(2, c.World.Timings.DroppedFrames);
        Assert.Single(c.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Running slowly", StringComparison.Ordinal));
    }

    [Fact]
    public void Systems_run_in_their_declared_order_whichever_was_made_first()
    {
        using var c = new ClockedWorld();
        var journal = new List<string>();
        // Added in the reverse of the expected order, so a list kept in order of arrival would
        // fail.
        c.World.AddSystem(new Stepper(c, SystemSlot.Game, journal));
        c.World.AddSystem(new Stepper(c, SystemSlot.Ui, journal));
        c.World.AddSystem(new Stepper(c, SystemSlot.Input, journal));
        c.World.Step(1f / 60f);
        Assert.Equal(["Input", "Ui", "Game"], journal);
    }

    /// <summary>Adds a system of an earlier slot while its own phase runs, as a system finding another on first use does.</summary>
    private sealed class Joiner(ClockedWorld clock, List<string> journal) : WorldSystem
    {
        public override SystemSlot Slot => SystemSlot.Ui;

        protected override void PollInput()
        {
            journal.Add("Ui");
            // The check keeps it to one addition. The new system's slot sorts ahead of the one now
            // running, so a plain walk by index over the live list would meet this system a second
            // time.
            if (World.GetSystem<Stepper>() == null)
                World.AddSystem(new Stepper(clock, SystemSlot.Input, journal));
        }
    }

    [Fact]
    public void A_system_that_joins_mid_phase_waits_for_the_next_and_none_runs_twice()
    {
        using var c = new ClockedWorld();
        var journal = new List<string>();
        c.World.AddSystem(new Joiner(c, journal));
        c.World.Step(1f / 60f);
        Assert.Equal(["Ui"], journal);
        c.World.Step(1f / 60f);
        // The first "Ui" is from the frame before; in the second frame the newcomer runs in its
        // proper place, ahead of the system that added it.
        Assert.Equal(["Ui", "Input", "Ui"], journal);
    }
}
