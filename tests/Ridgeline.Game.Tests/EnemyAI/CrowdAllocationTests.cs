using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.EnemyAI;

[Collection(AllocationMeter.Alone)]
public class CrowdAllocationTests
{
    private const int Crowd = 60;

    /// <summary>
    /// The level with a crowd around the player, seen and unseen, near and far (so some move at the
    /// lower rate out of view): once warm, frames in which enemies chase and strike, one dies and a
    /// newcomer comes in from the pool allocate nothing.
    /// </summary>
    [Fact]
    public void A_warm_level_with_a_crowd_chasing_striking_dying_and_coming_in_allocates_nothing()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var world = g.World;
        // The crowd is placed by hand: the waves would add their own counts and texts.
        world.DestroyImmediate(g.Spawner.SceneObject);
        var template = EnemyTemplates.Melee(world);
        world.Prewarm(template, Crowd + 4);
        var centre = g.Player.Transform.Position;
        var crowd = new SceneObject[Crowd];
        for (var i = 0; i < Crowd; i++)
            crowd[i] = Spawn(world, template, centre, i);
        // Newcomers come in past the rifle lying a few steps ahead: walking over its pick-up zone
        // starts and ends trigger contacts.
        var rifle = world.Find(LevelWeapons.RackName)!.GetComponent<WeaponRack>()!.Lying[0]!.Transform.Position;
        var away = Vector3.Normalize(new Vector3(rifle.X - centre.X, 0f, rifle.Z - centre.Z));
        var next = 0;
        void Churn()
        {
            // A death somewhere in the crowd, and a newcomer in its place.
            var slot = next++ * 7 % Crowd;
            GameWorld.Kill(crowd[slot]);
            var at = WorldNavigation.Snap(rifle + away * (4f + next % 3));
            crowd[slot] = world.Instantiate(template, at, Transform.LookRotation(-away, Vector3.UnitY));
        }
        for (var second = 0; second < 8; second++)
        {
            g.StepSeconds(1f);
            Churn();
        }
        world.GetSystem<Ridgeline.Game.Ads.AdsSystem>()?.Sdk.WaitForIdle(TimeSpan.FromSeconds(30));
        g.Step(2);
        // Every enemy logs a line as it wakes; the test's own capture of them must not grow meanwhile.
        g.Log.Clear();

        var allocated = AllocationMeter.BytesOf(() =>
        {
            for (var round = 0; round < 3; round++)
            {
                Churn();
                g.StepSeconds(1f);
            }
        });

        var machines = new List<BaseStateMachine>();
        world.FindObjectsByType(machines);
        Assert.Contains(machines, m => m.CurrentState!.name == "StrikeState");
        Assert.Contains(machines, m => m.CurrentState!.name == "ChaseState");
        Assert.Contains(machines, m => m.Agent.MoveInterval > 1);
        Assert.Equal(0, allocated);
    }

    /// <summary>An enemy on a sunflower spiral from 2 m to 30 m around the player, facing the player.</summary>
    private static SceneObject Spawn(World world, SceneObject template, Vector3 centre, int i)
    {
        var angle = i * 2.39996323f;
        var radius = 2f + 28f * MathF.Sqrt((i + 0.5f) / Crowd);
        var at = WorldNavigation.Snap(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        var facing = Transform.LookRotation(new Vector3(centre.X - at.X, 0f, centre.Z - at.Z), Vector3.UnitY);
        return world.Instantiate(template, at, facing);
    }
}
