using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Weapons;

/// <summary>The templates of what shots leave behind, made once per world: spent cases and the bullet hole.</summary>
public static class ShotTemplates
{
    /// <summary>Name of the rifles' case template in the weapon data files.</summary>
    public const string RifleCase = "RifleCase";

    /// <summary>Name of the pistols' case template in the weapon data files.</summary>
    public const string PistolCase = "PistolCase";

    private sealed class Set
    {
        public readonly Dictionary<string, SceneObject> Cases = new(StringComparer.Ordinal);
        public SceneObject? Hole;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Ridgeline.Engine.Core.World, Set> ByWorld = new();

    /// <summary>A case template by its name in the data files, or null for a name no case has.</summary>
    public static SceneObject? Case(Ridgeline.Engine.Core.World world, string name)
    {
        var set = ByWorld.GetOrCreateValue(world);
        if (set.Cases.TryGetValue(name, out var made))
            return made;
        var scale = name switch
        {
            RifleCase => 1f,
            PistolCase => 0.7f,
            _ => 0f,
        };
        if (scale == 0f)
            return null;
        var o = world.CreateTemplate(name);
        // Cases never stop the aim ray or a shot: both would otherwise strike the brass in the air
        // in front of the player's own camera.
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.LocalScale = new System.Numerics.Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = WeaponMeshes.Case.Value;
        r.Material = WeaponMeshes.Brass;
        r.CastShadows = false;
        // A kilogram, however small the case looks: the ejection's upward impulse of 2 to 4 is then a
        // toss of 2 to 4 m/s rather than a shot into the sky.
        var body = o.AddComponent<RigidBody>();
        body.Mass = 1f;
        o.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(0.016f, 0.016f, 0.045f);
        set.Cases.Add(name, o);
        return o;
    }

    /// <summary>The bullet hole: a dark square, no collider, copied where a shot strikes scenery.</summary>
    public static SceneObject BulletHole(Ridgeline.Engine.Core.World world)
    {
        var set = ByWorld.GetOrCreateValue(world);
        if (set.Hole != null)
            return set.Hole;
        var o = world.CreateTemplate("BulletHole");
        o.Layer = Layers.IgnoreRaycast;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = WeaponMeshes.Hole.Value;
        r.Material = WeaponMeshes.HoleMaterial;
        r.CastShadows = false;
        set.Hole = o;
        return o;
    }
}
