using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Layering;

public class LayeringTests
{
    // Lowest first: an area may use only the areas before it. Ground is below every area that
    // needs the terrain's shape; Rendering is data only and below the physics that reads its meshes.
    private static readonly AreaLayers Engine = new("Ridgeline.Engine",
        "Core", "Ground", "Storage", "Devices", "Inputs", "Audio", "Rendering", "Dynamics",
        "Navigation", "Cameras", "Animation", "UI");

    [Fact]
    public void Every_engine_area_has_its_place_in_the_order()
    {
        Assert.Empty(Engine.Unplaced(typeof(World).Assembly));
    }

    [Fact]
    public void No_engine_area_uses_one_above_it()
    {
        var upward = Engine.UpwardReferences(typeof(World).Assembly);
        Assert.True(upward.Count == 0, "Upward references:\n" + string.Join("\n", upward.Select(u => u.ToString()).Distinct().Order()));
    }

    // The check itself, on areas of this test assembly: a use hidden in a method body is as upward
    // as one in a signature, and a use downward or within an area is fine.
    private static readonly AreaLayers Fixture = new("Ridgeline.Engine.Tests.Layering.Fixture", "Low", "High");

    [Theory]
    [InlineData(typeof(Fixture.Low.CallsUpInBody), typeof(Fixture.High.Top))]
    [InlineData(typeof(Fixture.Low.HoldsUpInField), typeof(Fixture.High.Top))]
    [InlineData(typeof(Fixture.Low.TakesUpInSignature), typeof(Fixture.High.Top))]
    [InlineData(typeof(Fixture.Low.ListsUpAsTypeArgument), typeof(Fixture.High.Top))]
    public void An_upward_use_is_found_wherever_it_is_written(Type user, Type used)
    {
        var upward = Fixture.UpwardReferences(typeof(LayeringTests).Assembly);
        Assert.Contains(upward, u => u.User == user && u.Used == used && u.From == "Low" && u.To == "High");
    }

    [Fact]
    public void Uses_downward_or_within_an_area_are_not_reported()
    {
        var upward = Fixture.UpwardReferences(typeof(LayeringTests).Assembly);
        Assert.DoesNotContain(upward, u => u.User == typeof(Fixture.High.Top) || u.User == typeof(Fixture.Low.Base));
    }
}
