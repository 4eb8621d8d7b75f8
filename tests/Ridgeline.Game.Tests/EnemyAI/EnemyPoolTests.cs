using System.Numerics;
using Halcyra;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.EnemyAI;

public class EnemyPoolTests
{
    public enum Death
    {
        Killed,
        MidStrike,
        DyingSequenceCutShort,
    }

    /// <summary>
    /// An enemy that lived (chased, struck, took damage, was animated and moved by physics) and died
    /// comes back from the pool as the same object, equal part for part to a fresh copy, and the two
    /// go on to fight alike.
    /// </summary>
    [Theory]
    [InlineData(Death.Killed)]
    [InlineData(Death.MidStrike)]
    [InlineData(Death.DyingSequenceCutShort)]
    public void A_pooled_enemy_starts_as_a_fresh_one_and_fights_alike(Death death)
    {
        using var g = new GameWorld().Open("Level").WithSpecifiedSpawner().WithUndyingPlayer();
        var world = g.World;
        world.DestroyImmediate(g.Spawner.SceneObject);
        var template = EnemyTemplates.Melee(world);
        // The copies the level made while loading come out first; they start as fresh ones too.
        var far = WorldNavigation.Snap(new Vector3(-60f, 0f, -60f));
        Assert.Equal(Ridgeline.Content.Scenes.LevelScene.WarmEnemies, world.PooledCount(template));
        var warmed = world.Instantiate(template, far, Quaternion.Identity);
        Assert.Equal("", string.Join("\n", CopyComparer.Differences(warmed, world.Instantiate(template, far, Quaternion.Identity))));
        while (world.PooledCount(template) > 0)
            world.Instantiate(template, far, Quaternion.Identity);
        var player = world.Find("Player")!;
        var near = WorldNavigation.Snap(player.Transform.Position + new Vector3(1.5f, 0f, 0f));
        var first = world.Instantiate(template, near, Quaternion.Identity);
        var machine = first.GetComponent<BaseStateMachine>()!;
        g.StepSeconds(death == Death.MidStrike ? 1.2f : 3f);
        CommonFunctions.ApplyDamage(first, 30f, Vector3.Zero);
        switch (death)
        {
            case Death.Killed:
                CommonFunctions.ApplyDamage(first, 100f, Vector3.Zero);
                break;
            case Death.MidStrike:
                world.Destroy(first);
                break;
            case Death.DyingSequenceCutShort:
                // Health gone without the kill: the machine's own dying sequence starts its 5 s removal.
                first.GetComponent<Health>()!.CurrrentHealth = 0f;
                g.Step(2);
                Assert.True(machine.IsDead);
                world.Destroy(first);
                break;
        }
        g.Step();
        Assert.True(first == null);
        Assert.Equal(1, world.PooledCount(template));

        // Out of the camera's view the two would take turns at moving, each on its own frames, and
        // part ways for that alone: here every character moves every frame.
        Ridgeline.Engine.Animation.AnimationSystem.Of(world).OffScreenPoseInterval = 1;
        var at = WorldNavigation.Snap(new Vector3(8f, 0f, 4f));
        var pooled = world.Instantiate(template, at, Quaternion.Identity);
        var fresh = world.Instantiate(template, at, Quaternion.Identity);
        Assert.Same(first, pooled);
        Assert.NotSame(first, fresh);
        Assert.Equal("", string.Join("\n", CopyComparer.Differences(pooled, fresh)));

        // Six seconds on, past the cut-short dying sequence's removal: both alive and alike.
        g.StepSeconds(6f);
        Assert.True(pooled, "no removal of the last life reached this one");
        Assert.Equal(fresh.GetComponent<BaseStateMachine>()!.CurrentState!.name, pooled.GetComponent<BaseStateMachine>()!.CurrentState!.name);
        Assert.Equal(100f, pooled.GetComponent<Health>()!.CurrrentHealth);
        var touching = new Collider[16];
        var count = Physics.Of(world).OverlapSphere(pooled.Transform.Position + new Vector3(0f, 1f, 0f), 0.5f, touching, 1 << Ridgeline.Content.GameLayers.Enemy);
        Assert.Contains(touching.Take(count), c => c.Transform.Root.SceneObject == pooled);
    }

    [Fact]
    public void Spawning_and_killing_enemies_that_fought_allocates_nothing_once_the_pool_is_warm()
    {
        using var g = new GameWorld().Open("Level").WithSpecifiedSpawner().WithUndyingPlayer();
        var world = g.World;
        // Only these enemies: the waves' own would grow the pool and the score text while they count.
        world.DestroyImmediate(g.Spawner.SceneObject);
        var template = EnemyTemplates.Melee(world);
        var player = world.Find("Player")!;
        var made = new SceneObject[10];
        long spawning = 0, dying = 0;
        void Round()
        {
            var t0 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < made.Length; i++)
            {
                var angle = i * MathF.Tau / made.Length;
                var at = player.Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (2f + i);
                made[i] = world.Instantiate(template, WorldNavigation.Snap(at), Quaternion.Identity);
            }
            var t1 = GC.GetAllocatedBytesForCurrentThread();
            g.StepSeconds(2f);
            var t2 = GC.GetAllocatedBytesForCurrentThread();
            foreach (var enemy in made)
                GameWorld.Kill(enemy);
            g.Step(2);
            var t3 = GC.GetAllocatedBytesForCurrentThread();
            spawning += t1 - t0;
            dying += t3 - t2;
        }
        for (var round = 0; round < 4; round++)
            Round();
        // Every enemy logs a line as it wakes; the test's own capture of them must not grow meanwhile.
        // The banner's answer from the ad network arrives on the network's own clock: taken in first.
        world.GetSystem<Ridgeline.Game.Ads.AdsSystem>()?.Sdk.WaitForIdle(TimeSpan.FromSeconds(30));
        g.Step(2);
        g.Log.Clear();

        // The player's display reacts to blows and kills with its own buffers; it has tests of its own.
        var huds = new List<Ridgeline.Game.Hud.PlayerHud>();
        world.FindObjectsByType(huds);
        foreach (var hud in huds)
            hud.Enabled = false;
        spawning = dying = 0;
        for (var round = 0; round < 3; round++)
            Round();

        Assert.Equal(Ridgeline.Content.Scenes.LevelScene.WarmEnemies, world.PooledCount(template));
        // The copies' part: coming from the pool, and going back to it with the frame they die in.
        // What the fight in between costs is the fighters' own (the AI's allocation tests).
        Assert.Equal(0, spawning);
        Assert.Equal(0, dying);
    }
}
