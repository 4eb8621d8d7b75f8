/*
 * Checks how components, objects and layers are found, and which objects outlive a scene change.
 * The component lookups use a chain of three objects with marks on the outer two, so the middle
 * one shows each direction of search by itself. The world lookups use two objects of the same name
 * and tag, so switching one off shows which of them is picked.
 */
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public interface IMarker;

public class LookupTests
{
    /// <summary>
    /// Found through its interface as well as its class, which shows that lookups accept any type
    /// the component can be cast to.
    /// </summary>
    private sealed class Marked : Behaviour, IMarker;

    private sealed class Plain : Behaviour;

    [Fact]
    public void Component_lookups_search_self_children_and_ancestors()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("Root");
        var mid = t.World.CreateObject("Mid", root.Transform);
        var leaf = t.World.CreateObject("Leaf", mid.Transform);
        var rootMark = root.AddComponent<Marked>();
        var leafMark = leaf.AddComponent<Marked>();

        Assert.Same(leafMark, leaf.GetComponent<IMarker>());
        Assert.Same(rootMark, mid.GetComponentInParent<IMarker>());
        Assert.Same(leafMark, leaf.GetComponentInParent<IMarker>()); // itself first
        Assert.Same(rootMark, root.GetComponentInChildren<IMarker>());
        Assert.Same(leafMark, mid.GetComponentInChildren<Marked>());
        // GetComponent looks at the object itself only; the marks above and below it do not count.
        Assert.Null(mid.GetComponent<IMarker>());

        leaf.SetActive(false);
        // A search through children skips inactive objects unless told otherwise, though the
        // component still exists.
        Assert.Null(mid.GetComponentInChildren<Marked>());
        Assert.Same(leafMark, mid.GetComponentInChildren<Marked>(includeInactive: true));
    }

    [Fact]
    public void World_lookups_find_the_first_active_match_in_scene_order()
    {
        using var t = new TestWorld();
        var a = t.World.CreateObject("Twin");
        var b = t.World.CreateObject("Twin");
        a.Tag = "Enemy";
        b.Tag = "Enemy";
        var plain = b.AddComponent<Plain>();
        var marked = t.World.CreateObject("M").AddComponent<Marked>();

        Assert.Same(a, t.World.Find("Twin"));
        // With the first twin inactive, the lookups by name and by tag move on to the second, and
        // the tag search counts one match, not two.
        a.SetActive(false);
        Assert.Same(b, t.World.Find("Twin"));
        Assert.Same(b, t.World.FindWithTag("Enemy"));
        var tagged = new List<SceneObject>();
        Assert.Equal(1, t.World.FindObjectsWithTag("Enemy", tagged));
        Assert.Same(plain, t.World.FindFirstObjectByType<Plain>());
        Assert.Same(marked, t.World.FindFirstObjectByType<IMarker>());
        Assert.Null(t.World.Find("Nobody"));
    }

    [Fact]
    public void Layers_are_named_and_masks_built_from_names()
    {
        using var t = new TestWorld();
        t.World.Layers.Define(8, "PickUpItem");
        Assert.Equal(8, t.World.Layers.NameToLayer("PickUpItem"));
        Assert.Equal(-1, t.World.Layers.NameToLayer("Nope"));
        // Bit 8 for the defined layer and bit 0 for Default give 257. The unknown name must add
        // nothing: NameToLayer gives -1 for it, and in C# a shift by -1 would set bit 31.
        Assert.Equal((1 << 8) | 1, t.World.Layers.GetMask("PickUpItem", "Default", "Nope"));
        Assert.Equal("Ignore Raycast", t.World.Layers.LayerToName(Layers.IgnoreRaycast));
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_load()
    {
        using var t = new TestWorld();
        t.World.Scenes.Add(new Ridgeline.Engine.Core.SceneDefinition("Other", ctx => ctx.World.CreateObject("New")));
        var kept = t.World.CreateObject("Kept");
        t.World.KeepAcrossScenes(kept);
        var gone = t.World.CreateObject("Gone");
        t.World.Scenes.LoadScene("Other");
        // The requested scene is looked at after a frame. By then the unmarked object is gone, and
        // the kept one can be found beside the new scene's own object.
        t.Step();
        Assert.True(kept != null);
        Assert.True(gone == null);
        Assert.NotNull(t.World.Find("New"));
        Assert.Same(kept, t.World.Find("Kept"));
    }
}
