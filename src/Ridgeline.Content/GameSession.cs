using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Content;

/// <summary>A world set up for the game: its log, its persistent store and the scene list.</summary>
public sealed class GameSession : IDisposable
{
    private GameSession(World world, Store store)
    {
        World = world;
        Store = store;
    }

    /// <summary>Distance from the camera within which every character's pose is evaluated each frame.</summary>
    public const float FullRatePoseDistance = 15f;

    /// <summary>Frames between pose evaluations of a character the camera cannot see.</summary>
    public const int OffScreenPoseInterval = 4;

    /// <summary>The world.</summary>
    public World World { get; }

    /// <summary>The persistent store the world uses.</summary>
    public Store Store { get; }

    /// <summary>
    /// Makes the game's world. The store lives at <paramref name="storePath"/>, else at the platform's
    /// default path; pass <paramref name="inMemoryStore"/> for a run that keeps nothing.
    /// </summary>
    public static GameSession Create(int seed, ILogSink? sink, string? storePath = null, bool inMemoryStore = false)
    {
        // The content files are read first, before the store or any scene, so a bad file stops the
        // start with its problems listed instead of failing when the first wave comes or the level loads.
        Assets.ContentCheck.Run();
        var log = new Log();
        if (sink != null)
            log.AddSink(sink);
        var store = inMemoryStore ? Store.InMemory(log) : Store.Open(storePath ?? Store.DefaultPath(), log);
        var world = new World(new WorldOptions { Seed = seed, Log = log });
        world.AddSystem(store);
        Halcyra.CommonFunctions.RandomSource = world.Random;
        Physics.Of(world);
        // Beyond this from the camera a crowd's poses are evaluated at a lower rate; what they do is not.
        var animation = Ridgeline.Engine.Animation.AnimationSystem.Of(world);
        animation.FullRatePoseDistance = FullRatePoseDistance;
        animation.OffScreenPoseInterval = OffScreenPoseInterval;
        // The player's key bindings hold from the first frame, in every scene.
        Ridgeline.Engine.Inputs.Input.Of(world).Bindings.Load(store);
        GameScenes.Register(world);
        return new GameSession(world, store);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        World.Dispose();
        Store.Dispose();
    }
}
