/*
 * Walks the player through the opened level past a weapon lying there, at three sideways
 * distances, and presses E once the weapon becomes the current item. W stays held from the start
 * to the end, so the pick-up has to succeed while the player keeps moving away.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Tests.Hud;

namespace Ridgeline.Game.Tests.Carry;

public class WalkingPickUpTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(-0.9f)]
    public void E_pressed_while_walking_past_at_full_speed_takes_the_weapon(float beside)
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer();
        var keys = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input.Of(g.World).Backend = keys;
        // Set before the first step, so that no first wave gets in the way.
        g.Spawner.initialWaveEnemyCount = 0;
        g.Step(2);
        var c = g.Player.GetComponent<PlayerController>()!;
        var rack = g.World.Find(LevelWeapons.RackName)!.GetComponent<WeaponRack>()!;
        // The one lying farthest from any other, so none is met on the way.
        var weapon = rack.Lying.Select(w => w!).MaxBy(w => rack.Lying.Where(o => o != w).Min(o => Vector3.Distance(o!.Transform.Position, w.Transform.Position)))!;
        var forward = g.ViewForward();
        var start = weapon.Transform.Position - forward * 5f + g.ViewRight() * beside;
        // The height comes from the ground at the start point, which may differ from that at the
        // weapon 5 m ahead.
        g.Player.Transform.Position = new Vector3(start.X, OutdoorWorld.HeightAt(start.X, start.Z), start.Z);
        g.Step(2);

        keys.Press(KeyCode.W);
        var frames = 0;
        // Gives up after 180 frames; the check below then fails on a null item.
        while (c.currentPickUpItem == null && frames++ < 180)
            g.Step();
        Assert.Same(weapon.SceneObject, c.currentPickUpItem);
        // Pressed the first frame the prompt shows, walking on at full speed all along.
        keys.Press(KeyCode.E);
        g.Step();
        keys.Release(KeyCode.E);
        var took = false;
        for (var i = 0; i < 120 && !took; i++)
        {
            g.Step();
            // Counts a weapon in use as well as one anywhere under the player, such as on a body
            // mount.
            took = c.currentEquipedWeapon == weapon || weapon.Transform.Root == g.Player.Transform;
        }
        Assert.True(took, $"walking {beside} m beside the weapon, it was not taken");
    }
}
