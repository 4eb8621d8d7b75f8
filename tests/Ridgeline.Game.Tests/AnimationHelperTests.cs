/*
 * Checks that AnimationHelper.AnimatorIsPlaying holds for a one-shot state until its normalised
 * time reaches 1, and for a looping state as long as it is the current one. The constructor makes
 * a temporary folder and opens an empty scene; Figure writes a clip file and a graph file into
 * that folder and loads them onto a figure's animator. The tests then step the world by hand and
 * put their question to one layer at a time. Dispose ends the world before deleting the folder.
 */
using Halcyra.AnimationHelper;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;

namespace Ridgeline.Game.Tests;

public class AnimationHelperTests : IDisposable
{
    private readonly GameWorld _g = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps one case's clips.json and
    /// graph.json from overwriting another's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ridgeline-helper-" + Guid.NewGuid().ToString("N"));

    public AnimationHelperTests()
    {
        Directory.CreateDirectory(_folder);
        _g.World.Scenes.Add(new Ridgeline.Engine.Core.SceneDefinition("Empty", _ => { }));
        _g.Open("Empty");
    }

    public void Dispose()
    {
        _g.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A figure whose two weapon layers each have a one-shot "Reload" of the given length.</summary>
    private Animator Figure(float reloadSeconds)
    {
        // With three dollar signs only triple braces interpolate, which leaves single braces as
        // plain JSON. The length is also the time of the last key, so the arm moves for the whole
        // clip.
        File.WriteAllText(Path.Combine(_folder, "clips.json"), $$$"""
            {"clips": [
              {"name": "Still", "length": 1, "loop": true, "rotations": {"Spine": [[0, 0, 0, 0]]}},
              {"name": "Reload", "length": {{{reloadSeconds}}}, "rotations": {"LeftUpperArm": [[0, 0, 0, 0], [{{{reloadSeconds}}}, -60, 0, 0]]}}]}
            """);
        // The trigger enters Reload with no blend, so the motion counts from the next step; the
        // way back waits for exit time 1 and then blends for 0.1.
        var layer = """{"name": "NAME", "weight": 1, "states": [{"name": "Hold", "clip": "Still", "transitions": [{"to": "Reload", "conditions": [{"parameter": "reload"}], "duration": 0}]}, {"name": "Reload", "clip": "Reload", "transitions": [{"to": "Hold", "exitTime": 1, "duration": 0.1}]}]}""";
        File.WriteAllText(Path.Combine(_folder, "graph.json"), $$$"""
            {"clips": ["clips.json"], "parameters": [{"name": "reload", "type": "trigger"}],
             "layers": [{"name": "Base", "states": [{"name": "Idle", "clip": "Still"}]}, {{{layer.Replace("NAME", "WeaponHolder")}}}, {{{layer.Replace("NAME", "WeaponAim")}}}]}
            """);
        var figure = FigureBuilder.Create(_g.World, "Player", FigureLook.Player, default, System.Numerics.Quaternion.Identity);
        var animator = figure.GetComponent<Animator>()!;
        animator.Graph = AnimationGraph.Load(Path.Combine(_folder, "graph.json"));
        return animator;
    }

    /// <summary>The player controller's question: is a reload motion playing on either weapon layer?</summary>
    private static bool IsReloading(Animator a) =>
        AnimationHelper.AnimatorIsPlaying(a, "Reload", a.GetLayerIndex("WeaponAim")) ||
        AnimationHelper.AnimatorIsPlaying(a, "Reload", a.GetLayerIndex("WeaponHolder"));

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void A_reload_counts_as_playing_for_its_whole_motion_whatever_its_length(float seconds)
    {
        var a = Figure(seconds);
        _g.Step();
        Assert.False(IsReloading(a));
        a.SetTrigger("reload");
        _g.Step();
        var frames = 0;
        while (IsReloading(a))
        {
            var info = a.GetCurrentStateInfo(a.GetLayerIndex("WeaponHolder"));
            Assert.True(info.IsName("Reload"));
            Assert.True(info.NormalizedTime < 1f);
            _g.Step();
            frames++;
            // Stops a reload that never ends from hanging the run; the longest case needs only
            // about 3.5 * 60 = 210 frames.
            Assert.True(frames < 1000);
        }
        // Playing from the first frame to the last: the motion's length in frames, give or take one.
        Assert.InRange(frames, (int)(seconds * 60f) - 2, (int)(seconds * 60f) + 1);
        // Layer 1 is WeaponHolder, since Base is layer 0. The helper turned false because the
        // motion had run out, not earlier.
        Assert.True(a.GetCurrentStateInfo(1).NormalizedTime >= 1f);
    }

    [Fact]
    public void A_looping_state_always_plays_and_another_name_never_does()
    {
        var a = Figure(1f);
        // At 60 frames a second this is about 3.3 s, so the 1 s clip has wrapped three times and
        // its time is well past 1.
        _g.Step(200); // many cycles of the looping "Hold"
        Assert.True(AnimationHelper.AnimatorIsPlaying(a, "Hold", 1));
        Assert.False(AnimationHelper.AnimatorIsPlaying(a, "Reload", 1));
        Assert.False(AnimationHelper.AnimatorIsPlaying(a, "Hold", a.GetLayerIndex("NoSuchLayer")));
    }
}
