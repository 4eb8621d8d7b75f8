using System.Numerics;
using Ridgeline.Engine.Core;

/// <summary>Is the enemy's target within striking reach: the stopping distance plus half a unit.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Decisions/Attack Decision")]
public class AttackDecision : Decision
{
    /// <summary>How far past the stopping distance a blow still reaches.</summary>
    public const float ReachBeyondStop = 0.5f;

    /// <inheritdoc />
    public override bool Decide(BaseStateMachine state)
    {
        var target = state.Target;
        if (target == null)
            return false;
        return Vector3.Distance(state.Transform.Position, target.Position) <= state.Data.StopDistance + ReachBeyondStop;
    }
}
