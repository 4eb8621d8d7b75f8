using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;
using Ridgeline.Game.EnemyAI;

/// <summary>Wanders to random reachable points around wherever the enemy stands, one after another.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Patrol")]
public class PartrolAction : FSMAction
{
    /// <summary>Tries for a reachable point before giving up until the next frame.</summary>
    public const int Attempts = 30;

    /// <summary>How far from a random point the navigation mesh may be and still count.</summary>
    public const float SampleDistance = 1f;

    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        if (stateMachine.Animator.GetBool(AIParameters.IsAttacking))
            return;
        var agent = stateMachine.Agent;
        if (agent.RemainingDistance > stateMachine.Data.StopDistance)
            return;
        if (!RandomPoint(stateMachine.World, stateMachine.Transform.Position, stateMachine.Data.WonderRange, out var point))
            return;
        agent.UpdateRotation = true;
        agent.SetDestination(point);
    }

    private static bool RandomPoint(World world, Vector3 center, float range, out Vector3 result)
    {
        var navMesh = NavMesh.Of(world);
        var random = world.Random;
        for (var i = 0; i < Attempts; i++)
        {
            var candidate = center + random.InsideUnitSphere * range;
            if (navMesh.SamplePosition(candidate, out var hit, SampleDistance))
            {
                result = hit.Position;
                return true;
            }
        }
        result = Vector3.Zero;
        return false;
    }
}
