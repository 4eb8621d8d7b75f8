using Ridgeline.Engine.Core;

/// <summary>A decision with the state to switch to on each answer.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Transition")]
public sealed class Transition : DataAsset
{
    /// <summary>The question asked each frame.</summary>
    public Decision Decision = null!;

    /// <summary>Where to go on true; the remain marker stays, and an empty state empties the machine.</summary>
    public BaseState? TrueState;

    /// <summary>Where to go on false; the remain marker stays, and an empty state empties the machine.</summary>
    public BaseState? FalseState;

    /// <summary>Asks the decision and switches the machine to the chosen state unless it is the remain marker.</summary>
    public void Execute(BaseStateMachine stateMachine)
    {
        var next = Decision.Decide(stateMachine) ? TrueState : FalseState;
        if (next is RemainInState)
            return;
        stateMachine.CurrentState = next;
    }
}
