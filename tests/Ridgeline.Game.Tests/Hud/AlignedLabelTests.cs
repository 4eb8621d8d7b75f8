using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>
/// A label drawn centred (or right-aligned) is laid out about its rectangle's left edge, so one
/// given a width is drawn that far off its place: the roster's announcement began off the screen.
/// </summary>
public sealed class AlignedLabelTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Level")]
    public void Every_aligned_label_of_a_scene_is_placed_by_a_point(string scene)
    {
        using var game = new GameWorld().Open(scene);
        game.Step(2);
        var labels = new List<Label>();
        game.World.FindObjectsByType(labels, includeInactive: true);
        Assert.NotEmpty(labels);
        Assert.All(labels.Where(l => l.Alignment != 0f), l => Assert.True(l.Size.X == 0f, $"{l.SceneObject.Name} is {l.Size.X} wide"));
    }
}
