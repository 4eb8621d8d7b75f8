using Ridgeline.Engine.Scenes;

namespace Ridgeline.Content.Scenes;

/// <summary>The level's gameplay objects: spawner, spawn point, score label, player, enemy template.</summary>
public static class LevelScene
{
    /// <summary>Creates the level's gameplay objects.</summary>
    public static void Build(SceneBuildContext context) { }
}
