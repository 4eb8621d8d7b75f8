using Ridgeline.Engine.Animation;

namespace Ridgeline.Game.EnemyAI;

/// <summary>The ids of the enemy's animation parameters, computed once so frames look up no names.</summary>
internal static class AIParameters
{
    public static readonly int IsAttacking = Animator.ParameterId(AIConstants.IsAttacking);
    public static readonly int Dead = Animator.ParameterId(AIConstants.Dead);
    public static readonly int Speed = Animator.ParameterId(AIConstants.Speed);
}
