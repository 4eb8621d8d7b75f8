/*
 * Exercises what the player sees when enemies are hit and killed: flinches, staggers, bodies that
 * lie and sink, and the short slow-down on a kill. The tests open the real level, deal damage
 * through CommonFunctions.ApplyDamage or GameWorld.Kill, step frames, then read EnemyReactions on
 * the enemy, FightFeedback for the bodies and FightTally for the counts. Time moves only when a
 * test steps the world, so the step counts and seconds between assertions decide which phase of a
 * reaction is being looked at.
 */
using System.Numerics;
using System.Text.Json;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Combat;

namespace Ridgeline.Game.Tests.Combat;

public class FightFeedbackTests
{
    /// <summary>
    /// The 30 steps let the spawner bring out enemies, as the first one is taken by index. The
    /// caller owns the returned world and must dispose it.
    /// </summary>
    private static (GameWorld Game, SceneObject Enemy) LevelWithEnemy()
    {
        var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer();
        g.Step(30);
        var enemy = g.Enemies()[0];
        return (g, enemy);
    }

    /// <summary>
    /// The head is a scene object of its own under the animator's bones; damage applied to it,
    /// rather than to the enemy's root, is what makes a head hit.
    /// </summary>
    private static SceneObject Head(SceneObject enemy) => enemy.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Head)!.SceneObject;

    /// <summary>
    /// The 29.9 and 30 rows pin the stagger threshold from both sides, with 30 itself staggering.
    /// The head row staggers at only 10 damage, and its height of -1 is a marker for aiming at the
    /// head bone, not a real height.
    /// </summary>
    public static TheoryData<string, float, float, float, HitZone, bool> Hits => new()
    {
        // where, damage, height over the feet, sideways offset, zone, staggers
        { "body", 10f, 1.2f, 0f, HitZone.Body, false },
        { "body just under the stagger", 29.9f, 1.2f, 0f, HitZone.Body, false },
        { "body at the stagger", 30f, 1.2f, 0f, HitZone.Body, true },
        { "leg", 10f, 0.5f, 0.1f, HitZone.Limb, false },
        { "arm", 10f, 1.3f, 0.3f, HitZone.Limb, false },
        { "head", 10f, -1f, 0f, HitZone.Head, true },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_flinches_by_where_it_lands_and_a_heavy_hit_or_a_head_shot_staggers(string where, float damage, float height, float side, HitZone zone, bool staggers)
    {
        var (g, enemy) = LevelWithEnemy();
        using var _ = g;
        var reactions = enemy.GetComponent<EnemyReactions>()!;
        var t = enemy.Transform;
        var target = height < 0f ? Head(enemy) : enemy;
        // For the arm row this gives a point 1.3 above the feet and 0.3 to the enemy's right; the
        // leg row is only 0.1 aside but 0.5 up. Both must count as limbs.
        var point = height < 0f ? Head(enemy).Transform.Position : t.Position + Vector3.UnitY * height + t.Right * side;
        // Standing, so any move is the hit's.
        enemy.GetComponent<Ridgeline.Engine.Navigation.NavAgent>()!.Stop();
        // One step after Stop lets the agent settle before the position is recorded, so the later
        // distance measures the hit rather than the walk.
        g.Step();
        var before = t.Position;
        CommonFunctions.ApplyDamage(target, damage, point);
        g.Step();

        Assert.Equal((1, zone, staggers), (reactions.Flinches, reactions.LastZone, reactions.IsStaggered));
        Assert.Equal(staggers ? 1 : 0, FightTally.Find(g.World)!.Staggers);
        var animator = enemy.GetComponent<Animator>()!;
        // Full weight on the Reactions layer shows the flinch playing. The base layer is checked
        // separately, because only a stagger replaces Locomotion there.
        Assert.Equal(1f, animator.GetLayerWeight(animator.GetLayerIndex("Reactions")));
        Assert.Equal(staggers ? "Stagger" : "Locomotion", animator.GetCurrentStateInfo(0).Name);
        // A stagger shoves the enemy away from the player; a flinch leaves it where it stood.
        var pushed = Vector3.Distance(new Vector3(before.X, 0f, before.Z), new Vector3(t.Position.X, 0f, t.Position.Z));
        Assert.InRange(pushed, staggers ? 0.25f : 0f, staggers ? 0.45f : 0.1f); // a standing agent still brakes a few centimetres
        // One second is enough for a flinch or a stagger to end, so the layer weight must be back
        // at zero in both cases.
        g.StepSeconds(1f);
        Assert.False(reactions.IsStaggered, where);
        Assert.Equal(0f, animator.GetLayerWeight(animator.GetLayerIndex("Reactions")));
        Assert.False(reactions.Enabled); // asleep again until the next hit
    }

    /// <summary>
    /// The false case is the control: it proves that the punch does land when nobody shoots,
    /// without which the unchanged health in the true case would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_head_shot_during_a_wind_up_stops_the_blow(bool headShot)
    {
        // WithUndyingPlayer is not called here, because the control case needs to see the player's
        // health fall.
        var g = new GameWorld(seed: 1).Open("Level");
        using var _ = g;
        g.Step(2);
        var enemy = g.Enemies()[0];
        var player = g.Player.Transform;
        // Right in front of the player, facing it, winding up a punch whose blow lands 0.7 s in.
        enemy.GetComponent<Ridgeline.Engine.Navigation.NavAgent>()!.Stop();
        enemy.Transform.Position = player.Position + player.Forward * 0.9f;
        CommonFunctions.LookAtTargetWithoutChaningY(enemy.Transform, player.Position);
        enemy.GetComponent<Animator>()!.SetTrigger("attack1");
        // The shot comes 0.3 s into the wind-up, ahead of the blow at 0.7 s; the later 0.8 s
        // carries the clock to about 1.1 s, past the moment it would have landed.
        g.StepSeconds(0.3f);
        Assert.True(enemy.GetComponent<Animator>()!.GetBool("isAttacking"));
        var health = g.PlayerHealth.CurrrentHealth;
        if (headShot)
            CommonFunctions.ApplyDamage(Head(enemy), 10f, Head(enemy).Transform.Position);
        g.StepSeconds(0.8f);

        if (headShot)
            Assert.Equal(health, g.PlayerHealth.CurrrentHealth);
        else
            Assert.True(g.PlayerHealth.CurrrentHealth < health);
    }

    /// <summary>
    /// Follows one body through its whole life by the clock: lying at about 2.2 s, sinking at 5.0 s
    /// and gone by 6.5 s. The enemy itself must vanish in the frame of the kill, with the score
    /// paid, so the body is a separate object.
    /// </summary>
    [Fact]
    public void A_killed_enemy_goes_that_frame_as_always_and_its_body_lies_over_two_seconds_then_sinks_away()
    {
        var (g, enemy) = LevelWithEnemy();
        using var _ = g;
        var at = enemy.Transform.Position;
        var score = g.Spawner.Score;
        GameWorld.Kill(enemy);
        g.Step();
        Assert.True(enemy == null || !enemy.ActiveInHierarchy);
        Assert.True(g.Spawner.Score > score);
        var fight = g.World.FindFirstObjectByType<FightFeedback>()!;
        var body = Assert.Single(fight.Bodies);
        Assert.Equal(at, body.Transform.Position);
        // The body carries neither health nor a state machine, so it cannot be hurt again or act
        // as an enemy.
        Assert.Null(body.GetComponent<Health>());
        Assert.Null(body.GetComponent<BaseStateMachine>());

        g.StepSeconds(2.2f);
        Assert.True(body.IsLying);
        Assert.Equal("Death", body.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        Assert.Equal(at.Y, body.Transform.Position.Y, 3);
        var tally = FightTally.Find(g.World)!;
        Assert.Equal((1, 1), (tally.BodiesLying, tally.BodiesLyingMax));

        g.StepSeconds(2.8f); // into the sinking
        Assert.True(body.Transform.Position.Y < at.Y - 0.1f);
        g.StepSeconds(1.5f);
        Assert.Empty(fight.Bodies);
        // The current count falls back to zero while the peak stays at 1; the run summary has to
        // report the same pair.
        Assert.Equal((0, 1), (tally.BodiesLying, tally.BodiesLyingMax));
        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 1));
        Assert.Equal(0, summary.RootElement.GetProperty("bodiesLying").GetInt32());
        Assert.Equal(1, summary.RootElement.GetProperty("bodiesLyingMax").GetInt32());
    }

    [Fact]
    public void Past_the_cap_the_oldest_body_sinks_at_once_and_a_new_level_starts_the_tally_afresh()
    {
        var (g, _) = LevelWithEnemy();
        using var game = g;
        var fight = g.World.FindFirstObjectByType<FightFeedback>()!;
        fight.MaxBodies = 2;
        g.Step();
        // One enemy is killed per frame at most, and frames with nobody alive are stepped through
        // until the spawner sends another, so the three bodies have a clear order of age.
        var killed = 0;
        while (killed < 3)
        {
            var live = g.Enemies();
            if (live.Count > 0)
            {
                GameWorld.Kill(live[0]);
                killed++;
            }
            g.Step();
        }
        g.Step(5);
        // Bodies is ordered oldest first. With a cap of 2 the third kill sends body 0 into
        // sinking, but it stays in the list until it has sunk, which is why index 2 is still
        // valid.
        Assert.False(fight.Bodies[0].IsLying);
        Assert.True(fight.Bodies[1].IsLying && fight.Bodies[2].IsLying);
        Assert.Equal(3, FightTally.Find(g.World)!.BodiesLyingMax);

        g.Open("Level");
        g.Step(2);
        Assert.Equal((0, 0, 0), (FightTally.Find(g.World)!.BodiesLying, FightTally.Find(g.World)!.BodiesLyingMax, FightTally.Find(g.World)!.Staggers));
    }

    /// <summary>
    /// The hold is timed in real time, since a step counts in full towards it even at a time scale
    /// of 0.1. It is still on after three steps (0.05 s) and over after the fourth, about 0.067 s.
    /// </summary>
    [Fact]
    public void A_kill_holds_the_game_for_a_moment_of_real_time_and_leaves_a_speed_set_by_anything_else_alone()
    {
        var (g, enemy) = LevelWithEnemy();
        using var _ = g;
        var fight = g.World.FindFirstObjectByType<FightFeedback>()!;
        Assert.Equal(0f, fight.HitStopSeconds); // off in a run counted in frames
        fight.HitStopSeconds = FightFeedback.KillHitStopSeconds;
        GameWorld.Kill(enemy);
        Assert.Equal(0.1f, g.World.Time.TimeScale);
        g.Step(3); // 0.05 s of real time
        Assert.Equal(0.1f, g.World.Time.TimeScale);
        g.Step();
        Assert.Equal(1f, g.World.Time.TimeScale);

        // With the scale already at 0.5 a kill must neither slow the game further nor put it back
        // to 1 afterwards; ten steps is well past the length of the hold.
        g.World.Time.TimeScale = 0.5f;
        GameWorld.Kill(g.Enemies()[0]);
        g.Step(10);
        Assert.Equal(0.5f, g.World.Time.TimeScale);
    }
}
