/*
 * Checks an enemy state machine from its creation to its removal, in the small `AIWorld` fixture.
 * `w.Enemy` builds an enemy from an initial state and tuning data, and the tests then step frames
 * and read the agent, animator, health and log. The death tests cover two ways to die: starting
 * without health, which plays a death and removes the enemy after a delay, and being killed by a
 * hit, which counts as a kill. A journal written by the state's action shows whether any state
 * ran.
 */
using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Game.Tests.EnemyAI;

public class MachineLifecycleTests
{
    [Fact]
    public void Creation_tunes_the_agent_finds_the_eyes_and_sets_the_health_before_it_starts()
    {
        using var w = new AIWorld();
        var data = AIWorld.Tuning(health: 70f);
        data.Speed = 2.5f;
        data.StopDistance = 1.75f;
        // A null initial state leaves the machine with no state logic, so only its own set-up is
        // observed.
        var machine = w.Enemy(null, data);

        // These values are read before any step, so they must have been applied during creation.
        Assert.Equal(2.5f, machine.Agent.Speed);
        Assert.Equal(1.75f, machine.Agent.StoppingDistance);
        Assert.True(machine.Eyes == machine.Animator.GetBoneTransform(HumanBone.Head));
        Assert.Equal("Head", machine.Eyes!.SceneObject.Name);
        Assert.Equal(70f, machine.GetComponent<Health>()!.CurrrentHealth);

        w.Step(); // the health's first frame takes what the machine wrote as its maximum
        var bar = w.World.CreateObject("Bar").AddComponent<Ridgeline.Engine.UI.Image>();
        machine.GetComponent<Health>()!.HealthUI = bar;
        machine.ApplyDamage(35f, default);
        // 35 damage from a maximum of 70 leaves 35 / 70 = 0.5. A maximum other than the tuned 70
        // would give another fill.
        Assert.Equal(0.5f, bar.FillAmount, 4);
    }

    [Fact]
    public void Creation_logs_whether_the_body_material_is_instanced()
    {
        using var w = new AIWorld();
        var first = w.Enemy(null);
        var material = first.GetComponentInChildren<RigidSkinnedRenderer>()!.Parts[0].Material!;
        // The log is narrowed to the bare texts "True" and "False", so other info messages do not
        // disturb the comparison.
        Assert.Equal(["True"], w.Log.Texts(LogLevel.Info).Where(t => t is "True" or "False"));

        // Changing the material after the first enemy exists affects the second one because both
        // use the same object. The restore sits in `finally` so that a failed assertion cannot
        // leave the change behind for other tests.
        material.EnableInstancing = false;
        try
        {
            w.Enemy(null);
            Assert.Equal(["True", "False"], w.Log.Texts(LogLevel.Info).Where(t => t is "True" or "False"));
        }
        finally
        {
            material.EnableInstancing = true; // figure materials are shared by every world
        }
    }

    [Theory]
    [InlineData(0.5f, 0.25f)] // the squared speed, not the speed
    [InlineData(0.8f, 0.64f)]
    [InlineData(1.6f, 1f)] // capped at 1
    public void The_speed_given_to_the_animation_is_the_squared_agent_speed_capped_at_one(float agentSpeed, float expected)
    {
        using var w = new AIWorld();
        var data = AIWorld.Tuning();
        data.Speed = agentSpeed;
        var machine = w.Enemy(null, data);
        // High acceleration brings the agent to full speed almost at once, and a goal 30 away is
        // far beyond the 3.2 that the fastest case covers in two seconds, so the reading is taken
        // in steady walking.
        machine.Agent.Acceleration = 100f;
        machine.Agent.SetDestination(new Vector3(0f, 0f, 30f));

        w.StepSeconds(2f); // well into the walk, at full speed
        // Speed 0.5 gives 0.5 × 0.5 = 0.25, while 1.6 gives 2.56 and is cut to 1. Two decimals
        // leave room for small differences in the agent's real speed.
        Assert.Equal(expected, machine.SpeedAmount, 2);
        Assert.True(machine.Animator.GetFloat(AIConstants.Speed) > 0f);
    }

    [Fact]
    public void Every_frame_the_speed_follows_the_agent_and_is_zero_once_within_the_stopping_distance()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null);
        var probe = machine.GetComponent<AIWorld.AgentProbe>()!;
        machine.Agent.SetDestination(new Vector3(0f, 0f, 6f));
        var drifted = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            w.Step();
            // The expected value is rebuilt from what the probe noted: squared velocity capped at
            // 1 while the remaining distance exceeds the stopping distance, otherwise 0. At
            // exactly the stopping distance it is already 0.
            var expected = probe.Remaining > probe.Stopping ? MathF.Min(probe.Velocity.LengthSquared(), 1f) : 0f;
            Assert.Equal(expected, machine.SpeedAmount);
            // Counts frames in which the agent still moves inside its stopping distance. Without
            // at least one, the zero could come from a standing agent and the distance rule would
            // go untested.
            if (probe.Remaining <= probe.Stopping && probe.Velocity != Vector3.Zero)
                drifted++;
        }
        Assert.True(drifted > 0, "the agent should still drift in some frame after reaching its stopping distance");
        Assert.Equal(0f, machine.SpeedAmount);
    }

    [Fact]
    public void An_enemy_that_starts_without_health_dies_at_once_and_is_removed_after_five_seconds_without_a_kill_report()
    {
        using var w = new AIWorld();
        var spawner = w.World.CreateObject("Spawner").AddComponent<EnemySpawner>();
        spawner.Enabled = false; // only its kill count is wanted
        var journal = new List<string>();
        var state = Graph.StateOf("A", journal);
        // Health 0 makes the machine start dying on its first frame, before the state's action can
        // run, so the journal stays empty.
        var machine = w.Enemy(state, AIWorld.Tuning(health: 0f));
        var enemy = machine.SceneObject;

        w.Step();
        Assert.True(machine.IsDead);
        Assert.True(machine.Agent.IsStopped);
        Assert.Empty(journal);
        // The animator may still be blending into the death, so the state counts as reached
        // whether it is the current or the next one.
        Assert.True(machine.Animator.GetCurrentStateInfo(0).IsName("Death") || machine.Animator.GetNextStateInfo(0).IsName("Death"));

        w.StepSeconds(4.9f);
        // The variable is never reassigned, so `== null` turning true below means the object was
        // destroyed, not that the reference changed. About 4.9 seconds after the first step it
        // must exist, and at 5.1 it must be gone.
        Assert.True(enemy != null);
        w.StepSeconds(0.2f);
        Assert.True(enemy == null);
        Assert.Equal(0, spawner.TotalEnemiesKilled);
        Assert.Empty(journal);
    }

    [Fact]
    public void Damage_after_the_dying_sequence_began_changes_nothing()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null, AIWorld.Tuning(health: 0f), tag: "Untagged");
        w.Step();
        Assert.True(machine.IsDead);
        // If damage were still applied, -500 would raise the health to 500, and the following 50
        // would lower it to 450. The health must stay exactly 0.
        machine.ApplyDamage(-500f, default); // even a heal
        machine.ApplyDamage(50f, default);
        Assert.Equal(0f, machine.GetComponent<Health>()!.CurrrentHealth);
        w.Step();
        Assert.True(machine.IsDead);
    }

    [Fact]
    public void An_enemy_killed_by_a_hit_reports_once_and_leaves_at_the_end_of_that_frame()
    {
        using var w = new AIWorld();
        var spawner = w.World.CreateObject("Spawner").AddComponent<EnemySpawner>();
        spawner.Enabled = false;
        var machine = w.Enemy(null);
        w.Step();
        // From 100 health the first blow leaves 40 and the second brings it to -20, so only the
        // second one kills.
        machine.ApplyDamage(60f, default);
        machine.ApplyDamage(60f, default);
        // The count is read before the next step, so the kill is reported inside the damage call
        // itself, while the object stays alive until the frame ends.
        Assert.Equal(1, spawner.TotalEnemiesKilled);
        Assert.True(machine != null);
        w.Step();
        Assert.True(machine == null);
    }

    [Fact]
    public void A_dying_enemy_runs_no_state_and_sets_its_death_trigger_once()
    {
        using var w = new AIWorld();
        var journal = new List<string>();
        // The "Untagged" enemy stays in the world after a fatal hit, unlike the one with the
        // fixture's default tag in the test above, so its dying frames can be watched.
        var machine = w.Enemy(Graph.StateOf("A", journal), tag: "Untagged");
        w.Step();
        Assert.Equal(["A"], journal);
        machine.ApplyDamage(1000f, default);
        w.Step(30);
        Assert.Equal(["A"], journal);
        Assert.True(machine.IsDead);
        // A trigger that is still set would mean it had been raised again after the animator used
        // it to enter "Death".
        Assert.False(machine.Animator.IsTriggerSet(Animator.ParameterId(AIConstants.Dead)));
        Assert.True(machine.Animator.GetCurrentStateInfo(0).IsName("Death"));
    }
}
