/*
 * Checks when routines and timed invocations of a Behaviour run, and what ends them. Each test
 * builds a TestWorld, adds a Runner or Ticker to an object and moves the world on by whole frames
 * with Step. Runner's routines write the frame number into Steps as they pass each point, so a
 * test can assert the exact frame of a resume. Ticker only counts calls. One frame is 1/60 s of
 * game time, which turns the delays into frame counts.
 */
using System.Collections;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = [];

        public IEnumerator Seconds(float s)
        {
            Steps.Add($"begin@{Time.FrameCount}");
            yield return new WaitForSeconds(s);
            Steps.Add($"after@{Time.FrameCount}");
        }

        public IEnumerator Frames()
        {
            Steps.Add($"f@{Time.FrameCount}");
            yield return null;
            Steps.Add($"f@{Time.FrameCount}");
            yield return null;
            Steps.Add($"f@{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            // Yielding the started routine suspends this one until the inner one is done. The
            // inner one has already run to its first yield by then, so its begin step comes first.
            yield return StartRoutine(Seconds(0.05f));
            Steps.Add($"outer@{Time.FrameCount}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_then_one_per_frame()
    {
        using var t = new TestWorld();
        var r = t.World.CreateObject("R").AddComponent<Runner>();
        r.StartRoutine(r.Frames());
        Assert.Equal(["f@0"], r.Steps);
        t.Step(3);
        Assert.Equal(["f@0", "f@1", "f@2"], r.Steps);
    }

    /// <summary>
    /// For 0.5 s, 29 steps must leave only the begin entry and step 30 must add after@30. A wait of
    /// 0 s still gives up the current frame and resumes in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)] // 30 frames of 1/60 s reach 0.5 s
    [InlineData(0f, 1)]
    [InlineData(10f, 600)]
    public void A_wait_for_seconds_resumes_in_the_first_frame_that_reaches_it(float seconds, int frame)
    {
        using var t = new TestWorld();
        var r = t.World.CreateObject("R").AddComponent<Runner>();
        r.StartRoutine(r.Seconds(seconds));
        t.Step(frame - 1);
        Assert.Single(r.Steps);
        t.Step();
        Assert.Equal($"after@{frame}", r.Steps[^1]);
    }

    [Fact]
    public void Waiting_on_game_time_stops_while_time_is_paused()
    {
        using var t = new TestWorld();
        var r = t.World.CreateObject("R").AddComponent<Runner>();
        r.StartRoutine(r.Seconds(0.1f));
        t.World.Time.TimeScale = 0f;
        t.Step(100);
        Assert.Single(r.Steps);
        t.World.Time.TimeScale = 1f;
        // Seven frames make about 0.117 s, just past the 0.1 s wait. Six would land right on it,
        // where float rounding could decide. None of the 100 paused frames may count towards it.
        t.Step(7);
        Assert.Equal(2, r.Steps.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        using var t = new TestWorld();
        var r = t.World.CreateObject("R").AddComponent<Runner>();
        r.StartRoutine(r.Outer());
        t.Step(3);
        // The outer routine goes on in the frame in which the inner one ends.
        Assert.Equal(["begin@0", "after@3", "outer@3"], r.Steps);
    }

    public static TheoryData<string> Endings => new() { "deactivate", "destroy", "stop" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_end_with_their_object(string how)
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("P");
        // The routine runs on a child while the first two cases act on the parent, so the ending
        // has to reach down the hierarchy.
        var r = t.World.CreateObject("R", parent.Transform).AddComponent<Runner>();
        var routine = r.StartRoutine(r.Frames());
        switch (how)
        {
            case "deactivate":
                parent.SetActive(false);
                // Switching the parent back on must not revive the routine; it stays ended after
                // its first step.
                parent.SetActive(true);
                break;
            case "destroy":
                t.World.DestroyImmediate(parent);
                break;
            case "stop":
                r.StopAllRoutines();
                break;
        }
        t.Step(3);
        Assert.Equal(["f@0"], r.Steps);
        // IsDone also holds for a routine that was cut short, here after one of its three steps.
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_warns_and_runs_nothing()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("R");
        var r = o.AddComponent<Runner>();
        o.SetActive(false);
        var routine = r.StartRoutine(r.Frames());
        // The refused start still returns a routine object, already done, so a caller can look at
        // it without a null check.
        Assert.True(routine.IsDone);
        Assert.Empty(r.Steps);
        Assert.Single(t.Log.Texts(LogLevel.Warning));
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public int Once;
    }

    [Fact]
    public void Timed_invocations_repeat_until_cancelled_by_name()
    {
        using var t = new TestWorld();
        var k = t.World.CreateObject("K").AddComponent<Ticker>();
        k.InvokeRepeating("tick", () => k.Ticks++, 0.1f, 0.5f);
        k.Invoke("once", () => k.Once++, 0.2f);
        t.Step(60); // 1 s: ticks at 0.1 and 0.6
        Assert.Equal(2, k.Ticks);
        Assert.Equal(1, k.Once);
        Assert.True(k.IsInvoking("tick"));
        Assert.False(k.IsInvoking("once"));
        k.CancelInvoke("tick");
        // Two more seconds would have brought ticks at 1.1, 1.6, 2.1 and 2.6 s, so an unchanged
        // count shows the cancel held.
        t.Step(120);
        Assert.Equal(2, k.Ticks);
    }

    [Fact]
    public void Invocations_end_with_their_object()
    {
        using var t = new TestWorld();
        var k = t.World.CreateObject("K").AddComponent<Ticker>();
        k.InvokeRepeating("tick", () => k.Ticks++, 0f, 0.1f);
        t.Step();
        t.World.Destroy(k.SceneObject);
        t.Step(60);
        // With no delay the one tick falls in the first frame. The 60 frames after Destroy would
        // otherwise add a tick about every six frames.
        Assert.Equal(1, k.Ticks);
    }
}
