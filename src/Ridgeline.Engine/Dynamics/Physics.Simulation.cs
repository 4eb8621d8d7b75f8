using Jitter2.LinearMath;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    private readonly List<BodyHost> _simulationQueue = [];
    private readonly List<BodyHost> _kinematicMoving = [];
    private readonly List<ColliderShape> _stalePlacements = [];

    /// <summary>Farthest a kinematic body is carried in one step (40 m/s at 0.02 s); a longer move is a jump.</summary>
    private const float MaxKinematicStride = 0.8f;

    /// <summary>
    /// Before a step: bodies whose transforms code moved take up their poses. Dynamic and static
    /// ones jump there; kinematic ones are given the velocity that carries them there across the
    /// step, which is cheaper than a jump and pushes what stands in the way.
    /// </summary>
    private void SyncSimulation(float dt)
    {
        Sync();
        for (var i = 0; i < _stalePlacements.Count; i++)
        {
            var shape = _stalePlacements[i];
            if (shape.SimulationStale && shape.RigidBody != null)
            {
                shape.ApplyToSimulation();
                shape.UpdateWorldBoundingBox(0f);
            }
        }
        _stalePlacements.Clear();
        for (var i = 0; i < _kinematicMoving.Count; i++)
        {
            var host = _kinematicMoving[i];
            if (host.SimulationPending || !IsLive(host))
                continue;
            // It has arrived and nothing moved it since: stop it exactly where its transform is.
            var body = host.Body;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            ref var data = ref body.Data;
            data.Position = host.Transform.Position.ToJ();
            data.Orientation = host.Transform.Rotation.ToJ();
        }
        _kinematicMoving.Clear();
        for (var i = 0; i < _simulationQueue.Count; i++)
        {
            var host = _simulationQueue[i];
            host.SimulationPending = false;
            if (!IsLive(host))
                continue;
            var body = host.Body;
            if (!FinitePose(host.Transform, out var position, out var orientation))
                continue;
            var jump = position - body.Position;
            if (host.Component == null || host.IsDynamic || jump.LengthSquared() > MaxKinematicStride * MaxKinematicStride)
            {
                // A kinematic body put somewhere new (a respawn) jumps there rather than sweeping the world at a wild speed.
                body.Position = position;
                body.Orientation = orientation;
                if (!host.IsDynamic && host.Component != null)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            else
            {
                body.Velocity = (position - body.Position) * (1f / dt);
                body.AngularVelocity = AngularVelocityBetween(body.Orientation, orientation, dt);
                if (host.ShapesChanged)
                    body.SetActivationState(true);
                _kinematicMoving.Add(host);
            }
            host.ShapesChanged = false;
        }
        _simulationQueue.Clear();
    }

    private bool IsLive(BodyHost host) =>
        host.Component == null ? host.Colliders.Count > 0 : ReferenceEquals(host.Component.Host, host);

    private static JVector AngularVelocityBetween(JQuaternion from, JQuaternion to, float dt)
    {
        var delta = JQuaternion.MultiplyConjugate(to, from);
        if (delta.W < 0f)
            delta = JQuaternion.Multiply(delta, -1f);
        var axis = new JVector(delta.X, delta.Y, delta.Z);
        var s = axis.Length();
        if (s < 1e-7f)
            return JVector.Zero;
        var angle = 2f * MathF.Atan2(s, delta.W);
        return axis * (angle / (s * dt));
    }

    /// <summary>Speed above which a body sweeps its path for contacts (continuous collision).</summary>
    private const float SweepSpeed = 2f;

    /// <summary>Spin above which a body sweeps, in radians per second.</summary>
    private const float SweepSpin = 5f;

    /// <summary>
    /// Fast bodies sweep their path so thin ones cannot pass through the ground between steps; slow
    /// and resting ones do not, as sweeping every contact would cost several times the step.
    /// </summary>
    private void ChooseSweeping()
    {
        for (var i = 0; i < _dynamicHosts.Count; i++)
        {
            var body = _dynamicHosts[i].Body;
            if (!body.IsActive)
                continue;
            var fast = body.Velocity.LengthSquared() > SweepSpeed * SweepSpeed || body.AngularVelocity.LengthSquared() > SweepSpin * SweepSpin;
            if (body.EnableCcd != fast)
                body.EnableCcd = fast;
        }
    }

    /// <summary>Dynamic bodies that moved in the step carry their transforms with them.</summary>
    private void WriteBack()
    {
        _suppressTracking = true;
        try
        {
            for (var i = 0; i < _dynamicHosts.Count; i++)
            {
                var host = _dynamicHosts[i];
                var body = host.Body;
                if (!body.IsActive)
                    continue;
                var t = host.Transform;
                var rb = host.Component!;
                rb.ClampSpin();
                if (rb.FreezeRotation)
                    t.Position = body.Position.ToNumerics();
                else
                    t.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
                var position = body.Position;
                var orientation = body.Orientation;
                var colliders = host.Colliders;
                for (var k = 0; k < colliders.Count; k++)
                {
                    var proxies = colliders[k].Proxies;
                    for (var j = 0; j < proxies.Count; j++)
                    {
                        var proxy = (ShapeProxy)proxies[j];
                        proxy.SetPose(position, orientation);
                        UpdateQueryProxy(proxy);
                    }
                }
            }
        }
        finally
        {
            _suppressTracking = false;
        }
    }
}
