using System.Numerics;
using Halcyra;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Tests.Player;

namespace Ridgeline.Game.Tests.Carry;

/// <summary>
/// The level's player on a flat floor, facing +Z, with weapons laid on the floor as the level lays
/// them: a test lays what it needs and hands weapons over through the controller's own steps.
/// </summary>
public sealed class CarryScene : IDisposable
{
    /// <summary>One physics step per frame exactly, so a test sees each trigger report.</summary>
    public const float PhysicsDt = 0.02f;

    public CarryScene()
    {
        Scene = new PlayerScene();
        Scene.Step(2);
    }

    public PlayerScene Scene { get; }

    public World World => Scene.World;

    public PlayerController C => Scene.Controller;

    public PlayerWeaponSettings Mounts => C.PlayerWeaponSettings;

    /// <summary>A weapon of a kind lying at a place (far off the player by default), with its counts.</summary>
    public Weapon Lay(string kind, Vector3? at = null, int current = -1, int reserve = 30)
    {
        var w = WeaponTemplates.Lay(World, kind, at ?? new Vector3(40f, 0.05f, 40f), Quaternion.Identity, reserve);
        if (current >= 0)
            w.currentAmmo = current;
        return w;
    }

    /// <summary>Takes a weapon of a kind as the pick-up event does, with the weapon the touched item.</summary>
    public Weapon Take(string kind, int current = -1, int reserve = 30) => Take(Lay(kind, null, current, reserve));

    public Weapon Take(Weapon w)
    {
        C.currentPickUpItem = w.SceneObject;
        C.OnItemEquip();
        return w;
    }

    public Weapon? In(Transform mount)
    {
        var t = CommonFunctions.GetActiveChildTransform(mount);
        return t != null ? t.GetComponent<Weapon>() : null;
    }

    public Weapon? Hand => In(Mounts.WeaponHolder);

    public Weapon? PrimaryStowed => In(Mounts.PrimaryWeaponSlots);

    public Weapon? SecondaryStowed => In(Mounts.SecondaryWeaponSlot);

    public void Step(int frames = 1) => Scene.Step(frames);

    public void StepPhysics(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
            World.Step(PhysicsDt);
    }

    /// <summary>Steps until the condition holds, at most the given frames; false when it never did.</summary>
    public bool StepUntil(Func<bool> done, int frames = 300)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done())
                return true;
            Step();
        }
        return done();
    }

    public void Dispose() => Scene.Dispose();
}
