/*
 * Supplies a ready world for engine tests and a behaviour that notes its lifecycle callbacks. Time
 * moves only when a test calls Step, so each callback belongs to a known frame.
 */
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests;

/// <summary>A world with a captured log and an empty open scene, stepped at a fixed 1/60 s.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        Log = new CaptureSink();
        var log = new Log();
        // Attached before the world is built, so messages logged during its construction are
        // captured too.
        log.AddSink(Log);
        World = new World(new WorldOptions { Seed = seed, Log = log });
        // The definition has to be added first, because OpenNow finds the scene by its name.
        World.Scenes.Add(new SceneDefinition("Test", _ => { }));
        World.Scenes.OpenNow("Test");
    }

    public World World { get; }

    public CaptureSink Log { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Dt);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Can be replaced: give several recorders the same list to see the order of callbacks between
    /// them.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";

    /// <summary>
    /// With the label "A" an update is noted as "A.Update", without one as "Update".
    /// </summary>
    private void Note(string what) => Journal.Add(Label.Length > 0 ? $"{Label}.{what}" : what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
