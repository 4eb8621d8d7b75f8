using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// Decides what the spawner's copies become and where: each copy takes the kind the wave table
/// names for its place in its wave, and comes onto the field at one of the level's spawn places
/// that is far enough from the player and out of the camera's view at that moment, going round the
/// island so enemies come from more than one side. Over the live cap, copies wait off the field
/// until the field has room. The spawner's own algorithm is untouched: the director only moves its
/// spawn point and turns its copies into kinds.
/// </summary>
public sealed class EnemyDirector : Behaviour
{
    /// <summary>Seconds a new kind's announcement stays up.</summary>
    public const float AnnounceSeconds = 4f;

    /// <summary>The screen shape the view test assumes, width over height.</summary>
    public const float ViewAspect = 16f / 9f;

    /// <summary>The level's one director.</summary>
    public static EnemyDirector? Instance;

    /// <summary>The spawner whose copies this director places.</summary>
    public EnemySpawner? spawner;

    /// <summary>The spawner's spawn point, moved to the place the next copy would take.</summary>
    public Transform? spawnPoint;

    /// <summary>The player.</summary>
    public Transform? player;

    /// <summary>Where copies may come onto the field, on the ground, round the island.</summary>
    public List<Vector3> places = new();

    /// <summary>The wave of the table whose kinds the spawner's first wave takes (1: the table's own first).</summary>
    public int kindsFromWave = 1;

    /// <summary>Each kind's template.</summary>
    public List<SceneObject> kindTemplates = new();

    /// <summary>Where a new kind is announced; may be empty.</summary>
    public Label? announceText;

    /// <summary>The boss's bar, shown while a boss lives; may be empty.</summary>
    public Image? bossBar;

    /// <summary>Objects shown with the boss's bar (its frame and name); may be empty.</summary>
    public List<SceneObject> bossBarParts = new();

    /// <summary>The boss's name over its bar; may be empty.</summary>
    public Label? bossName;

    private WaveTable _table = null!;
    private DifficultyData? _difficulty;
    private readonly Queue<(RosterSpawn Copy, EnemyKindData Kind)> _waiting = new();
    private readonly Dictionary<EnemyKindData, AIData> _scaled = new();
    private int _lastPlace = -1;
    private double _announceUntil;
    private Health? _boss;

    /// <summary>The wave table the director reads.</summary>
    public WaveTable Table => _table;

    /// <summary>Copies waiting off the field for room under the cap.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Live enemies on the field.</summary>
    public int LiveCount => EnemyRoster.Find(World)?.Members.Count ?? 0;

    /// <summary>The boss on the field, or null.</summary>
    public Health? Boss => _boss != null && !_boss.IsDestroyed && _boss.CurrrentHealth > 0f ? _boss : null;

    /// <summary>Sets the table and the run's difficulty; before the level's first frame.</summary>
    public void Configure(WaveTable table, DifficultyData? difficulty)
    {
        _table = table;
        _difficulty = difficulty;
    }

    protected override void Awake()
    {
        SingleInstance.Register(ref Instance, this);
        RosterRecord.Of(World).Begin();
    }

    protected override void Start()
    {
        RosterRecord.Of(World).Difficulty = _difficulty?.name ?? "Normal";
        MovePoint();
    }

    /// <summary>The wave the spawner is on, from its current wave's size (0 before it starts).</summary>
    public static int WaveOf(EnemySpawner spawner)
    {
        if (spawner.CurrentWaveEnemyCount == 0 && spawner.initialWaveEnemyCount != 0)
            return 0;
        if (spawner.enemiesPerWaveIncrease <= 0)
            return 1;
        return (spawner.CurrentWaveEnemyCount - spawner.initialWaveEnemyCount) / spawner.enemiesPerWaveIncrease + 1;
    }

    /// <summary>A spawner's copy was just made: it becomes its kind now, or waits while the field is full.</summary>
    public void Arrive(RosterSpawn copy)
    {
        var wave = (spawner != null ? Math.Max(1, WaveOf(spawner)) : 1) + Math.Max(0, kindsFromWave - 1);
        var index = spawner != null ? spawner.EnemiesSpawnedThisWave : 0;
        var kind = _table.KindOf(wave, index);
        if (_waiting.Count == 0 && LiveCount < _table.Director.LiveCap)
        {
            Bring(kind);
            Destroy(copy.SceneObject);
            return;
        }
        copy.SceneObject.SetActive(false);
        _waiting.Enqueue((copy, kind));
    }

    protected override void Update()
    {
        // A level whose spawner was taken out (a bench placing its own crowd) sends nothing to place.
        if (spawner == null || spawner.IsDestroyed)
            return;
        while (_waiting.Count > 0 && LiveCount < _table.Director.LiveCap)
        {
            var (copy, kind) = _waiting.Dequeue();
            Bring(kind);
            if (copy != null && !copy.IsDestroyed)
                Destroy(copy.SceneObject);
        }
        MovePoint();
        ShowBoss();
        if (announceText != null && announceText.SceneObject.ActiveSelf && Time.TimeAsDouble >= _announceUntil)
            announceText.SceneObject.SetActive(false);
    }

    private void Bring(EnemyKindData kind)
    {
        var template = TemplateOf(kind);
        if (template == null)
        {
            Log.Error($"No template for the enemy kind \"{kind.name}\"; the copy is let go.", this);
            return;
        }
        var at = ChoosePlace(out var inView);
        var playerAt = player != null ? player.Position : Vector3.Zero;
        var enemy = World.Instantiate(template, at, Quaternion.Identity);
        var facing = new Vector3(playerAt.X, at.Y, playerAt.Z);
        if (Vector3.DistanceSquared(facing, at) > 1e-4f)
            enemy.Transform.LookAt(facing);
        ApplyDifficulty(enemy, kind);
        // The first leg heads for the player's part of the island: a patrol wanders round where it
        // stands, and from a place far enough off it would never meet the player.
        if (enemy.GetComponent<BaseStateMachine>() is { } machine && player != null)
            machine.Agent.SetDestination(playerAt);
        if (kind.IsBoss)
            _boss = enemy.GetComponent<Health>();
        if (RosterRecord.Of(World).NoteSpawn(kind.name, at, playerAt, inView))
            Announce(kind);
        MovePoint();
    }

    private SceneObject? TemplateOf(EnemyKindData kind)
    {
        foreach (var t in kindTemplates)
            if (ReferenceEquals(t.GetComponent<EnemyKind>()?.Data, kind))
                return t;
        return null;
    }

    private void ApplyDifficulty(SceneObject enemy, EnemyKindData kind)
    {
        if (_difficulty == null || _difficulty.Health == 1f && _difficulty.Damage == 1f)
            return;
        var machine = enemy.GetComponent<BaseStateMachine>();
        var health = enemy.GetComponent<Health>();
        if (machine == null || health == null)
            return;
        if (!_scaled.TryGetValue(kind, out var data))
        {
            var a = kind.AI;
            data = new AIData
            {
                name = a.name,
                StartAnimTime = a.StartAnimTime,
                StopAnimTime = a.StopAnimTime,
                Damage = a.Damage * _difficulty.Damage,
                Attacks = a.Attacks,
                Health = a.Health * _difficulty.Health,
                Angle = a.Angle,
                Radius = a.Radius,
                StopDistance = a.StopDistance,
                WonderRange = a.WonderRange,
                TargetLayer = a.TargetLayer,
                ObstructionMask = a.ObstructionMask,
                Speed = a.Speed,
            };
            _scaled[kind] = data;
        }
        machine.Data = data;
        // Before the copy's first frame, where its health takes its maximum from what it holds.
        health.CurrrentHealth = data.Health;
    }

    private void Announce(EnemyKindData kind)
    {
        if (announceText == null)
            return;
        announceText.Text = kind.Title;
        announceText.SceneObject.SetActive(true);
        _announceUntil = Time.TimeAsDouble + AnnounceSeconds;
    }

    private void ShowBoss()
    {
        var boss = Boss;
        var shown = boss != null;
        foreach (var part in bossBarParts)
            if (part.ActiveSelf != shown)
                part.SetActive(shown);
        if (bossBar != null && boss != null)
            bossBar.FillAmount = boss.MaxHealth > 0f ? Math.Clamp(boss.CurrrentHealth / boss.MaxHealth, 0f, 1f) : 1f;
    }

    private void MovePoint()
    {
        if (spawnPoint == null || places.Count == 0)
            return;
        spawnPoint.Position = places[NextPlace(peek: true, out _)];
    }

    private Vector3 ChoosePlace(out bool inView)
    {
        if (places.Count == 0)
        {
            inView = spawnPoint != null && InView(spawnPoint.Position);
            return spawnPoint != null ? spawnPoint.Position : Vector3.Zero;
        }
        var i = NextPlace(peek: false, out inView);
        return places[i];
    }

    // Round the places a third of the way each time, so copies made together come from different
    // sides; the first that is far enough and out of view. With none, the farthest out of view, and
    // with none of those either, the farthest.
    private int NextPlace(bool peek, out bool inView)
    {
        var n = places.Count;
        var step = Math.Max(1, n / 3 + (n % 3 == 0 ? 1 : 0));
        var playerAt = player != null ? player.Position : Vector3.Zero;
        var min = _table.Director.SpawnDistance;
        var start = _lastPlace < 0 ? 0 : (_lastPlace + step) % n;
        int far = -1, farOut = -1;
        float farD = -1f, farOutD = -1f;
        for (var k = 0; k < n; k++)
        {
            var i = (start + k) % n;
            var d = GroundDistance(places[i], playerAt);
            var seen = InView(places[i]);
            if (d >= min && !seen)
            {
                if (!peek)
                    _lastPlace = i;
                inView = false;
                return i;
            }
            if (d > farD)
                (far, farD) = (i, d);
            if (!seen && d > farOutD)
                (farOut, farOutD) = (i, d);
        }
        var pick = farOut >= 0 ? farOut : far;
        if (!peek)
            _lastPlace = pick;
        inView = farOut < 0;
        return pick;
    }

    private static float GroundDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Whether a figure standing at <paramref name="feet"/> shows anywhere in the main camera's view (its feet, middle or head).</summary>
    public bool InView(Vector3 feet)
    {
        var camera = Camera.MainOf(World);
        if (camera == null)
            return false;
        var size = new Vector2(ViewAspect * 1000f, 1000f);
        var projection = new ScreenProjection(camera, size);
        // A figure up to a boss's size: a few points over its height and breadth.
        for (var h = 0f; h <= 4f; h += 1f)
            for (var s = -1.5f; s <= 1.5f; s += 1.5f)
            {
                var p = projection.Project(feet + new Vector3(s, h, 0f));
                if (p.Z > 0f && p.X >= 0f && p.X <= size.X && p.Y >= 0f && p.Y <= size.Y)
                    return true;
            }
        return false;
    }
}
