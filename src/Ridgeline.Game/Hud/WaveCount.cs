namespace Ridgeline.Game.Hud;

/// <summary>Read-outs of the spawner's own counters.</summary>
public static class WaveCount
{
    /// <summary>Enemies of the current wave not yet killed, including those still to come.</summary>
    public static int EnemiesLeft(EnemySpawner spawner) => Math.Max(0, spawner.CurrentWaveEnemyCount - spawner.TotalEnemiesKilled);
}
