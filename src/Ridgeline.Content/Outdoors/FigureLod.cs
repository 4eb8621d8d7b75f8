using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Outdoors;

/// <summary>
/// The far form of a figure: six boxes (torso, head, two arms, two legs), each limb one box stretched
/// along its bones, so it still swings with the walk. Far away this reads as the same figure and costs
/// a third of the triangles, which is what lets a large wave draw at full frame rate.
/// </summary>
public static class FigureLod
{
    private static readonly Lazy<Mesh> Box = new(() => MeshBuilder.UnitBox("Figure Far Box"));

    /// <summary>Adds the far pieces to a figure's body; the bones are found by their names under <paramref name="root"/>.</summary>
    public static void AddFarBody(RigidSkinnedRenderer body, Transform root, Material skin, Material shirt, Material trousers, float height = 1f, float bulk = 1f)
    {
        var box = Box.Value;
        var hips = Bone(root, "Hips");
        var head = Bone(root, "Head");
        if (hips == null || head == null)
            return;
        body.AddFarSpan(hips, head, box, shirt, new Vector3(0f, -0.1f * height, 0f), new Vector2(0.38f, 0.22f) * bulk);
        body.AddFarPart(head, box, skin, new Vector3(0f, 0.12f * height, 0.01f), new Vector3(0.22f * bulk, 0.26f * height, 0.24f * bulk));
        foreach (var prefix in (ReadOnlySpan<string>)["Left", "Right"])
        {
            var upperArm = Bone(root, prefix + "UpperArm");
            var hand = Bone(root, prefix + "Hand");
            if (upperArm != null && hand != null)
                body.AddFarSpan(upperArm, hand, box, shirt, Vector3.Zero, new Vector2(0.1f, 0.11f) * bulk, 0.1f * height);
            var upperLeg = Bone(root, prefix + "UpperLeg");
            var foot = Bone(root, prefix + "Foot");
            if (upperLeg != null && foot != null)
                body.AddFarSpan(upperLeg, foot, box, trousers, Vector3.Zero, new Vector2(0.14f, 0.15f) * bulk, 0.06f * height);
        }
    }

    private static Transform? Bone(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name)
                return child;
            var found = Bone(child, name);
            if (found != null)
                return found;
        }
        return null;
    }
}
