/*
 * Keeps no state between calls: the animator's IsAttacking flag alone decides whether an enemy
 * turns and requests another attack.
 */
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI;

/// <summary>Faces the target and asks for one of the attack animations, until one starts.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Attack")]
public class AttackAction : FSMAction
{
    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        var animator = stateMachine.Animator;
        if (animator.GetBool(AIParameters.IsAttacking))
            return;
        var attacks = stateMachine.Data.Attacks;
        var target = stateMachine.Target;
        // An empty attack list must leave here, since the pick below indexes it.
        if (attacks.Length == 0 || target == null)
            return;
        CommonFunctions.LookAtTargetWithoutChaningY(stateMachine.Transform, target.Position);
        // A lone attack draws nothing from the world's random sequence; three give index 0, 1 or
        // 2.
        var attack = attacks.Length == 1 ? attacks[0] : attacks[stateMachine.World.Random.Range(0, attacks.Length)];
        animator.SetTrigger(attack);
    }
}
