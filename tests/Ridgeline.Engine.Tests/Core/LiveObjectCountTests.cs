/*
 * Checks that the world's count of live objects follows copies, pooled copies and scene changes.
 * Counts are compared with a figure taken at the start, so objects already in the world do not
 * matter. Children count one by one, which is why a copy of the two-object template adds two.
 */
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class LiveObjectCountTests
{
    [Fact]
    public void Copies_count_with_their_children_while_they_live_and_templates_never_count()
    {
        using var t = new TestWorld();
        var before = t.World.LiveObjectCount;
        var template = t.World.CreateTemplate("Case");
        t.World.CreateObject("Part", template.Transform);
        Assert.Equal(before, t.World.LiveObjectCount);

        var now = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var later = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Two copies of a root and one part each make four.
        Assert.Equal(before + 4, t.World.LiveObjectCount);

        t.World.Destroy(now);
        t.World.Destroy(later, 1f);
        t.World.Destroy(now); // twice is still one object gone
        t.Step();
        // Only the first copy has gone; the second waits for its 1 s delay and still counts as
        // two.
        Assert.Equal(before + 2, t.World.LiveObjectCount);
        // 71 frames in all make about 1.18 s, past the delay.
        t.Step(70);
        Assert.Equal(before, t.World.LiveObjectCount);
    }

    [Fact]
    public void A_copy_that_comes_back_from_the_pool_counts_again_with_its_children()
    {
        using var t = new TestWorld();
        var before = t.World.LiveObjectCount;
        var template = t.World.CreateTemplate("Case");
        t.World.CreateObject("Part", template.Transform);
        for (var life = 0; life < 3; life++)
        {
            var copy = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            Assert.Equal(before + 2, t.World.LiveObjectCount);
            t.World.Destroy(copy);
            t.Step();
            Assert.Equal(before, t.World.LiveObjectCount);
        }
        // The first round builds the copy; the second and third take it from the pool, which makes
        // two reuses.
        Assert.Equal(2, t.World.CopiesReused);
    }

    [Fact]
    public void Closing_a_scene_takes_its_objects_off_the_count()
    {
        using var t = new TestWorld();
        t.World.Scenes.Add(new SceneDefinition("Other", _ => { }));
        var before = t.World.LiveObjectCount;
        for (var i = 0; i < 5; i++)
            t.World.CreateObject("Crate");
        Assert.Equal(before + 5, t.World.LiveObjectCount);
        // The new scene's builder makes nothing, so the count falls to zero and not just back to
        // the earlier figure.
        t.World.Scenes.OpenNow("Other");
        Assert.Equal(0, t.World.LiveObjectCount);
    }
}
