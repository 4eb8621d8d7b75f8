/*
 * Loads graph and clip files through AnimFixture and checks what AnimationGraph.Load accepts and
 * how it refuses the rest. A refusal is a DataAssetException whose message names the file, the
 * entry and the cause, and whose Problems list keeps the faults apart. Two tables supply bad
 * graphs and bad clip files, one fault to a row. Single tests cover several faults at once, clip
 * paths that leave the folder, strict resolvers and a missing file, and one reads a good graph's
 * values back.
 */
using Ridgeline.Engine.Animation;

namespace Ridgeline.Engine.Tests.Animation;

public class GraphLoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case writes into its own scratch
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly AnimFixture _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The first two cells are JSON fragments that AnimFixture.Graph places inside the "parameters"
    /// and "layers" brackets, so an empty first cell means a graph without parameters. The clips
    /// are the standard ones: "Idle" and "Walk" exist, and "Missing" does not.
    /// </summary>
    public static TheoryData<string, string, string, string> BadGraphs => new()
    {
        // parameters, layers, words the message must hold (besides the file name)
        { "", """{"name": "Base", "states": [{"name": "S", "clip": "Missing"}]}""", "state \"S\"", "no clip is named \"Missing\"" },
        { "", """{"name": "Base", "states": [{"name": "S", "clip": "Idle", "transitions": [{"to": "Nowhere", "exitTime": 1}]}]}""", "state \"S\"", "\"Nowhere\"" },
        { "", """{"name": "Base", "states": [{"name": "S", "clip": "Idle", "transitions": [{"to": "S", "conditions": [{"parameter": "ghost"}]}]}]}""", "condition 0", "\"ghost\"" },
        { """{"name": "speed", "type": "float"}""", """{"name": "Base", "states": [{"name": "S", "clip": "Idle", "transitions": [{"to": "S", "conditions": [{"parameter": "speed", "mode": "if"}]}]}]}""", "condition 0", "does not apply" },
        { """{"name": "speed", "type": "number"}""", """{"name": "Base", "states": [{"name": "S", "clip": "Idle"}]}""", "parameter \"speed\"", "unknown type" },
        { "", """{"name": "Base", "states": [{"name": "S", "clip": "Idle", "transitions": [{"to": "S"}]}]}""", "transition 0", "condition or an exit time" },
        { "", """{"name": "Base", "defaultState": "T", "states": [{"name": "S", "clip": "Idle"}]}""", "layer \"Base\"", "default state \"T\"" },
        { "", """{"name": "Base", "states": [{"name": "S", "clip": "Idle"}, {"name": "S", "clip": "Walk"}]}""", "state \"S\"", "already" },
        { "", """{"name": "Base", "states": [{"name": "S", "clip": "Idle", "speed": "fast"}]}""", "\"speed\"", "expected a number, found the string" },
        { """{"name": "aim", "type": "bool"}""", """{"name": "Base", "states": [{"name": "S", "blend1d": {"parameter": "aim", "motions": [{"clip": "Idle", "threshold": 0}]}}]}""", "blend1d", "not a float" },
        { "", """{"name": "Base", "states": []}""", "layer \"Base\"", "at least one state" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_bad_graph_fails_at_load_naming_the_file_and_the_entry(string parameters, string layers, string entry, string what)
    {
        // The graph gets a name of its own so that the message can be seen to carry the name of
        // the file at fault.
        var e = Assert.Throws<Ridgeline.Engine.Core.DataAssetException>(() => _files.Graph(parameters, layers, name: "bad.json"));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains(entry, e.Message);
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// Here the first cell is the whole clip file, not a fragment, which lets the last row break
    /// off in the middle of the JSON. The key times in the "must rise" row go from 0.5 back to 0.2,
    /// both inside the 1 s clip, so only their order is wrong.
    /// </summary>
    public static TheoryData<string, string> BadClips => new()
    {
        { """{"clips": [{"name": "A", "length": 0}]}""", "clip \"A\"" },
        { """{"clips": [{"name": "A", "length": 1, "rotations": {"Tail": [[0, 0, 0, 0]]}}]}""", "\"Tail\"" },
        { """{"clips": [{"name": "A", "length": 1, "rotations": {"Spine": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]]}}]}""", "must rise" },
        { """{"clips": [{"name": "A", "length": 1, "rotations": {"Spine": [[2, 0, 0, 0]]}}]}""", "outside the clip" },
        { """{"clips": [{"name": "A", "length": 1, "rotations": {"Spine": [[0, 0, 0]]}}]}""", "[time, x, y, z]" },
        { """{"clips": [{"name": "A", "length": 1, "events": [{"time": 0.5, "function": "F", "int": 1, "string": "x"}]}]}""", "at most one argument" },
        { """{"clips": [{"name": "A", "length": 1, "events": [{"time": 0.5}]}]}""", "\"function\" is missing" },
        { """{"clips": [{"name": "A", "length": 1}, {"name": "A", "length": 2}]}""", "already" },
        { """{"clips": [{"name": "A", "length": 1""", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_bad_clip_file_fails_naming_the_file_and_the_entry(string clips, string what)
    {
        // The graph is sound and plays clip "A", which the rows declare, so the message has to
        // point at clips.json and not at the graph that lists it.
        var e = Assert.Throws<Ridgeline.Engine.Core.DataAssetException>(() => _files.Graph("", """{"name": "Base", "states": [{"name": "S", "clip": "A"}]}""", clips: clips));
        Assert.Contains("clips.json", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Every_problem_of_a_graph_and_its_clips_is_listed_at_once_without_echoes()
    {
        // "Idle" is sound, so states B and C can play it and add only their own faults; "Short"
        // has a negative length and "Bent" a key of three numbers.
        const string clips = """
            {"clips": [
              {"name": "Idle", "length": 1},
              {"name": "Short", "length": -1},
              {"name": "Bent", "length": 1, "rotations": {"Spine": [[0, 0, 0]]}}
            ]}
            """;
        // State A plays the faulty "Short" and C has a transition to the faulty B. Those are the
        // two echoes that must stay out of the list, while C's second transition, to "Nowhere", is
        // a fault of its own.
        var e = Assert.Throws<Ridgeline.Engine.Core.DataAssetException>(() => _files.Graph(
            """{"name": "speed", "type": "number"}""",
            """
            {"name": "Base", "states": [{"name": "A", "clip": "Short"}, {"name": "B", "clip": "Idle", "speed": "fast"},
              {"name": "C", "clip": "Idle", "transitions": [{"to": "B", "exitTime": 1}, {"to": "Nowhere", "exitTime": 1}]}]}
            """,
            clips: clips));

        // The bad length, the bad key, the bad parameter type, the bad speed and the unknown state;
        // a state that names a clip already reported, or goes to a state already reported, adds nothing.
        Assert.Equal(5, e.Problems.Count);
        // Each expected problem is looked up by its entry and its cause, so the order of the list
        // is left open.
        Assert.Contains(e.Problems, p => p.Contains("clip \"Short\"") && p.Contains("\"length\""));
        Assert.Contains(e.Problems, p => p.Contains("clip \"Bent\"") && p.Contains("[time, x, y, z]"));
        Assert.Contains(e.Problems, p => p.Contains("parameter \"speed\"") && p.Contains("unknown type"));
        Assert.Contains(e.Problems, p => p.Contains("state \"B\"") && p.Contains("\"speed\""));
        Assert.Contains(e.Problems, p => p.Contains("\"Nowhere\""));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/../../outside.json")]
    [InlineData("/ABSOLUTE/outside.json")]
    public void A_clip_file_outside_the_graphs_folder_is_refused_unread(string clipPath)
    {
        // A readable clip file lies just outside the graph's folder: naming it must not reach it.
        var graphPath = _files.Write("g.json", "{}");
        // The first write serves only to learn the scratch folder's path; the real graph replaces
        // it under the same name before anything is loaded.
        var folder = Path.GetDirectoryName(graphPath)!;
        // This lands beside the scratch folder, where the fixture's Dispose does not reach, hence
        // the delete in the finally block.
        var outside = Path.Combine(Path.GetDirectoryName(folder)!, "outside.json");
        File.WriteAllText(outside, """{"clips": [{"name": "A", "length": 1}]}""");
        try
        {
            // Attribute arguments must be constants, so the absolute case receives its real path
            // here. The two relative paths do not contain that text and pass through unchanged.
            clipPath = clipPath.Replace("/ABSOLUTE/outside.json", outside);
            _files.Write("g.json", $$"""{"name": "g", "clips": ["{{clipPath}}"], "layers": [{"name": "Base", "states": [{"name": "S", "clip": "A"}]}]}""");
            var e = Assert.Throws<Ridgeline.Engine.Core.DataAssetException>(() => AnimationGraph.Load(graphPath));
            // A single problem also means that state "S", whose clip "A" was never loaded, is not
            // reported on top of the refused path.
            var problem = Assert.Single(e.Problems);
            Assert.Contains("lies outside the graph's folder", problem);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_resolver_that_requires_its_names_makes_an_unknown_hook_or_event_object_a_problem_not_a_warning()
    {
        const string clips = """{"clips": [{"name": "A", "length": 1, "events": [{"time": 0.5, "function": "OnHit", "object": "Blow"}]}]}""";
        const string layers = """{"name": "Base", "states": [{"name": "S", "clip": "A", "hooks": ["Busy"]}]}""";
        // This resolver is strict but knows both names, which shows that strictness alone does not
        // refuse a graph.
        var known = new TableResolver(new() { ["Busy"] = new EventAndHookTests.BusyHook() }, new() { ["Blow"] = "blow" }, namesRequired: true);
        Assert.NotNull(_files.Graph("", layers, known, clips: clips));

        var strict = new TableResolver(namesRequired: true);
        // The clip and the state playing it are renamed together, so the graph still finds its
        // clip and the names the resolver lacks remain the faults.
        var e = Assert.Throws<Ridgeline.Engine.Core.DataAssetException>(() => _files.Graph("", layers.Replace("\"clip\": \"A\"", "\"clip\": \"B\""), strict, clips: clips.Replace("\"A\"", "\"B\"") + ""));
        Assert.Contains(e.Problems, p => p.Contains("clip \"B\"") && p.Contains("no object is known by the name \"Blow\""));
        // Now the object is known and the hook is not, so the hook must be enough to fail the
        // load.
        e = Assert.Throws<Ridgeline.Engine.Core.DataAssetException>(() => _files.Graph("", layers, new TableResolver(objects: new() { ["Blow"] = "blow" }, namesRequired: true), clips: clips));
        Assert.Contains(e.Problems, p => p.Contains("state \"S\"") && p.Contains("no state hook is known by the name \"Busy\""));

        // Without the demand the same files load, warning and going without.
        Assert.NotNull(_files.Graph("", layers, new TableResolver(), clips: clips));
    }

    [Fact]
    public void A_missing_file_fails_with_its_path()
    {
        // Assert.Throws wants the exact type, so a bare file or directory exception from the
        // system would fail here.
        var e = Assert.Throws<Ridgeline.Engine.Core.DataAssetException>(() => AnimationGraph.Load("/nonexistent/graph.json"));
        Assert.Contains("/nonexistent/graph.json", e.Message);
    }

    [Fact]
    public void A_good_graph_keeps_declared_defaults_layers_and_hooks()
    {
        var hook = new EventAndHookTests.BusyHook();
        var graph = _files.Graph("""{"name": "speed", "type": "float", "default": 0.5}, {"name": "aim", "type": "bool", "default": true}, {"name": "go", "type": "trigger"}""",
            """{"name": "Base", "states": [{"name": "S", "clip": "Idle", "hooks": ["Busy", "Unknown"]}]}, {"name": "Arms", "weight": 0.25, "ikPass": true, "states": [{"name": "T", "clip": "Raise"}]}""",
            new TableResolver(new() { ["Busy"] = hook }));
        // Parameters keep the order of their declaration, which the indexes below rely on.
        Assert.Equal(["speed", "aim", "go"], graph.Parameters.Select(p => p.Name));
        Assert.Equal(0.5f, graph.Parameters[0].DefaultFloat);
        Assert.True(graph.Parameters[1].DefaultBool);
        Assert.Equal(0.25f, graph.Layers[1].DefaultWeight);
        Assert.True(graph.Layers[1].IKPass);
        // "Unknown" is not in the resolver's table and names are not required, so it is dropped.
        // The one hook left must be the very instance the resolver returned.
        Assert.Same(hook, Assert.Single(graph.Layers[0].States[0].Hooks));
    }
}
