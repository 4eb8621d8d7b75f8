using Ridgeline.Content.Assets;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Animation;

/// <summary>
/// The game's animation graphs, loaded once per process from <c>data/animation</c> and shared by
/// every character that runs them.
/// </summary>
public static class GameAnimations
{
    // Both graphs are read together, so a damaged set of files reports all of its problems at once.
    private static readonly Lazy<(AnimationGraph Player, AnimationGraph Enemy)> Graphs = new(LoadBoth);

    /// <summary>Where the graph and clip files live.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data", "animation");

    /// <summary>
    /// Where load-time warnings go (names the resolver does not know yet). Graphs are loaded once
    /// for the whole process, so they are reported once, to the process's error stream, and not
    /// into whichever world happened to ask first.
    /// </summary>
    public static Log LoadLog { get; set; } = StandardErrorLog();

    /// <summary>The player's graph: the fourteen controller parameters, the layers "WeaponHolder" and "WeaponAim".</summary>
    public static AnimationGraph Player => Graphs.Value.Player;

    /// <summary>The melee enemy's graph: "speed", "dead", "isAttacking", the attack triggers and the death motion.</summary>
    public static AnimationGraph Enemy => Graphs.Value.Enemy;

    /// <summary>The enemy graph's attack triggers, for the enemy's AI tuning.</summary>
    public static readonly string[] EnemyAttackTriggers = ["attack1", "attack2"];

    /// <summary>Loads both graphs now; throws one <see cref="DataAssetException"/> listing every problem of their files.</summary>
    public static void Preload() => _ = Graphs.Value;

    private static (AnimationGraph, AnimationGraph) LoadBoth()
    {
        var problems = new DataProblems();
        var resolver = GameAnimationResolver.Instance;
        // Names the resolver lacks only because the enemies' files failed would be warnings about nothing.
        var log = resolver.HasEnemyAssets ? LoadLog : null;
        var player = AnimationGraph.Load(Path.Combine(Folder, "player.json"), problems, resolver, log);
        var enemy = AnimationGraph.Load(Path.Combine(Folder, "enemy.json"), problems, resolver, log);
        problems.ThrowIfAny();
        return (player!, enemy!);
    }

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
        // Without the enemies' files (already reported at start-up) the graphs are still checked.
        DataAssetLibrary library;
        try
        {
            library = EnemyAssets.Library;
        }
        catch (DataAssetException)
        {
            return;
        }
        HasEnemyAssets = true;
        foreach (var asset in library.All)
            if (asset is MeleeAttack blow)
                AddObject(blow.name, blow);
    }

    /// <summary>Whether the enemies' assets could be read, so their names are known.</summary>
    public bool HasEnemyAssets { get; }

    /// <summary>
    /// With the enemies' assets read, every hook and blow the files name must be one of them: a
    /// renamed blow would leave the enemies harmless, so it stops the start like a wrong value.
    /// </summary>
    public bool NamesRequired => HasEnemyAssets;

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
