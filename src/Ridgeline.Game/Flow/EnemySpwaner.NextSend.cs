using Ridgeline.Engine.Core;

public partial class EnemySpawner
{
    // The spawning tasks still at work: several can share a wave, and the soonest to wake sends next.
    private readonly List<Routine> sendingTasks = new(8);

    private void TrackSending(Routine task)
    {
        for (var i = sendingTasks.Count - 1; i >= 0; i--)
            if (sendingTasks[i].IsDone)
                sendingTasks.RemoveAt(i);
        if (!task.IsDone)
            sendingTasks.Add(task);
    }

    /// <summary>
    /// The game time the next enemy of the wave is due: the soonest wake of the spawning tasks at
    /// work, each of which sends one when it wakes while the wave still has enemies to come. Null
    /// when the wave has them all, or no task is waiting.
    /// </summary>
    public double? NextSendAt
    {
        get
        {
            if (enemiesSpawnedThisWave >= currentWaveEnemyCount)
                return null;
            var soonest = double.PositiveInfinity;
            foreach (var task in sendingTasks)
                if (!task.IsDone && task.ResumesAt > double.NegativeInfinity && task.ResumesAt < soonest)
                    soonest = task.ResumesAt;
            return double.IsPositiveInfinity(soonest) ? null : soonest;
        }
    }
}
