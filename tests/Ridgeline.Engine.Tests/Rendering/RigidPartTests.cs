/*
 * Checks the pose matrix of box parts stretched between two bones of a RigidSkinnedRenderer.
 * AddFarSpan ties a unit box to a start bone and an end bone, and PoseMatrix places it from where
 * those bones are at the time of the call. The first test feeds corner and face points of the box
 * through the matrix to check ends, thickness and handedness; the second checks that instantiating
 * a template ties the span to the copy's bones.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Tests.Rendering;

public class RigidPartTests
{
    private static readonly Mesh Box = MeshBuilder.UnitBox();

    /// <summary>
    /// Each row gives a label for failure messages, the hand's offset from the shoulder in world
    /// space, and how far the box reaches past the hand.
    /// </summary>
    public static TheoryData<string, Vector3, float> Limbs => new()
    {
        { "hanging", new Vector3(0f, -0.6f, 0f), 0f },
        { "raised forward", new Vector3(0f, 0f, 0.6f), 0.1f },
        { "bent to the side", new Vector3(0.4f, -0.3f, 0.2f), 0.05f },
    };

    [Theory]
    [MemberData(nameof(Limbs))]
    public void A_span_runs_from_its_bone_to_the_other_and_keeps_its_cross_section(string pose, Vector3 handOffset, float extra)
    {
        var world = new World();
        var shoulder = world.CreateObject("Shoulder").Transform;
        shoulder.Position = new Vector3(1f, 1.4f, 2f);
        // The turned shoulder makes its local axes differ from the world's, so a span that simply
        // followed the bone's rotation would miss the hand.
        shoulder.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        var hand = world.CreateObject("Hand", shoulder).Transform;
        // Sets the world position, so the offset is not rotated by the parent shoulder.
        hand.Position = shoulder.Position + handOffset;
        var body = world.CreateObject("Body").AddComponent<RigidSkinnedRenderer>();
        var part = body.AddFarSpan(shoulder, hand, Box, new Material("Arm", Color.White), Vector3.Zero, new Vector2(0.1f, 0.2f), extra);

        var m = part.PoseMatrix();

        // The unit box runs from -0.5 to 0.5 on each axis, so these are the centres of its end
        // faces.
        var bottom = Vector3.Transform(new Vector3(0f, -0.5f, 0f), m);
        var top = Vector3.Transform(new Vector3(0f, 0.5f, 0f), m);
        var length = handOffset.Length();
        Assert.True(Vector3.Distance(shoulder.Position, bottom) < 1e-4f, pose);
        // The extra length goes on beyond the hand only: for "raised forward" the top lies 0.6 +
        // 0.1 = 0.7 from the shoulder.
        Assert.True(Vector3.Distance(hand.Position + handOffset / length * extra, top) < 1e-4f, pose);
        // Measured from face to opposite face, so the lengths must equal the cross-section of 0.1
        // by 0.2, unscaled by the span's length; the zero dot products below show that the box
        // isn't sheared.
        var width = Vector3.Transform(new Vector3(0.5f, 0f, 0f), m) - Vector3.Transform(new Vector3(-0.5f, 0f, 0f), m);
        var depth = Vector3.Transform(new Vector3(0f, 0f, 0.5f), m) - Vector3.Transform(new Vector3(0f, 0f, -0.5f), m);
        Assert.Equal(0.1f, width.Length(), 4);
        Assert.Equal(0.2f, depth.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(width, handOffset), 4);
        Assert.Equal(0f, Vector3.Dot(depth, handOffset), 4);
        // Not mirrored: the box's faces keep their winding.
        Assert.True(m.GetDeterminant() > 0f, pose);
    }

    [Fact]
    public void Copies_of_a_figure_stretch_their_far_pieces_between_their_own_bones()
    {
        var world = new World();
        var template = world.CreateTemplate("Figure");
        var upper = world.CreateObject("Upper", template.Transform).Transform;
        var lower = world.CreateObject("Lower", upper).Transform;
        lower.LocalPosition = new Vector3(0f, -0.5f, 0f);
        template.AddComponent<RigidSkinnedRenderer>().AddFarSpan(upper, lower, Box, new Material("Leg", Color.White), Vector3.Zero, new Vector2(0.1f, 0.1f));

        var copy = world.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);

        var part = copy.GetComponent<RigidSkinnedRenderer>()!.FarParts[0];
        Assert.True(part.Bone == copy.Transform.Find("Upper"));
        Assert.True(part.SpanTo == copy.Transform.Find("Upper")!.Find("Lower"));
        // Both bones of the copy sit at x = 5, so the box's centre, which is the matrix's
        // translation, must too.
        Assert.Equal(5f, part.PoseMatrix().Translation.X, 4);
    }
}
