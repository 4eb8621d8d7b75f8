using System.Numerics;
using Halcyra;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Weapons;

/// <summary>
/// The weapon templates, made once per world from the weapon data and the models: a body with
/// its receiver, barrel, stock and grip; the magazine as a child object; the muzzle with its
/// flash, the ejection port, the left hand's grip and magazine points; an audio source; the
/// pick-up trigger that the player walks into, and a solid box that a thrown copy lands on (off
/// while the weapon lies still or is carried).
/// </summary>
public static class WeaponTemplates
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Ridgeline.Engine.Core.World, Dictionary<string, SceneObject>> ByWorld = new();

    /// <summary>The template of a weapon kind by its data name ("Rifle", "BattleRifle", "Pistol", "MachinePistol").</summary>
    public static SceneObject Of(Ridgeline.Engine.Core.World world, string kind)
    {
        var made = ByWorld.GetOrCreateValue(world);
        if (made.TryGetValue(kind, out var template))
            return template;
        var data = WeaponAssets.For(world).Get<WeaponData>(kind);
        var model = WeaponModel.Named(kind) ?? throw new InvalidOperationException($"No weapon model is named \"{kind}\".");
        template = Build(world, data, model);
        made.Add(kind, template);
        return template;
    }

    /// <summary>
    /// Makes one copy of each template a shot or a reload leaves behind (the cases, the bullet hole,
    /// every weapon's spent magazine) for its pool, during the level's load: the first of each is
    /// what works out how copies of it are made and brought back, which would otherwise fall on the
    /// first shot of a fight. Later ones come from the pools as the first ones go.
    /// </summary>
    public static void PrewarmShots(Ridgeline.Engine.Core.World world)
    {
        foreach (var kind in Kinds)
        {
            var weapon = Of(world, kind).GetComponent<Weapon>()!;
            if (weapon.data.BulletCase != null)
                world.Prewarm(weapon.data.BulletCase, 1);
            if (weapon.spentMag != null)
                world.Prewarm(weapon.spentMag, 1);
        }
        world.Prewarm(ShotTemplates.BulletHole(world), 1);
    }

    private static readonly string[] Kinds = [WeaponAssets.Rifle, WeaponAssets.BattleRifle, WeaponAssets.Pistol, WeaponAssets.MachinePistol];

    /// <summary>
    /// Radius of the volume that shows a lying weapon's prompt when the player walks into it: wide
    /// enough that a player who presses E on entering, walking on at full speed, is still inside it
    /// when the pick-up motion reaches down for the weapon.
    /// </summary>
    public const float PickUpRadius = 1.3f;

    /// <summary>A copy of a weapon kind in a mount, at the data's pose for the hands, with its magazine and reserve filled.</summary>
    public static Weapon Place(Ridgeline.Engine.Core.World world, string kind, Transform mount, int layer, int reserve)
    {
        var template = Of(world, kind);
        var copy = world.Instantiate(template, mount.Position, mount.Rotation, mount);
        SetLayer(copy.Transform, layer);
        // A carried weapon's volumes would join the player's body.
        foreach (var c in Colliders(copy))
            c.Enabled = false;
        var weapon = copy.GetComponent<Weapon>()!;
        var pose = weapon.data.WeaponHolderTransform;
        copy.Transform.LocalPosition = pose.Position;
        copy.Transform.LocalRotation = Transform.FromEuler(pose.Rotation);
        weapon.currentAmmo = weapon.data.MagSize;
        weapon.totalAmmo = reserve;
        return weapon;
    }

    /// <summary>
    /// A copy of a weapon kind lying in the world as a pick-up item (on the layer "PickUpItem", its
    /// trigger on, no body: it stays where it was laid), with a full magazine and a reserve.
    /// </summary>
    public static Weapon Lay(Ridgeline.Engine.Core.World world, string kind, Vector3 position, Quaternion rotation, int reserve)
    {
        var copy = world.Instantiate(Of(world, kind), position, rotation);
        SetLayer(copy.Transform, GameLayers.PickUpItem);
        foreach (var c in Colliders(copy))
            c.Enabled = c.IsTrigger;
        var weapon = copy.GetComponent<Weapon>()!;
        weapon.currentAmmo = weapon.data.MagSize;
        weapon.totalAmmo = reserve;
        return weapon;
    }

    private static List<Collider> Colliders(SceneObject o)
    {
        var found = new List<Collider>(2);
        o.GetComponents(found);
        return found;
    }

    private static SceneObject Build(Ridgeline.Engine.Core.World world, WeaponData data, WeaponModel model)
    {
        var root = world.CreateTemplate(model.Name);
        root.Tag = "Weapon";
        var body = world.CreateObject("Body", root.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = WeaponMeshes.BodyOf(model);
        r.Material = WeaponMeshes.Body;

        // The magazine's renderer sits on the magazine object itself, so a dropped copy's convex
        // collider takes its shape from that mesh.
        var magazine = world.CreateObject("Magazine", root.Transform);
        magazine.Transform.LocalPosition = data.MagTransform.Position;
        magazine.Transform.LocalRotation = Transform.FromEuler(data.MagTransform.Rotation);
        var m = magazine.AddComponent<MeshRenderer>();
        m.Mesh = WeaponMeshes.MagazineOf(model);
        m.Material = WeaponMeshes.Body;

        // The flash shows at the muzzle, but shots start behind it, level with the bore over the
        // hand: at point blank the muzzle is already at (or in) the target, and a ray that starts
        // inside a collider never reports it.
        var muzzle = Point(world, root, "Muzzle", model.FirePoint, Quaternion.Identity);
        var fire = Point(world, root, "FirePoint", model.ShotOrigin, Quaternion.Identity);
        var flash = muzzle.SceneObject.AddComponent<ParticleEffect>();
        flash.Duration = 0.04f;
        flash.EmissionRate = 0f;
        flash.Burst = 7;
        flash.MaxParticles = 28;
        flash.Lifetime = 0.06f;
        flash.StartSpeed = 2.5f;
        flash.SpreadAngle = 28f;
        flash.StartSize = model.Body.Length > 4 ? 0.11f : 0.08f;
        flash.EndSize = 0.03f;
        flash.StartColor = new Color(1f, 0.92f, 0.55f, 1f);
        flash.EndColor = new Color(1f, 0.45f, 0.1f, 0f);

        // Cases leave to the right, a little up and back: the port's local +X.
        var port = Point(world, root, "EjectionPort", model.EjectionPort, Transform.FromEuler(new Vector3(0f, 25f, 30f)));
        var grip = Point(world, root, "LeftHandGrip", model.LeftHandGrip, Quaternion.Identity);
        // The left hand reaches for the magazine's seat on the weapon, not for the magazine, which
        // rides that hand once it is out.
        var magPoint = Point(world, root, "MagazineGrip", data.MagTransform.Position + new Vector3(0f, -model.MagazineSize.Y * 0.35f, 0f), Quaternion.Identity);

        var (centre, size) = Bounds(model);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = PickUpRadius;
        trigger.Center = centre;
        // Chunkier than the model, so a thrown weapon lands on the ground rather than slipping into it.
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = Vector3.Max(size, new Vector3(0.1f, 0.1f, 0.1f));
        solid.Center = centre;
        solid.Enabled = false;

        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        var weapon = root.AddComponent<Weapon>();
        weapon.data = data;
        weapon.firePoint = fire;
        weapon.muzzelFlash = flash;
        weapon.mag = magazine.Transform;
        weapon.magRef = magPoint;
        weapon.leftHandRef = grip;
        weapon.spawnCaseTransform = port;
        weapon.spentMag = SpentMagazine(world, model);
        return root;
    }

    /// <summary>
    /// What a reload drops: the weapon's magazine on its own, with the body and convex collider that
    /// let it fall, tumble and land. Named as the magazine is, since it is that magazine lying there.
    /// </summary>
    private static SceneObject SpentMagazine(Ridgeline.Engine.Core.World world, WeaponModel model)
    {
        var o = world.CreateTemplate("Magazine");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = WeaponMeshes.MagazineOf(model);
        r.Material = WeaponMeshes.Body;
        o.AddComponent<RigidBody>();
        o.AddComponent<MeshCollider>().Convex = true;
        return o;
    }

    private static (Vector3 Centre, Vector3 Size) Bounds(WeaponModel model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in model.Body)
        {
            min = Vector3.Min(min, p.Centre - p.Size / 2f);
            max = Vector3.Max(max, p.Centre + p.Size / 2f);
        }
        return ((min + max) / 2f, max - min);
    }

    private static Transform Point(Ridgeline.Engine.Core.World world, SceneObject parent, string name, Vector3 position, Quaternion rotation)
    {
        var o = world.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        return o.Transform;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
            SetLayer(t.GetChild(i), layer);
    }
}
