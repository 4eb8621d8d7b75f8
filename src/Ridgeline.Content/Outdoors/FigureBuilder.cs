using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Outdoors;

/// <summary>The colours of a figure's body and clothes, and its build: height and breadth relative to the player's.</summary>
public sealed record FigureLook(Color Skin, Color Shirt, Color Trousers, Color Boots, float Height = 1f, float Bulk = 1f)
{
    /// <summary>The player's look.</summary>
    public static readonly FigureLook Player = new(new Color(0.85f, 0.66f, 0.52f), new Color(0.22f, 0.36f, 0.55f), new Color(0.24f, 0.27f, 0.22f), new Color(0.18f, 0.14f, 0.11f));

    /// <summary>An enemy's look: taller and broader than the player, in red.</summary>
    public static readonly FigureLook Enemy = new(new Color(0.62f, 0.72f, 0.55f), new Color(0.55f, 0.16f, 0.13f), new Color(0.20f, 0.18f, 0.17f), new Color(0.10f, 0.09f, 0.08f), 1.06f, 1.18f);
}

/// <summary>The player's carrying points on the rig.</summary>
public sealed record FigureMounts(Transform WeaponHolder, Transform PrimaryWeaponSlots, Transform SecondaryWeaponSlot, Transform MagHolder);

/// <summary>
/// Builds low-poly humanoids: a bone hierarchy in the humanoid layout (hips, spine, chest, neck,
/// head, arms, hands, legs, feet), 15 rigid pieces on a <see cref="RigidSkinnedRenderer"/> and an
/// <see cref="Animator"/> bound to the bones. The origin is between the feet, +Z forward; in the
/// rest pose the arms hang straight down. Meshes and materials are shared, so any number of
/// figures draws in a handful of instanced calls.
/// </summary>
public static class FigureBuilder
{
    /// <summary>Bone names, parents before children; each is a <see cref="HumanBone"/> name.</summary>
    public static readonly string[] BoneNames =
    [
        "Hips", "Spine", "Chest", "Neck", "Head",
        "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    ];

    /// <summary>Pieces on every figure.</summary>
    public const int PartCount = 15;

    private static readonly Lazy<Mesh> Box = new(() => MeshBuilder.UnitBox("Figure Box"));
    private static readonly Lazy<Mesh> Head = new(() => MeshBuilder.UnitSphere("Figure Head", 0));
    private static readonly Dictionary<FigureLook, Material[]> Materials = [];

    /// <summary>Height of the top of the head above the feet in the rest pose, for a figure of <paramref name="height"/>.</summary>
    public static float HeadTop(float height) => HeadBoneHeight * height + HeadCentreAboveBone + HeadSize.Y * 0.5f;

    // Hips, spine, chest, neck and head bones stacked, each scaled with the figure's height; the head's
    // piece itself keeps its size on every build.
    private const float HeadBoneHeight = 0.95f + 0.12f + 0.2f + 0.22f + 0.06f;
    private const float HeadCentreAboveBone = 0.12f;
    private static readonly Vector3 HeadSize = new(0.24f, 0.28f, 0.26f);

    /// <summary>Makes a figure in the active scene (or, with <paramref name="template"/>, a template to copy).</summary>
    public static SceneObject Create(World world, string name, FigureLook look, Vector3 position, Quaternion rotation, bool template = false)
    {
        var root = template ? world.CreateTemplate(name) : world.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        Attach(world, root, look);
        return root;
    }

    /// <summary>Gives an existing object a figure's bones, body and animator (without a graph); returns the renderer.</summary>
    public static RigidSkinnedRenderer Attach(World world, SceneObject root, FigureLook look)
    {
        var m = MaterialsFor(look);
        Material skin = m[0], shirt = m[1], trousers = m[2], boots = m[3];
        var box = Box.Value;
        float h = look.Height, w = look.Bulk;
        var animator = root.AddComponent<Animator>();

        Transform Bone(HumanBone bone, Transform parent, float x, float y, float z)
        {
            var o = world.CreateObject(HumanBones.NameOf(bone), parent);
            o.Transform.LocalPosition = new Vector3(x * w, y * h, z);
            animator.SetBoneTransform(bone, o.Transform);
            return o.Transform;
        }
        Vector3 Size(float x, float y, float z) => new(x * w, y * h, z * w);
        Vector3 Offset(float x, float y, float z) => new(x * w, y * h, z);

        var hips = Bone(HumanBone.Hips, root.Transform, 0f, 0.95f, 0f);
        var spine = Bone(HumanBone.Spine, hips, 0f, 0.12f, 0f);
        var chest = Bone(HumanBone.Chest, spine, 0f, 0.2f, 0f);
        var neck = Bone(HumanBone.Neck, chest, 0f, 0.22f, 0f);
        var head = Bone(HumanBone.Head, neck, 0f, 0.06f, 0f);
        var body = root.AddComponent<RigidSkinnedRenderer>();
        body.AddPart(hips, box, trousers, Offset(0f, 0f, 0f), Size(0.34f, 0.2f, 0.2f));
        body.AddPart(chest, box, shirt, Offset(0f, 0.03f, 0f), Size(0.4f, 0.46f, 0.22f));
        body.AddPart(head, Head.Value, skin, new Vector3(0f, HeadCentreAboveBone, 0.01f), HeadSize);
        for (var side = -1; side <= 1; side += 2)
        {
            var left = side < 0;
            var upperArm = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, chest, side * 0.25f, 0.18f, 0f);
            var lowerArm = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, 0f, -0.3f, 0f);
            var hand = Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, 0f, -0.27f, 0f);
            body.AddPart(upperArm, box, shirt, Offset(0f, -0.15f, 0f), Size(0.11f, 0.32f, 0.12f));
            body.AddPart(lowerArm, box, skin, Offset(0f, -0.13f, 0f), Size(0.09f, 0.28f, 0.09f));
            body.AddPart(hand, box, skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.1f, 0.06f));
            var upperLeg = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, side * 0.1f, -0.05f, 0f);
            var lowerLeg = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, 0f, -0.42f, 0f);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, 0f, -0.42f, 0f);
            body.AddPart(upperLeg, box, trousers, Offset(0f, -0.21f, 0f), Size(0.15f, 0.44f, 0.16f));
            body.AddPart(lowerLeg, box, trousers, Offset(0f, -0.2f, 0f), Size(0.12f, 0.42f, 0.13f));
            body.AddPart(foot, box, boots, new Vector3(0f, -0.03f, 0.05f), new Vector3(0.12f, 0.08f, 0.26f));
        }
        FigureLod.AddFarBody(body, root.Transform, skin, shirt, trousers, h, w);
        return body;
    }

    /// <summary>Names of the carrying points, as the player's weapon settings address them.</summary>
    public const string WeaponHolderName = "WeaponHolder";

    /// <summary>The stow mount of primary weapons, across the back.</summary>
    public const string PrimarySlotName = "PrimaryWeaponSlots";

    /// <summary>The stow mount of secondary weapons, on the right thigh.</summary>
    public const string SecondarySlotName = "SecondaryWeaponSlot";

    /// <summary>The magazine's place in the left hand during a reload.</summary>
    public const string MagHolderName = "MagHolder";

    /// <summary>
    /// Adds the carrying points to a figure: the weapon in the right hand (its +Z along the
    /// pointing fingers, +Y over the back of the hand), primary weapons across the back, a
    /// secondary on the right thigh, and the magazine in the left hand.
    /// </summary>
    public static FigureMounts AddMounts(World world, Animator figure)
    {
        Transform Mount(string name, HumanBone bone, Vector3 position, Vector3 euler)
        {
            var parent = figure.GetBoneTransform(bone) ?? throw new InvalidOperationException($"The figure has no {bone} bone for its {name} mount.");
            var o = world.CreateObject(name, parent);
            o.Transform.LocalPosition = position;
            o.Transform.LocalRotation = Transform.FromEuler(euler);
            return o.Transform;
        }
        // The primary slants up to the left shoulder, away from the view over the right one.
        return new FigureMounts(
            Mount(WeaponHolderName, HumanBone.RightHand, new Vector3(0f, -0.07f, 0.02f), new Vector3(90f, 0f, 0f)),
            Mount(PrimarySlotName, HumanBone.Chest, new Vector3(0f, 0.12f, -0.16f), new Vector3(0f, 0f, -45f)),
            Mount(SecondarySlotName, HumanBone.RightUpperLeg, new Vector3(0.1f, -0.12f, 0f), new Vector3(90f, 0f, 0f)),
            Mount(MagHolderName, HumanBone.LeftHand, new Vector3(0f, -0.08f, 0.03f), new Vector3(90f, 0f, 0f)));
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
