using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Content.Audio;

/// <summary>
/// Follows the danger with the level's music: the bed always, the tension layer as live enemies
/// within <see cref="NearDistance"/> of the player grow in number, the boss layer while a boss is
/// alive. The three loops play together from the start; a layer's change starts on a beat and is
/// complete by the next, so nothing lands off the beat.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    /// <summary>Metres within which an enemy counts towards the tension.</summary>
    public const float NearDistance = 20f;

    /// <summary>Enemies that near at which the tension layer is at full volume.</summary>
    public const int FullTension = 8;

    /// <summary>The bed's volume while the fight is at its fullest: it steps back under the layers.</summary>
    public const float BedUnderFight = 0.6f;

    private SceneObject? _player;
    private AudioSource? _bed;
    private AudioSource? _tension;
    private AudioSource? _boss;
    private readonly float[] _from = new float[3];
    private readonly float[] _to = new float[3];
    private double _clock;
    private long _beat = -1;

    /// <summary>The music keeps time through a pause.</summary>
    public MusicDirector() => RunWhilePaused = true;

    /// <summary>Live enemies near the player at the last beat.</summary>
    public int NearEnemies { get; private set; }

    /// <summary>Whether a boss was alive at the last beat.</summary>
    public bool BossAlive { get; private set; }

    /// <summary>The layers' volumes now: bed, tension, boss.</summary>
    public (float Bed, float Tension, float Boss) Volumes => (_bed?.Volume ?? 0f, _tension?.Volume ?? 0f, _boss?.Volume ?? 0f);

    /// <summary>Adds the music to the level, its score written from <paramref name="seed"/>.</summary>
    public static MusicDirector Create(World world, int seed)
    {
        var o = world.CreateObject("Music");
        var director = o.AddComponent<MusicDirector>();
        var score = MusicScore.For(seed);
        director._bed = Layer(o, score.Bed, 1f);
        director._tension = Layer(o, score.Tension, 0f);
        director._boss = Layer(o, score.Boss, 0f);
        return director;
    }

    private static AudioSource Layer(SceneObject o, AudioClip clip, float volume)
    {
        var source = o.AddComponent<AudioSource>();
        source.Bus = AudioBus.Music;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        // All three start in the same mixing step, so they stay on the same beat for good.
        source.Play();
        return source;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _clock += Time.UnscaledDeltaTime;
        var beat = (long)(_clock / MusicScore.BeatSeconds);
        if (beat != _beat)
        {
            _beat = beat;
            Listen();
            _from[0] = _bed!.Volume;
            _from[1] = _tension!.Volume;
            _from[2] = _boss!.Volume;
            var tension = Math.Clamp(NearEnemies / (float)FullTension, 0f, 1f);
            _to[1] = tension;
            _to[2] = BossAlive ? 1f : 0f;
            _to[0] = 1f - (1f - BedUnderFight) * MathF.Max(tension, _to[2]);
        }
        var into = (float)(_clock / MusicScore.BeatSeconds - beat);
        _bed!.Volume = _from[0] + (_to[0] - _from[0]) * into;
        _tension!.Volume = _from[1] + (_to[1] - _from[1]) * into;
        _boss!.Volume = _from[2] + (_to[2] - _from[2]) * into;
    }

    private void Listen()
    {
        // The player is looked up once (and again only if it is gone); the enemies are the world's
        // roster, so a beat walks no scene tree and allocates nothing.
        if (!_player)
            _player = World.FindWithTag("Player");
        var near = 0;
        var boss = false;
        if (EnemyRoster.Find(World) is { } roster)
        {
            var members = roster.Members;
            for (var i = 0; i < members.Count; i++)
            {
                var enemy = members[i];
                if (enemy.IsDead)
                    continue;
                if (enemy.GetComponent<EnemyKind>() is { Data.IsBoss: true })
                    boss = true;
                if (_player != null && (enemy.Transform.Position - _player.Transform.Position).LengthSquared() <= NearDistance * NearDistance)
                    near++;
            }
        }
        NearEnemies = near;
        BossAlive = boss;
    }
}
