using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Game.Economy;

/// <summary>
/// Keeps a wave from stalling for want of rounds: when nothing the player carries holds a round and
/// no weapon lying within reach does, an ammunition crate is laid on the walkable ground a few
/// metres from the player, away from the nearest enemy. Walking onto it fills the carried weapons.
/// </summary>
public sealed class AmmoCrates : Behaviour
{
    /// <summary>The shop whose rules and player the crates serve.</summary>
    public Shop Shop = null!;

    /// <summary>The crate's template: a model and an <see cref="AmmoCrate"/>.</summary>
    public SceneObject? CrateTemplate;

    /// <summary>A lying weapon nearer than this, in metres, with rounds in it counts as within reach.</summary>
    public float WeaponReach = 25f;

    /// <summary>Seconds between two looks at the player's rounds.</summary>
    public const float LookInterval = 0.25f;

    private readonly List<Weapon> _weapons = new(32);
    private readonly List<SceneObject> _enemies = new(256);
    private float _nextLook;
    private float _dryFor;
    private AmmoCrate? _laid;

    /// <summary>The crate lying now, or null.</summary>
    public AmmoCrate? Laid => _laid != null && _laid.SceneObject.ActiveInHierarchy ? _laid : null;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _nextLook -= dt;
        if (_nextLook > 0f)
            return;
        _nextLook = LookInterval;
        var player = Shop.Player;
        if (Laid != null || CrateTemplate == null || player == null || !(player.health.CurrrentHealth > 0f) || !RunDry(player))
        {
            _dryFor = 0f;
            return;
        }
        _dryFor += LookInterval;
        if (_dryFor >= Shop.Rules.CrateDelay)
            Lay(player);
    }

    /// <summary>Whether the player carries a weapon, none carried holds a round, and no weapon lying within reach does.</summary>
    public bool RunDry(PlayerController player)
    {
        var primary = Carried.Of(player, WeaponType.PrimaryWeapon);
        var secondary = Carried.Of(player, WeaponType.SecondaryWeapon);
        if (primary == null && secondary == null || Carried.AnyRounds(player))
            return false;
        _weapons.Clear();
        World.FindObjectsByType(_weapons);
        var at = player.Transform.Position;
        foreach (var weapon in _weapons)
        {
            if (weapon.Transform.Parent != null || weapon.currentAmmo + weapon.totalAmmo <= 0)
                continue;
            if (Vector3.DistanceSquared(weapon.Transform.Position, at) <= WeaponReach * WeaponReach)
                return false;
        }
        return true;
    }

    private void Lay(PlayerController player)
    {
        _dryFor = 0f;
        var at = player.Transform.Position;
        var away = AwayFromEnemies(at);
        var distance = Shop.Rules.CrateDistance;
        var navMesh = NavMesh.Of(World);
        var place = at;
        // The way away from the nearest enemy first, then round to either side, until walkable ground takes it.
        for (var i = 0; i < 8; i++)
        {
            var angle = (i + 1) / 2 * 45f * (i % 2 == 0 ? 1f : -1f) * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(angle);
            var dir = new Vector3(away.X * c + away.Z * s, 0f, -away.X * s + away.Z * c);
            if (navMesh.Data == null)
            {
                place = at + dir * distance;
                break;
            }
            if (navMesh.SamplePosition(at + dir * distance, out var hit, 1.5f))
            {
                place = hit.Position;
                break;
            }
        }
        var copy = World.Instantiate(CrateTemplate!, place, Quaternion.Identity);
        _laid = copy.GetComponent<AmmoCrate>();
        if (_laid != null)
            _laid.Shop = Shop;
        Shop.Purse.Crates = Saturating.Add(Shop.Purse.Crates, 1);
    }

    private Vector3 AwayFromEnemies(Vector3 at)
    {
        var nearest = float.MaxValue;
        var away = new Vector3(-at.X, 0f, -at.Z); // inland, when no enemy is about
        _enemies.Clear();
        World.FindObjectsWithTag("Enemy", _enemies);
        foreach (var enemy in _enemies)
        {
            var offset = at - enemy.Transform.Position;
            offset.Y = 0f;
            var d = offset.LengthSquared();
            if (d < nearest && d > 1e-4f)
            {
                nearest = d;
                away = offset;
            }
        }
        return away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
    }
}

/// <summary>An ammunition crate lying on the ground: the player walking onto it fills every carried weapon's reserve, and it goes.</summary>
public sealed class AmmoCrate : Behaviour
{
    /// <summary>The shop whose rules say what the crate holds.</summary>
    public Shop? Shop;

    /// <summary>How near the player must come, in metres, over the ground.</summary>
    public float Reach = 1.3f;

    protected override void Update()
    {
        if (Shop == null)
            return;
        var player = Shop.Player;
        var offset = player.Transform.Position - Transform.Position;
        if (new Vector2(offset.X, offset.Z).LengthSquared() > Reach * Reach || MathF.Abs(offset.Y) > 2f)
            return;
        Fill(player, WeaponType.PrimaryWeapon);
        Fill(player, WeaponType.SecondaryWeapon);
        Destroy(SceneObject);
    }

    private void Fill(PlayerController player, WeaponType type)
    {
        var weapon = Carried.Of(player, type);
        if (weapon == null)
            return;
        weapon.totalAmmo = (int)Math.Min(Shop!.ReserveCap(weapon), (long)weapon.totalAmmo + (long)weapon.data.MagSize * Shop.Rules.CrateMagazines);
        player.RefreshAmmoText(weapon);
    }
}
