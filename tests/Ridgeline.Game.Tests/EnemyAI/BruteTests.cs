/*
 * Checks the brute's attack from wind-up to throw, the player's knock-back by itself, and the
 * weight of hit that staggers each kind. The tests run in a level without a first wave and place
 * one enemy by hand, or none, so that nothing else hurts or moves the player. The world runs at 60
 * frames a second, and times are given as counts of steps. Attack tests wait on EnemyKind.Busy,
 * which marks the wind-up, while the others call KnockBack or React directly.
 */
using System.Numerics;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Combat;
using Ridgeline.Game.EnemyAI.Roster;
using Ridgeline.Game.Tests.Player;

namespace Ridgeline.Game.Tests.EnemyAI;

/// <summary>The brute's blow throws the player back, its wind-up shows, and only a heavy hit staggers it.</summary>
public class BruteTests
{
    /// <summary>
    /// The wave's size must be set to 0 before the first step, or its enemies could spawn. The ten
    /// steps let the player settle; the caller disposes the result.
    /// </summary>
    private static LevelPlayer Quiet()
    {
        var p = new LevelPlayer();
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Step(10);
        return p;
    }

    private static SceneObject Make(GameWorld g, string kind, Vector3 at, Vector3 facing)
    {
        var template = EnemyTemplates.Kind(g.World, RosterAssets.Library.Get<EnemyKindData>(kind));
        var enemy = g.World.Instantiate(template, at, Quaternion.Identity);
        // Looks at a point at the enemy's own height, so it turns without tilting on uneven
        // ground.
        enemy.Transform.LookAt(new Vector3(facing.X, at.Y, facing.Z));
        return enemy;
    }

    /// <summary>
    /// Five centimetres above the terrain, so the player is not placed inside it.
    /// </summary>
    private static Vector3 Ground(float x, float z) => new(x, OutdoorWorld.HeightAt(x, z) + 0.05f, z);

    /// <summary>
    /// Length over the ground; height is left out, because slopes and falls are not part of a
    /// throw's distance.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void A_brute_raises_both_arms_through_its_wind_up_then_its_blow_lands_and_throws_the_player_back()
    {
        using var p = Quiet();
        var health = p.Game.PlayerHealth;
        // The blow must hurt without killing, since the throw is measured afterwards.
        health.CurrrentHealth = 10_000f;
        var brute = Make(p.Game, "Brute", p.Position + new Vector3(0f, 0f, 2f), p.Position);
        var rig = brute.GetComponent<Animator>()!;
        var kind = brute.GetComponent<EnemyKind>()!;
        var raised = new List<bool>();
        Vector3? before = null;
        // Waits up to eight seconds and stops at the first damage, so a brute that never strikes
        // fails the damage check instead of hanging the test.
        for (var i = 0; i < 8 * 60 && p.Controller.DamageTaken == 0f; i++)
        {
            p.Step();
            if (!kind.Busy)
                continue;
            // Overwritten on each frame of the wind-up, so it ends as the player's last place
            // before the blow. The list gets one entry for each of these frames: 1.3 s × 60 = 78,
            // give or take one.
            before = p.Position;
            var head = rig.GetBoneTransform(HumanBone.Head)!.Position.Y;
            raised.Add(rig.GetBoneTransform(HumanBone.LeftHand)!.Position.Y > head && rig.GetBoneTransform(HumanBone.RightHand)!.Position.Y > head);
        }

        Assert.Equal(18f, p.Controller.DamageTaken);
        // Through the wind-up's 1.3 s the hands are over the head from a quarter second in.
        Assert.InRange(raised.Count, 77, 79);
        // Shown if the check fails: a mark for each frame, so the gap in the raised arms can be
        // seen.
        var pattern = string.Concat(raised.Select(r => r ? '^' : '_'));
        Assert.True(raised.Skip(15).All(r => r), pattern);
        var bruteAt = brute.Transform.Position;
        // Forty frames, two thirds of a second, give the throw time to finish before it is
        // measured.
        p.Step(40);
        var thrown = p.Position - before!.Value;
        Assert.InRange(Flat(thrown), 2.2f, 2.8f);
        // Straight away from the brute.
        var away = before.Value - bruteAt;
        // A dot product of unit vectors above 0.95 means within about 18 degrees of straight away.
        Assert.True(Vector2.Dot(Vector2.Normalize(new(thrown.X, thrown.Z)), Vector2.Normalize(new(away.X, away.Z))) > 0.95f);
        Assert.Equal(1, p.Controller.KnockBacks);
    }

    [Theory]
    // metres thrown, a trunk behind the player
    [InlineData(2.5f, false)]
    [InlineData(1f, false)]
    [InlineData(2.5f, true)]
    public void A_knock_back_goes_its_distance_away_from_the_blow_and_stops_at_a_trunk(float distance, bool trunkBehind)
    {
        using var p = Quiet();
        // The trunk nearest the middle with level ground west of it, so nothing but the blow moves the player.
        var tree = OutdoorWorld.Props
            .Where(t => ReferenceEquals(t.Mesh, Scenery.Conifer) || ReferenceEquals(t.Mesh, Scenery.Broadleaf))
            .Where(t => MathF.Abs(OutdoorWorld.HeightAt(t.Position.X - 3f, t.Position.Z) - OutdoorWorld.HeightAt(t.Position.X, t.Position.Z)) < 0.1f)
            .MinBy(t => Flat(t.Position));
        // A metre and a half west of the trunk, struck from the west: thrown east, into it.
        var stand = trunkBehind ? Ground(tree.Position.X - 1.5f, tree.Position.Z) : p.Position;
        // Moved by hand, then given a few frames to settle, so that the start point does not
        // include the drop to the ground.
        p.Game.Player.Transform.Position = stand;
        p.Step(5);
        var start = p.Position;
        // The first argument is where the blow comes from; a metre west of the player, it throws
        // him towards +X.
        Assert.True(p.Controller.KnockBack(start - Vector3.UnitX, distance));
        p.Step(40);
        var moved = p.Position - start;
        if (trunkBehind)
        {
            // He starts 1.5 m from the trunk's middle and must stop at least 0.3 m short of it, so
            // he moves between 0.3 m and 1.2 m of the 2.5 m asked for.
            Assert.True(moved.X > 0.3f, $"not thrown east: {start} to {p.Position}");
            Assert.True(p.Position.X < tree.Position.X - 0.3f, $"thrown into the trunk: {p.Position} against {tree.Position}");
        }
        else
        {
            Assert.Equal(distance, Flat(moved), 0.1);
            Assert.True(moved.X > 0.95f * Flat(moved));
        }
    }

    [Fact]
    public void In_a_rolls_window_a_blow_neither_hurts_nor_throws()
    {
        using var p = Quiet();
        // One frame with the key down starts the roll, and the blow comes right after it, inside
        // the window. KnockBack then returns false and counts nothing.
        p.Keys.Press(Ridgeline.Engine.Inputs.KeyCode.C);
        p.Step();
        p.Keys.Release(Ridgeline.Engine.Inputs.KeyCode.C);
        Assert.False(p.Controller.KnockBack(p.Position - Vector3.UnitX, 2.5f));
        Assert.Equal(0, p.Controller.KnockBacks);
    }

    [Theory]
    // kind, damage, where, staggered
    [InlineData("Brute", 22f, HitZone.Head, false)] // a pistol's head shot only flinches it
    [InlineData("Brute", 44.9f, HitZone.Body, false)]
    [InlineData("Brute", 45f, HitZone.Body, true)] // the battle rifle's hit
    [InlineData("Boss", 59.9f, HitZone.Body, false)]
    [InlineData("Walker", 22f, HitZone.Head, true)]
    [InlineData("Walker", 29.9f, HitZone.Body, false)]
    [InlineData("Walker", 30f, HitZone.Limb, true)]
    public void Each_kind_staggers_at_its_own_weight_of_hit(string kind, float damage, HitZone zone, bool staggered)
    {
        using var p = Quiet();
        // Twelve metres off, so the enemy cannot strike during the single step before the hit.
        var enemy = Make(p.Game, kind, p.Position + new Vector3(0f, 0f, 12f), p.Position);
        p.Step();
        var reactions = enemy.GetComponent<EnemyReactions>()!;
        // The threshold itself staggers: 44.9 leaves the brute standing and 45 does not. For a
        // walker a head hit of 22 is enough, though a body hit of 29.9 is not.
        Assert.Equal(staggered, reactions.React(damage, zone, p.Position));
        // A flinch is counted whether or not the hit staggers.
        Assert.Equal(1, reactions.Flinches);
    }

    [Fact]
    public void A_heavy_hit_in_the_wind_up_throws_the_blow_away()
    {
        using var p = Quiet();
        p.Game.PlayerHealth.CurrrentHealth = 10_000f;
        var brute = Make(p.Game, "Brute", p.Position + new Vector3(0f, 0f, 2f), p.Position);
        var kind = brute.GetComponent<EnemyKind>()!;
        // Waits for the wind-up to begin, five seconds at most; the check after the loop tells a
        // brute that never started from one whose blow was thrown away.
        for (var i = 0; i < 5 * 60 && !kind.Busy; i++)
            p.Step();
        Assert.True(kind.Busy);
        p.Step(30);
        // 45 is the least that staggers a brute, so this hit is just heavy enough to break the
        // attack.
        brute.GetComponent<EnemyReactions>()!.React(45f, HitZone.Body, p.Position);
        p.Step(30); // past the moment the blow would have landed
        Assert.Equal(0f, p.Controller.DamageTaken);
        // The animator's flag must fall with the attack, or the arms would stay in the wind-up.
        Assert.False(brute.GetComponent<Animator>()!.GetBool("windUp"));
    }
}
