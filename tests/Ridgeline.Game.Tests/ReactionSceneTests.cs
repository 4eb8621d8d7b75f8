/*
 * Opens the reactions showcase in a fresh world, steps it 20 frames and reads the animator state
 * of two objects found by name.
 */
using Ridgeline.Content;
using Ridgeline.Engine.Animation;

namespace Ridgeline.Game.Tests;

/// <summary>The reactions showcase shows what it says: one walker in its flinch, one in its stagger.</summary>
public sealed class ReactionSceneTests
{
    [Fact]
    public void Frame_20_catches_the_flinch_and_the_stagger()
    {
        using var game = new GameWorld();
        Assert.True(GameScenes.AddShowcase(game.World, Ridgeline.Content.Scenes.ReactionScene.Name));
        game.Open(Ridgeline.Content.Scenes.ReactionScene.Name);
        game.Step(20);
        var flinch = game.World.Find("Flinch (head)")!.GetComponent<Animator>()!;
        var stagger = game.World.Find("Stagger")!.GetComponent<Animator>()!;
        // The flinch is read from the "Reactions" layer and only its state's first letters are
        // compared; the stagger is read from layer 0 and must match in full.
        Assert.StartsWith("Flinch", flinch.GetCurrentStateInfo(flinch.GetLayerIndex("Reactions")).Name, StringComparison.Ordinal);
        Assert.Equal("Stagger", stagger.GetCurrentStateInfo(0).Name);
    }
}
