using Ridgeline.Engine.Animation;
using Ridgeline.Game.EnemyAI;

/// <summary>Raises "isAttacking" while the attack animation state that carries it plays.</summary>
public class AttackEvent : StateHook
{
    /// <inheritdoc />
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(AIParameters.IsAttacking, true);

    /// <inheritdoc />
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(AIParameters.IsAttacking, false);
}
