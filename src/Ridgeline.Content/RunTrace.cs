using Ridgeline.Engine.Core;

namespace Ridgeline.Content;

/// <summary>
/// What a run went through, watched frame by frame: the player's health as blows land, the frame of
/// the player's death, and every state the enemies were seen in. The end-of-run summary alone cannot
/// tell this once the player's death has replaced the level.
/// </summary>
public sealed class RunTrace
{
    private readonly List<SceneObject> _enemies = [];
    private Health? _player;

    /// <summary>The player's health when first seen, or null before any player was seen.</summary>
    public float? PlayerStartHealth { get; private set; }

    /// <summary>The lowest player health seen, or null before any player was seen.</summary>
    public float? PlayerLowestHealth { get; private set; }

    /// <summary>The first frame in which the player's health was at or below 0, or null.</summary>
    public int? PlayerDiedAtFrame { get; private set; }

    /// <summary>Where the player's feet were when first seen, or null.</summary>
    public System.Numerics.Vector3? PlayerStartPosition { get; private set; }

    /// <summary>The highest the player's feet rose above the ground under them, or null before any player was seen.</summary>
    public float? PlayerMaxAirHeight { get; private set; }

    /// <summary>Shots the player fired, as last seen.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The player's shots that struck something that takes damage, as last seen.</summary>
    public int ShotsHit { get; private set; }

    /// <summary>Lives the player's shots ended, as last seen.</summary>
    public int Kills { get; private set; }

    /// <summary>The highest wave the spawner was seen on, 0 before it started one.</summary>
    public int WavesReached { get; private set; }

    /// <summary>Game seconds the player was alive: to its death, else to the last frame seen.</summary>
    public double TimeSurvived { get; private set; }

    /// <summary>Dodge rolls the player started, whether or not they met anyone.</summary>
    public int Dodges { get; private set; }

    /// <summary>Shoves the player performed, whether or not they met anyone.</summary>
    public int Shoves { get; private set; }

    /// <summary>The lowest the sprint's stamina bar went (1 full), or null before any player was seen.</summary>
    public float? StaminaMin { get; private set; }

    /// <summary>Health the blows that landed on the player took.</summary>
    public float DamageTaken { get; private set; }

    /// <summary>The most scene objects alive at the end of any one frame.</summary>
    public int LiveObjectsMax { get; private set; }

    /// <summary>Every state an enemy was in at the end of some frame, with "Dying" for a begun death.</summary>
    public SortedSet<string> EnemyStatesSeen { get; } = new(StringComparer.Ordinal);

    private void Note(float health, int frame)
    {
        PlayerStartHealth ??= health;
        PlayerLowestHealth = PlayerLowestHealth is { } low ? MathF.Min(low, health) : health;
        if (health <= 0f)
            PlayerDiedAtFrame ??= frame;
    }

    private void NoteSurvival(World world, int frame)
    {
        if (PlayerDiedAtFrame is not { } died || died == frame)
            TimeSurvived = world.Time.TimeAsDouble;
    }

    private void NotePosition(Ridgeline.Engine.Core.World world, System.Numerics.Vector3 feet)
    {
        PlayerStartPosition ??= feet;
        // Measured from a little above the feet, so feet sunk a hair into the ground still find it.
        const float lift = 0.5f;
        var air = Ridgeline.Engine.Dynamics.Physics.Of(world).Raycast(feet + new System.Numerics.Vector3(0f, lift, 0f), -System.Numerics.Vector3.UnitY, out var hit, 200f, 1 << GameLayers.Ground)
            ? MathF.Max(0f, hit.Distance - lift)
            : 0f;
        PlayerMaxAirHeight = PlayerMaxAirHeight is { } high ? MathF.Max(high, air) : air;
    }

    /// <summary>Looks at the world after frame <paramref name="frame"/> (counted from 1).</summary>
    public void Observe(World world, int frame)
    {
        // A player killed in a frame is gone with the level at that frame's end; the component's
        // last value still tells how low the final blow took it.
        LiveObjectsMax = Math.Max(LiveObjectsMax, world.LiveObjectCount);
        var spawner = EnemySpawner.Instance;
        if (spawner != null && ReferenceEquals(spawner.World, world))
            WavesReached = Math.Max(WavesReached, RunSummary.WaveOf(spawner));
        if (!ReferenceEquals(_player, null) && _player.IsDestroyed)
        {
            Note(_player.CurrrentHealth, frame);
            NoteSurvival(world, frame);
            _player = null;
        }
        if (ReferenceEquals(_player, null))
        {
            var found = world.FindWithTag("Player");
            _player = found != null ? found.GetComponent<Health>() : null;
        }
        if (!ReferenceEquals(_player, null))
        {
            Note(_player.CurrrentHealth, frame);
            NoteSurvival(world, frame);
            NotePosition(world, _player.Transform.Position);
            var shooter = _player.GetComponent<Halcyra.PlayerController>();
            if (shooter != null)
            {
                ShotsFired = shooter.ShotsFired;
                ShotsHit = shooter.ShotsHit;
                Kills = shooter.Kills;
                Dodges = shooter.Dodges;
                Shoves = shooter.Shoves;
                StaminaMin = StaminaMin is { } low ? MathF.Min(low, shooter.StaminaMin) : shooter.StaminaMin;
                DamageTaken = shooter.DamageTaken;
            }
        }
        _enemies.Clear();
        world.FindObjectsWithTag("Enemy", _enemies);
        foreach (var enemy in _enemies)
        {
            var machine = enemy.GetComponent<BaseStateMachine>();
            if (machine != null)
                EnemyStatesSeen.Add(RunSummary.StateName(machine));
        }
    }
}
