/*
 * Checks what the detection decision sees and what it leaves in the machine's Target. Each test
 * places colliders around an enemy, steps once and then calls Decide by hand. Sight needs a
 * collider on the target layers within the radius, inside the view cone and not hidden by an
 * obstruction; success stores the target and failure clears it, which the attack and chase code
 * relies on.
 */
using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Game.Tests.EnemyAI;

public class DetectionTests
{
    /// <summary>
    /// Makes something the sight query can find: it needs a collider and a layer, and by default it
    /// is on the player's layer.
    /// </summary>
    private static Transform Body(AIWorld w, string name, Vector3 position, int layer = GameLayers.Player, float radius = 0.3f)
    {
        var o = w.World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.Transform;
    }

    /// <summary>
    /// Runs one look at a single player with the given cone and radius, and checks on the way that
    /// Target agrees with the answer.
    /// </summary>
    private static (BaseStateMachine Machine, bool Seen) Look(AIWorld w, float angle, Vector3 target, float radius = 20f)
    {
        var data = AIWorld.Tuning();
        data.Angle = angle;
        data.Radius = radius;
        var machine = w.Enemy(null, data);
        var player = Body(w, "Player", target);
        // The decision queries physics, so a step comes between placing the collider and asking.
        w.Step();
        var seen = new EnemyDetectionDecision().Decide(machine);
        Assert.True(seen ? machine.Target == player : machine.Target == null);
        return (machine, seen);
    }

    /// <summary>
    /// Half of 90 is 45 degrees. The point (7, 7) lies at exactly 45 and is refused, while (7, 7.1)
    /// lies at about 44.6 and is seen. Both are about 10 away, well within the radius of 20, so
    /// only the angle decides.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 10f, true)] // ahead
    [InlineData(90f, 7f, 7f, false)] // exactly at half the view angle: the comparison is strict
    [InlineData(90f, 7f, 7.1f, true)] // just inside
    [InlineData(90f, 0f, -5f, false)] // behind, within the radius
    [InlineData(360f, 0f, -10f, false)] // with a full circle, only a point exactly behind is outside
    [InlineData(360f, 0.5f, -10f, true)]
    [InlineData(360f, -10f, 0f, true)]
    [InlineData(0f, 0f, 10f, false)] // a zero-width cone sees nothing
    [InlineData(90f, 0f, 25f, false)] // beyond the sight radius
    public void The_view_cone_is_measured_from_the_root_and_strictly_inside_half_the_angle(float angle, float x, float z, bool seen)
    {
        using var w = new AIWorld();
        Assert.Equal(seen, Look(w, angle, new Vector3(x, 0f, z)).Seen);
    }

    [Theory]
    [InlineData(GameLayers.Ground, false)] // on the obstruction mask: blocks sight
    [InlineData(Layers.Default, true)] // any other layer does not
    public void A_wall_on_the_obstruction_mask_hides_the_player_and_clears_the_target(int wallLayer, bool seen)
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null);
        var player = Body(w, "Player", new Vector3(0f, 1f, 10f));
        var wall = w.World.CreateObject("Wall");
        wall.Layer = wallLayer;
        wall.Transform.Position = new Vector3(0f, 1.5f, 5f);
        // Spans 2 to either side and from -0.5 to 3.5 in height, halfway to the player, so it
        // crosses the line of sight.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.4f);
        // Set beforehand so that a null target afterwards means it was cleared, not merely never
        // found.
        machine.Target = player; // seen a moment ago
        w.Step();

        Assert.Equal(seen, new EnemyDetectionDecision().Decide(machine));
        Assert.True(seen ? machine.Target == player : machine.Target == null);
    }

    [Fact]
    public void Nothing_on_the_target_layers_in_reach_clears_the_target()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null);
        // Near and straight ahead, so only its layer keeps it from being found.
        Body(w, "Enemy beside", new Vector3(0f, 1f, 3f), GameLayers.Enemy);
        machine.Target = w.World.CreateObject("Old").Transform;
        w.Step();
        Assert.False(new EnemyDetectionDecision().Decide(machine));
        Assert.True(machine.Target == null);
    }

    [Fact]
    public void Only_the_first_collider_the_query_reports_is_judged()
    {
        // Made in both orders, so that in one of them the decoy behind the enemy is reported first.
        var decoyJudged = false;
        foreach (var decoyMadeFirst in new[] { true, false })
        {
            using var w = new AIWorld();
            var machine = w.Enemy(null);
            var decoyAt = new Vector3(0f, 1f, -3f);
            var playerAt = new Vector3(1f, 1f, 8f);
            var decoy = decoyMadeFirst ? Body(w, "Decoy behind", decoyAt) : null;
            var player = Body(w, "Player", playerAt);
            decoy ??= Body(w, "Decoy behind", decoyAt);
            w.Step();
            // Repeats the query with the machine's own eyes, radius and mask to learn which
            // collider comes first; the expected answer follows from that order and not from the
            // order of creation.
            var reported = Physics.Of(w.World).OverlapSphere(machine.Eyes!.Position, machine.Data.Radius, machine.Data.TargetLayer);
            Assert.Equal(2, reported.Length);

            var seen = new EnemyDetectionDecision().Decide(machine);

            var playerFirst = reported[0].Transform == player;
            // When the decoy comes first it fails the cone test and the enemy sees nothing,
            // although the player stands in plain view.
            Assert.Equal(playerFirst, seen);
            Assert.True(seen ? machine.Target == player : machine.Target == null);
            decoyJudged |= !playerFirst;
        }
        // If the player came first both times, the loop would have passed without ever trying the
        // case this test is about.
        Assert.True(decoyJudged, "the physics engine reported the player first in both orders");
    }

    [Fact]
    public void Without_eyes_an_enemy_sees_nothing()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null);
        // In front and close, so the missing eyes are the only reason not to see it.
        Body(w, "Player", new Vector3(0f, 1f, 5f));
        machine.Eyes = null;
        w.Step();
        Assert.False(new EnemyDetectionDecision().Decide(machine));
    }
}
