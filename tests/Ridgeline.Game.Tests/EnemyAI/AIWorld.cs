using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Game.Tests.EnemyAI;

/// <summary>
/// The game's world opened on a flat walkable square (80 m, ground at height 0) with no scenery, for
/// enemies built by hand: a figure rig, an agent, an animator on a small test graph, health and the
/// state machine.
/// </summary>
public sealed class AIWorld : IDisposable
{
    public const string SceneName = "AI Fixture";

    /// <summary>The blow the test graph's "attack1" animation delivers: right hand, radius 0.5.</summary>
    public static readonly MeleeAttack TestBlow = new() { name = "TestBlow", AttackPart = Halcyra.AIHelper.AttackPart.RightHand, AttackRadius = 0.5f };

    private static readonly Lazy<NavMeshData> Flat = new(() => NavMeshBaker.Bake(new NavBakeInput
    {
        HeightAt = static (_, _) => 0f,
        Min = new Vector2(-40f, -40f),
        Max = new Vector2(40f, 40f),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
    }));

    private static readonly Lazy<AnimationGraph> TestGraph = new(WriteGraph);

    private readonly GameWorld _game;

    public AIWorld(int seed = 1)
    {
        _game = new GameWorld(seed);
        World.Scenes.Add(new SceneDefinition(SceneName, _ => { }));
        World.Scenes.OpenNow(SceneName);
        NavMesh.Of(World).SetData(Flat.Value);
    }

    public World World => _game.World;

    public CaptureSink Log => _game.Log;

    public void Step(int frames = 1) => _game.Step(frames);

    public void StepSeconds(float seconds) => _game.StepSeconds(seconds);

    /// <summary>Tuning that sees 20 m ahead in a 90° cone, stops at 1 m and strikes for 10.</summary>
    public static AIData Tuning(float health = 100f) => new()
    {
        name = "TestAIData",
        Health = health,
        Speed = 3f,
        StopDistance = 1f,
        Radius = 20f,
        Angle = 90f,
        WonderRange = 5f,
        Damage = 10f,
        Attacks = ["attack1"],
        TargetLayer = 1 << Ridgeline.Content.GameLayers.Player,
        ObstructionMask = 1 << Ridgeline.Content.GameLayers.Ground,
    };

    /// <summary>An enemy at <paramref name="position"/> facing +Z, tuned by <paramref name="data"/>, starting in <paramref name="initial"/>.</summary>
    public BaseStateMachine Enemy(BaseState? initial, AIData? data = null, Vector3 position = default, string tag = "Enemy", Quaternion? rotation = null)
    {
        var template = World.CreateTemplate("Enemy");
        template.Tag = tag;
        template.Layer = Ridgeline.Content.GameLayers.Enemy;
        FigureBuilder.Attach(World, template, FigureLook.Enemy);
        template.AddComponent<Health>();
        template.AddComponent<NavAgent>();
        var animator = template.GetComponent<Animator>()!;
        animator.Graph = TestGraph.Value;
        template.AddComponent<AgentProbe>();
        var machine = template.AddComponent<BaseStateMachine>();
        machine.Data = data ?? Tuning();
        machine.InitialState = initial;
        return World.Instantiate(template, position, rotation ?? Quaternion.Identity).GetComponent<BaseStateMachine>()!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// What the agent shows in the frame's Update, just before the machine reads it: created before the
    /// machine, it runs first, and the agent moves only after every Update.
    /// </summary>
    public sealed class AgentProbe : Behaviour
    {
        public float Remaining;
        public float Stopping;
        public Vector3 Velocity;

        protected override void Update()
        {
            var agent = GetComponent<NavAgent>()!;
            Remaining = agent.RemainingDistance;
            Stopping = agent.StoppingDistance;
            Velocity = agent.Velocity;
        }
    }

    private static AnimationGraph WriteGraph()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ridgeline-ai-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "clips.json"), """
            {"clips": [
              {"name": "Stand", "length": 1, "loop": true, "rotations": {"Spine": [[0, 0, 0, 0], [1, 0, 0, 0]]}},
              {"name": "Punch", "length": 1, "rotations": {"RightUpperArm": [[0, 0, 0, 0], [1, 0, 0, 0]]},
               "events": [{"time": 0.5, "function": "OnAttack", "object": "TestBlow"}]},
              {"name": "Fall", "length": 1, "rotations": {"Spine": [[0, 0, 0, 0], [1, 80, 0, 0]]}}
            ]}
            """);
        var path = Path.Combine(folder, "enemy.json");
        File.WriteAllText(path, """
            {"name": "TestEnemy", "clips": ["clips.json"],
             "parameters": [{"name": "speed", "type": "float"}, {"name": "dead", "type": "trigger"},
                            {"name": "isAttacking", "type": "bool"}, {"name": "attack1", "type": "trigger"},
                            {"name": "attack2", "type": "trigger"}],
             "layers": [{"name": "Base", "defaultState": "Locomotion", "states": [
               {"name": "Locomotion", "clip": "Stand",
                "transitions": [{"to": "Attack1", "conditions": [{"parameter": "attack1", "mode": "if"}], "duration": 0}]},
               {"name": "Attack1", "clip": "Punch", "hooks": ["AttackEvent"],
                "transitions": [{"to": "Locomotion", "exitTime": 1, "duration": 0}]},
               {"name": "Death", "clip": "Fall"}],
               "anyState": [{"to": "Death", "conditions": [{"parameter": "dead", "mode": "if"}], "duration": 0}]}]}
            """);
        return AnimationGraph.Load(path, new Resolver());
    }

    private sealed class Resolver : IAnimationAssetResolver
    {
        public StateHook? ResolveHook(string name) => name == "AttackEvent" ? new AttackEvent() : null;

        public object? ResolveObject(string name) => name == "TestBlow" ? TestBlow : null;
    }
}
