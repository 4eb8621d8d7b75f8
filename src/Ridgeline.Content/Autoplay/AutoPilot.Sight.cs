using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Content.Autoplay;

public sealed partial class AutoPilot
{
    private readonly List<SceneObject> _found = [];
    private SceneObject? _nearest;
    private float _nearestDistance;
    private Vector3 _crowdCentre;
    private int _crowdCount;
    private int _strikers;

    // Enemies striking within this, metres, land their blows on the player: their reach and a little more.
    private const float StrikeWatchDistance = 2.5f;
    private SceneObject? _lyingWeapon;
    private float _lyingWeaponDistance;

    /// <summary>The enemies still standing (the nearest, and the crowd near the player) and the nearest weapon lying in the world that is worth taking.</summary>
    private void Look(World world, PlayerController controller, Vector3 feet)
    {
        _found.Clear();
        world.FindObjectsWithTag("Enemy", _found);
        _nearest = null;
        _nearestDistance = float.PositiveInfinity;
        _crowdCentre = Vector3.Zero;
        _crowdCount = 0;
        _strikers = 0;
        foreach (var enemy in _found)
        {
            var machine = enemy.GetComponent<BaseStateMachine>();
            if (machine == null || machine.IsDead || !enemy.ActiveInHierarchy)
                continue;
            var distance = Flat(enemy.Transform.Position - feet).Length();
            if (distance < _nearestDistance)
            {
                _nearestDistance = distance;
                _nearest = enemy;
            }
            if (distance < StrikeWatchDistance && IsStriking(machine))
                _strikers++;
            if (distance < DangerDistance + 3f)
            {
                _crowdCentre += enemy.Transform.Position;
                _crowdCount++;
            }
        }
        if (_crowdCount > 0)
            _crowdCentre /= _crowdCount;

        _found.Clear();
        world.FindObjectsWithTag("Weapon", _found);
        _lyingWeapon = null;
        _lyingWeaponDistance = float.PositiveInfinity;
        foreach (var item in _found)
        {
            // Only what lies in the world can be taken; carried weapons keep the tag on another layer.
            if (item.Layer != GameLayers.PickUpItem || !item.ActiveInHierarchy || item.GetComponent<Weapon>() == null)
                continue;
            if (!WantsWeapon(controller, controller.WeaponInHands, item) || item == _letBe! && _frame < _letBeUntil)
                continue;
            var distance = Flat(item.Transform.Position - feet).Length();
            if (distance < _lyingWeaponDistance)
            {
                _lyingWeaponDistance = distance;
                _lyingWeapon = item;
            }
        }
    }

    /// <summary>Whether nothing of the ground (terrain, rocks, trunks) stands between the eye and the point.</summary>
    private static bool InSight(World world, Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        var distance = to.Length();
        if (distance < 1e-3f)
            return true;
        return !Physics.Of(world).Raycast(eye, to / distance, out _, distance - 0.3f, 1 << GameLayers.Ground);
    }

    // An enemy swinging at arm's length is striking the player, whatever the health bar says (an
    // undying player's bar stays at its floor).
    private static bool IsStriking(BaseStateMachine machine)
    {
        if (machine.CurrentState is not State state)
            return false;
        foreach (var action in state.Action)
            if (action is AttackAction)
                return true;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
