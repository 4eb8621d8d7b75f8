using System.Globalization;
using Ridgeline.Content;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Runners;

/// <summary>
/// Samples a long run's memory and live objects every so many seconds of game time, one
/// <c>SAMPLE</c> line each, and closes with a <c>SOAK</c> line that sets the most objects seen
/// against what the game can rightly hold at once: the level itself, its largest wave, and what
/// 10 s of the fastest fire leaves lying about (cases, holes, a few magazines).
/// </summary>
internal sealed class SoakSampler(double interval)
{
    private readonly double _interval = interval;
    // The fastest weapon fires 10 times a second; its leftovers last 10 s.
    private const int ShotsLeftLying = 100;
    private const int MagazinesLeftLying = 5;

    private double _nextSample = interval;
    private int _base = -1;
    private int _perEnemy;
    private int _perShot;
    private int _largestWave;

    /// <summary>Looks at the world after a frame; writes a sample when one is due.</summary>
    public void AfterFrame(World world, int frame, TextWriter output)
    {
        if (_base < 0)
        {
            // Before the first wave arrives: the level, its player and its weapons.
            _base = world.LiveObjectCount;
            _perEnemy = TreeSize(Ridgeline.Content.Scenes.EnemyTemplates.Melee(world));
            _perShot = TreeSize(Ridgeline.Content.Weapons.ShotTemplates.BulletHole(world)) + LargestCase(world);
        }
        var spawner = EnemySpawner.Instance;
        if (spawner != null && ReferenceEquals(spawner.World, world))
            _largestWave = Math.Max(_largestWave, spawner.CurrentWaveEnemyCount);
        var time = world.Time.TimeAsDouble;
        if (time + 1e-6 < _nextSample)
            return;
        _nextSample += _interval;
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"SAMPLE frame={frame} gameTime={time:F1} wave={(spawner != null ? RunSummary.WaveOf(spawner) : 0)} liveObjects={world.LiveObjectCount} managedBytes={managed} workingSetBytes={Environment.WorkingSet}"));
    }

    /// <summary>The most objects a healthy run holds at once.</summary>
    public int Bound => _base + _largestWave * _perEnemy + (ShotsLeftLying + MagazinesLeftLying) * _perShot;

    /// <summary>The closing line: the most objects seen and the bound.</summary>
    public void Close(RunTrace trace, TextWriter output) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"SOAK liveObjectsMax={trace.LiveObjectsMax} liveObjectsBound={Bound} largestWave={_largestWave} objectsPerEnemy={_perEnemy} objectsPerShot={_perShot}"));

    private static int LargestCase(World world)
    {
        var largest = 0;
        foreach (var name in new[] { "RifleCase", "PistolCase" })
        {
            var template = Ridgeline.Content.Weapons.ShotTemplates.Case(world, name);
            if (template != null)
                largest = Math.Max(largest, TreeSize(template));
        }
        return largest;
    }

    private static int TreeSize(SceneObject o)
    {
        var count = 1;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            count += TreeSize(t.GetChild(i).SceneObject);
        return count;
    }
}
