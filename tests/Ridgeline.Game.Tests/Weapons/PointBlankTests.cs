using System.Numerics;

namespace Ridgeline.Game.Tests.Weapons;

/// <summary>
/// What is under the crosshair is what the shot strikes, at every range: an enemy standing under the
/// crosshair at point blank takes every aimed shot of every weapon, and the aim view keeps the
/// player small and to the side, clear of the crosshair and of an enemy at arm's length.
/// </summary>
public class PointBlankTests
{
    public static TheoryData<string, float, bool> Ranges()
    {
        var data = new TheoryData<string, float, bool>();
        foreach (var kind in AimView.Kinds)
            foreach (var distance in new[] { 0.8f, 1.2f, 2f })
                foreach (var leftShoulder in new[] { false, true })
                    data.Add(kind, distance, leftShoulder);
        return data;
    }

    [Theory]
    [MemberData(nameof(Ranges))]
    public void An_enemy_under_the_crosshair_takes_every_aimed_shot_over_either_shoulder(string kind, float distance, bool leftShoulder)
    {
        using var v = new AimView(kind);
        if (leftShoulder)
            v.Controller.SwapShoulder();
        v.Aiming();
        var enemy = v.Game.Enemies()[0];
        // It stands with its arms down, so the crosshair on its chest is on its body, not a swinging arm.
        enemy.GetComponent<BaseStateMachine>()!.Enabled = false;
        var health = enemy.GetComponent<Health>()!;
        var weapon = v.Weapon;
        var look = v.Controller.pov;
        var pan = look.PanValue;
        var tilt = look.TiltValue;
        var shots = 0;
        for (var i = 0; i < 8; i++)
        {
            // The view is brought back down after each shot's climb, as a player would, and the
            // enemy is held there and kept alive, so every shot meets the same standing target.
            look.PanValue = pan;
            look.TiltValue = tilt;
            v.Controller.time = 0f;
            v.Game.Step();
            // The crosshair on the middle of the enemy (the camera rises as it looks down, so a few goes).
            for (var k = 0; k < 4; k++)
            {
                var eye = v.Eye.Transform.Position;
                var chest = v.SpotUnderCrosshair(distance) + new Vector3(0f, 1f, 0f);
                look.TiltValue = MathF.Atan2(eye.Y - chest.Y, new Vector2(chest.X - eye.X, chest.Z - eye.Z).Length()) * (180f / MathF.PI);
                v.Game.Step();
            }
            enemy.Transform.Position = v.SpotUnderCrosshair(distance);
            health.CurrrentHealth = 100f;
            weapon.currentAmmo = weapon.data.MagSize;
            v.Game.Step();
            enemy.Transform.Position = v.SpotUnderCrosshair(distance);
            v.Game.Step();
            Assert.True(v.Controller.aimPosition != Vector3.Zero);
            var struck = v.Controller.aimPosition;
            var before = health.CurrrentHealth;
            weapon.nextFire = 0f;
            v.Controller.OnFire();
            Assert.True(health.CurrrentHealth < before, $"{kind} shot {i} at {distance} m (left shoulder: {leftShoulder}): the crosshair was on {struck}, the enemy at {enemy.Transform.Position}, the shot went from {weapon.firePoint.Position}");
            shots++;
            v.Game.StepSeconds(0.3f);
        }
        Assert.Equal(8, shots);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Aiming_the_player_takes_at_most_15_percent_of_the_screen_and_stays_clear_of_an_enemy_under_the_crosshair_at_arms_length(string kind)
    {
        using var v = new AimView(kind).Aiming();
        var player = v.Game.Player;
        Assert.InRange(v.ScreenShare(player), 0.02f, 0.15f);
        var enemy = v.Game.Enemies()[0];
        enemy.Transform.Position = v.SpotUnderCrosshair(1.2f);
        v.Game.Step();
        enemy.Transform.Position = v.SpotUnderCrosshair(1.2f);
        v.Game.Step();
        var centre = AimView.Screen / 2f;
        // The crosshair is on the enemy, and the player's head and weapon keep a margin from it.
        Assert.True(v.Covers(enemy, centre));
        Assert.True(v.PixelsFrom(player, centre) > 30f, $"the player comes within {v.PixelsFrom(player, centre)} px of the crosshair");
        // Off to the left: the player's middle is left of the screen's.
        Assert.True(v.Eye.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1.2f, 0f), AimView.Screen).X < centre.X - 100f);
    }

    [Theory]
    [InlineData(Ridgeline.Content.Assets.WeaponAssets.Pistol, Ridgeline.Content.Assets.WeaponAssets.BattleRifle)]
    [InlineData(Ridgeline.Content.Assets.WeaponAssets.MachinePistol, Ridgeline.Content.Assets.WeaponAssets.Rifle)]
    public void A_stowed_primary_stays_clear_of_the_crosshair_while_a_secondary_is_aimed(string drawn, string stowed)
    {
        using var v = new AimView(drawn);
        var rack = v.Game.World.Find(Ridgeline.Content.Scenes.LevelWeapons.RackName)!.GetComponent<Ridgeline.Content.Scenes.WeaponRack>()!;
        v.Controller.OnWeaponPickUp(rack.Lying[Array.IndexOf(AimView.Kinds, stowed)]!);
        v.Game.Step(2);
        var back = v.Controller.StowedWeapon(1)!;
        Assert.Equal(stowed, back.data.name);
        var centre = AimView.Screen / 2f;
        foreach (var tilt in new[] { -30f, 0f, 6f, 30f })
        {
            v.Controller.pov.TiltValue = tilt;
            v.Aiming();
            Assert.True(v.PixelsFrom(back.SceneObject, centre) > 60f, $"looking {tilt}°: the stowed {stowed} comes within {v.PixelsFrom(back.SceneObject, centre)} px of the crosshair");
            v.Controller.Aim(false);
            v.Game.Step(20);
        }
    }

    public static TheoryData<string> Kinds() => new(AimView.Kinds);
}
