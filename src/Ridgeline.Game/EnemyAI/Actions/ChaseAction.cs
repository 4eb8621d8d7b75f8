using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI;

/// <summary>Heads for the target, anew every frame, unless an attack is playing.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Chase")]
public class ChaseAction : FSMAction
{
    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        var target = stateMachine.Target;
        if (target == null || stateMachine.Animator.GetBool(AIParameters.IsAttacking))
            return;
        stateMachine.Agent.SetDestination(target.Position);
    }
}
