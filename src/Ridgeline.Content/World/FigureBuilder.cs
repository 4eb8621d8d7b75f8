using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.World;

/// <summary>The colours of a figure's body and clothes.</summary>
public sealed record FigureLook(Color Skin, Color Shirt, Color Trousers, Color Boots)
{
    /// <summary>The player's look.</summary>
    public static readonly FigureLook Player = new(new Color(0.85f, 0.66f, 0.52f), new Color(0.22f, 0.36f, 0.55f), new Color(0.24f, 0.27f, 0.22f), new Color(0.18f, 0.14f, 0.11f));

    /// <summary>An enemy's look.</summary>
    public static readonly FigureLook Enemy = new(new Color(0.62f, 0.72f, 0.55f), new Color(0.55f, 0.16f, 0.13f), new Color(0.20f, 0.18f, 0.17f), new Color(0.10f, 0.09f, 0.08f));
}

/// <summary>
/// Builds low-poly humanoids: a bone hierarchy (hips, spine, chest, head, arms, hands, legs, feet)
/// with 15 rigid pieces on a <see cref="RigidSkinnedRenderer"/>. The origin is between the feet,
/// +Z forward. Meshes and materials are shared, so any number of figures draws in a handful of
/// instanced calls.
/// </summary>
public static class FigureBuilder
{
    /// <summary>Bone names, parents before children.</summary>
    public static readonly string[] BoneNames =
    [
        "Hips", "Spine", "Chest", "Head",
        "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    ];

    /// <summary>Pieces on every figure.</summary>
    public const int PartCount = 15;

    private static readonly Lazy<Mesh> Box = new(() => MeshBuilder.UnitBox("Figure Box"));
    private static readonly Lazy<Mesh> Head = new(() => MeshBuilder.UnitSphere("Figure Head", 0));
    private static readonly Dictionary<FigureLook, Material[]> Materials = [];

    /// <summary>Makes a figure in the active scene (or, with <paramref name="template"/>, a template to copy).</summary>
    public static SceneObject Create(Ridgeline.Engine.Core.World world, string name, FigureLook look, Vector3 position, Quaternion rotation, bool template = false)
    {
        var root = template ? world.CreateTemplate(name) : world.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        Attach(world, root, look);
        return root;
    }

    /// <summary>Gives an existing object a figure's bones and body; returns the renderer.</summary>
    public static RigidSkinnedRenderer Attach(Ridgeline.Engine.Core.World world, SceneObject root, FigureLook look)
    {
        var m = MaterialsFor(look);
        Material skin = m[0], shirt = m[1], trousers = m[2], boots = m[3];
        var box = Box.Value;

        Transform Bone(string n, Transform parent, float x, float y, float z)
        {
            var o = world.CreateObject(n, parent);
            o.Transform.LocalPosition = new Vector3(x, y, z);
            return o.Transform;
        }

        var hips = Bone("Hips", root.Transform, 0f, 0.95f, 0f);
        var spine = Bone("Spine", hips, 0f, 0.12f, 0f);
        var chest = Bone("Chest", spine, 0f, 0.2f, 0f);
        var head = Bone("Head", chest, 0f, 0.28f, 0f);
        var body = root.AddComponent<RigidSkinnedRenderer>();
        body.AddPart(hips, box, trousers, new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.2f, 0.2f));
        body.AddPart(chest, box, shirt, new Vector3(0f, 0.03f, 0f), new Vector3(0.4f, 0.46f, 0.22f));
        body.AddPart(head, Head.Value, skin, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.24f, 0.28f, 0.26f));
        for (var side = -1; side <= 1; side += 2)
        {
            var prefix = side < 0 ? "Left" : "Right";
            var upperArm = Bone(prefix + "UpperArm", chest, side * 0.25f, 0.18f, 0f);
            var lowerArm = Bone(prefix + "LowerArm", upperArm, 0f, -0.3f, 0f);
            var hand = Bone(prefix + "Hand", lowerArm, 0f, -0.27f, 0f);
            body.AddPart(upperArm, box, shirt, new Vector3(0f, -0.15f, 0f), new Vector3(0.11f, 0.32f, 0.12f));
            body.AddPart(lowerArm, box, skin, new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.28f, 0.09f));
            body.AddPart(hand, box, skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.1f, 0.06f));
            var upperLeg = Bone(prefix + "UpperLeg", hips, side * 0.1f, -0.05f, 0f);
            var lowerLeg = Bone(prefix + "LowerLeg", upperLeg, 0f, -0.42f, 0f);
            var foot = Bone(prefix + "Foot", lowerLeg, 0f, -0.42f, 0f);
            body.AddPart(upperLeg, box, trousers, new Vector3(0f, -0.21f, 0f), new Vector3(0.15f, 0.44f, 0.16f));
            body.AddPart(lowerLeg, box, trousers, new Vector3(0f, -0.2f, 0f), new Vector3(0.12f, 0.42f, 0.13f));
            body.AddPart(foot, box, boots, new Vector3(0f, -0.03f, 0.05f), new Vector3(0.12f, 0.08f, 0.26f));
        }
        FigureLod.AddFarBody(body, root.Transform, skin, shirt, trousers);
        return body;
    }

    private static Material[] MaterialsFor(FigureLook look)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(look, out var m))
            {
                m = [new Material("Skin", look.Skin), new Material("Shirt", look.Shirt), new Material("Trousers", look.Trousers), new Material("Boots", look.Boots)];
                Materials.Add(look, m);
            }
            return m;
        }
    }
}
