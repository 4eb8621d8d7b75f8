using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Rendering;

namespace Halcyra;

/// <summary>A firearm: lying in the world, stowed on the body or in the hands.</summary>
public class Weapon : Behaviour, IItemName, IItemImage
{
    /// <summary>The weapon's tuning.</summary>
    [Header("Weawpon Data")]
    public WeaponData data = null!;

    /// <summary>The graph the character runs while this weapon is in hand; may be absent.</summary>
    public AnimationGraph? animator;

    /// <summary>Grip point for the left hand.</summary>
    public Transform? leftHandRef;

    /// <summary>Muzzle; origin of the shot ray.</summary>
    public Transform firePoint = null!;

    /// <summary>Played on every shot.</summary>
    public ParticleEffect muzzelFlash = null!;

    /// <summary>The magazine object, a child of the weapon; may be absent.</summary>
    public Transform? mag;

    /// <summary>
    /// The template a spent magazine falls as: the magazine alone, with its body and convex collider
    /// already on it, so every reload's copy comes from a pool. Absent: the magazine object itself is
    /// copied and given its body then.
    /// </summary>
    public SceneObject? spentMag;

    /// <summary>Left-hand target during a reload.</summary>
    public Transform? magRef;

    /// <summary>Ejection port: pose of each spent case.</summary>
    public Transform spawnCaseTransform = null!;

    /// <summary>Cartridges in reserve.</summary>
    public int totalAmmo;

    /// <summary>Cartridges in the magazine.</summary>
    [HideInInspector] public int currentAmmo;

    /// <summary>Earliest game time of the next shot, seconds.</summary>
    [HideInInspector] public float nextFire;

    /// <inheritdoc />
    public string? GetItemName() => data.WeaponName;

    /// <inheritdoc />
    public Sprite? GetItemImage() => data.WeaponImage;

    /// <summary>Ejects one spent case from the ejection port.</summary>
    public void OnCaseOut()
    {
        var port = spawnCaseTransform;
        var copy = World.Instantiate(data.BulletCase!, port.Position, port.Rotation);
        var body = copy.GetComponent<RigidBody>()!;
        var random = World.Random;
        body.Velocity = port.Right * data.BulletEjectingSpeed;
        var tx = random.Range(-0.5f, 0.5f);
        var ty = random.Range(0.2f, 0.3f);
        var tz = random.Range(-0.5f, 0.5f);
        body.AddTorque(new Vector3(tx, ty, tz), ForceMode.Force);
        body.AddForce(new Vector3(0f, random.Range(2f, 4f), 0f), ForceMode.Impulse);
        World.Destroy(copy, 10f);
    }
}
