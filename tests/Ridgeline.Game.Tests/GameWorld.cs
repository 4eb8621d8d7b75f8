using Ridgeline.Content;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgeline.Game.Tests;

/// <summary>The game's world on an in-memory store (or one at a path) with a captured log, stepped at a fixed 1/60 s.</summary>
public sealed class GameWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public const int FramesPerSecond = 60;

    private readonly GameSession _session;

    /// <summary>A session whose levels leave out the first-run controls panel (which holds game time still while it shows), as a headless run does, unless <paramref name="controlsPanel"/>.</summary>
    public GameWorld(int seed = 1, string? storePath = null, bool controlsPanel = false)
    {
        Ridgeline.Content.Scenes.HintsPanel.SkipControls = !controlsPanel;
        Log = new CaptureSink();
        _session = GameSession.Create(seed, Log, storePath, inMemoryStore: storePath == null);
    }

    public World World => _session.World;

    public Store Store => _session.Store;

    public CaptureSink Log { get; }

    public EnemySpawner Spawner => EnemySpawner.Instance!;

    public GameWorld Open(string scene)
    {
        World.Scenes.OpenNow(scene);
        return this;
    }

    /// <summary>Writes a saved game as the level's save would, without flushing.</summary>
    public GameWorld WithSavedGame(int score, float x = 2f, float y = 5f, float z = 9f, float health = 40f, int scene = 1)
    {
        Store.SetInt("HasSavedGame", 1);
        Store.SetInt("SavedScene", scene);
        Store.SetFloat("PlayerX", x);
        Store.SetFloat("PlayerY", y);
        Store.SetFloat("PlayerZ", z);
        Store.SetInt("Score", score);
        Store.SetFloat("PlayerHealth", health);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * FramesPerSecond));

    public List<SceneObject> Enemies()
    {
        var list = new List<SceneObject>();
        World.FindObjectsWithTag("Enemy", list);
        return list;
    }

    public SceneObject Player => World.FindWithTag("Player")!;

    public Health PlayerHealth => Player.GetComponent<Health>()!;

    /// <summary>
    /// The level's spawner as a new one is, before its first frame: the specified timing (a new
    /// spawner's waits), the melee template copied at the one fixed spawn point, no director. For
    /// tests of the spawner's own algorithm and of a first wave that stands where the spawn point is.
    /// </summary>
    public GameWorld WithSpecifiedSpawner()
    {
        var spawner = Spawner;
        var fresh = new EnemySpawner();
        spawner.initialSpawnDelay = fresh.initialSpawnDelay;
        spawner.spawnInterval = fresh.spawnInterval;
        spawner.enemyPrefab = Ridgeline.Content.Scenes.EnemyTemplates.Melee(World);
        World.Prewarm(spawner.enemyPrefab, Ridgeline.Content.Scenes.LevelScene.WarmEnemies);
        if (World.Find("EnemyDirector") is { } director)
            World.DestroyImmediate(director);
        return this;
    }

    /// <summary>Gives the player more hit points than any run of blows can take, for tests about something else.</summary>
    public GameWorld WithUndyingPlayer()
    {
        PlayerHealth.CurrrentHealth = 1e9f;
        return this;
    }

    /// <summary>Puts the level's first laid weapon (the rifle a few steps ahead) into the empty hands, as taking it does.</summary>
    public GameWorld WithArmedPlayer()
    {
        var rack = World.Find(Ridgeline.Content.Scenes.LevelWeapons.RackName)!.GetComponent<Ridgeline.Content.Scenes.WeaponRack>()!;
        Player.GetComponent<Halcyra.PlayerController>()!.OnWeaponPickUp(rack.Lying[0]!);
        return this;
    }

    public static void Kill(SceneObject o) => o.GetComponent<Health>()!.ApplyDamage(10_000f);

    public int KillAll()
    {
        var enemies = Enemies();
        foreach (var e in enemies)
            Kill(e);
        return enemies.Count;
    }

    public string? ScoreText => World.Find("ScoreText")?.GetComponent<Ridgeline.Engine.UI.Label>()?.Text;

    public void Dispose()
    {
        _session.Dispose();
        Ridgeline.Content.Scenes.HintsPanel.SkipControls = false;
    }
}
