using System.Numerics;
using Jitter2.Collision.Shapes;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the local axes, before the transform's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShapeField(ref _size, value);
    }

    internal override RigidBodyShape? CreateConvexShape()
    {
        var s = Vector3.Abs(_size);
        if (!(s.X > 0f && s.Y > 0f && s.Z > 0f) || !float.IsFinite(s.X + s.Y + s.Z))
            return null;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool IsSameShape(RigidBodyShape shape) =>
        shape is BoxShape box && box.Size == Vector3.Abs(_size).ToJ();
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    /// <summary>Radius before the transform's scale.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeField(ref _radius, value);
    }

    internal override RigidBodyShape? CreateConvexShape() =>
        _radius > 0f && float.IsFinite(_radius) ? new SphereShape(_radius) : null;

    internal override bool IsSameShape(RigidBodyShape shape) => shape is SphereShape sphere && sphere.Radius == _radius;
}

/// <summary>An upright capsule along the local Y axis: <see cref="Height"/> from end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;

    /// <summary>Radius of the round sides and caps.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeField(ref _radius, value);
    }

    /// <summary>Length from the bottom of one cap to the top of the other; below twice the radius it is a sphere.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeField(ref _height, value);
    }

    internal override RigidBodyShape? CreateConvexShape()
    {
        if (!(_radius > 0f) || !float.IsFinite(_radius) || !float.IsFinite(_height))
            return null;
        var straight = Math.Max(0f, _height - 2f * _radius);
        return straight > 0f ? new CapsuleShape(_radius, straight) : new SphereShape(_radius);
    }

    internal override bool IsSameShape(RigidBodyShape shape)
    {
        var straight = Math.Max(0f, _height - 2f * _radius);
        return straight > 0f
            ? shape is CapsuleShape capsule && capsule.Radius == _radius && capsule.Length == straight
            : shape is SphereShape sphere && sphere.Radius == _radius;
    }
}
