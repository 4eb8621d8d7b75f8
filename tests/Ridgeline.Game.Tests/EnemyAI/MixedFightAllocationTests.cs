using System.Numerics;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI.Roster;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.EnemyAI;

[Collection(AllocationMeter.Alone)]
public class MixedFightAllocationTests
{
    private const int Crowd = 60;

    /// <summary>
    /// The level with every kind round the player as a late wave mixes them: once warm, frames in
    /// which they chase, wind up and strike, spit globs, light fuses and burst, die into their own
    /// bodies and come in anew from their pools allocate nothing.
    /// </summary>
    [Fact]
    public void A_warm_mixed_fight_with_blows_globs_blasts_deaths_and_newcomers_allocates_nothing()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var world = g.World;
        world.DestroyImmediate(g.Spawner.SceneObject);
        world.DestroyImmediate(EnemyDirector.Instance!.SceneObject);
        var table = RosterAssets.Table;
        var templates = new SceneObject[Crowd];
        for (var i = 0; i < Crowd; i++)
            templates[i] = EnemyTemplates.Kind(world, table.KindOf(9, i));
        foreach (var t in templates.Distinct())
            world.Prewarm(t, templates.Count(x => x == t) + 8);
        var centre = g.Player.Transform.Position;
        var crowd = new SceneObject[Crowd];
        for (var i = 0; i < Crowd; i++)
            crowd[i] = Spawn(world, templates[i], centre, i, 0f);
        var next = 0;
        // Brought in beside the player in turn, so each measured second holds a blow, a glob or a blast.
        SceneObject[] turns = [.. new[] { "Exploder", "Brute", "Spitter", "Runner", "Walker" }.Select(k => EnemyTemplates.Kind(world, RosterAssets.Library.Get<EnemyKindData>(k)))];
        void Churn()
        {
            // A death somewhere in the crowd, and a newcomer near the player in its place.
            var slot = next * 7 % Crowd;
            if (crowd[slot])
                GameWorld.Kill(crowd[slot]);
            templates[slot] = turns[next % turns.Length];
            crowd[slot] = Spawn(world, templates[slot], g.Player.Transform.Position, slot, 2f); // where blows have thrown the player
            next++;
        }
        var record = RosterRecord.Of(world);
        // A minute of it: until then the crowd keeps packing tighter round the player than it has
        // before, and the contacts' room grows with it.
        for (var second = 0; second < 60; second++)
        {
            g.StepSeconds(1f);
            Churn();
        }
        world.GetSystem<Ridgeline.Game.Ads.AdsSystem>()?.Sdk.WaitForIdle(TimeSpan.FromSeconds(30));
        g.Step(2);
        g.Log.Clear();
        var blastsBefore = record.DamageByKind.GetValueOrDefault("Exploder");
        var spitsBefore = record.DamageByKind.GetValueOrDefault("Spitter");
        var brutesBefore = record.DamageByKind.GetValueOrDefault("Brute");

        var allocated = AllocationMeter.BytesOf(() =>
        {
            for (var round = 0; round < 2 * turns.Length; round++)
            {
                Churn();
                g.StepSeconds(1f);
            }
        });

        // What the measured seconds held: every kind's own harm reached the player.
        Assert.True(record.DamageByKind.GetValueOrDefault("Exploder") > blastsBefore, "no blast");
        Assert.True(record.DamageByKind.GetValueOrDefault("Spitter") > spitsBefore, "no glob landed");
        Assert.True(record.DamageByKind.GetValueOrDefault("Brute") > brutesBefore, "no brute's blow");
        Assert.Equal(0, allocated);
    }

    /// <summary>An enemy on a sunflower spiral from 3 m to 30 m round the player (or at <paramref name="near"/> metres), facing the player.</summary>
    private static SceneObject Spawn(World world, SceneObject template, Vector3 centre, int i, float near)
    {
        var angle = i * 2.39996323f;
        var radius = near > 0f ? near : 3f + 27f * MathF.Sqrt((i + 0.5f) / Crowd);
        var at = WorldNavigation.Snap(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        var facing = Transform.LookRotation(new Vector3(centre.X - at.X, 0f, centre.Z - at.Z), Vector3.UnitY);
        return world.Instantiate(template, at, facing);
    }
}
