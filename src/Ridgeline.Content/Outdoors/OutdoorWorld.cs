using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Ground;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Outdoors;

/// <summary>What <see cref="OutdoorWorld.Prepare"/> makes for <see cref="OutdoorWorld.Build"/>.</summary>
public sealed class OutdoorWorldData(TerrainData terrain, List<PropPlacement> props)
{
    /// <summary>The island's heightfield, its meshes already built.</summary>
    public TerrainData Terrain { get; } = terrain;

    /// <summary>Trees, bushes and rocks to place.</summary>
    public List<PropPlacement> Props { get; } = props;

    /// <summary>The walkable surface, for scenes with enemies; null for the others.</summary>
    public NavMeshData? Navigation { get; init; }
}

/// <summary>The outdoor world shared by the level and the main menu: terrain, water, sky, vegetation.</summary>
public static class OutdoorWorld
{
    /// <summary>Height of the flattened spawn area around the origin.</summary>
    public const float SpawnAreaHeight = 4f;

    /// <summary>Length of each side of the terrain in metres, centred on the origin.</summary>
    public const float Size = 200f;

    /// <summary>Samples along each side of the heightfield (1 m apart).</summary>
    public const int Resolution = 201;

    /// <summary>Name of the camera object the world makes.</summary>
    public const string MainCameraName = "Main Camera";

    /// <summary>Where the world's camera starts: behind and above the spawn area, looking north over the lake.</summary>
    public static readonly Vector3 DefaultCameraPosition = new(0f, SpawnAreaHeight + 5.5f, -13f);

    /// <summary>What the world's camera starts looking at.</summary>
    public static readonly Vector3 DefaultCameraTarget = new(0f, SpawnAreaHeight - 1f, 30f);

    private static readonly Lazy<TerrainData> SharedTerrain = new(BuildTerrain, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<List<PropPlacement>> SharedProps = new(() => Vegetation.Scatter(SharedTerrain.Value), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The island's heightfield (built on first use, then shared).</summary>
    public static TerrainData TerrainData => SharedTerrain.Value;

    /// <summary>The props of the island (scattered on first use, then shared).</summary>
    public static IReadOnlyList<PropPlacement> Props => SharedProps.Value;

    /// <summary>Ground height at a point of the world: the drawn surface, exactly.</summary>
    public static float HeightAt(float x, float z) => SharedTerrain.Value.HeightAt(x, z);

    /// <summary>Height of the sea's surface: the water plane lies here.</summary>
    public const float SeaLevel = 0f;

    /// <summary>Heavy, thread-safe preparation (heightmap, meshes); may run on a worker thread.</summary>
    public static object? Prepare(Action<float> progress)
    {
        progress(0f);
        var terrain = SharedTerrain.Value;
        progress(0.35f);
        _ = terrain.Chunks;
        progress(0.6f);
        _ = Scenery.Conifer;
        _ = Scenery.Broadleaf;
        _ = Scenery.Bush;
        _ = Scenery.FarConifer;
        _ = Scenery.FarBroadleaf;
        _ = Scenery.Rocks;
        _ = Scenery.Water;
        progress(0.7f);
        var props = SharedProps.Value;
        progress(0.85f);
        WorldColliders.Prepare(terrain);
        progress(1f);
        return new OutdoorWorldData(terrain, props);
    }

    /// <summary>
    /// <see cref="Prepare"/> plus the bake of the walkable surface, for the level: everything heavy
    /// happens here, off the main thread, so the loading bar moves.
    /// </summary>
    public static object? PrepareWithNavigation(Action<float> progress)
    {
        var data = (OutdoorWorldData)Prepare(p => progress(p * 0.6f))!;
        var navigation = WorldNavigation.Surface;
        progress(1f);
        return new OutdoorWorldData(data.Terrain, data.Props) { Navigation = navigation };
    }

    /// <summary>Creates the world's objects in the scene being built.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        var data = context.Prepared as OutdoorWorldData ?? (OutdoorWorldData)Prepare(static _ => { })!;

        var environment = world.CreateObject("Environment");
        var settings = environment.AddComponent<RenderSettings>();
        settings.SkyZenith = new Color(0.20f, 0.42f, 0.78f);
        settings.SkyHorizon = new Color(0.70f, 0.80f, 0.89f);
        settings.SkyGround = new Color(0.70f, 0.80f, 0.89f);
        settings.FogColor = new Color(0.70f, 0.80f, 0.89f);
        settings.FogStart = 60f;
        settings.FogEnd = 420f;
        settings.AmbientSky = new Color(0.46f, 0.52f, 0.62f);
        settings.AmbientGround = new Color(0.28f, 0.26f, 0.22f);

        var sun = world.CreateObject("Sun", environment.Transform);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.05f;
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.55f, -0.62f, 0.56f), Vector3.UnitY);

        var ground = world.CreateObject("Terrain");
        ground.Layer = GameLayers.Ground;
        ground.AddComponent<Terrain>().Data = data.Terrain;
        WorldColliders.AddGround(ground, data.Terrain);

        var water = world.CreateObject("Water");
        water.Layer = 4; // "Water"
        water.Transform.Position = new Vector3(0f, SeaLevel, 0f);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = Scenery.Water;
        waterRenderer.Material = Scenery.WaterMaterial;
        waterRenderer.CastShadows = false;

        var props = world.CreateObject("Vegetation");
        foreach (var p in data.Props)
        {
            var o = world.CreateObject(p.Mesh.Name, props.Transform);
            o.Layer = GameLayers.Ground;
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * (MathF.PI / 180f));
            o.Transform.LocalScale = new Vector3(p.Scale);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.Material = Scenery.Props;
            r.Detail = p.Detail;
            r.FarMesh = Scenery.FarVersionOf(p.Mesh);
            r.FarDistance = 70f;
            WorldColliders.AddProp(o, p.Mesh);
        }
        if (ReferenceEquals(data.Terrain, TerrainData))
            WorldColliders.AddWaterEdge(world, WorldColliders.Walls, data.Terrain.CellSize);

        var cameraObject = world.CreateObject(MainCameraName);
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 1000f;
        cameraObject.Transform.Position = DefaultCameraPosition;
        cameraObject.Transform.LookAt(DefaultCameraTarget);
    }

    private static TerrainData BuildTerrain()
    {
        var heights = new float[Resolution * Resolution];
        var half = Size * 0.5f;
        var cell = Size / (Resolution - 1);
        for (var z = 0; z < Resolution; z++)
            for (var x = 0; x < Resolution; x++)
                heights[z * Resolution + x] = Heightfield.Natural(-half + x * cell, -half + z * cell, half, SpawnAreaHeight);
        return new TerrainData(Resolution, Size, heights, new Vector3(-half, 0f, -half))
        {
            Bands =
            [
                new(-6f, new Color(0.46f, 0.42f, 0.32f)),
                new(0.4f, new Color(0.78f, 0.72f, 0.52f)),
                new(1.6f, new Color(0.42f, 0.58f, 0.26f)),
                new(9f, new Color(0.33f, 0.50f, 0.21f)),
                new(20f, new Color(0.46f, 0.50f, 0.31f)),
                new(30f, new Color(0.58f, 0.56f, 0.50f)),
            ],
            SlopeColor = new Color(0.47f, 0.44f, 0.40f),
            SlopeStart = 26f,
            SlopeFull = 40f,
            CellsPerChunk = 50,
            ColorVariation = 0.09f,
        };
    }
}
