using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

/// <summary>A world whose scenes are built by the test, on an in-memory store with a captured log.</summary>
public sealed class BareWorld : IDisposable
{
    private readonly List<Action<World>> _builds = [];

    public BareWorld()
    {
        Log = new CaptureSink();
        var log = new Log();
        log.AddSink(Log);
        World = new World(new WorldOptions { Log = log });
    }

    public World World { get; }

    public CaptureSink Log { get; }

    /// <summary>Adds a scene to the list; returns its build index.</summary>
    public int AddScene(string name, Action<World> build, Func<Action<float>, object?>? prepare = null)
    {
        World.Scenes.Add(new SceneDefinition(name, ctx => build(ctx.World), prepare));
        return World.Scenes.Count - 1;
    }

    public void Open(string name) => World.Scenes.OpenNow(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(GameWorld.Dt);
    }

    public void Dispose() => World.Dispose();
}
