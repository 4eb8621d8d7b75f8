using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// Puts an object under the physics world's control. A dynamic body falls, collides and writes its
/// pose back to the transform after each physics step; a transform moved by code moves the body
/// with it (it keeps its velocity). A kinematic body follows its transform and pushes dynamic ones.
/// The colliders on the object and below it (down to the next body) make its shape.
/// </summary>
public sealed class RigidBody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private float _maxAngularVelocity = 7f;
    [SerializeField] private bool _canSleep = true;

    internal Physics? System;
    internal BodyHost? Host;

    // A pooled copy's body, out of the simulation, waiting for the copy's next life.
    [KeptAcrossLives]
    internal BodyHost? Spare;
    [KeptAcrossLives]
    internal Physics? SpareSystem;

    // Continuous pushes wait for the next step, then change velocity across it.
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPending;

    /// <summary>Mass in kilograms (positive; other values are refused).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            if (_mass == value)
                return;
            _mass = value;
            if (Host != null)
                Host.MassDirty = true;
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Host != null)
                Host.Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by its transform; forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            System?.MotionChanged(this);
        }
    }

    /// <summary>Contacts and torques never turn the body (an upright character); code may still turn its transform.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Host != null)
                Host.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>
    /// Whether the body may fall asleep after resting a while (true by default). A character that
    /// code walks about by its transform never sleeps, so gravity and jumps always act on it.
    /// </summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Host != null)
                Physics.ApplySleeping(Host.Body, value);
        }
    }

    /// <summary>
    /// Fastest spin allowed, in radians per second (7 by default). A light object given a shove of
    /// torque would otherwise spin fast enough to tunnel through thin ground.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? _maxAngularVelocity : Math.Max(0f, value);
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Host != null ? Host.Body.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (Host == null || !IsFinite(value))
                return;
            Host.Body.Velocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Host != null ? Host.Body.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (Host == null || !IsFinite(value))
                return;
            Host.Body.AngularVelocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>True while the body is asleep: at rest, costing nothing until something touches or moves it.</summary>
    public bool IsSleeping => Host != null && !Host.IsAwake(System!);

    /// <summary>Pushes the body through its centre. Ignored by kinematic bodies and bodies not in the world.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Host == null || _isKinematic || !IsFinite(force))
            return;
        var body = Host.Body;
        var f = force.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                QueuePush(force, Vector3.Zero);
                break;
            case ForceMode.Acceleration:
                QueuePush(force * _mass, Vector3.Zero);
                break;
            case ForceMode.Impulse:
                body.Velocity += f * (1f / _mass);
                Wake();
                break;
            case ForceMode.VelocityChange:
                body.Velocity += f;
                Wake();
                break;
        }
    }

    /// <summary>Turns the body about world axes. Ignored by kinematic and rotation-frozen bodies.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Host == null || _isKinematic || _freezeRotation || !IsFinite(torque))
            return;
        var body = Host.Body;
        var t = torque.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                QueuePush(Vector3.Zero, torque);
                break;
            case ForceMode.Acceleration:
                QueuePush(Vector3.Zero, WorldInertiaTimes(body, t).ToNumerics());
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += WorldInverseInertiaTimes(body, t);
                ClampSpin();
                Wake();
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += t;
                ClampSpin();
                Wake();
                break;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Wake();

    internal override void InvokeEnable()
    {
        if (System == null && !SceneObject.IsTemplate && SceneObject.ActiveInHierarchy && !IsDestroyed)
            Physics.Of(World).AddBody(this);
    }

    internal override void InvokeDisable() => System?.RemoveBody(this);

    internal override void InvokeDestroy() => System?.RemoveBody(this);

    internal override void Abandon() => SpareSystem?.DropSpare(this);

    /// <summary>Holds the spin to <see cref="MaxAngularVelocity"/>.</summary>
    internal void ClampSpin()
    {
        var body = Host!.Body;
        var w = body.AngularVelocity;
        var max = _maxAngularVelocity;
        var lengthSquared = w.LengthSquared();
        if (lengthSquared > max * max)
            body.AngularVelocity = w * (max / MathF.Sqrt(lengthSquared));
    }

    private void QueuePush(Vector3 force, Vector3 torque)
    {
        PendingForce += force;
        PendingTorque += torque;
        if (!HasPending)
        {
            HasPending = true;
            System!.QueuePush(this);
        }
        Wake();
    }

    /// <summary>Turns the pending force and torque into velocity for a step of <paramref name="dt"/> seconds.</summary>
    internal void ApplyPending(float dt)
    {
        HasPending = false;
        var force = PendingForce;
        var torque = PendingTorque;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        if (Host == null || _isKinematic)
            return;
        var body = Host.Body;
        if (force != Vector3.Zero)
            body.Velocity += (force * (dt / _mass)).ToJ();
        if (torque != Vector3.Zero && !_freezeRotation)
        {
            body.AngularVelocity += WorldInverseInertiaTimes(body, torque.ToJ()) * dt;
            ClampSpin();
        }
    }

    private void Wake()
    {
        if (Host != null && !_isKinematic)
            Host.Body.SetActivationState(true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static JVector WorldInverseInertiaTimes(Jitter2.Dynamics.RigidBody body, JVector t)
    {
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(t, q);
        var inv = body.InverseInertia;
        local = JVector.Transform(local, inv);
        return JVector.Transform(local, q);
    }

    private static JVector WorldInertiaTimes(Jitter2.Dynamics.RigidBody body, JVector t)
    {
        var inv = body.InverseInertia;
        if (!JSymmetricMatrix.Inverse(inv, out var inertia))
            return JVector.Zero;
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(t, q);
        local = JVector.Transform(local, inertia);
        return JVector.Transform(local, q);
    }
}
