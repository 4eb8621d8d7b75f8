/*
 * Pins down the rules by which the state machine runs a state and picks the next one. Small graphs
 * are built with `Graph.StateOf` and `Graph.When`: each state writes its name into the shared
 * `_journal` when its action runs, and `FixedDecision` gives a set answer and counts its calls. A
 * step then shows two things, which actions ran and which state is current afterwards. A switch
 * made in one frame shows in the journal only from the next.
 */
using static Ridgeline.Game.Tests.EnemyAI.Graph;

namespace Ridgeline.Game.Tests.EnemyAI;

public class StateMachineRuleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the journal starts empty
    /// every time although all states of a test share it.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly RemainInState _remain = new() { name = "RemainInState" };

    [Fact]
    public void When_two_transitions_assign_the_last_one_wins_and_its_actions_start_next_frame()
    {
        using var w = new AIWorld();
        var b = StateOf("B", _journal);
        var c = StateOf("C", _journal);
        // The first decision is true and assigns B, the second is false and assigns C. Both are
        // evaluated in the same frame, so C overwrites B and B's action never runs.
        var a = StateOf("A", _journal, When(new FixedDecision(true), b, _remain), When(new FixedDecision(false), _remain, c));
        var machine = w.Enemy(a);

        w.Step();
        Assert.Same(c, machine.CurrentState);
        Assert.Equal(["A"], _journal);

        w.Step();
        Assert.Equal(["A", "C"], _journal);
    }

    [Fact]
    public void A_switch_does_not_stop_the_later_transitions_of_the_state_from_being_asked()
    {
        using var w = new AIWorld();
        var b = StateOf("B", _journal);
        // The later transition leads to the marker on both outcomes, so it cannot change the state
        // and only its call count matters.
        var later = new FixedDecision(false);
        var a = StateOf("A", _journal, When(new FixedDecision(true), b, _remain), When(later, _remain, _remain));
        var machine = w.Enemy(a);

        w.Step();
        Assert.Equal(1, later.Calls);
        Assert.Same(b, machine.CurrentState);
        w.Step();
        Assert.Equal(1, later.Calls); // B has no transitions of its own
    }

    public static TheoryData<string> OtherOutcomes => ["another state", "empty", "the remain marker"];

    [Theory]
    [MemberData(nameof(OtherOutcomes))]
    public void The_remain_marker_keeps_the_state_whatever_the_other_outcome(string other)
    {
        using var w = new AIWorld();
        var b = StateOf("B", _journal);
        // Theory data holds plain strings, and the state objects are chosen here because they
        // belong to the test instance.
        BaseState? otherState = other switch { "another state" => b, "empty" => null, _ => _remain };
        var asked = new FixedDecision(true);
        var a = StateOf("A", _journal, When(asked, _remain, otherState));
        var machine = w.Enemy(a);

        w.Step(3);
        Assert.Same(a, machine.CurrentState);
        // Three frames give three calls and three "A" entries: remaining does not suspend the
        // state, which keeps acting and deciding.
        Assert.Equal(3, asked.Calls);
        Assert.Equal(["A", "A", "A"], _journal);
    }

    [Fact]
    public void Any_remain_asset_counts_as_the_marker_not_only_a_shared_one()
    {
        using var w = new AIWorld();
        var a = StateOf("A", _journal);
        // This marker is a different object from `_remain`, so the machine has to recognise it by
        // type and not by reference.
        a.Transitions.Add(When(new FixedDecision(false), StateOf("B", _journal), new RemainInState { name = "Another remain" }));
        var machine = w.Enemy(a);
        w.Step(2);
        Assert.Same(a, machine.CurrentState);
    }

    [Fact]
    public void An_empty_target_state_empties_the_machine_which_then_runs_nothing_but_can_still_be_hurt()
    {
        using var w = new AIWorld();
        // Null is not the same as the remain marker: it is assigned as the current state. A runs
        // once, the machine is then empty, and the journal grows no further.
        var a = StateOf("A", _journal, When(new FixedDecision(false), _remain, null));
        var machine = w.Enemy(a);

        w.Step(3);
        Assert.Null(machine.CurrentState);
        Assert.Equal(["A"], _journal);

        machine.ApplyDamage(30f, default);
        Assert.Equal(70f, machine.GetComponent<Health>()!.CurrrentHealth);
    }

    [Fact]
    public void A_remain_marker_made_current_or_an_empty_initial_state_runs_nothing()
    {
        using var w = new AIWorld();
        // The marker itself can be the current state. It does nothing and is not replaced, so the
        // machine stays on it.
        var stuck = w.Enemy(_remain);
        var empty = w.Enemy(null);
        w.Step(3);
        Assert.Same(_remain, stuck.CurrentState);
        Assert.Null(empty.CurrentState);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Every_enemy_runs_the_shared_graph_with_its_own_current_state()
    {
        using var w = new AIWorld();
        var flip = new FixedDecision(true);
        var b = StateOf("B", _journal);
        var a = StateOf("A", _journal, When(flip, b, _remain));
        var first = w.Enemy(a);
        w.Step();
        // The answer changes after the first enemy has moved to B. The second one asks the same
        // decision object and stays in A, while the first is unaffected because B has no
        // transitions.
        flip.Answer = false;
        var second = w.Enemy(a);
        w.Step();
        Assert.Same(b, first.CurrentState);
        Assert.Same(a, second.CurrentState);
    }
}
