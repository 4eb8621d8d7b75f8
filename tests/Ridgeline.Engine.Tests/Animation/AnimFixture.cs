using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Animation;

/// <summary>Graph and clip files written to a scratch folder, and a small humanoid rig to run them on.</summary>
public sealed class AnimFixture : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ridgeline-anim-" + Guid.NewGuid().ToString("N"));

    public AnimFixture() => Directory.CreateDirectory(_folder);

    /// <summary>Clips used by most tests: "Idle" (2 s loop), "Walk" (1 s loop), "Wave" (1 s, once), "Raise" (1 s, arm up).</summary>
    public const string StandardClips = """
    {"clips": [
      {"name": "Idle", "length": 2, "loop": true, "rotations": {"Spine": [[0, 0, 0, 0], [1, 10, 0, 0], [2, 0, 0, 0]]}},
      {"name": "Walk", "length": 1, "loop": true, "rotations": {"Spine": [[0, 40, 0, 0], [1, 40, 0, 0]], "LeftUpperLeg": [[0, 30, 0, 0], [0.5, -30, 0, 0], [1, 30, 0, 0]]}},
      {"name": "Wave", "length": 1, "rotations": {"RightUpperArm": [[0, 0, 0, 0], [1, 0, 0, 90]]}},
      {"name": "Raise", "length": 1, "loop": true, "rotations": {"RightUpperArm": [[0, -90, 0, 0], [1, -90, 0, 0]]}}
    ]}
    """;

    public string Write(string name, string json)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>Writes the standard clips and a graph with the given parameters and layers (JSON fragments).</summary>
    public AnimationGraph Graph(string parameters, string layers, IAnimationAssetResolver? resolver = null, Log? log = null, string clips = StandardClips, string name = "graph.json")
    {
        Write("clips.json", clips);
        var path = Write(name, $$"""{"name": "{{Path.GetFileNameWithoutExtension(name)}}", "clips": ["clips.json"], "parameters": [{{parameters}}], "layers": [{{layers}}]}""");
        return AnimationGraph.Load(path, resolver, log);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A humanoid of bones named after <see cref="HumanBone"/>, standing at the origin facing +Z, with an animator.</summary>
    public static Animator Rig(World world, AnimationGraph? graph, string name = "Figure", bool template = false)
    {
        var root = template ? world.CreateTemplate(name) : world.CreateObject(name);
        Transform Bone(string n, Transform parent, float x, float y, float z)
        {
            var o = world.CreateObject(n, parent);
            o.Transform.LocalPosition = new Vector3(x, y, z);
            return o.Transform;
        }
        var hips = Bone("Hips", root.Transform, 0f, 0.95f, 0f);
        var spine = Bone("Spine", hips, 0f, 0.12f, 0f);
        var chest = Bone("Chest", spine, 0f, 0.2f, 0f);
        var neck = Bone("Neck", chest, 0f, 0.22f, 0f);
        Bone("Head", neck, 0f, 0.08f, 0f);
        foreach (var (side, sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Bone(side + "UpperArm", chest, sign * 0.25f, 0.18f, 0f);
            var lowerArm = Bone(side + "LowerArm", upperArm, 0f, -0.3f, 0f);
            Bone(side + "Hand", lowerArm, 0f, -0.27f, 0f);
            var upperLeg = Bone(side + "UpperLeg", hips, sign * 0.1f, -0.05f, 0f);
            var lowerLeg = Bone(side + "LowerLeg", upperLeg, 0f, -0.42f, 0f);
            Bone(side + "Foot", lowerLeg, 0f, -0.42f, 0f);
        }
        var animator = root.AddComponent<Animator>();
        if (template)
            animator.BindBonesByName();
        animator.Graph = graph;
        return animator;
    }

    /// <summary>The angle in degrees between a bone's local rotation and its rest (identity) rotation.</summary>
    public static float Degrees(Transform bone)
    {
        var q = bone.LocalRotation;
        var w = Math.Clamp(MathF.Abs(q.W), 0f, 1f);
        return 2f * MathF.Acos(w) * 180f / MathF.PI;
    }
}

/// <summary>A resolver over fixed tables.</summary>
public sealed class TableResolver(Dictionary<string, StateHook>? hooks = null, Dictionary<string, object>? objects = null, bool namesRequired = false) : IAnimationAssetResolver
{
    public bool NamesRequired => namesRequired;

    public StateHook? ResolveHook(string name) => hooks != null && hooks.TryGetValue(name, out var h) ? h : null;

    public object? ResolveObject(string name) => objects != null && objects.TryGetValue(name, out var o) ? o : null;
}
