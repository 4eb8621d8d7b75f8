using Halcyra;
using Ridgeline.Engine.Animation;
using Ridgeline.Game.Combat;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.Combat;

[Collection(AllocationMeter.Alone)]
public class FightAllocationTests
{
    [Fact]
    public void Flinches_staggers_and_bodies_that_fall_lie_and_sink_allocate_nothing_once_their_copies_have_come_and_gone_before()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer();
        g.Step(30);
        var fight = g.World.FindFirstObjectByType<FightFeedback>()!;
        var enemy = g.Enemies()[0];
        var health = enemy.GetComponent<Health>()!;
        var head = enemy.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Head)!.SceneObject;
        // The kill's own path (the score's text, the next wave) is the spawner's; the body is laid
        // as a death lays it, for an enemy kept alive to be hit again.
        void Fight()
        {
            health.CurrrentHealth = 100f;
            CommonFunctions.ApplyDamage(enemy, 5f, enemy.Transform.Position + System.Numerics.Vector3.UnitY * 1.2f);
            g.Step();
            CommonFunctions.ApplyDamage(head, 5f, head.Transform.Position);
            g.Step(40);
            for (var i = 0; i < 3; i++)
                fight.OnHealthDied(health);
            g.Step(7 * 60); // the bodies fall, lie and sink away
        }
        // Pools and buffers at their size, and every body copy made while the level loaded has lived
        // once (its first life builds its animation state).
        for (var i = 0; i < 4; i++)
            Fight();
        var tally = FightTally.Find(g.World)!;
        var staggers = tally.Staggers;
        var bytes = AllocationMeter.BytesOf(Fight);
        Assert.True(tally.Staggers > staggers && tally.BodiesLyingMax >= 3 && fight.Bodies.Count == 0);
        Assert.Equal(0, bytes);
    }
}
