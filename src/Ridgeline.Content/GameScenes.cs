using Ridgeline.Content.Animation;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content;

/// <summary>The game's scene list, in build order.</summary>
public static class GameScenes
{
    /// <summary>Build index of the main menu.</summary>
    public const int MainMenu = 0;

    /// <summary>Build index of the level.</summary>
    public const int Level = 1;

    /// <summary>Build index of the scene shown after the player's death.</summary>
    public const int GameOver = 2;

    /// <summary>Names the physics layers and fills the scene list of a new world.</summary>
    public static void Register(World world)
    {
        GameLayers.Define(world.Layers);
        world.Scenes.Add(new SceneDefinition("MainMenu", ctx =>
        {
            OutdoorWorld.Build(ctx);
            MenuScene.Build(ctx);
        }, OutdoorWorld.Prepare));
        world.Scenes.Add(new SceneDefinition("Level", ctx =>
        {
            OutdoorWorld.Build(ctx);
            LevelScene.Build(ctx);
        }, progress =>
        {
            // The characters' graphs are read with the rest of the level, off the main thread.
            var prepared = OutdoorWorld.PrepareWithNavigation(progress);
            GameAnimations.Preload();
            return prepared;
        }));
        world.Scenes.Add(new SceneDefinition(DeathScene.Name, DeathScene.Build));
    }

    /// <summary>
    /// Adds a showcase scene (one the game never opens, such as <see cref="PoseScene"/>) when
    /// <paramref name="name"/> is one; true when it was added. Showcases stay out of the game's own
    /// list, so no saved scene index can ever lead into one.
    /// </summary>
    public static bool AddShowcase(World world, string name)
    {
        if (world.Scenes.GetBuildIndex(name) >= 0)
            return false;
        if (name == PoseScene.Name)
            world.Scenes.Add(new SceneDefinition(PoseScene.Name, PoseScene.Build, OutdoorWorld.Prepare));
        else if (name == RosterScene.Name)
            world.Scenes.Add(new SceneDefinition(RosterScene.Name, RosterScene.Build, OutdoorWorld.Prepare));
        else if (name == RosterScene.FarName)
            world.Scenes.Add(new SceneDefinition(RosterScene.FarName, RosterScene.BuildFar, OutdoorWorld.Prepare));
        else if (name == Scenes.ReactionScene.Name)
            world.Scenes.Add(new SceneDefinition(Scenes.ReactionScene.Name, Scenes.ReactionScene.Build, OutdoorWorld.Prepare));
        else
            return false;
        return true;
    }
}

/// <summary>The physics layers the game addresses by name.</summary>
public static class GameLayers
{
    /// <summary>Weapons lying in the world.</summary>
    public const int PickUpItem = 8;

    /// <summary>Carried weapons.</summary>
    public const int Equiped = 9;

    /// <summary>Enemies.</summary>
    public const int Enemy = 10;

    /// <summary>The player.</summary>
    public const int Player = 11;

    /// <summary>Terrain and static scenery.</summary>
    public const int Ground = 12;

    private static readonly (int Layer, string Name)[] Named =
    [
        (PickUpItem, "PickUpItem"), (Equiped, "Equiped"), (Enemy, "Enemy"), (Player, "Player"), (Ground, "Ground"),
    ];

    /// <summary>
    /// The number of a layer by name, for data files read before any world exists: the game's layers
    /// and the engine's "Default" and "Ignore Raycast"; −1 for an unknown name.
    /// </summary>
    public static int ByName(string name)
    {
        foreach (var (layer, n) in Named)
            if (n == name)
                return layer;
        return name switch
        {
            "Default" => Layers.Default,
            "Ignore Raycast" => Layers.IgnoreRaycast,
            _ => -1,
        };
    }

    /// <summary>Names the layers in a world's registry.</summary>
    public static void Define(Layers layers)
    {
        foreach (var (layer, name) in Named)
            layers.Define(layer, name);
    }
}
