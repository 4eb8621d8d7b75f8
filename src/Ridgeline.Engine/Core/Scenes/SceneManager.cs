namespace Ridgeline.Engine.Core;

/// <summary>
/// The scene list in build order and the open scenes. Loads replace every open scene at the end of
/// the frame; objects kept across scenes survive.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _list = [];
    private readonly List<SceneLoadOperation> _background = [];
    private SceneDefinition? _pendingDirect;
    private int _pendingDirectIndex;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled", -1);
        Persistent = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>When true, the prepare step of a background load runs on a worker thread; otherwise inside the load call.</summary>
    public bool PrepareOnWorkerThread { get; set; }

    /// <summary>
    /// Seconds of game time (unscaled, counted frame by frame) a background load on a worker thread
    /// takes at the least, its progress rising evenly; for looking at the loading panel when the data
    /// is read faster than a frame.
    /// 0 (the default) loads as fast as it can.
    /// </summary>
    public double MinimumLoadSeconds { get; set; }

    /// <summary>The scene that new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    internal Scene Persistent { get; }

    /// <summary>
    /// The background load started last that has not yet replaced the open scenes, or null. Lets a
    /// component other than the one that started a load follow its progress.
    /// </summary>
    public SceneLoadOperation? PendingBackgroundLoad => _background.Count > 0 ? _background[^1] : null;

    /// <summary>Number of scenes in the scene list.</summary>
    public int Count => _list.Count;

    /// <summary>Appends a scene to the list; its build index is its position.</summary>
    public void Add(SceneDefinition definition) => _list.Add(definition);

    /// <summary>The build index of the named scene, or -1.</summary>
    public int GetBuildIndex(string name)
    {
        for (var i = 0; i < _list.Count; i++)
            if (_list[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>The name of the scene at a build index, or null.</summary>
    public string? GetName(int buildIndex) => buildIndex >= 0 && buildIndex < _list.Count ? _list[buildIndex].Name : null;

    /// <summary>Loads the named scene in place of the open ones at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        var index = GetBuildIndex(name);
        if (index < 0)
        {
            _world.Log.Error($"Scene \"{name}\" is not in the scene list.");
            return;
        }
        LoadScene(index);
    }

    /// <summary>Loads the scene at a build index in place of the open ones at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!IsValid(buildIndex))
            return;
        _pendingDirect = _list[buildIndex];
        _pendingDirectIndex = buildIndex;
    }

    /// <summary>Starts loading the scene at a build index in the background; it replaces the open scenes when ready.</summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!IsValid(buildIndex))
            return null;
        var op = new SceneLoadOperation(_list[buildIndex], buildIndex);
        _background.Add(op);
        if (op.Definition.Prepare == null)
            op.MarkPrepared();
        else if (PrepareOnWorkerThread)
        {
            var stretch = MinimumLoadSeconds;
            Task.Run(() => RunPrepare(op, stretch, LoadClock));
        }
        else
            RunPrepare(op);
        return op;
    }

    /// <summary>Starts loading the named scene in the background.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        var index = GetBuildIndex(name);
        if (index >= 0)
            return LoadSceneAsync(index);
        _world.Log.Error($"Scene \"{name}\" is not in the scene list.");
        return null;
    }

    private bool IsValid(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _list.Count)
            return true;
        _world.Log.Error($"Scene with build index {buildIndex} is not in the scene list.");
        return false;
    }

    /// <summary>
    /// Game seconds counted at the end of every frame, for stretched loads on the worker thread: a
    /// stretch in game time keeps its place among the frame's other timings (an ad's countdown, a
    /// routine's wait) however fast or slow the frames come.
    /// </summary>
    private double _loadClock;

    private double LoadClock() => Volatile.Read(ref _loadClock);

    private static void RunPrepare(SceneLoadOperation op, double minimumSeconds = 0, Func<double>? clock = null)
    {
        try
        {
            if (minimumSeconds > 0 && clock != null)
                op.PreparedData = PrepareStretched(op, minimumSeconds, clock);
            else
                op.PreparedData = op.Definition.Prepare!(op.ReportPreparing);
        }
        catch (Exception e)
        {
            op.Failure = e;
        }
        op.MarkPrepared();
    }

    private static object? PrepareStretched(SceneLoadOperation op, double seconds, Func<double> clock)
    {
        var start = clock();
        var read = 0f;
        double Elapsed() => clock() - start;
        float Paced() => (float)Math.Min(read, Elapsed() / seconds);
        var data = op.Definition.Prepare!(f =>
        {
            read = f;
            op.ReportPreparing(Paced());
        });
        read = 1f;
        while (Elapsed() < seconds)
        {
            op.ReportPreparing(Paced());
            Thread.Sleep(10);
        }
        return data;
    }

    /// <summary>End of frame: carries out a pending direct load, else the oldest prepared background load.</summary>
    internal bool ApplyPending()
    {
        Volatile.Write(ref _loadClock, _loadClock + _world.Time.UnscaledDeltaTime);
        if (_pendingDirect != null)
        {
            var def = _pendingDirect;
            _pendingDirect = null;
            Open(def, _pendingDirectIndex, def.Prepare?.Invoke(static _ => { }));
            return true;
        }
        if (_background.Count == 0 || !_background[0].IsPrepared)
            return false;
        var op = _background[0];
        _background.RemoveAt(0);
        if (op.Failure != null)
            _world.ReportException(op.Failure, null);
        Open(op.Definition, op.BuildIndex, op.PreparedData);
        op.MarkDone();
        return true;
    }

    private void Open(SceneDefinition definition, int buildIndex, object? prepared)
    {
        _world.CloseScene(ActiveScene);
        var scene = new Scene(definition.Name, buildIndex);
        ActiveScene = scene;
        _world.BuildScene(scene, () => definition.Build(new SceneBuildContext(_world, scene, prepared)));
    }

    /// <summary>Opens a scene at once, outside the frame; for the host's first scene and for tests.</summary>
    public void OpenNow(string name)
    {
        var index = GetBuildIndex(name);
        if (index < 0)
            throw new ArgumentException($"Scene \"{name}\" is not in the scene list.", nameof(name));
        Open(_list[index], index, _list[index].Prepare?.Invoke(static _ => { }));
    }

    /// <summary>Opens a scene at once from a build index.</summary>
    public void OpenNow(int buildIndex) => OpenNow(GetName(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex)));
}
