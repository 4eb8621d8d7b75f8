using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// Contacts between small bodies (spent cases, debris, dropped magazines) and the ground, read
/// straight off the heightfield and handed to Jitter2 to solve. The general convex test against
/// each nearby triangle costs several times the whole rest of the step once a hundred cases lie
/// on the ground; a box's corners or a sphere's lowest point against the triangle beneath it is
/// exact for bodies this small and costs almost nothing. Larger bodies (the player's capsule, a
/// crate) can straddle a ridge between samples and stay with the streamed triangles.
/// </summary>
internal sealed class TerrainContacts(TerrainData data, Jitter2.Dynamics.RigidBody ground)
{
    /// <summary>Largest reach from a body's centre, as a share of a cell, that the heightfield handles.</summary>
    public const float MaxReachInCells = 0.5f;

    /// <summary>Gap below which a point is handed over as a (speculative) contact even when still apart.</summary>
    public const float Skin = 0.01f;


    // Tilted sampling directions for hulls: the lowest point, then four around it, so a hull lying on
    // a face gets the corners of that face at once, as a box does.
    private const float Tilt = 0.5f;

    /// <summary>Identifies the ground's side of every pair; shape ids come from the same counter, so none is this.</summary>
    private readonly ulong _id = Jitter2.World.RequestId();
    private readonly float _maxReach = data.CellSize * MaxReachInCells;
    private readonly JVector[] _points = new JVector[8];

    /// <summary>Whether a body is small enough, and made of shapes simple enough, to touch the heightfield directly.</summary>
    public bool Handles(Jitter2.Dynamics.RigidBody body, out float reach)
    {
        reach = 0f;
        var shapes = body.Shapes;
        if (shapes.Count == 0)
            return false;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape shape)
                return false;
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            reach = MathF.Max(reach, MathF.Max(box.Min.Length(), box.Max.Length()));
        }
        return reach <= _maxReach;
    }

    /// <summary>Hands the step's ground contacts of one awake body to the simulation.</summary>
    public void Touch(Jitter2.World world, Jitter2.Dynamics.RigidBody body, float reach, float dt)
    {
        var centre = body.Position;
        if (!data.Covers(centre.X, centre.Z))
            return;
        var speed = body.Velocity.Length() + body.AngularVelocity.Length() * reach;
        var margin = Skin + speed * dt;
        // Too high above the ground under it to reach it within the step: nothing to do.
        if (centre.Y - reach - margin > HighestUnder(centre.X, centre.Z, reach + margin))
            return;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = (ColliderShape)shapes[i];
            if (shape.Collider.IsTrigger)
                continue;
            var count = Candidates(shape, body, centre);
            Arbiter? arbiter = null;
            for (var k = 0; k < count; k++)
            {
                var p = _points[k];
                if (!data.Covers(p.X, p.Z))
                    continue;
                Surface(p.X, p.Z, out var height, out var normal);
                // Distance from the point to the plane of the triangle under it.
                var gap = (p.Y - height) * normal.Y;
                if (gap > margin)
                    continue;
                if (arbiter == null)
                    world.GetOrCreateArbiter(_id, shape.ShapeId, ground, body, out arbiter);
                var onGround = p - normal * gap;
                world.RegisterContact(arbiter, onGround, p, normal);
            }
        }
    }

    /// <summary>The points of a shape that can touch the ground first, in world space.</summary>
    private int Candidates(ColliderShape shape, Jitter2.Dynamics.RigidBody body, in JVector centre)
    {
        var orientation = body.Orientation;
        var position = body.Position;
        var linear = shape.Transformation;
        var offset = shape.Translation;
        switch (shape.OriginalShape)
        {
            case BoxShape box:
                {
                    var half = box.Size * 0.5f;
                    for (var i = 0; i < 8; i++)
                    {
                        var corner = new JVector((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
                        _points[i] = ToWorld(JVector.Transform(corner, linear) + offset, orientation, position);
                    }
                    return 8;
                }
            case SphereShape sphere:
                {
                    Surface(centre.X, centre.Z, out _, out var up);
                    var down = JVector.ConjugatedTransform(-up, orientation);
                    _points[0] = ToWorld(SphereSupport(linear, offset, JVector.Zero, sphere.Radius, down), orientation, position);
                    return 1;
                }
            case CapsuleShape capsule:
                {
                    Surface(centre.X, centre.Z, out _, out var up);
                    var down = JVector.ConjugatedTransform(-up, orientation);
                    var end = new JVector(0f, capsule.Length * 0.5f, 0f);
                    _points[0] = ToWorld(SphereSupport(linear, offset, end, capsule.Radius, down), orientation, position);
                    _points[1] = ToWorld(SphereSupport(linear, offset, -end, capsule.Radius, down), orientation, position);
                    return 2;
                }
            default:
                {
                    Surface(centre.X, centre.Z, out _, out var up);
                    var down = JVector.ConjugatedTransform(-up, orientation);
                    Tangents(down, out var t1, out var t2);
                    var n = 0;
                    Sample(shape, down, orientation, position, ref n);
                    Sample(shape, down + t1 * Tilt, orientation, position, ref n);
                    Sample(shape, down - t1 * Tilt, orientation, position, ref n);
                    Sample(shape, down + t2 * Tilt, orientation, position, ref n);
                    Sample(shape, down - t2 * Tilt, orientation, position, ref n);
                    return n;
                }
        }
    }

    private void Sample(ColliderShape shape, in JVector direction, in JQuaternion orientation, in JVector position, ref int count)
    {
        shape.SupportMap(direction, out var local);
        var p = ToWorld(local, orientation, position);
        for (var i = 0; i < count; i++)
            if ((_points[i] - p).LengthSquared() < 1e-6f)
                return;
        _points[count++] = p;
    }

    private static JVector ToWorld(in JVector local, in JQuaternion orientation, in JVector position) =>
        position + JVector.Transform(local, orientation);

    /// <summary>The farthest point along a direction of a sphere placed by a linear map and offset (a scaled sphere is an ellipsoid).</summary>
    private static JVector SphereSupport(in JMatrix linear, in JVector offset, in JVector centre, float radius, in JVector direction)
    {
        var pulled = JVector.TransposedTransform(direction, linear);
        var length = pulled.Length();
        var reach = length > 1e-12f ? pulled * (radius / length) : JVector.Zero;
        return JVector.Transform(centre + reach, linear) + offset;
    }

    private static void Tangents(in JVector n, out JVector t1, out JVector t2)
    {
        var other = MathF.Abs(n.X) < 0.9f ? JVector.UnitX : JVector.UnitY;
        t1 = JVector.Normalize(JVector.Cross(n, other));
        t2 = JVector.Cross(n, t1);
    }

    /// <summary>Height and upward normal of the triangle under a point, split as the drawn mesh is.</summary>
    private void Surface(float x, float z, out float height, out JVector normal)
    {
        height = data.SurfaceAt(x, z, out var up);
        normal = up.ToJ();
    }

    /// <summary>The highest sample of the cells within a distance of a point, in world height.</summary>
    private float HighestUnder(float x, float z, float distance)
    {
        var n = data.Resolution;
        var cell = data.CellSize;
        var x0 = Math.Clamp((int)MathF.Floor((x - distance - data.Origin.X) / cell), 0, n - 1);
        var z0 = Math.Clamp((int)MathF.Floor((z - distance - data.Origin.Z) / cell), 0, n - 1);
        var x1 = Math.Clamp((int)MathF.Floor((x + distance - data.Origin.X) / cell) + 1, 0, n - 1);
        var z1 = Math.Clamp((int)MathF.Floor((z + distance - data.Origin.Z) / cell) + 1, 0, n - 1);
        var h = data.Heights;
        var top = float.NegativeInfinity;
        for (var gz = z0; gz <= z1; gz++)
            for (var gx = x0; gx <= x1; gx++)
                top = MathF.Max(top, h[gz * n + gx]);
        return data.Origin.Y + top;
    }
}
