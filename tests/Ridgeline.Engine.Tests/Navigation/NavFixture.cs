using System.Numerics;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Engine.Tests.Navigation;

/// <summary>Small walkable worlds: a 40 m square of flat ground at height 2 with obstacles.</summary>
internal static class NavFixture
{
    public const float Ground = 2f;

    /// <summary>A 4 m × 4 m box of 2 m height in the middle of the square.</summary>
    public static readonly NavObstacle CentreBox = NavObstacle.Box(new Vector3(0f, Ground, 0f), new Vector2(2f, 2f), 2f);

    public static NavBakeInput Flat(params NavObstacle[] obstacles) => new()
    {
        HeightAt = static (_, _) => Ground,
        Min = new Vector2(-20f, -20f),
        Max = new Vector2(20f, 20f),
        CellSize = 0.5f,
        AgentRadius = 0.5f,
        Obstacles = obstacles,
    };

    public static NavMeshData FlatWithBox() => NavMeshBaker.Bake(Flat(CentreBox));

    /// <summary>A closed square wall of four boxes around (10, 10): its inside is walkable but cut off.</summary>
    public static NavObstacle[] Pen(Vector2 centre, float half)
    {
        const float t = 0.5f;
        return
        [
            NavObstacle.Box(new Vector3(centre.X, Ground, centre.Y + half), new Vector2(half + t, t), 2f),
            NavObstacle.Box(new Vector3(centre.X, Ground, centre.Y - half), new Vector2(half + t, t), 2f),
            NavObstacle.Box(new Vector3(centre.X + half, Ground, centre.Y), new Vector2(t, half + t), 2f),
            NavObstacle.Box(new Vector3(centre.X - half, Ground, centre.Y), new Vector2(t, half + t), 2f),
        ];
    }

    public static Vector3 At(float x, float z) => new(x, Ground, z);
}
