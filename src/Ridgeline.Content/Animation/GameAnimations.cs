using Ridgeline.Content.Data;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Animation;

/// <summary>
/// The game's animation graphs, loaded once per process from <c>data/animation</c> and shared by
/// every character that runs them.
/// </summary>
public static class GameAnimations
{
    private static readonly Lazy<AnimationGraph> PlayerGraph = new(() => Load("player.json"));
    private static readonly Lazy<AnimationGraph> EnemyGraph = new(() => Load("enemy.json"));

    /// <summary>Where the graph and clip files live.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data", "animation");

    /// <summary>
    /// Where load-time warnings go (names the resolver does not know yet). Graphs are loaded once
    /// for the whole process, so they are reported once, to the process's error stream, and not
    /// into whichever world happened to ask first.
    /// </summary>
    public static Log LoadLog { get; set; } = StandardErrorLog();

    /// <summary>The player's graph: the fourteen controller parameters, the layers "WeaponHolder" and "WeaponAim".</summary>
    public static AnimationGraph Player => PlayerGraph.Value;

    /// <summary>The melee enemy's graph: "speed", "dead", "isAttacking", the attack triggers and the death motion.</summary>
    public static AnimationGraph Enemy => EnemyGraph.Value;

    /// <summary>The enemy graph's attack triggers, for the enemy's AI tuning.</summary>
    public static readonly string[] EnemyAttackTriggers = ["attack1", "attack2"];

    /// <summary>Loads both graphs now (a level's preparation does this on its worker thread).</summary>
    public static void Preload()
    {
        _ = PlayerGraph.Value;
        _ = EnemyGraph.Value;
    }

    private static AnimationGraph Load(string file) => AnimationGraph.Load(Path.Combine(Folder, file), GameAnimationResolver.Instance, LoadLog);

    private static Log StandardErrorLog()
    {
        var log = new Log();
        log.AddSink(new TextWriterSink(Console.Error));
        return log;
    }
}

/// <summary>
/// Names used in the graph files for state hooks and for the objects events pass, mapped to the
/// game's instances. Hooks are shared by every animator, so one instance per name serves all.
/// </summary>
public sealed class GameAnimationResolver : IAnimationAssetResolver
{
    private readonly Dictionary<string, StateHook> _hooks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _objects = new(StringComparer.Ordinal);

    private GameAnimationResolver()
    {
        // The game's hooks and the assets its events pass, by the names the graph and clip files
        // use: the enemy's attack states carry "AttackEvent"; its hit events pass its melee blows.
        AddHook(nameof(AttackEvent), new AttackEvent());
        foreach (var asset in EnemyAssets.Library.All)
            if (asset is MeleeAttack blow)
                AddObject(blow.name, blow);
    }

    /// <summary>The resolver the game's graphs load with.</summary>
    public static GameAnimationResolver Instance { get; } = new();

    /// <summary>Adds a hook under its name in the graph files.</summary>
    public void AddHook(string name, StateHook hook) => _hooks[name] = hook;

    /// <summary>Adds an object (a data asset) under its name in the clip files.</summary>
    public void AddObject(string name, object value) => _objects[name] = value;

    /// <inheritdoc />
    public StateHook? ResolveHook(string name) => _hooks.TryGetValue(name, out var hook) ? hook : null;

    /// <inheritdoc />
    public object? ResolveObject(string name) => _objects.TryGetValue(name, out var value) ? value : null;
}
