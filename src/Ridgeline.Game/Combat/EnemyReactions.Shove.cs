using System.Numerics;

namespace Ridgeline.Game.Combat;

public sealed partial class EnemyReactions
{
    private Vector3 _pushDirection;
    private float _pushSpeed;
    private float _pushLeft;
    private float _slowLeft;
    private float _slowedSpeed;
    private float _speedBefore;

    /// <summary>Shoves taken in this life.</summary>
    public int Shoves { get; private set; }

    /// <summary>Whether a shove's push is still carrying the enemy back.</summary>
    public bool IsPushed => _pushLeft > 0f;

    /// <summary>Whether a shove's slowing still holds the enemy back.</summary>
    public bool IsSlowed => _slowLeft > 0f;

    private bool ShoveUnderWay => _pushLeft > 0f || _slowLeft > 0f;

    /// <summary>
    /// A shove from <paramref name="from"/>: the enemy staggers (out of any blow it winds up, as a
    /// heavy hit throws it) and is carried <paramref name="distance"/> metres straight away over
    /// <paramref name="seconds"/>, along the walkable ground. False without an animator.
    /// </summary>
    public bool Shove(Vector3 from, float distance, float seconds)
    {
        if (_animator == null)
            return false;
        Shoves++;
        Staggers++;
        _staggerLeft = StaggerSeconds;
        _animator.SetTrigger(Stagger);
        if (_agent != null && !_agent.IsStopped)
        {
            _agent.Stop();
            _heldAgent = true;
        }
        var away = Transform.Position - from;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f)
            away = -Transform.Forward with { Y = 0f };
        if (distance > 0f && away.LengthSquared() > 1e-6f)
        {
            _pushDirection = Vector3.Normalize(away);
            var time = MathF.Max(seconds, 1e-3f);
            _pushSpeed = distance / time;
            _pushLeft = time;
        }
        Enabled = true;
        return true;
    }

    /// <summary>
    /// A shove that cannot move a heavy enemy: its agent runs at <paramref name="factor"/> of its
    /// speed for <paramref name="seconds"/>. A second shove while slowed only restarts the time.
    /// </summary>
    public void Slow(float factor, float seconds)
    {
        if (_agent == null || seconds <= 0f)
            return;
        Shoves++;
        if (_slowLeft <= 0f)
        {
            _speedBefore = _agent.Speed;
            _slowedSpeed = _agent.Speed * Math.Clamp(factor, 0f, 1f);
            _agent.Speed = _slowedSpeed;
        }
        _slowLeft = seconds;
        Enabled = true;
    }

    // A copy that leaves mid-shove (killed, back to its pool) comes back at its own speed and
    // unpushed: its speed is set once, when it is first made.
    protected override void OnDisable()
    {
        if (_slowLeft > 0f && _agent != null && _agent.Speed == _slowedSpeed)
            _agent.Speed = _speedBefore;
        _slowLeft = 0f;
        _pushLeft = 0f;
    }

    private void StepShove(float dt)
    {
        if (_pushLeft > 0f)
        {
            var step = MathF.Min(dt, _pushLeft) * _pushSpeed;
            _pushLeft = MathF.Max(0f, _pushLeft - dt);
            // Along the walkable ground only: the agent's warp keeps the enemy on it, so a shove
            // against a trunk or the shore's edge ends there instead of pushing it off the island.
            if (_agent == null || !_agent.IsOnNavMesh || !_agent.Warp(Transform.Position + _pushDirection * step))
                _pushLeft = 0f;
        }
        if (_slowLeft > 0f)
        {
            _slowLeft = MathF.Max(0f, _slowLeft - dt);
            // Something else that set the speed meanwhile (a lunge, a new life) keeps its say.
            if (_slowLeft <= 0f && _agent != null && _agent.Speed == _slowedSpeed)
                _agent.Speed = _speedBefore;
        }
    }
}
