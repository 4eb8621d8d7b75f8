/*
 * Pins down when the attack decision counts a target as within reach, calling Decide directly on a
 * machine whose target is set by hand. No state or action takes part.
 */
using System.Numerics;

namespace Ridgeline.Game.Tests.EnemyAI;

public class AttackDecisionTests
{
    [Theory]
    [InlineData(0f, 0f, 2f, true)] // exactly StopDistance + 0.5 counts as within reach
    [InlineData(0f, 0f, 2.001f, false)]
    [InlineData(1.2f, 1.6f, 0f, true)] // straight-line distance, height included: 2
    [InlineData(0f, 2.1f, 0f, false)] // directly above, out of reach
    [InlineData(0f, 0f, 0f, true)]
    public void Reach_is_the_straight_line_distance_against_the_stopping_distance_plus_a_half(float x, float y, float z, bool inReach)
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null, new AIData { Health = 100f, StopDistance = 1.5f }, position: new Vector3(10f, 3f, -4f));
        var target = w.World.CreateObject("Target").Transform;
        // Offsets are added to an enemy standing away from the origin, so a distance taken from
        // the world's centre would fail.
        target.Position = new Vector3(10f + x, 3f + y, -4f + z);
        machine.Target = target;

        Assert.Equal(inReach, new AttackDecision().Decide(machine));
    }

    [Fact]
    public void Without_a_target_nothing_is_in_reach_even_a_destroyed_one()
    {
        using var w = new AIWorld();
        // With a reach of 100.5, distance cannot be what makes the answer false.
        var machine = w.Enemy(null, new AIData { Health = 100f, StopDistance = 100f });
        Assert.False(new AttackDecision().Decide(machine));

        var target = w.World.CreateObject("Target");
        machine.Target = target.Transform;
        w.World.Destroy(target);
        // The step lets the destruction take effect; the machine still holds its reference, which
        // must now count as no target.
        w.Step();
        Assert.False(new AttackDecision().Decide(machine));
    }
}
