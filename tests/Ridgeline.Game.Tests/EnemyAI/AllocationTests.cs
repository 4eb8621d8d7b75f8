/*
 * Measures that a dozen enemies, going through patrol, chase and strike around one player,
 * allocate no memory once they have settled. The player is a bare capsule with health and a damage
 * receiver, so the enemies have something to see and hit.
 */
using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.EnemyAI;

[Collection(AllocationMeter.Alone)]
public class AllocationTests
{
    [Fact]
    public void Enemies_that_patrol_see_chase_and_strike_allocate_nothing_per_frame()
    {
        using var w = new AIWorld();
        var player = w.World.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = GameLayers.Player;
        player.Transform.Position = new Vector3(0f, 0f, 0f);
        var body = player.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        // Enough health to outlast thirteen seconds of blows; a dead player would end the
        // fighting.
        player.AddComponent<Health>().CurrrentHealth = 1e9f;
        player.AddComponent<PlayerDamageReceiver>();

        var patrol = EnemyAssets.Library.Get<State>(EnemyAssets.MeleeInitialState);
        var data = AIWorld.Tuning();
        var enemies = new List<BaseStateMachine>();
        // A spiral from 3 m to 25 m, past the 20 m sight radius; every third enemy faces +Z
        // instead of the player, so they notice him at different times.
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12f;
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (3f + i * 2f);
            var facing = i % 3 == 0 ? Quaternion.Identity : Ridgeline.Engine.Core.Transform.LookRotation(-at, Vector3.UnitY);
            enemies.Add(w.Enemy(patrol, data, at, rotation: facing));
        }

        w.StepSeconds(8f); // buffers, paths and caches settle
        var allocated = AllocationMeter.BytesOf(() =>
        {
            w.StepSeconds(5f);
        });

        // Zero bytes would mean little if nobody fought, so these check that the enemies really
        // did.
        Assert.Contains(enemies, e => e.CurrentState!.name == "StrikeState");
        Assert.Contains(enemies, e => e.CurrentState!.name is "ChaseState" or "StrikeState");
        Assert.True(player.GetComponent<PlayerDamageReceiver>()!.BlowsTaken > 0);
        Assert.Equal(0, allocated);
    }
}
