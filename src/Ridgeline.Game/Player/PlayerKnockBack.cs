using System.Numerics;
using Ridgeline.Game.Combat;

namespace Halcyra;

public partial class PlayerController : IKnockBack
{
    /// <summary>Seconds a knock-back carries the player, fastest at its start.</summary>
    public float knockBackSeconds = 0.35f;

    /// <summary>Knock-backs taken in this run.</summary>
    public int KnockBacks { get; private set; }

    internal bool IsKnockedBack => _knockBackLeft > 0f;

    private float _knockBackLeft;
    private float _knockBackDistance;
    private Vector3 _knockBackDirection;

    /// <inheritdoc />
    public bool KnockBack(Vector3 from, float distance)
    {
        // The roll's window that lets the blow by lets its push by too.
        if (!(distance > 0f) || dodgeWindowLeft > 0f || IsDestroyed)
            return false;
        var away = Flat(Transform.Position - from);
        _knockBackDirection = away.LengthSquared() > 1e-8f ? away : -Flat(Transform.Forward);
        if (_knockBackDirection.LengthSquared() < 1e-8f)
            _knockBackDirection = -Vector3.UnitZ;
        _knockBackDistance = MathF.Min(distance, 20f);
        _knockBackLeft = MathF.Max(knockBackSeconds, 1e-3f);
        KnockBacks++;
        return true;
    }

    /// <summary>Carries a knock-back on: quick at first, easing out, stopped by trunks, rocks and the shore's walls as a roll is.</summary>
    internal void KnockBackStep()
    {
        if (_knockBackLeft <= 0f)
            return;
        var total = MathF.Max(knockBackSeconds, 1e-3f);
        var dt = World.Time.DeltaTime;
        // Covered so far on an ease-out curve, 1 - (1 - t)²: the step is this frame's share of it.
        var before = 1f - _knockBackLeft / total;
        _knockBackLeft = MathF.Max(0f, _knockBackLeft - dt);
        var after = 1f - _knockBackLeft / total;
        var step = _knockBackDistance * ((1f - (1f - after) * (1f - after)) - (1f - (1f - before) * (1f - before)));
        if (step <= 0f)
            return;
        var s = dodge;
        var allowed = step;
        var feet = Transform.Position;
        for (var h = 0; h < 2; h++)
        {
            var origin = feet + new Vector3(0f, h == 0 ? 0.7f : 1.3f, 0f);
            if (_physics.SphereCast(origin, _knockBackDirection, bodyRadius * 0.9f, step + s.Clearance, out var hit, s.BlockingLayers))
                allowed = MathF.Min(allowed, MathF.Max(0f, hit - s.Clearance));
        }
        Transform.Position = feet + _knockBackDirection * allowed;
        if (allowed < step)
            _knockBackLeft = 0f;
    }
}
