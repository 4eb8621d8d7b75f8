using System.Numerics;
using Halcyra;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The level's weapons: every kind lies on the island as a pick-up item, a few within a few steps of
/// the start and more farther out, each with a reserve of its own. The player starts empty-handed.
/// </summary>
public static class LevelWeapons
{
    /// <summary>A place where a weapon lies when the level opens (x, z on the ground; yaw in degrees).</summary>
    public readonly record struct Spot(string Kind, Vector2 Position, float Yaw, int Reserve);

    /// <summary>Name of the object that keeps the weapons' places.</summary>
    public const string RackName = "LevelWeapons";

    /// <summary>The places, nearest to the start first: a rifle straight ahead, a pistol to its left, a battle rifle to its right.</summary>
    public static readonly Spot[] Spots =
    [
        new(WeaponAssets.Rifle, new Vector2(0f, 2.5f), 90f, 120),
        new(WeaponAssets.Pistol, new Vector2(-2.5f, 2.5f), 60f, 48),
        new(WeaponAssets.BattleRifle, new Vector2(2.5f, 2.5f), 110f, 60),
        new(WeaponAssets.MachinePistol, new Vector2(0f, -3f), 20f, 90),
        new(WeaponAssets.Rifle, new Vector2(16f, -9f), 200f, 150),
        new(WeaponAssets.BattleRifle, new Vector2(-17f, 7f), 35f, 80),
        new(WeaponAssets.Pistol, new Vector2(11f, 14f), 140f, 60),
        new(WeaponAssets.MachinePistol, new Vector2(-12f, -15f), 300f, 120),
    ];

    /// <summary>Lays the level's weapons and gives the player what its shots leave behind.</summary>
    public static WeaponRack Lay(Ridgeline.Engine.Core.World world, PlayerController player)
    {
        player.PlayerWeaponSettings.BulletHole = ShotTemplates.BulletHole(world);
        var rack = world.CreateObject(RackName).AddComponent<WeaponRack>();
        rack.Lay(Spots);
        return rack;
    }

    /// <summary>A weapon of a spot's kind lying on the ground there, turned flat on its side.</summary>
    public static Weapon LayAt(Ridgeline.Engine.Core.World world, Spot spot)
    {
        var ground = new Vector3(spot.Position.X, OutdoorWorld.HeightAt(spot.Position.X, spot.Position.Y), spot.Position.Y);
        // On its side, a few centimetres up so no part of it sinks into the slope.
        var rotation = Transform.FromEuler(new Vector3(0f, spot.Yaw, 90f));
        return WeaponTemplates.Lay(world, spot.Kind, ground + new Vector3(0f, 0.06f, 0f), rotation, spot.Reserve);
    }
}
