/*
 * Checks how the scene list of a world loads scenes, directly and in the background. WithScenes
 * adds "Menu" and "Level" to a TestWorld, whose active scene at the start is "Test". A load
 * request only queues the change; the swap happens at the end of a frame, so the tests request,
 * step, then look at the active scene. Background loads return an operation whose progress covers
 * preparation up to 0.9 and reaches 1 on activation.
 */
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>
    /// The added scenes get build indices 1 and 2. The optional prepare function belongs to "Level"
    /// and receives a callback for reporting its progress from 0 to 1.
    /// </summary>
    private static TestWorld WithScenes(Func<Action<float>, object?>? prepare = null)
    {
        var t = new TestWorld();
        t.World.Scenes.Add(new SceneDefinition("Menu", ctx => ctx.World.CreateObject("MenuThing")));
        t.World.Scenes.Add(new SceneDefinition("Level", ctx => ctx.World.CreateObject("LevelThing").AddComponent<Recorder>(), prepare));
        return t;
    }

    [Fact]
    public void A_direct_load_by_name_or_index_replaces_the_open_scene_at_the_end_of_the_frame()
    {
        using var t = WithScenes();
        var old = t.World.CreateObject("Old");
        t.World.Scenes.LoadScene("Level");
        // The request alone must not destroy anything. After the step the same reference compares
        // equal to null, because the object's == operator treats a destroyed object as null.
        Assert.True(old != null);
        t.Step();
        Assert.True(old == null);
        Assert.Equal("Level", t.World.Scenes.ActiveScene.Name);
        Assert.Equal(2, t.World.Scenes.ActiveScene.BuildIndex);
        var r = t.World.Find("LevelThing")!.GetComponent<Recorder>()!;
        // The scene is built at the end of the frame, so its components are awake and enabled but
        // haven't started yet.
        Assert.Equal(["Awake", "OnEnable"], r.Journal);

        t.World.Scenes.LoadScene(1);
        t.Step();
        Assert.Equal("Menu", t.World.Scenes.ActiveScene.Name);
        // The old scene still gets one full frame, with Start and both updates, before the swap at
        // its end disables and destroys it.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Journal);
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    [InlineData(null, -1)]
    public void Loading_a_scene_that_is_not_in_the_list_logs_an_error_and_changes_nothing(string? name, int index)
    {
        // A row with a name tests the direct load and ignores the index; a row without one tests
        // the background load by index, which returns null on failure.
        using var t = WithScenes();
        if (name != null)
            t.World.Scenes.LoadScene(name);
        else
            Assert.Null(t.World.Scenes.LoadSceneAsync(index));
        t.Step();
        Assert.Equal("Test", t.World.Scenes.ActiveScene.Name);
        Assert.Single(t.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_background_load_reports_progress_while_preparing_then_activates()
    {
        // The two events make the timing certain: halfway tells the test that half the progress is
        // reported, and gate holds the preparation there until the test lets it go on.
        using var gate = new ManualResetEventSlim();
        using var halfway = new ManualResetEventSlim();
        using var t = WithScenes(progress =>
        {
            progress(0.5f);
            halfway.Set();
            gate.Wait();
            return "terrain";
        });
        // Preparation has to run on another thread here, since it waits for a gate that only the
        // test thread opens.
        t.World.Scenes.PrepareOnWorkerThread = true;
        var op = t.World.Scenes.LoadSceneAsync(2)!;
        halfway.Wait();
        // Preparation fills the first 0.9 of the progress, so its own 0.5 shows as 0.5 * 0.9 =
        // 0.45.
        Assert.Equal(0.45f, op.Progress, 3);
        t.Step(3);
        Assert.False(op.IsDone);
        Assert.Equal("Test", t.World.Scenes.ActiveScene.Name);

        gate.Set();
        // Waits for the worker to finish preparing; stepping earlier could end the frame before
        // the scene is ready to activate.
        SpinWait.SpinUntil(() => op.Progress >= 0.9f);
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", t.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_background_load_without_preparation_activates_at_the_end_of_the_frame()
    {
        using var t = WithScenes();
        var op = t.World.Scenes.LoadSceneAsync(1)!;
        // With nothing to prepare, the operation starts at the point where only activation is
        // left.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, t.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_pending_background_load_is_the_latest_one_until_it_replaces_the_scenes()
    {
        using var t = WithScenes();
        Assert.Null(t.World.Scenes.PendingBackgroundLoad);
        var first = t.World.Scenes.LoadSceneAsync(1)!;
        Assert.Same(first, t.World.Scenes.PendingBackgroundLoad);
        var second = t.World.Scenes.LoadSceneAsync(2)!;
        Assert.Same(second, t.World.Scenes.PendingBackgroundLoad);
        // One step activates only the first load, so the second stays pending and takes over a
        // frame later.
        t.Step();
        Assert.True(first.IsDone);
        Assert.Same(second, t.World.Scenes.PendingBackgroundLoad);
        t.Step();
        Assert.Null(t.World.Scenes.PendingBackgroundLoad);
    }
}
