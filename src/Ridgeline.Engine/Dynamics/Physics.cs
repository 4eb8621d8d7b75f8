using System.Numerics;
using Jitter2.Collision;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// The world's physics, on Jitter2: rigid bodies, colliders, ray and sphere queries, and trigger
/// contacts. The world's fixed step drives it: FixedUpdate, then the physics step, then trigger
/// contacts. Changes to transforms, colliders and bodies are gathered and handed to the simulation
/// just before the next step or query, so a query always sees the frame's latest poses.
/// </summary>
public sealed partial class Physics : WorldSystem
{
    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Physics;

    private readonly Jitter2.World _world;
    private bool _disposed;

    /// <summary>Makes an empty physics world with the usual gravity.</summary>
    public Physics()
    {
        _world = new Jitter2.World
        {
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            // The engine's step (0.02 s) is longer than Jitter2 likes; two substeps keep stacks calm.
            SubstepCount = 2,
            BroadPhaseFilter = new TriggerFilter(),
            // The regular solver takes touching bodies in an order that varies from one process to
            // the next, so the same seed and input drifted apart after a few minutes of play.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        JitterRoom.Prepare(_world);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The world's physics, added on first use.</summary>
    public static Physics Of(World world) => world.GetSystem<Physics>() ?? world.AddSystem(new Physics());

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of rigid bodies in the simulation (static colliders' own bodies included).</summary>
    public int BodyCount => _world.RigidBodies.Count - _parked;

    /// <summary>Steps taken so far.</summary>
    internal long StepCount { get; private set; }

    /// <inheritdoc />
    protected override void FixedStep(float dt)
    {
        SyncSimulation(dt);
        ApplyPushes(dt);
        ChooseSweeping();
        StreamTerrain(dt);
        _world.Step(dt, false);
        StepCount++;
        EndTerrainStep();
        RecoverFromGround();
        WriteBack();
        RunTriggers();
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
    }

    /// <summary>
    /// Keeps out of contact generation what could never push anything: pairs with a trigger, and
    /// pairs where neither side is a dynamic body (enemies brushing trunks and each other).
    /// </summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderPart a && a.Collider.IsTrigger || proxyB is IColliderPart b && b.Collider.IsTrigger)
                return false;
            return IsDynamic(proxyA) || IsDynamic(proxyB);
        }

        private static bool IsDynamic(IDynamicTreeProxy proxy) =>
            proxy is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody: { } body } && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
    }
}
