namespace Ridgeline.Engine.Core;

/// <summary>An open scene: its name, build index and top-level objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Position in the scene list, or -1 for a scene that is not in it.</summary>
    public int BuildIndex { get; }

    internal List<SceneObject> Roots { get; } = [];

    /// <summary>The top-level objects, in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal void AddRoot(SceneObject o) => Roots.Add(o);

    internal void RemoveRoot(SceneObject o) => Roots.Remove(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!Roots.Remove(o))
            return;
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), o);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>
/// How to make a scene. <see cref="Prepare"/> does the heavy, thread-safe work (terrain, navigation)
/// and may run on a worker thread; <see cref="Build"/> creates the objects on the main thread.
/// </summary>
public sealed class SceneDefinition
{
    /// <summary>Defines a scene.</summary>
    /// <param name="name">The scene's name.</param>
    /// <param name="build">Creates the scene's objects from what <paramref name="prepare"/> gave.</param>
    /// <param name="prepare">Heavy preparation; receives a progress callback taking 0 to 1.</param>
    public SceneDefinition(string name, Action<SceneBuildContext> build, Func<Action<float>, object?>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Creates the scene's objects.</summary>
    public Action<SceneBuildContext> Build { get; }

    /// <summary>Heavy, thread-safe preparation, or null.</summary>
    public Func<Action<float>, object?>? Prepare { get; }
}

/// <summary>What a scene's build step gets: the world, the scene being made and the prepared data.</summary>
public sealed class SceneBuildContext(World world, Scene scene, object? prepared)
{
    /// <summary>The world the scene opens in.</summary>
    public World World { get; } = world;

    /// <summary>The scene being built; objects created now go into it.</summary>
    public Scene Scene { get; } = scene;

    /// <summary>What the definition's prepare step returned, or null.</summary>
    public object? Prepared { get; } = prepared;
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoadOperation
{
    private volatile float _progress;
    private volatile bool _prepared;
    private volatile bool _done;

    internal SceneLoadOperation(SceneDefinition definition, int buildIndex)
    {
        Definition = definition;
        BuildIndex = buildIndex;
    }

    internal SceneDefinition Definition { get; }

    internal int BuildIndex { get; }

    internal object? PreparedData;

    internal Exception? Failure;

    /// <summary>0 to 0.9 while the scene's data is read, then 1 once it has replaced the open scenes.</summary>
    public float Progress => _progress;

    /// <summary>True once the scene has replaced the open scenes.</summary>
    public bool IsDone => _done;

    internal bool IsPrepared => _prepared;

    internal void ReportPreparing(float fraction) => _progress = Math.Clamp(fraction, 0f, 1f) * 0.9f;

    internal void MarkPrepared()
    {
        _progress = 0.9f;
        _prepared = true;
    }

    internal void MarkDone()
    {
        _progress = 1f;
        _done = true;
    }
}
