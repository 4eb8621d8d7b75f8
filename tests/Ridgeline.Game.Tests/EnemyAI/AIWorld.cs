using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Scenes;

namespace Ridgeline.Game.Tests.EnemyAI;

/// <summary>The game's world opened on an empty scene, for enemies built by hand.</summary>
public sealed class AIWorld : IDisposable
{
    public const string SceneName = "AI Fixture";

    private readonly GameWorld _game;

    public AIWorld(int seed = 1)
    {
        _game = new GameWorld(seed);
        World.Scenes.Add(new SceneDefinition(SceneName, _ => { }));
        World.Scenes.OpenNow(SceneName);
    }

    public World World => _game.World;

    public CaptureSink Log => _game.Log;

    public void Step(int frames = 1) => _game.Step(frames);

    /// <summary>An enemy tuned by <paramref name="data"/> starting in <paramref name="initial"/>.</summary>
    public BaseStateMachine Enemy(BaseState? initial, AIData? data = null, Vector3 position = default, string tag = "Enemy")
    {
        var template = World.CreateTemplate("Enemy");
        template.Tag = tag;
        template.AddComponent<Health>();
        var machine = template.AddComponent<BaseStateMachine>();
        machine.Data = data ?? new AIData { Health = 100f };
        machine.InitialState = initial;
        return World.Instantiate(template, position, Quaternion.Identity).GetComponent<BaseStateMachine>()!;
    }

    public void Dispose() => _game.Dispose();
}
