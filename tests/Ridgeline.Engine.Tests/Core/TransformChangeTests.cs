using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

/// <summary>
/// A change reaches a deep child's cached pose, its version and its listener, whichever ancestor
/// made it, whether the ones between were read since or left stale, and across reparenting and
/// pooled lives.
/// </summary>
public class TransformChangeTests
{
    private sealed class Ear : ITransformListener
    {
        public int Heard;

        public void TransformChanged() => Heard++;
    }

    private static readonly Vector3[] Offsets = [new(5, 0, 0), new(0, 1, 0), new(0, 0.5f, 0.25f), new(0.2f, 0, 0)];

    /// <summary>A chain root, a, b, leaf, each turned a quarter about y and offset from its parent.</summary>
    private static Transform[] Chain(World world, string prefix)
    {
        var chain = new Transform[Offsets.Length];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = world.CreateObject(prefix + i, i == 0 ? null : chain[i - 1]).Transform;
            chain[i].LocalPosition = Offsets[i];
            chain[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        }
        return chain;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public enum Between
    {
        ReadEachTime,
        LeftStale,
    }

    [Theory]
    [InlineData(0, Between.ReadEachTime)]
    [InlineData(0, Between.LeftStale)]
    [InlineData(1, Between.ReadEachTime)]
    [InlineData(1, Between.LeftStale)]
    [InlineData(2, Between.LeftStale)]
    [InlineData(3, Between.LeftStale)]
    public void A_deep_child_sees_every_change_above_it_in_its_pose_version_and_listener(int mover, Between between)
    {
        using var t = new TestWorld();
        var chain = Chain(t.World, "c");
        var leaf = chain[^1];
        var ear = new Ear();
        leaf.ChangeListener = ear;
        _ = leaf.Position;
        var version = leaf.Version;

        for (var move = 1; move <= 3; move++)
        {
            chain[mover].LocalPosition += new Vector3(0, 0, move);
            chain[mover].LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
            if (between == Between.ReadEachTime)
                _ = leaf.WorldMatrix;
        }

        // Two notices per move (position, then rotation), none missed while the chain was stale.
        Assert.Equal(version + 6, leaf.Version);
        Assert.Equal(6, ear.Heard);
        // The cached pose is the one a chain built afresh at the same local poses has.
        var fresh = Chain(t.World, "f");
        for (var i = 0; i < chain.Length; i++)
        {
            fresh[i].LocalPosition = chain[i].LocalPosition;
            fresh[i].LocalRotation = chain[i].LocalRotation;
        }
        Near(fresh[^1].Position, leaf.Position);
        Near(fresh[^1].Forward, leaf.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moved_subtree_follows_and_is_heard_from_its_new_parent_only_and_its_version_moves_on(bool worldPositionStays)
    {
        using var t = new TestWorld();
        var oldParent = Chain(t.World, "o");
        for (var i = 0; i < 20; i++)
            oldParent[0].LocalPosition += Vector3.UnitX; // the old chain's versions run well ahead of the new one's
        var newParent = t.World.CreateObject("New").Transform;
        newParent.LocalPosition = new Vector3(0, 0, -7);
        var subtree = t.World.CreateObject("Sub", oldParent[2]).Transform;
        var leaf = t.World.CreateObject("Leaf", subtree).Transform;
        leaf.LocalPosition = new Vector3(1, 0, 0);
        var ear = new Ear();
        leaf.ChangeListener = ear;
        var before = leaf.Version;
        var worldBefore = leaf.Position;

        subtree.SetParent(newParent, worldPositionStays);

        Assert.True(leaf.Version > before, $"{leaf.Version} after {before}");
        Assert.True(ear.Heard > 0);
        if (worldPositionStays)
            Near(worldBefore, leaf.Position);
        else
            Near(new Vector3(1, 0, -7), leaf.Position);

        var heard = ear.Heard;
        var version = leaf.Version;
        var position = leaf.Position;
        oldParent[0].LocalPosition += Vector3.UnitY;
        oldParent[2].LocalPosition += Vector3.UnitY;
        Assert.Equal(heard, ear.Heard);
        Assert.Equal(version, leaf.Version);
        Near(position, leaf.Position);

        newParent.LocalPosition += Vector3.UnitY;
        Assert.Equal(heard + 1, ear.Heard);
        Assert.Equal(version + 1, leaf.Version);
        Near(position + Vector3.UnitY, leaf.Position);

        // Taken off, a listener hears nothing more; one set afresh hears the next change.
        leaf.ChangeListener = null;
        newParent.LocalPosition += Vector3.UnitY;
        Assert.Equal(heard + 1, ear.Heard);
        var second = new Ear();
        subtree.ChangeListener = second;
        leaf.ChangeListener = ear;
        newParent.LocalPosition += Vector3.UnitY;
        Assert.Equal((heard + 2, 1), (ear.Heard, second.Heard));
    }

    [Fact]
    public void A_branch_moved_into_another_tree_is_placed_by_it_whatever_that_tree_has_changed_before()
    {
        // Each tree counts its own changes; however many the new tree has seen, none of the moved
        // branch's cached poses may pass for up to date there.
        for (var earlier = 0; earlier < 12; earlier++)
        {
            using var t = new TestWorld();
            var from = Chain(t.World, "a");
            var leaf = from[^1];
            _ = leaf.Position;
            var to = t.World.CreateObject("B").Transform;
            for (var i = 0; i < earlier; i++)
                to.LocalPosition = new Vector3(0, 0, -i);
            to.LocalPosition = new Vector3(0, 50, 0);

            from[2].SetParent(to, worldPositionStays: false);

            var fresh = Chain(t.World, "f");
            fresh[1].SetParent(null);
            fresh[2].SetParent(null, worldPositionStays: false);
            fresh[2].LocalPosition += new Vector3(0, 50, 0);
            Near(fresh[^1].Position, leaf.Position);
        }
    }

    [Fact]
    public void A_pooled_copy_s_child_moves_on_from_its_last_life_s_version_and_pose()
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = world.CreateTemplate("Walker");
        var hip = world.CreateObject("Hip", template.Transform).Transform;
        hip.LocalPosition = new Vector3(0, 1, 0);
        world.CreateObject("Knee", hip).Transform.LocalPosition = new Vector3(0, -0.5f, 0);

        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var knee = first.Transform.Find("Hip/Knee")!;
        for (var i = 0; i < 100; i++)
            first.Transform.Position += Vector3.UnitZ;
        var seen = knee.Version;
        Near(new Vector3(0, 0.5f, 100), knee.Position);
        world.Destroy(first);
        t.Step(2);

        var again = world.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(knee.Version > seen, $"{knee.Version} after {seen}: a version seen in the last life could be met again");
        Near(new Vector3(3, 0.5f, 0), knee.Position);
    }
}
