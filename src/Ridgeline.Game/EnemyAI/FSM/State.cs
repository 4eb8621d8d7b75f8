using Ridgeline.Engine.Core;

/// <summary>An ordinary state: its actions, then its transitions, every frame while it is current.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/State")]
public sealed class State : BaseState
{
    /// <summary>Actions run every frame, in order.</summary>
    public List<FSMAction> Action = new();

    /// <summary>Transitions evaluated after the actions, in order.</summary>
    public List<Transition> Transitions = new();

    /// <summary>
    /// Runs every action, then every transition, over this state's own lists to the end: a transition
    /// that switches the machine does not cut the frame short, so the last one that assigns wins and
    /// the new state's actions first run next frame.
    /// </summary>
    public override void Execute(BaseStateMachine machine)
    {
        for (var i = 0; i < Action.Count; i++)
            Action[i].Execute(machine);
        for (var i = 0; i < Transitions.Count; i++)
            Transitions[i].Execute(machine);
    }
}
