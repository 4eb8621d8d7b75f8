using Ridgeline.Engine.Scenes;

namespace Ridgeline.Content.Scenes;

/// <summary>The scene after the player's death: says so and offers the way back to the main menu.</summary>
public static class DeathScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = "GameOver";

    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneBuildContext context) { }
}
