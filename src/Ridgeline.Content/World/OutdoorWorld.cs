using Ridgeline.Engine.Scenes;

namespace Ridgeline.Content.World;

/// <summary>The outdoor world shared by the level and the main menu: terrain, water, sky, vegetation.</summary>
public static class OutdoorWorld
{
    /// <summary>Height of the flattened spawn area around the origin.</summary>
    public const float SpawnAreaHeight = 4f;

    /// <summary>Ground height at a point of the world.</summary>
    public static float HeightAt(float x, float z) => SpawnAreaHeight;

    /// <summary>Heavy, thread-safe preparation (heightmap, meshes); may run on a worker thread.</summary>
    public static object? Prepare(Action<float> progress) => null;

    /// <summary>Creates the world's objects in the scene being built.</summary>
    public static void Build(SceneBuildContext context) { }
}
