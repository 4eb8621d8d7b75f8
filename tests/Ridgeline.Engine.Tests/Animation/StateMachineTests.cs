/*
 * Steps an Animator frame by frame over small graphs and checks which state each layer plays, for
 * how long, and what becomes of its parameters. A test builds a rig in a TestWorld, sets
 * parameters, calls Step so the state machine acts on them, and then reads the layer's state info.
 * A step is 1/60 s, so the expected times are frame counts. Many tests share the graph held in
 * Parameters and Base; the others write their own for cross-fades, any-state transitions, speeds
 * or several layers.
 */
using Ridgeline.Engine.Animation;

namespace Ridgeline.Engine.Tests.Animation;

public class StateMachineTests : IDisposable
{
    private readonly AnimFixture _files = new();
    private readonly TestWorld _t = new();

    /// <summary>
    /// Runs after each test case, and xUnit makes a new instance for the next, so no log entry,
    /// parameter value or file carries over.
    /// </summary>
    public void Dispose()
    {
        _t.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// A fragment without its enclosing brackets, so a test can append a further parameter after a
    /// comma.
    /// </summary>
    private const string Parameters = """
        {"name": "speed", "type": "float"}, {"name": "aim", "type": "bool"}, {"name": "jump", "type": "trigger"}
        """;

    /// <summary>
    /// Idle leaves for Walk above 0.1, or for Wave on "aim" or "jump"; Walk returns below 0.1, and
    /// Wave at exit time 1, the end of its 1 s clip. Durations are 0, so one step completes a
    /// change and no cross-fade hides the new state. Some tests edit this text by exact match, so
    /// its spacing matters to them.
    /// </summary>
    private const string Base = """
        {"name": "Base", "defaultState": "Idle", "states": [
          {"name": "Idle", "clip": "Idle", "transitions": [
            {"to": "Walk", "conditions": [{"parameter": "speed", "mode": "greater", "threshold": 0.1}], "duration": 0},
            {"to": "Wave", "conditions": [{"parameter": "aim", "mode": "if"}], "duration": 0},
            {"to": "Wave", "conditions": [{"parameter": "jump"}], "duration": 0}]},
          {"name": "Walk", "clip": "Walk", "transitions": [
            {"to": "Idle", "conditions": [{"parameter": "speed", "mode": "less", "threshold": 0.1}], "duration": 0}]},
          {"name": "Wave", "clip": "Wave", "transitions": [
            {"to": "Idle", "exitTime": 1, "duration": 0}]}
        ]}
        """;

    private Animator Make() => AnimFixture.Rig(_t.World, _files.Graph(Parameters, Base));

    /// <summary>
    /// The last two rows set values that meet no condition, such as 0.05 against the threshold of
    /// 0.1, and must leave Idle playing.
    /// </summary>
    public static TheoryData<string, string> ParameterCases => new()
    {
        { "float above threshold", "Walk" },
        { "bool set", "Wave" },
        { "trigger set", "Wave" },
        { "float below threshold", "Idle" },
        { "bool cleared", "Idle" },
    };

    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void Each_parameter_kind_drives_its_transition(string change, string expected)
    {
        var a = Make();
        // The first step gets Idle playing, so the change below meets a running state and not a
        // fresh animator.
        _t.Step();
        switch (change)
        {
            case "float above threshold": a.SetFloat("speed", 0.5f); break;
            case "bool set": a.SetBool("aim", true); break;
            case "trigger set": a.SetTrigger("jump"); break;
            case "float below threshold": a.SetFloat("speed", 0.05f); break;
            case "bool cleared": a.SetBool("aim", false); break;
        }
        _t.Step();
        Assert.Equal(expected, a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_one_shot_state_leaves_at_its_exit_time_and_not_before()
    {
        var a = Make();
        a.SetTrigger("jump");
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Wave"));
        _t.Step(55); // 55/60 s into a 1 s clip
        Assert.True(a.GetCurrentStateInfo(0).IsName("Wave"));
        // 65 frames in all pass the clip's 60, so the exit has been taken. Idle then stays,
        // because "jump" is used up and "aim" was never set.
        _t.Step(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(1f, 55, true)]   // as without a multiplier: still playing 55/60 s into the 1 s clip
    [InlineData(2f, 28, true)]   // twice the speed: half a second and a frame is still inside it
    [InlineData(2f, 32, false)]  // and a little more is past its end
    public void A_state_s_speed_parameter_multiplies_its_speed_while_it_plays(float multiplier, int frames, bool stillWaving)
    {
        // At double speed 28 frames cover 56/60 of the clip and 32 frames cover 64/60, which puts
        // the two fast cases on either side of its end.
        var wave = Base.Replace("\"name\": \"Wave\", \"clip\": \"Wave\",", "\"name\": \"Wave\", \"clip\": \"Wave\", \"speedParameter\": \"rate\",");
        // Replace returns the text unchanged when it finds no match; without this check the test
        // could run on a graph that has no speed parameter.
        Assert.NotEqual(Base, wave);
        var a = AnimFixture.Rig(_t.World, _files.Graph(Parameters + ", {\"name\": \"rate\", \"type\": \"float\", \"default\": 1}", wave));
        a.SetFloat("rate", multiplier);
        a.SetTrigger("jump");
        _t.Step();
        // Length shrinks as the speed grows: the 1 s clip reports 0.5 s at a multiplier of 2.
        Assert.Equal(1f / multiplier, a.GetCurrentStateInfo(0).Length, 4);
        _t.Step(frames);
        Assert.Equal(stillWaving, a.GetCurrentStateInfo(0).IsName("Wave"));
    }

    [Fact]
    public void A_speed_parameter_that_is_not_a_float_parameter_fails_the_load()
    {
        // "aim" is declared, but as a bool, so it is the kind and not a missing name that must
        // fail the load.
        var wave = Base.Replace("\"name\": \"Wave\", \"clip\": \"Wave\",", "\"name\": \"Wave\", \"clip\": \"Wave\", \"speedParameter\": \"aim\",");
        var e = Assert.ThrowsAny<Exception>(() => _files.Graph(Parameters, wave));
        Assert.Contains("aim", e.Message);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_starts()
    {
        var a = Make();
        // The id comes from the name alone, without an animator, and stands in for the name in the
        // trigger calls.
        var jump = Animator.ParameterId("jump");
        a.SetTrigger(jump);
        Assert.True(a.IsTriggerSet(jump));
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Wave"));
        Assert.False(a.IsTriggerSet(jump));
        _t.Step(70); // back to Idle after the wave; the used trigger must not start it again
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        _t.Step(30);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_reset_trigger_starts_nothing()
    {
        var a = Make();
        a.SetTrigger("jump");
        a.ResetTrigger("jump");
        _t.Step(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void During_a_cross_fade_the_state_being_left_is_current_and_the_next_is_reported()
    {
        // The fade lasts 0.5 s, or 30 frames: the first step starts it and the 30 that follow
        // finish it.
        var graph = _files.Graph("""{"name": "go", "type": "trigger"}""", """
            {"name": "Base", "states": [
              {"name": "Idle", "clip": "Idle", "transitions": [{"to": "Walk", "conditions": [{"parameter": "go"}], "duration": 0.5}]},
              {"name": "Walk", "clip": "Walk"}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        a.SetTrigger("go");
        _t.Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextStateInfo(0).IsName("Walk"));
        _t.Step(30);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void Any_state_transition_interrupts_whatever_plays_but_not_itself()
    {
        // Death plays the 1 s "Wave" clip and has no way out of its own, so only the any-state
        // transition could start it again.
        var graph = _files.Graph("""{"name": "dead", "type": "trigger"}, {"name": "speed", "type": "float"}""", """
            {"name": "Base", "states": [
              {"name": "Idle", "clip": "Idle", "transitions": [{"to": "Walk", "conditions": [{"parameter": "speed", "mode": "greater", "threshold": 0.1}], "duration": 0}]},
              {"name": "Walk", "clip": "Walk"},
              {"name": "Death", "clip": "Wave"}],
             "anyState": [{"to": "Death", "conditions": [{"parameter": "dead"}], "duration": 0}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        a.SetFloat("speed", 1f);
        // Gets the machine from Idle into Walk, which has no transitions, so reaching Death proves
        // that the any-state list is consulted there.
        _t.Step(3);
        a.SetTrigger("dead");
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Death"));
        _t.Step(20);
        a.SetTrigger("dead");
        _t.Step();
        // Not restarted: the trigger waits, and the state's time went on.
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > 0.3f);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 4f)]
    public void Length_is_in_seconds_at_the_state_speed_and_normalized_time_counts_cycles(float speed, float expectedLength)
    {
        var graph = _files.Graph("", $$"""{"name": "Base", "states": [{"name": "Idle", "clip": "Idle", "speed": {{speed}}}]}""");
        var a = AnimFixture.Rig(_t.World, graph);
        // The "Idle" clip is 2 s long, so speed 0.5 stretches it to 4 s and one and a half cycles
        // take 360 frames.
        var frames = (int)(1.5f * expectedLength * 60f); // one and a half cycles
        _t.Step(frames);
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(expectedLength, info.Length, 3);
        Assert.Equal(1.5f, info.NormalizedTime, 2);
        Assert.True(info.Loop);
    }

    [Fact]
    public void A_one_shot_state_counts_on_past_one_and_holds_its_last_pose()
    {
        var graph = _files.Graph("", """{"name": "Base", "states": [{"name": "Wave", "clip": "Wave"}]}""");
        var a = AnimFixture.Rig(_t.World, graph);
        // 90 frames are 1.5 times the 1 s clip, and with no transition to leave by, the state
        // stays on past its end.
        _t.Step(90);
        var info = a.GetCurrentStateInfo(0);
        Assert.False(info.Loop);
        Assert.Equal(1.5f, info.NormalizedTime, 2);
        // The clip's last key turns the arm by 90 degrees, and Degrees measures that from the
        // unrotated rest pose.
        Assert.Equal(90f, AnimFixture.Degrees(a.GetBoneTransform(HumanBone.RightUpperArm)!), 1);
    }

    [Fact]
    public void Swapping_the_graph_keeps_shared_parameter_values_and_starts_at_the_new_default_state()
    {
        var first = _files.Graph(Parameters, Base, name: "first.json");
        // The second graph shares "speed" and "aim", drops "jump" and adds "other", whose default
        // of 3 shows that a parameter new to the animator starts from its declaration.
        var second = _files.Graph("""{"name": "speed", "type": "float"}, {"name": "aim", "type": "bool"}, {"name": "other", "type": "float", "default": 3}""",
            """{"name": "Base", "defaultState": "Raise", "states": [{"name": "Raise", "clip": "Raise"}, {"name": "Idle", "clip": "Idle"}]}""", name: "second.json");
        var a = AnimFixture.Rig(_t.World, first);
        _t.Step();
        a.SetFloat("speed", 0.7f);
        a.SetBool("aim", true);
        a.Graph = second;
        // The values are read before any step, so the swap itself must carry them over.
        Assert.Equal(0.7f, a.GetFloat("speed"));
        Assert.True(a.GetBool("aim"));
        Assert.Equal(3f, a.GetFloat("other"));
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Raise"));
        // Going back checks that "speed" outlives a second swap as well.
        a.Graph = first;
        Assert.Equal(0.7f, a.GetFloat("speed"));
    }

    [Fact]
    public void Unknown_parameter_names_warn_once_each_and_change_nothing()
    {
        var a = Make();
        // Three rounds, so that a warning given on every call would be counted three times.
        for (var i = 0; i < 3; i++)
        {
            a.SetFloat("nosuch", 1f);
            a.SetTrigger("nosuch2");
            a.SetBool("speed", true); // the wrong kind
        }
        // An unknown name reads as 0. The read comes before the warnings are gathered, so it must
        // not add a second one for "nosuch" either.
        Assert.Equal(0f, a.GetFloat("nosuch"));
        var warnings = _t.Log.Texts(Ridgeline.Engine.Core.LogLevel.Warning);
        Assert.Single(warnings, w => w.Contains("\"nosuch\""));
        Assert.Single(warnings, w => w.Contains("\"nosuch2\""));
        Assert.Single(warnings, w => w.Contains("\"speed\""));
        Assert.Equal(0f, a.GetFloat("speed"));
    }

    [Fact]
    public void One_trigger_starts_its_transition_on_every_layer_that_listens_for_it()
    {
        // Two layers wait for the same trigger. If the first to move used it up at once, the other
        // would stay in "Empty", so it has to last until both layers have looked at it in that
        // step.
        var graph = _files.Graph("""{"name": "reload", "type": "trigger"}""", """
            {"name": "Base", "states": [{"name": "Idle", "clip": "Idle"}]},
            {"name": "Hold", "states": [{"name": "Empty", "clip": "Raise", "transitions": [{"to": "Reload", "conditions": [{"parameter": "reload"}], "duration": 0}]}, {"name": "Reload", "clip": "Wave"}]},
            {"name": "Aim", "states": [{"name": "Empty", "clip": "Raise", "transitions": [{"to": "Reload", "conditions": [{"parameter": "reload"}], "duration": 0}]}, {"name": "Reload", "clip": "Wave"}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        a.SetTrigger("reload");
        _t.Step();
        Assert.True(a.GetCurrentStateInfo(1).IsName("Reload"));
        Assert.True(a.GetCurrentStateInfo(2).IsName("Reload"));
        // Once the step is over the trigger is cleared, although it started two transitions.
        Assert.False(a.IsTriggerSet(Animator.ParameterId("reload")));
    }
}
