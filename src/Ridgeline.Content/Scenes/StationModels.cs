using System.Numerics;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The stations' models, each a shape told apart at 20 m and a tall post with a coloured board of
/// its own: an ammunition crate stack (olive and yellow), a weapon locker (grey, the weapons on
/// show), an armour stand (a blue vest) and a workbench (orange).
/// </summary>
public static class StationModels
{
    /// <summary>Matte, lit at its corners like the world's other surfaces.</summary>
    public static readonly Material Matte = new("Station", Color.White);

    /// <summary>The boards' colours, one per station, as the prompt and the map would name them.</summary>
    public static readonly Color AmmoColour = new(0.95f, 0.78f, 0.12f);

    /// <inheritdoc cref="AmmoColour"/>
    public static readonly Color LockerColour = new(0.82f, 0.84f, 0.88f);

    /// <inheritdoc cref="AmmoColour"/>
    public static readonly Color ArmourColour = new(0.20f, 0.45f, 0.95f);

    /// <inheritdoc cref="AmmoColour"/>
    public static readonly Color BenchColour = new(0.95f, 0.45f, 0.10f);

    private static readonly Lazy<Mesh> AmmoMesh = new(() => Build("Ammunition Station", b =>
    {
        var olive = new Color(0.32f, 0.38f, 0.20f);
        Box(b, olive, new Vector3(-0.45f, 0.3f, 0f), new Vector3(0.85f, 0.6f, 0.6f));
        Box(b, olive, new Vector3(0.45f, 0.3f, 0f), new Vector3(0.85f, 0.6f, 0.6f));
        Box(b, olive, new Vector3(0f, 0.9f, 0f), new Vector3(0.85f, 0.6f, 0.6f));
        // Yellow bands round each crate: the ammunition's colour.
        Box(b, AmmoColour, new Vector3(-0.45f, 0.3f, 0f), new Vector3(0.87f, 0.1f, 0.62f));
        Box(b, AmmoColour, new Vector3(0.45f, 0.3f, 0f), new Vector3(0.87f, 0.1f, 0.62f));
        Box(b, AmmoColour, new Vector3(0f, 0.9f, 0f), new Vector3(0.87f, 0.1f, 0.62f));
        Post(b, new Vector3(1.1f, 0f, 0f), AmmoColour);
    }));

    private static readonly Lazy<Mesh> LockerMesh = new(() => Build("Weapon Locker", b =>
    {
        var steel = new Color(0.36f, 0.38f, 0.42f);
        Box(b, steel, new Vector3(0f, 1.05f, -0.3f), new Vector3(4.6f, 2.1f, 0.12f));
        Box(b, steel, new Vector3(0f, 2.15f, -0.1f), new Vector3(4.8f, 0.12f, 0.55f));
        Box(b, steel, new Vector3(0f, 0.05f, -0.1f), new Vector3(4.8f, 0.1f, 0.55f));
        for (var i = 0; i <= 4; i++)
            Box(b, steel, new Vector3(-2.3f + i * 1.15f, 1.05f, -0.1f), new Vector3(0.08f, 2.1f, 0.5f));
        Box(b, new Color(0.25f, 0.2f, 0.15f), new Vector3(0f, 0.95f, -0.1f), new Vector3(4.6f, 0.06f, 0.45f));
        Post(b, new Vector3(2.7f, 0f, 0f), LockerColour);
    }));

    private static readonly Lazy<Mesh> ArmourMesh = new(() => Build("Armour Stand", b =>
    {
        var wood = new Color(0.42f, 0.3f, 0.18f);
        Box(b, wood, new Vector3(0f, 0.05f, 0f), new Vector3(0.7f, 0.1f, 0.7f));
        Box(b, wood, new Vector3(0f, 0.7f, 0f), new Vector3(0.08f, 1.3f, 0.08f));
        // The vest on the stand: chest plate, shoulders, the plate's lighter middle.
        Box(b, ArmourColour, new Vector3(0f, 1.35f, 0f), new Vector3(0.6f, 0.7f, 0.32f));
        Box(b, ArmourColour, new Vector3(-0.22f, 1.75f, 0f), new Vector3(0.16f, 0.12f, 0.3f));
        Box(b, ArmourColour, new Vector3(0.22f, 1.75f, 0f), new Vector3(0.16f, 0.12f, 0.3f));
        Box(b, new Color(0.55f, 0.7f, 1f), new Vector3(0f, 1.4f, 0.17f), new Vector3(0.36f, 0.4f, 0.02f));
        Post(b, new Vector3(0.8f, 0f, 0f), ArmourColour);
    }));

    private static readonly Lazy<Mesh> BenchMesh = new(() => Build("Upgrade Bench", b =>
    {
        var wood = new Color(0.5f, 0.34f, 0.18f);
        Box(b, BenchColour, new Vector3(0f, 0.9f, 0f), new Vector3(3.6f, 0.1f, 0.9f));
        foreach (var x in (ReadOnlySpan<float>)[-1.7f, 1.7f])
            foreach (var z in (ReadOnlySpan<float>)[-0.38f, 0.38f])
                Box(b, wood, new Vector3(x, 0.42f, z), new Vector3(0.1f, 0.85f, 0.1f));
        // What each place on the bench works on: a grey vice (damage), a yellow magazine (magazine), a cyan gauge (reload).
        Box(b, new Color(0.3f, 0.3f, 0.32f), new Vector3(-1.2f, 1.1f, 0f), new Vector3(0.35f, 0.3f, 0.25f));
        Box(b, new Color(0.9f, 0.82f, 0.2f), new Vector3(0f, 1.08f, 0f), new Vector3(0.12f, 0.26f, 0.3f));
        Box(b, new Color(0.2f, 0.85f, 0.9f), new Vector3(1.2f, 1.1f, 0f), new Vector3(0.3f, 0.3f, 0.1f));
        Post(b, new Vector3(2.0f, 0f, 0f), BenchColour);
    }));

    private static readonly Lazy<Mesh> CrateMesh = new(() => Build("Ammunition Crate", b =>
    {
        Box(b, new Color(0.32f, 0.38f, 0.20f), new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.5f, 0.45f));
        Box(b, AmmoColour, new Vector3(0f, 0.25f, 0f), new Vector3(0.72f, 0.1f, 0.47f));
        // A short yellow flag on a whip, so the crate is found across the field.
        Box(b, new Color(0.25f, 0.25f, 0.27f), new Vector3(0.3f, 0.9f, 0f), new Vector3(0.03f, 1.3f, 0.03f));
        Box(b, AmmoColour, new Vector3(0.5f, 1.4f, 0f), new Vector3(0.4f, 0.25f, 0.02f));
    }));

    /// <summary>The ammunition crate that comes when a fight has run dry.</summary>
    public static Mesh Crate => CrateMesh.Value;

    /// <summary>The ammunition crates.</summary>
    public static Mesh Ammunition => AmmoMesh.Value;

    /// <summary>The weapon locker, four bays wide.</summary>
    public static Mesh Locker => LockerMesh.Value;

    /// <summary>The armour stand.</summary>
    public static Mesh Armour => ArmourMesh.Value;

    /// <summary>The upgrade bench, three places wide.</summary>
    public static Mesh Bench => BenchMesh.Value;

    /// <summary>A renderer of a model on its own object under <paramref name="parent"/>.</summary>
    public static SceneObject Place(World world, Transform parent, string name, Mesh mesh, Vector3 localPosition)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Matte;
        return o;
    }

    /// <summary>A weapon's model on show in a locker bay, upright, as one sees it in a shop.</summary>
    public static void ShowWeapon(World world, Transform parent, string kind, Vector3 localPosition)
    {
        var model = WeaponModel.Named(kind);
        if (model == null)
            return;
        var o = world.CreateObject(kind + " On Show", parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = Transform.FromEuler(new Vector3(-90f, 0f, 0f));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = WeaponMeshes.BodyOf(model);
        r.Material = WeaponMeshes.Body;
    }

    // A post 3 m tall with a board at its top, the station's colour: what a player sees first across the field.
    private static void Post(MeshBuilder b, Vector3 foot, Color colour)
    {
        Box(b, new Color(0.25f, 0.25f, 0.27f), foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 3f, 0.1f));
        Box(b, colour, foot + new Vector3(0f, 3.1f, 0f), new Vector3(0.9f, 0.6f, 0.08f));
        Box(b, colour, foot + new Vector3(0f, 3.1f, 0f), new Vector3(0.08f, 0.6f, 0.9f));
    }

    private static void Box(MeshBuilder b, Color colour, Vector3 centre, Vector3 size)
    {
        b.Color = colour;
        b.AddBox(centre, size);
    }

    private static Mesh Build(string name, Action<MeshBuilder> shape)
    {
        var b = new MeshBuilder();
        shape(b);
        return b.Build(name);
    }
}
