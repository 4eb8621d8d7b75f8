using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game;
using Ridgeline.Game.Flow;

/// <summary>
/// The level's director: restores a saved game, sends enemies in growing waves from one spawn point,
/// counts kills into the score and saves the game.
/// </summary>
public partial class EnemySpawner : Behaviour
{
    /// <summary>The one live spawner.</summary>
    public static EnemySpawner? Instance;

    [Header("Spawning")]
    public SceneObject? enemyPrefab;
    public Transform? spawnPoint;
    public float initialSpawnDelay = 10f;
    public float spawnInterval = 10f;
    public int initialWaveEnemyCount = 3;
    public int enemiesPerWaveIncrease = 10;

    private int currentWaveEnemyCount = 0;
    private int enemiesSpawnedThisWave = 0;
    private int totalEnemiesKilled = 0;

    [Header("Score")]
    public int scorePerEnemy = 10;
    public Label? scoreText;
    private int score = 0;

    [Header("Player")]
    public Transform? player;
    public Health? playerHealth;

    [Header("Save")]
    public Label? saveProblemText;

    private bool isWaveSpawning = false;

    /// <summary>The current score.</summary>
    public int Score => score;

    /// <summary>Size of the current wave.</summary>
    public int CurrentWaveEnemyCount => currentWaveEnemyCount;

    /// <summary>Enemies created for the current wave so far.</summary>
    public int EnemiesSpawnedThisWave => enemiesSpawnedThisWave;

    /// <summary>Kills counted in the current wave.</summary>
    public int TotalEnemiesKilled => totalEnemiesKilled;

    protected override void Awake()
    {
        SingleInstance.Register(ref Instance, this);
    }

    protected override void Start()
    {
        LoadGameState();
        currentWaveEnemyCount = initialWaveEnemyCount;
        StartRoutine(SpawnFirstWave());
        UpdateScoreUI();
    }

    private IEnumerator SpawnFirstWave()
    {
        yield return null;
        for (var i = 0; i < currentWaveEnemyCount; i++)
            SpawnOne();
        TrackSending(StartRoutine(SpawnEnemies()));
    }

    private IEnumerator SpawnEnemies()
    {
        if (isWaveSpawning)
            yield break;
        isWaveSpawning = true;
        yield return new WaitForSeconds(initialSpawnDelay);
        while (enemiesSpawnedThisWave < currentWaveEnemyCount)
        {
            SpawnOne();
            yield return new WaitForSeconds(spawnInterval);
        }
        isWaveSpawning = false;
    }

    private void SpawnOne()
    {
        Instantiate(enemyPrefab!, spawnPoint!.Position, spawnPoint.Rotation);
        enemiesSpawnedThisWave = Saturating.Add(enemiesSpawnedThisWave, 1);
    }

    private void UpdateScoreUI()
    {
        if (scoreText != null)
            scoreText.Text = "Score: " + score;
    }

    /// <summary>One enemy died: counts it, adds its points, and starts the next wave when this one is cleared.</summary>
    public void OnEnemyKilled()
    {
        totalEnemiesKilled = Saturating.Add(totalEnemiesKilled, 1);
        score = Saturating.Add(score, scorePerEnemy);
        UpdateScoreUI();
        if (totalEnemiesKilled != currentWaveEnemyCount)
            return;
        enemiesSpawnedThisWave = 0;
        totalEnemiesKilled = 0;
        isWaveSpawning = false;
        currentWaveEnemyCount = Saturating.Add(currentWaveEnemyCount, enemiesPerWaveIncrease);
        TrackSending(StartRoutine(SpawnEnemies()));
    }

    /// <summary>
    /// Saves the game and returns to the main menu. A save the store could not make durable is
    /// told to the player and the level goes on; the values stay pending for the next try.
    /// </summary>
    public void SaveGame() => TrySaveGame();

    private bool TrySaveGame()
    {
        var store = World.Store;
        // What the purse and the hands hold goes in first, so the flush below makes it durable with the seven.
        Ridgeline.Game.Economy.EconomySave.BeforeSave(World);
        store.SetInt("HasSavedGame", 1);
        store.SetInt("SavedScene", World.Scenes.ActiveScene.BuildIndex);
        var position = player!.Position;
        store.SetFloat("PlayerX", position.X);
        store.SetFloat("PlayerY", position.Y);
        store.SetFloat("PlayerZ", position.Z);
        store.SetInt("Score", score);
        store.SetFloat("PlayerHealth", playerHealth!.CurrrentHealth);
        if (!store.Flush())
        {
            ShowSaveProblem(store.LastFlushProblem ?? "the save file could not be written");
            return false;
        }
        Ridgeline.Game.Run.RunRecord.Of(World).SavedNoticePending = true;
        World.Scenes.LoadScene("MainMenu");
        return true;
    }

    private void LoadGameState()
    {
        var store = World.Store;
        if (!store.HasKey("PlayerX"))
            return;
        var x = store.GetFloat("PlayerX", 0f);
        var y = store.GetFloat("PlayerY", 0f);
        var z = store.GetFloat("PlayerZ", 0f);
        var position = new System.Numerics.Vector3(x, y, z);
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
            Log.Warning("Saved player position is not a finite number; the player stays where the level placed them.", this);
        else if (SavedPositions.Restore(World, x, store.HasKey("PlayerY") ? y : null, z, out var why) is { } restored)
            player!.Position = restored;
        else
            Log.Warning($"Saved player position {position} (\"PlayerX\", \"PlayerY\", \"PlayerZ\") lies {why}; the player stays where the level placed them.", this);
        score = store.GetInt("Score", 0);
        var health = store.GetFloat("PlayerHealth", playerHealth!.CurrrentHealth);
        if (float.IsFinite(health) && health > 0f)
            playerHealth.CurrrentHealth = health;
        else
            Log.Warning($"Saved player health {health} is not a living health; the player keeps {playerHealth.CurrrentHealth}.", this);
        UpdateScoreUI();
    }
}
