using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

/// <summary>A world with scripted input on a 1280×720 screen (screen pixels are reference pixels) and widget builders.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Log = new CaptureSink();
        var log = new Log();
        log.AddSink(Log);
        World = new World(new WorldOptions { Log = log });
        Script = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input = Input.Of(World);
        Input.Backend = Script;
        Ui = UiSystem.Of(World);
    }

    public World World { get; }

    public ScriptedInputBackend Script { get; }

    public Input Input { get; }

    public UiSystem Ui { get; }

    public CaptureSink Log { get; }

    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : UiElement, new()
    {
        var e = World.CreateObject(name, parent).AddComponent<T>();
        e.Position = position;
        e.Size = size;
        return e;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(1f / 60f);
    }

    /// <summary>Finger down (or moved) at a point, then one frame.</summary>
    public void Touch(int finger, Vector2 at)
    {
        Script.SetTouch(finger, at);
        Step();
    }

    /// <summary>Finger lifted, then one frame.</summary>
    public void Lift(int finger)
    {
        Script.LiftTouch(finger);
        Step();
    }

    /// <summary>Mouse pressed at one point, released at another, a frame each.</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        Script.SetMousePosition(down).SetMouseButton(0, true);
        Step();
        Script.SetMousePosition(up ?? down).SetMouseButton(0, false);
        Step();
    }

    public void Key(KeyCode key)
    {
        Script.Press(key);
        Step();
        Script.Release(key);
        Step();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer event its object gets into a journal.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public List<string> Journal = [];

    public void OnPointerDown(PointerEventData e) => Journal.Add($"down {e.PointerId}");

    public void OnPointerUp(PointerEventData e) => Journal.Add($"up {e.PointerId}");

    public void OnDrag(PointerEventData e) => Journal.Add($"drag {e.PointerId} {e.Delta.X},{e.Delta.Y}");

    public void OnPointerClick(PointerEventData e) => Journal.Add($"click {e.PointerId}");
}
