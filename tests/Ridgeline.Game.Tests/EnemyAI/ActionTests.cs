/*
 * Runs the chase, patrol and attack actions against a real enemy in a small test world. Most tests
 * put one action in a state of its own and step frames, so the state machine calls it; the attack
 * tests that look at triggers pass a null state and call Execute themselves. Results are read from
 * the agent's destination and the animator's triggers and flags. The IsAttacking flag links them
 * all: the attack state's hook raises it, and each action holds back while it is up.
 */
using System.Numerics;
using Ridgeline.Engine.Animation;

namespace Ridgeline.Game.Tests.EnemyAI;

public class ActionTests
{
    /// <summary>
    /// Sets one action and no transitions, so nothing in this state leads the machine elsewhere and
    /// whatever the agent or animator does comes from that action.
    /// </summary>
    private static State Only(FSMAction action) => new() { name = "Only", Action = [action] };

    [Fact]
    public void Chase_heads_for_the_target_every_frame_and_freezes_while_an_attack_plays()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(Only(new ChaseAction()));
        var target = w.World.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 12f);

        w.Step();
        Assert.Equal(Vector3.Zero, machine.Agent.Destination); // no target yet: nothing set

        machine.Target = target;
        w.Step();
        Assert.Equal(target.Position, machine.Agent.Destination);
        target.Position = new Vector3(3f, 0f, 12f);
        w.Step();
        Assert.Equal(target.Position, machine.Agent.Destination);

        machine.Animator.SetBool(AIConstants.IsAttacking, true);
        target.Position = new Vector3(-5f, 0f, 10f);
        // Half a second at 60 frames a second, long enough for a chase that ignored the flag to
        // take up the moved target.
        w.Step(30);
        Assert.Equal(new Vector3(3f, 0f, 12f), machine.Agent.Destination);
        Assert.True(machine.Agent.Velocity != Vector3.Zero); // still on its way to the earlier point

        machine.Animator.SetBool(AIConstants.IsAttacking, false);
        w.Step();
        Assert.Equal(target.Position, machine.Agent.Destination);
    }

    [Fact]
    public void Patrol_picks_a_reachable_point_near_where_the_enemy_stands_and_walks_there_before_picking_again()
    {
        using var w = new AIWorld();
        var data = AIWorld.Tuning();
        data.WonderRange = 6f;
        var machine = w.Enemy(Only(new PartrolAction()), data, position: new Vector3(10f, 0f, 10f));
        // Switched off beforehand so that finding it on after the first step proves the action
        // turned it on.
        machine.Agent.UpdateRotation = false;

        w.Step();
        var first = machine.Agent.Destination;
        Assert.True(machine.Agent.UpdateRotation);
        // The pick may lie up to WonderRange from the start, here 6, with one unit of slack.
        Assert.InRange(Vector3.Distance(first, new Vector3(10f, 0f, 10f)), 0f, 6f + 1f);
        Assert.Equal(0f, first.Y, 3); // on the surface

        var picks = new List<Vector3> { first };
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            // Destination, position and remaining distance must be read before the step: if the
            // step picks a new point, they would describe the new walk and not the one that just
            // ended.
            var before = machine.Agent.Destination;
            var standing = machine.Transform.Position;
            var remaining = machine.Agent.RemainingDistance;
            w.Step();
            if (machine.Agent.Destination == before)
                continue;
            // A new point only once the last one is within the stopping distance, drawn around where the enemy stands.
            Assert.True(remaining <= data.StopDistance, $"re-targeted with {remaining} m still to go");
            // Measured from where the enemy stood before the step, not from its spawn point, so a
            // patrol may drift away over several picks. The 1.2 is slack on top of the range.
            Assert.InRange(Vector3.Distance(machine.Agent.Destination, standing), 0f, data.WonderRange + 1.2f);
            picks.Add(machine.Agent.Destination);
        }
        // The first pick is already in the list, so three means at least two arrivals followed by
        // a new choice.
        Assert.True(picks.Count >= 3, $"only {picks.Count} patrol points in 20 s");
    }

    [Fact]
    public void Patrol_does_nothing_while_an_attack_plays()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(Only(new PartrolAction()));
        machine.Animator.SetBool(AIConstants.IsAttacking, true);
        w.Step(10);
        Assert.Equal(0f, machine.Agent.RemainingDistance); // never given a destination
    }

    [Fact]
    public void Patrol_far_from_any_walkable_ground_finds_no_point_and_keeps_trying_without_moving()
    {
        using var w = new AIWorld();
        var data = AIWorld.Tuning();
        data.WonderRange = 2f;
        var machine = w.Enemy(Only(new PartrolAction()), data, position: new Vector3(500f, 0f, 500f));
        // Patrol turns this on when it finds a point, so its staying off over the five frames
        // shows that no try succeeded.
        machine.Agent.UpdateRotation = false;
        w.Step(5);
        Assert.Equal(Vector3.Zero, machine.Agent.Destination);
        Assert.False(machine.Agent.UpdateRotation);
        Assert.Equal(new Vector3(500f, 0f, 500f), machine.Transform.Position);
    }

    [Fact]
    public void Attack_turns_to_face_the_target_about_the_vertical_only_and_starts_the_attack()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(Only(new AttackAction()));
        var target = w.World.CreateObject("Target").Transform;
        target.Position = new Vector3(5f, 40f, 0f); // far above, to the right
        machine.Target = target;

        w.Step();
        // The offset (5, 40, 0) loses its height and becomes (1, 0, 0) when normalised. Had the
        // height been kept, Forward.Y would be about 0.99 and the enemy would tip over backwards.
        Assert.Equal(1f, machine.Transform.Forward.X, 4);
        Assert.Equal(0f, machine.Transform.Forward.Y, 4);
        // One frame after the trigger the animator may still be blending, in which case Attack1 is
        // the next state and not yet the current one.
        Assert.True(machine.Animator.GetCurrentStateInfo(0).IsName("Attack1") || machine.Animator.GetNextStateInfo(0).IsName("Attack1"));
        Assert.True(machine.Animator.GetBool(AIConstants.IsAttacking)); // the state's hook

        // While the blow plays the action neither turns nor asks again.
        target.Position = new Vector3(-5f, 0f, 0f);
        // The target is now on the opposite side, so a fresh turn would flip Forward.X from 1 to
        // -1.
        w.Step();
        Assert.Equal(1f, machine.Transform.Forward.X, 4);
    }

    /// <summary>
    /// Columns are the attack names, whether a target is set and whether an attack is playing. Each
    /// row breaks just one condition, so a failing row points to the check that is missing.
    /// </summary>
    public static TheoryData<string[], bool, bool> Skipped => new()
    {
        { [], true, false }, // no attacks to choose from
        { ["attack1"], false, false }, // no target
        { ["attack1"], true, true }, // already attacking
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Attack_does_nothing_without_attacks_without_a_target_or_while_attacking(string[] attacks, bool withTarget, bool attacking)
    {
        using var w = new AIWorld();
        var data = AIWorld.Tuning();
        data.Attacks = attacks;
        var machine = w.Enemy(null, data);
        var target = w.World.CreateObject("Target").Transform;
        target.Position = new Vector3(5f, 0f, 0f);
        if (withTarget)
            machine.Target = target;
        machine.Animator.SetBool(AIConstants.IsAttacking, attacking);

        // Called directly with no step after it, so the animator has no frame in which to consume
        // a trigger before it is checked.
        new AttackAction().Execute(machine);

        // The target lies along +X while the enemy starts facing +Z, so any turn would show here.
        Assert.Equal(Vector3.UnitZ, machine.Transform.Forward);
        Assert.False(machine.Animator.IsTriggerSet(Animator.ParameterId("attack1")));
    }

    [Fact]
    public void Attack_with_one_name_always_uses_it_and_with_more_draws_each_time()
    {
        using var w = new AIWorld();
        var data = AIWorld.Tuning();
        var machine = w.Enemy(null, data);
        machine.Target = w.World.CreateObject("Target").Transform;
        machine.Target.Position = new Vector3(0f, 0f, 5f);
        int attack1 = Animator.ParameterId("attack1"), attack2 = Animator.ParameterId("attack2");

        var counts = new int[2];
        // Both triggers are cleared first because no frame runs to consume them; a trigger left
        // from an earlier draw would be counted again. Without frames the attack state is never
        // entered either, so IsAttacking stays down and each call gets through.
        void Draw()
        {
            machine.Animator.ResetTrigger(attack1);
            machine.Animator.ResetTrigger(attack2);
            new AttackAction().Execute(machine);
            counts[0] += machine.Animator.IsTriggerSet(attack1) ? 1 : 0;
            counts[1] += machine.Animator.IsTriggerSet(attack2) ? 1 : 0;
        }

        for (var i = 0; i < 50; i++)
            Draw();
        Assert.Equal([50, 0], counts);

        // The machine reads this same data object, so the new list takes effect without making
        // another enemy. Draw captures the counts variable, not the array, so it also fills the
        // new array below.
        data.Attacks = ["attack1", "attack2"];
        counts = new int[2];
        for (var i = 0; i < 200; i++)
            Draw();
        Assert.Equal(200, counts[0] + counts[1]);
        // A fair draw gives 100 on average with a standard deviation of about 7, so bounds 40 away
        // leave chance almost no way to fail the test.
        Assert.InRange(counts[0], 60, 140);
    }

    [Fact]
    public void The_attack_hook_raises_is_attacking_for_as_long_as_the_attack_state_plays()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null);
        w.Step();
        Assert.False(machine.Animator.GetBool(AIConstants.IsAttacking));
        machine.Animator.SetTrigger("attack1");
        w.Step();
        Assert.True(machine.Animator.GetBool(AIConstants.IsAttacking));
        // Together with the next wait this brackets the end of the blow: still playing after about
        // 0.8 s, over after about 1.2 s.
        w.StepSeconds(0.8f);
        Assert.True(machine.Animator.GetBool(AIConstants.IsAttacking));
        w.StepSeconds(0.4f); // the one-second blow is over
        Assert.False(machine.Animator.GetBool(AIConstants.IsAttacking));
        Assert.True(machine.Animator.GetCurrentStateInfo(0).IsName("Locomotion"));
    }
}
