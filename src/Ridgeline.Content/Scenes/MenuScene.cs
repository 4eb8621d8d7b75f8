using Ridgeline.Engine.Scenes;

namespace Ridgeline.Content.Scenes;

/// <summary>The main menu's look: a slow camera over the world behind the menu's buttons.</summary>
public static class MenuScene
{
    /// <summary>Creates the menu's backdrop in the scene being built.</summary>
    public static void Build(SceneBuildContext context) { }
}
