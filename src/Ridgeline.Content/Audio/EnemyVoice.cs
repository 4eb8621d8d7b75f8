using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Content.Audio;

/// <summary>
/// What an enemy sounds like as it fights: a call the first time it sees the player, a shout as
/// every strike is wound up (the moment the attack starts, well before its blow lands), a cry when
/// it dies, and its steps as it walks. Each in its kind's voice, placed where it is.
/// </summary>
public sealed class EnemyVoice : Behaviour
{
    /// <summary>Metres walked between two steps, at the walker's size.</summary>
    public const float Stride = 1.3f;

    private static readonly int IsAttacking = Animator.ParameterId(AIConstants.IsAttacking);

    private BaseStateMachine? _machine;
    private Animator? _animator;
    private EnemyKind? _kind;
    private EnemyVoices? _voices;
    private SoundPoints? _points;
    private bool _called;
    private bool _attacking;
    private bool _busy;
    private bool _dead;
    private int _step;
    private float _walked;
    private Vector3 _last;

    /// <summary>The kind's name, as the captions say it.</summary>
    public string KindName => _kind != null ? _kind.KindName : "walker";

    // Looked up on the first frame rather than in a start callback, which a copy from the pool
    // would otherwise take on the frame it comes in.
    private void Resolve()
    {
        _machine = GetComponent<BaseStateMachine>();
        _animator = GetComponent<Animator>();
        _kind = GetComponent<EnemyKind>();
        _voices = _kind != null ? EnemyVoices.For(_kind.KindName, _kind.Data.Height, _kind.Data.Bulk) : EnemyVoices.For("walker");
        _last = Transform.Position;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // A pooled copy comes back as a new enemy.
        _called = _attacking = _busy = _dead = false;
        _walked = 0f;
        _last = Transform.Position;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_voices == null)
            Resolve();
        // The level's pool, looked up once an enemy rather than every frame (and again if it went).
        if (!_points)
            _points = SoundPoints.Of(World);
        if (_machine == null || _voices == null || _points is not { } points)
            return;
        var at = Transform.Position;
        if (_machine.IsDead)
        {
            if (!_dead)
                points.Play(_voices.Death, at + Vector3.UnitY, AudioBus.Voices);
            _dead = true;
            return;
        }
        if (!_called && _machine.Target != null)
        {
            _called = true;
            Threat(points, _voices.Call, at, windingUp: false);
        }
        var attacking = _animator != null && _animator.GetBool(IsAttacking);
        var busy = _kind != null && _kind.Busy;
        if ((attacking && !_attacking) || (busy && !_busy))
            Threat(points, _voices.Shout, at, windingUp: true);
        _attacking = attacking;
        _busy = busy;

        var moved = at - _last;
        moved.Y = 0f;
        _walked += moved.Length();
        _last = at;
        var stride = Stride * (_kind != null ? _kind.Data.Height : 1f);
        if (_walked < stride)
            return;
        _walked = 0f;
        if (points.DistanceToListener(at) > SoundPoints.StepReach)
            return;
        _step = (_step + 1) % _voices.Steps.Count;
        points.Play(_voices.Steps[_step], at, AudioBus.Effects, _voices.StepVolume);
    }

    private void Threat(SoundPoints points, AudioClip clip, Vector3 at, bool windingUp)
    {
        points.Play(clip, at + Vector3.UnitY * 1.5f, AudioBus.Voices);
        ThreatCaptions.Heard(World, this, windingUp);
    }
}
