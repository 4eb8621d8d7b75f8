/*
 * Checks that animation events reach component methods and that state hooks are told of entering
 * and leaving. Each test writes a small graph through AnimFixture, puts an animator on a rig in a
 * test world and steps that world. Receiver and JournalHook turn the calls into text, so tests can
 * compare order, count and arguments at once. Failures in hooks or receivers are looked for in the
 * world's log, while problems found on loading go to the log handed to the loader.
 */
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Animation;

public class EventAndHookTests : IDisposable
{
    private readonly AnimFixture _files = new();
    private readonly TestWorld _t = new();

    public void Dispose()
    {
        _t.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Serves as the object argument of an event; its label shows which instance arrived.
    /// </summary>
    public sealed class Payload
    {
        public string Label = "";
    }

    /// <summary>Receives events through private methods, as game components do.</summary>
    public sealed class Receiver : Behaviour
    {
        public List<string> Calls = [];

        private void Step() => Calls.Add("Step");
        private void Count(int n) => Calls.Add("Count " + n);
        /// <summary>
        /// The invariant culture keeps the text at "Scale 1.5" on systems that write a decimal
        /// comma.
        /// </summary>
        private void Scale(float f) => Calls.Add("Scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        private void Say(string s) => Calls.Add("Say " + s);
        /// <summary>
        /// A null argument is recorded as "none", so a test can tell an unresolved object from an
        /// event that never fired.
        /// </summary>
        private void Hit(Payload p) => Calls.Add("Hit " + (p == null ? "none" : p.Label));
    }

    /// <summary>
    /// "Steps" loops with its events inside the cycle, while "Once" has events exactly at its start
    /// and its end, where a crossing test is easiest to get wrong. Receiver has no method called
    /// "Nobody", which gives the missing receiver case.
    /// </summary>
    private const string EventClips = """
    {"clips": [
      {"name": "Steps", "length": 1, "loop": true, "rotations": {"Spine": [[0, 0, 0, 0]]},
       "events": [{"time": 0.25, "function": "Step"}, {"time": 0.5, "function": "Count", "int": 2}, {"time": 0.75, "function": "Scale", "float": 1.5}]},
      {"name": "Once", "length": 1, "rotations": {"Spine": [[0, 0, 0, 0]]},
       "events": [{"time": 0, "function": "Say", "string": "start"}, {"time": 0.5, "function": "Hit", "object": "Heavy"}, {"time": 0.6, "function": "Nobody"}, {"time": 1, "function": "Say", "string": "end"}]}
    ]}
    """;

    /// <summary>
    /// Builds a graph with the single state "S" playing the named clip. The receiver is added
    /// before any step runs, so it is in place for the event at time 0.
    /// </summary>
    private (Animator, Receiver) Make(string state)
    {
        var resolver = new TableResolver(objects: new() { ["Heavy"] = new Payload { Label = "Heavy" } });
        var graph = _files.Graph("", $$"""{"name": "Base", "states": [{"name": "S", "clip": "{{state}}"}]}""", resolver, clips: EventClips);
        var a = AnimFixture.Rig(_t.World, graph);
        return (a, a.SceneObject.AddComponent<Receiver>());
    }

    [Fact]
    public void Events_call_private_methods_with_each_kind_of_argument_once_when_crossed()
    {
        var (_, r) = Make("Once");
        _t.Step(90);
        Assert.Equal(["Say start", "Hit Heavy", "Say end"], r.Calls);
    }

    /// <summary>
    /// The lengths run from many short frames to frames that cross several events. With 0.9 there
    /// are two steps: the first covers "start" and "Hit", the second passes 1 and brings "end".
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void Events_fire_once_each_whatever_the_frame_length(float dt)
    {
        var (_, r) = Make("Once");
        for (var elapsed = 0f; elapsed < 1.5f; elapsed += dt)
            _t.World.Step(dt);
        Assert.Equal(["Say start", "Hit Heavy", "Say end"], r.Calls);
    }

    [Fact]
    public void A_frame_that_skips_over_several_cycles_of_a_loop_fires_each_cycle_events()
    {
        var (_, r) = Make("Steps");
        // Moves to 0.1, before the first event at 0.25, so nothing has fired yet. The next step
        // goes from 0.1 to 2.1 and crosses 0.25, 0.5, 0.75, 1.25, 1.5 and 1.75, which makes six
        // calls in time order.
        _t.World.Step(0.1f);
        _t.World.Step(2f); // two whole cycles in one frame
        Assert.Equal(6, r.Calls.Count);
        Assert.Equal(["Step", "Count 2", "Scale 1.5", "Step", "Count 2", "Scale 1.5"], r.Calls);
        r.Calls.Clear();
        _t.World.Step(0.2f); // 2.1 -> 2.3: one step
        Assert.Equal(["Step"], r.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
        var (a, _) = Make("Once");
        _t.Step(70);
        // The second figure shares the graph and passes the same event, yet the log must still
        // hold one warning, so the limit spans animators and not just repeats on one of them.
        var again = AnimFixture.Rig(_t.World, a.Graph, "Second");
        again.SceneObject.AddComponent<Receiver>();
        _t.Step(70);
        Assert.Single(_t.Log.Texts(LogLevel.Warning), w => w.Contains("\"Nobody\"") && w.Contains("no receiver"));
    }

    [Fact]
    public void An_object_name_the_resolver_does_not_know_loads_with_a_warning_and_passes_none()
    {
        // Loading reports to the log it is given, so this test needs its own log with a capturing
        // sink; the world's log would not show the warning.
        var log = new Log();
        var capture = new CaptureSink();
        log.AddSink(capture);
        var graph = _files.Graph("", """{"name": "Base", "states": [{"name": "S", "clip": "Once"}]}""", new TableResolver(), log, EventClips);
        Assert.Single(capture.Texts(LogLevel.Warning), w => w.Contains("\"Heavy\"") && w.Contains("clips.json"));
        var a = AnimFixture.Rig(_t.World, graph);
        var r = a.SceneObject.AddComponent<Receiver>();
        // Runs long enough to pass the "Hit" event at 0.5, which must still be called, with null
        // in place of the object.
        _t.Step(40);
        Assert.Contains("Hit none", r.Calls);
    }

    /// <summary>Records calls in a list the test hands it; the hook itself keeps nothing per animator.</summary>
    public sealed class JournalHook(List<string> journal, string label) : StateHook
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            journal.Add($"{label} enter {stateInfo.Name} layer {layerIndex} on {animator.SceneObject.Name}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            journal.Add($"{label} exit {stateInfo.Name} layer {layerIndex} on {animator.SceneObject.Name}");
    }

    /// <summary>Sets "busy" while its state plays, as an attack hook does.</summary>
    public sealed class BusyHook : StateHook
    {
        /// <summary>
        /// The graphs that play this hook declare a bool parameter "busy" for it to set.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("busy", true);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("busy", false);
    }

    [Fact]
    public void Hooks_hear_enter_when_the_transition_starts_and_exit_when_it_ends()
    {
        var journal = new List<string>();
        var resolver = new TableResolver(new() { ["Journal"] = new JournalHook(journal, "J"), ["Busy"] = new BusyHook() });
        // Both clips on the upper layer last one second, so the figures can be read as seconds:
        // Strike fades in over 0.1, starts to leave at 0.8 and is gone at about 1.05.
        var graph = _files.Graph("""{"name": "go", "type": "trigger"}, {"name": "busy", "type": "bool"}""", """
            {"name": "Base", "states": [{"name": "Idle", "clip": "Idle"}]},
            {"name": "Upper", "weight": 1, "states": [
              {"name": "Rest", "clip": "Raise", "transitions": [{"to": "Strike", "conditions": [{"parameter": "go"}], "duration": 0.1}]},
              {"name": "Strike", "clip": "Wave", "hooks": ["Journal", "Busy"], "transitions": [{"to": "Rest", "exitTime": 0.8, "duration": 0.25}]}]}
            """, resolver);
        var a = AnimFixture.Rig(_t.World, graph, "Brute");
        _t.Step();
        a.SetTrigger("go");
        _t.Step();
        // Enter is reported as soon as the fade begins, while the current state is still the one
        // being left. Code that reacts to a hook must not expect the current state to be the
        // entered one.
        Assert.Equal(["J enter Strike layer 1 on Brute"], journal);
        Assert.True(a.GetBool("busy"));
        Assert.True(a.GetCurrentStateInfo(1).IsName("Rest")); // still fading in

        // With steps of 1/60 second, Strike has now played for about 1.02 seconds, between 0.8 and
        // 1.05. The 20 steps further down take it past the end of the fade.
        _t.Step(60); // past the exit time: fading out, not yet left
        Assert.Single(journal);
        Assert.True(a.GetBool("busy"));
        _t.Step(20);
        Assert.Equal(["J enter Strike layer 1 on Brute", "J exit Strike layer 1 on Brute"], journal);
        Assert.False(a.GetBool("busy"));
    }

    [Fact]
    public void A_hook_that_throws_is_reported_and_the_animator_goes_on()
    {
        var graph = _files.Graph("", """{"name": "Base", "states": [{"name": "Idle", "clip": "Idle", "hooks": ["Bad"]}]}""",
            new TableResolver(new() { ["Bad"] = new ThrowingHook() }));
        var a = AnimFixture.Rig(_t.World, graph);
        _t.Step(10);
        // Entering happens once, so one error is expected. The time check then shows that the
        // state kept playing after the exception.
        Assert.Single(_t.Log.Texts(LogLevel.Error), e => e.Contains("hook failed"));
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > 0.05f);
    }

    private sealed class ThrowingHook : StateHook
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void Replacing_the_graph_tells_the_hooks_their_state_is_left()
    {
        var graph = _files.Graph("""{"name": "busy", "type": "bool"}""", """{"name": "Base", "states": [{"name": "Strike", "clip": "Wave", "hooks": ["Busy"]}]}""",
            new TableResolver(new() { ["Busy"] = new BusyHook() }));
        // The second graph has its own file name, so it does not overwrite the first, and it
        // declares "busy" too, so the parameter can still be read after the swap.
        var other = _files.Graph("""{"name": "busy", "type": "bool"}""", """{"name": "Base", "states": [{"name": "Idle", "clip": "Idle"}]}""", name: "other.json");
        var a = AnimFixture.Rig(_t.World, graph);
        _t.Step();
        Assert.True(a.GetBool("busy"));
        // No step runs between this assignment and the check, so the flag must be cleared during
        // the assignment itself.
        a.Graph = other;
        Assert.False(a.GetBool("busy"));
    }

    /// <summary>
    /// Takes the same events as Receiver but throws from Say. Its Hit adds to the list only if it
    /// is really called, so an empty list proves that the mismatched argument was held back.
    /// </summary>
    public sealed class Picky : Behaviour
    {
        public List<string> Calls = [];

        private void Hit(Payload p) => Calls.Add("Hit " + p.Label);
        private void Say(string s) => throw new InvalidOperationException("say failed: " + s);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_and_a_method_that_throws_are_reported_and_the_rest_still_fire()
    {
        // The name resolves, but to a string where Hit takes a Payload. The mismatch is reported
        // in the world's log as the clip plays.
        var resolver = new TableResolver(objects: new() { ["Heavy"] = "not a payload" });
        var graph = _files.Graph("", """{"name": "Base", "states": [{"name": "S", "clip": "Once"}]}""", resolver, clips: EventClips);
        var a = AnimFixture.Rig(_t.World, graph);
        var picky = a.SceneObject.AddComponent<Picky>();
        // Receiver is added after Picky on the same object, so its two "Say" calls show that an
        // exception in one component does not stop the next.
        var receiver = a.SceneObject.AddComponent<Receiver>();
        _t.Step(90);
        Assert.Empty(picky.Calls);
        Assert.Equal(["Say start", "Say end"], receiver.Calls.Where(c => c.StartsWith("Say")));
        Assert.Single(_t.Log.Texts(LogLevel.Warning), w => w.Contains("\"Hit\"") && w.Contains("String"));
        // "Say" fires at 0 and at 1 and throws both times. Each exception is reported, unlike the
        // missing receiver, which is warned of once.
        Assert.Equal(2, _t.Log.Texts(LogLevel.Error).Count(e => e.Contains("say failed")));
    }
}
