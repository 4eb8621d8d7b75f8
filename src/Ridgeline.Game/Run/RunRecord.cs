using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Game.Combat;

namespace Ridgeline.Game.Run;

/// <summary>
/// The figures of the run in progress, or of the one that just ended: kills, shots, hits, waves,
/// score and time. It lives with the world, so the scene after the player's death can tell the run
/// the level has already been discarded.
/// </summary>
public sealed class RunRecord : WorldSystem, ICombatListener
{
    private double _startTime;

    /// <summary>The world's record, made on first use and listening to its combat feed.</summary>
    public static RunRecord Of(World world)
    {
        var record = world.GetSystem<RunRecord>();
        if (record != null)
            return record;
        record = world.AddSystem(new RunRecord());
        CombatFeed.Of(world).Add(record);
        return record;
    }

    /// <summary>The world's record, or null when nothing has asked for one.</summary>
    public static RunRecord? Find(World world) => world.GetSystem<RunRecord>();

    /// <summary>Whether a level has started a run in this world.</summary>
    public bool HasRun { get; private set; }

    /// <summary>Whether the run ended with the player's death.</summary>
    public bool Ended { get; private set; }

    /// <summary>The spawner whose waves this run follows.</summary>
    public EnemySpawner? Spawner { get; private set; }

    /// <summary>Enemies killed.</summary>
    public int Kills { get; private set; }

    /// <summary>Shots fired, as the weapons report them through <see cref="NoteShot"/>.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Hits on enemies: every damage an enemy takes comes from one of the player's shots.</summary>
    public int Hits { get; private set; }

    /// <summary>Waves whose last enemy died.</summary>
    public int WavesCleared { get; private set; }

    /// <summary>The wave being fought: one more than those cleared.</summary>
    public int Wave => WavesCleared + 1;

    /// <summary>The score when the run ended, else the spawner's current score.</summary>
    public int Score { get; private set; }

    /// <summary>Seconds of game time from the level's start to the player's death (or to now).</summary>
    public double SecondsSurvived { get; private set; }

    /// <summary>The best score and wave after this run was kept.</summary>
    public int BestScore { get; private set; }

    /// <summary>The best wave after this run was kept.</summary>
    public int BestWave { get; private set; }

    /// <summary>Whether this run beat the kept best score.</summary>
    public bool NewBestScore { get; private set; }

    /// <summary>Whether this run beat the kept best wave.</summary>
    public bool NewBestWave { get; private set; }

    /// <summary>Hits per shot, 0 to 1; null before any shot.</summary>
    public float? Accuracy => ShotsFired > 0 ? MathF.Min(1f, Hits / (float)ShotsFired) : null;

    /// <summary>A game was just saved; the menu says so once.</summary>
    public bool SavedNoticePending { get; set; }

    /// <summary>A level starts: a fresh run on its spawner.</summary>
    public void Begin(EnemySpawner? spawner)
    {
        HasRun = true;
        Ended = false;
        Spawner = spawner;
        Kills = ShotsFired = Hits = WavesCleared = Score = 0;
        NewBestScore = NewBestWave = false;
        SecondsSurvived = 0;
        _startTime = World.Time.TimeAsDouble;
    }

    /// <summary>One shot left a weapon.</summary>
    public void NoteShot()
    {
        if (HasRun && !Ended)
            ShotsFired = Saturating.Add(ShotsFired, 1);
    }

    /// <inheritdoc />
    public void OnHealthDamaged(Health health, float damage, bool hasPoint, Vector3 damagePoint)
    {
        if (HasRun && !Ended && health.CompareTag("Enemy"))
            Hits = Saturating.Add(Hits, 1);
    }

    /// <inheritdoc />
    public void OnHealthDied(Health health)
    {
        if (!HasRun || Ended)
            return;
        if (health.CompareTag("Enemy"))
        {
            Kills = Saturating.Add(Kills, 1);
            // The report has just been counted: a wave's count falls back to 0 only when it was cleared.
            if (Spawner != null && Spawner.TotalEnemiesKilled == 0)
                WavesCleared = Saturating.Add(WavesCleared, 1);
            return;
        }
        if (health.CompareTag("Player"))
            End();
    }

    private void End()
    {
        Ended = true;
        Score = Spawner != null ? Spawner.Score : 0;
        SecondsSurvived = World.Time.TimeAsDouble - _startTime;
        (NewBestScore, NewBestWave) = BestScores.Record(World.Store, Score, Wave);
        BestScore = BestScores.BestScore(World.Store);
        BestWave = BestScores.BestWave(World.Store);
    }
}
