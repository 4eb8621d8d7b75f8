using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>Speeds the enemy up over the last few metres to its target: the runner's lunge.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Lunge")]
public sealed class LungeAction : FSMAction
{
    /// <summary>Within this distance of the target the enemy lunges, in metres.</summary>
    [ValueRange(0.5, 20)]
    public float Range = 4f;

    /// <summary>The agent's speed while lunging, against the tuning record's.</summary>
    [ValueRange(1, 5)]
    public float SpeedFactor = 1.8f;

    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        var target = stateMachine.Target;
        var near = target != null && Vector3.Distance(stateMachine.Transform.Position, target.Position) <= Range;
        stateMachine.Agent.Speed = stateMachine.Data.Speed * (near ? SpeedFactor : 1f);
    }
}

/// <summary>
/// A slow, wide blow: the enemy stops and winds up for a readable while, then strikes everything
/// on its target layers within reach in front of it. Stepping back out of reach during the wind-up
/// is the way out.
/// </summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Wind Up Blow")]
public sealed class WindUpBlowAction : FSMAction
{
    private static readonly Collider[] s_struck = new Collider[16];

    // Held up through the wind-up: both arms raised overhead, so the blow is read before it falls.
    private static readonly int WindingUp = Ridgeline.Engine.Animation.Animator.ParameterId("windUp");

    /// <summary>Seconds from the start of the wind-up to the blow.</summary>
    [ValueRange(0.1, 5)]
    public float WindUp = 1.2f;

    /// <summary>Reach of the blow from the enemy's centre, in metres.</summary>
    [ValueRange(0.5, 10)]
    public float Radius = 2.8f;

    /// <summary>Full width of the swept arc in front, in degrees.</summary>
    [ValueRange(10, 360)]
    public float Arc = 160f;

    /// <summary>How far the blow throws what it strikes back, in metres (0 for no push).</summary>
    [ValueRange(0, 10)]
    public float KnockBack = 2.5f;

    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        var kind = stateMachine.GetComponent<EnemyKind>();
        if (kind == null)
            return;
        var now = stateMachine.World.Time.TimeAsDouble;
        // A heavy hit that staggers it throws the wind-up away: the blow starts over once it stands.
        if (stateMachine.GetComponent<Ridgeline.Game.Combat.EnemyReactions>() is { IsStaggered: true })
        {
            kind.ActionAt = 0;
            stateMachine.Animator.SetBool(WindingUp, false);
            return;
        }
        if (!kind.Busy)
        {
            if (stateMachine.Target is not { } target)
                return;
            CommonFunctions.LookAtTargetWithoutChaningY(stateMachine.Transform, target.Position);
            stateMachine.Agent.Stop();
            kind.ActionAt = now + WindUp;
            stateMachine.Animator.SetBool(WindingUp, true);
            return;
        }
        if (now < kind.ActionAt)
            return;
        kind.ActionAt = 0;
        stateMachine.Animator.SetBool(WindingUp, false);
        Strike(stateMachine, kind);
        stateMachine.Agent.Resume();
    }

    private void Strike(BaseStateMachine machine, EnemyKind kind)
    {
        var root = machine.Transform;
        var centre = root.Position + new Vector3(0f, 1f, 0f);
        var count = Physics.Of(machine.World).OverlapSphere(centre, Radius, s_struck, machine.Data.TargetLayer);
        using var strike = RosterRecord.Strike(kind.KindName);
        for (var i = 0; i < count; i++)
        {
            var struck = s_struck[i];
            s_struck[i] = null!;
            if (struck == null)
                continue;
            var to = struck.Transform.Position - root.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 0.01f && EnemyDetectionDecision.ViewAngle(to, root.Forward) > Arc * 0.5f)
                continue;
            CommonFunctions.ApplyDamage(struck.SceneObject, machine.Data.Damage, root.Position);
            if (KnockBack > 0f && (struck.SceneObject.GetComponent<Ridgeline.Game.Combat.IKnockBack>() ?? struck.SceneObject.GetComponentInParent<Ridgeline.Game.Combat.IKnockBack>()) is { } pushed)
                pushed.KnockBack(root.Position, KnockBack);
        }
    }
}

/// <summary>Lobs a slow projectile at the target every few seconds, from where the enemy stands off.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Spit")]
public sealed class SpitAction : FSMAction
{
    /// <summary>Seconds between spits.</summary>
    [ValueRange(0.3, 20)]
    public float Cooldown = 2.6f;

    /// <summary>Seconds the enemy rears back before the spit leaves.</summary>
    [ValueRange(0, 3)]
    public float Tell = 0.5f;

    /// <summary>Ground speed of the spit, metres a second: slow enough to step out of its way.</summary>
    [ValueRange(2, 40)]
    public float Speed = 10f;

    /// <summary>Radius around where it lands that it hurts, in metres.</summary>
    [ValueRange(0.2, 6)]
    public float Splash = 1.4f;

    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        var kind = stateMachine.GetComponent<EnemyKind>();
        if (kind == null || stateMachine.Target is not { } target)
            return;
        var now = stateMachine.World.Time.TimeAsDouble;
        CommonFunctions.LookAtTargetWithoutChaningY(stateMachine.Transform, target.Position);
        if (!kind.Busy)
        {
            if (now >= kind.ReadyAt)
                kind.ActionAt = now + Tell;
            return;
        }
        if (now < kind.ActionAt)
            return;
        kind.ActionAt = 0;
        kind.ReadyAt = now + Cooldown;
        var from = stateMachine.Transform.Position + new Vector3(0f, 1.6f * kind.Data.Height, 0f) + stateMachine.Transform.Forward * 0.6f;
        SpitProjectile.Launch(stateMachine.World, from, target.Position + new Vector3(0f, 1f, 0f), Speed, stateMachine.Data.Damage, Splash, stateMachine.Data.TargetLayer, stateMachine.Data.ObstructionMask, kind.KindName);
    }
}

/// <summary>Lights a short fuse near the target, then bursts, hurting everything on its target layers around it, and dies.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Fuse")]
public sealed class FuseAction : FSMAction
{
    private static readonly Collider[] s_struck = new Collider[16];

    /// <summary>Seconds from lighting to the blast.</summary>
    [ValueRange(0.1, 5)]
    public float FuseTime = 0.9f;

    /// <summary>Radius of the blast, in metres.</summary>
    [ValueRange(0.5, 12)]
    public float Radius = 4f;

    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        var kind = stateMachine.GetComponent<EnemyKind>();
        if (kind == null)
            return;
        var now = stateMachine.World.Time.TimeAsDouble;
        if (!kind.Busy)
        {
            stateMachine.Agent.Stop();
            kind.ActionAt = now + FuseTime;
            return;
        }
        if (now < kind.ActionAt)
        {
            stateMachine.GetComponent<FuseFlash>()?.Burn(FuseTime - (float)(kind.ActionAt - now), FuseTime);
            return;
        }
        kind.ActionAt = double.MaxValue; // bursts once
        var centre = stateMachine.Transform.Position + new Vector3(0f, 0.8f, 0f);
        var count = Physics.Of(stateMachine.World).OverlapSphere(centre, Radius, s_struck, stateMachine.Data.TargetLayer);
        using (RosterRecord.Strike(kind.KindName))
        {
            for (var i = 0; i < count; i++)
            {
                var struck = s_struck[i];
                s_struck[i] = null!;
                if (struck != null)
                    CommonFunctions.ApplyDamage(struck.SceneObject, stateMachine.Data.Damage, centre);
            }
        }
        // The blast spends the exploder; its death counts toward the wave like any other.
        CommonFunctions.ApplyDamage(stateMachine.SceneObject, float.MaxValue, centre);
    }
}

/// <summary>Is the target within a reach of this decision's own; or, when asked to hold, is a wind-up, fuse or throw under way.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Decisions/Reach")]
public sealed class ReachDecision : Decision
{
    /// <summary>The reach, in metres.</summary>
    [ValueRange(0.1, 100)]
    public float Reach = 2f;

    /// <summary>Whether an action under way keeps the answer true, so a blow begun is finished.</summary>
    public bool HoldWhileBusy = true;

    /// <inheritdoc />
    public override bool Decide(BaseStateMachine state)
    {
        if (HoldWhileBusy && state.GetComponent<EnemyKind>() is { Busy: true })
            return true;
        var target = state.Target;
        return target != null && Vector3.Distance(state.Transform.Position, target.Position) <= Reach;
    }
}

/// <summary>
/// Wanders toward the player's part of the island: each leg ends at a random reachable point near
/// the player, so enemies made far off close in instead of idling where they came onto the field.
/// Without a director's player it wanders round where it stands, as the patrol does.
/// </summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Actions/Advance")]
public sealed class AdvanceAction : FSMAction
{
    /// <summary>Radius round the player each leg ends within, in metres.</summary>
    [ValueRange(1, 60)]
    public float Spread = 12f;

    /// <inheritdoc />
    public override void Execute(BaseStateMachine stateMachine)
    {
        if (stateMachine.Animator.GetBool(AIParameters.IsAttacking))
            return;
        var agent = stateMachine.Agent;
        if (agent.RemainingDistance > stateMachine.Data.StopDistance)
            return;
        var director = EnemyDirector.Instance;
        var centre = director != null && ReferenceEquals(director.World, stateMachine.World) && director.player != null
            ? director.player.Position
            : stateMachine.Transform.Position;
        var navMesh = Ridgeline.Engine.Navigation.NavMesh.Of(stateMachine.World);
        var random = stateMachine.World.Random;
        for (var i = 0; i < PartrolAction.Attempts; i++)
        {
            var candidate = centre + random.InsideUnitSphere * Spread;
            if (navMesh.SamplePosition(candidate, out var hit, PartrolAction.SampleDistance))
            {
                agent.UpdateRotation = true;
                agent.SetDestination(hit.Position);
                return;
            }
        }
    }
}
