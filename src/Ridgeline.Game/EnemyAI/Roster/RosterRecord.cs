using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Game.Combat;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// What the run's enemies did, kind by kind: kills, damage dealt to the player, and where each copy
/// was made against the player and the camera. Lives with the world, so the scene after the
/// player's death still tells it; a level's start begins it afresh.
/// </summary>
public sealed class RosterRecord : WorldSystem, ICombatListener
{
    /// <summary>The name damage is counted under when no kind's blow dealt it.</summary>
    public const string Unknown = "unknown";

    // The kind whose blow is passing through the damage call; blows land on the main thread, one at a time.
    [ThreadStatic] private static string? s_striking;

    /// <summary>The world's record, made on first use and listening to its combat feed.</summary>
    public static RosterRecord Of(World world)
    {
        var record = world.GetSystem<RosterRecord>();
        if (record != null)
            return record;
        record = world.AddSystem(new RosterRecord());
        CombatFeed.Of(world).Add(record);
        return record;
    }

    /// <summary>The world's record, or null when no level has asked for one.</summary>
    public static RosterRecord? Find(World world) => world.GetSystem<RosterRecord>();

    /// <summary>Kills by kind.</summary>
    // Room for every kind from the start, so a kind's first kill, blow or copy adds nothing to the heap mid-fight.
    public Dictionary<string, int> KillsByKind { get; } = new(16, StringComparer.Ordinal);

    /// <summary>Hit points the player lost, by the kind that dealt them.</summary>
    public Dictionary<string, float> DamageByKind { get; } = new(16, StringComparer.Ordinal);

    /// <summary>Copies made, by kind.</summary>
    public Dictionary<string, int> SpawnsByKind { get; } = new(16, StringComparer.Ordinal);

    /// <summary>The kinds met so far this run, in the order they first came.</summary>
    public List<string> KindsMet { get; } = new(16);

    /// <summary>Metres from the player of the nearest copy made; null before any.</summary>
    public float? SpawnDistanceMin { get; private set; }

    /// <summary>Copies made inside the camera's view.</summary>
    public int SpawnsInView { get; private set; }

    /// <summary>Copies made to the north, east, south and west of the player (+z is north, +x east).</summary>
    public int[] SpawnQuarters { get; } = new int[4];

    /// <summary>The kind whose blow killed the player, or null.</summary>
    public string? KillingKind { get; private set; }

    /// <summary>The run's difficulty, by name; Normal until a level sets it.</summary>
    public string Difficulty { get; set; } = "Normal";

    /// <summary>A level starts: every figure back to nothing.</summary>
    public void Begin()
    {
        KillsByKind.Clear();
        DamageByKind.Clear();
        SpawnsByKind.Clear();
        KindsMet.Clear();
        SpawnDistanceMin = null;
        SpawnsInView = 0;
        Array.Clear(SpawnQuarters);
        KillingKind = null;
    }

    /// <summary>Told of every copy that comes onto the field: its kind, where, where the player stood, and whether the camera saw the place.</summary>
    public event Action<string, Vector3, Vector3, bool>? Spawned;

    /// <summary>A copy of <paramref name="kind"/> came onto the field; true when the run meets the kind for the first time.</summary>
    public bool NoteSpawn(string kind, Vector3 at, Vector3 player, bool inView)
    {
        Spawned?.Invoke(kind, at, player, inView);
        var d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(player.X, player.Z));
        SpawnDistanceMin = SpawnDistanceMin is { } min ? MathF.Min(min, d) : d;
        if (inView)
            SpawnsInView++;
        SpawnQuarters[QuarterOf(at - player)]++;
        SpawnsByKind[kind] = SpawnsByKind.GetValueOrDefault(kind) + 1;
        if (KindsMet.Contains(kind))
            return false;
        KindsMet.Add(kind);
        return true;
    }

    /// <summary>0 north, 1 east, 2 south, 3 west, by the larger of the offset's two ground parts.</summary>
    public static int QuarterOf(Vector3 offset)
    {
        if (MathF.Abs(offset.Z) >= MathF.Abs(offset.X))
            return offset.Z >= 0f ? 0 : 2;
        return offset.X >= 0f ? 1 : 3;
    }

    /// <summary>Marks the blows dealt until the scope ends as <paramref name="kind"/>'s.</summary>
    public static StrikeScope Strike(string? kind)
    {
        var previous = s_striking;
        s_striking = kind;
        return new StrikeScope(previous);
    }

    /// <summary>The kind of an enemy's blow, from the enemy's object.</summary>
    public static string? KindOf(SceneObject enemy) => enemy.GetComponent<EnemyKind>() is { Data: not null } k ? k.KindName : null;

    /// <summary>Puts back the kind that was striking before.</summary>
    public readonly struct StrikeScope(string? previous) : IDisposable
    {
        /// <inheritdoc />
        public void Dispose() => s_striking = previous;
    }

    /// <inheritdoc />
    public void OnHealthDamaged(Health health, float damage, bool hasPoint, Vector3 damagePoint)
    {
        if (health.SceneObject.Tag != "Player" || !(damage > 0f))
            return;
        var kind = s_striking ?? Unknown;
        DamageByKind[kind] = DamageByKind.GetValueOrDefault(kind) + damage;
        if (health.CurrrentHealth <= 0f && !health.Undying)
            KillingKind ??= kind;
    }

    /// <inheritdoc />
    public void OnHealthDied(Health health)
    {
        if (health.SceneObject.Tag == "Player")
        {
            // The run's record of the wave may not have heard of the death yet; the wave is the spawner's.
            var spawner = EnemySpawner.Instance;
            if (spawner != null && ReferenceEquals(spawner.World, World))
                Ridgeline.Game.Run.BestScores.RecordAt(World.Store, Difficulty, spawner.Score, Math.Max(1, EnemyDirector.WaveOf(spawner)));
            return;
        }
        if (KindOf(health.SceneObject) is { } kind)
            KillsByKind[kind] = KillsByKind.GetValueOrDefault(kind) + 1;
    }
}
