using System.Numerics;

namespace Ridgeline.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and the object's place
/// in the hierarchy. Forward is +Z, right is +X, up is +Y. World values are cached and recomputed
/// only after this transform or an ancestor changed.
/// </summary>
public sealed partial class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Kept when a pooled copy starts a new life, until the copy puts it under the same parent
    /// again: the versions below must move on from where the last life left them.
    /// </summary>
    [KeptAcrossLives]
    private Transform? _parent;

    private readonly List<Transform> _children = [];

    /// <summary>The parent transform, or null at the top of the scene.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The direct child at an index, in child order.</summary>
    public Transform GetChild(int index) => _children[index];

    internal List<Transform> ChildList => _children;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>World rotation as Euler degrees, applied z, then x, then y.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Local-to-world matrix (row vectors: <c>world = local * WorldMatrix</c>).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (MayBeStale)
                Refresh();
            return _world;
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (MayBeStale)
                Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// <see cref="SetPositionAndRotation"/> with one change notice for a transform at the top of the
    /// scene, where both are local values: the children go stale once instead of twice, and not at
    /// all when nothing changes.
    /// </summary>
    internal void SetPositionAndRotationOnce(Vector3 position, Quaternion rotation)
    {
        if (_parent != null)
        {
            SetPositionAndRotation(position, rotation);
            return;
        }
        var normalized = Quaternion.Normalize(rotation);
        if (position == _localPosition && normalized == _localRotation)
            return;
        _localPosition = position;
        _localRotation = normalized;
        MarkDirty();
    }

    /// <summary>The local +Z axis in world space.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The local +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A local point in world space, scale included.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    /// <summary>A world point in local space, scale included.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        return Matrix4x4.Invert(WorldMatrix, out var inverse) ? Vector3.Transform(worldPoint, inverse) : Vector3.Zero;
    }

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so +Z points at the target, with its up as close to <paramref name="worldUp"/> as allowed.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(direction, worldUp);
    }

    /// <summary>Turns the transform so +Z points at the target, world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Moves the transform by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Attaches this transform under a new parent (null: the top of the scene).</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="worldPositionStays">Keep the world pose (true) or the local pose (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        for (var p = parent; p != null; p = p._parent)
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        NoteTemplateChange(parent);
        var oldParent = _parent;
        var version = Version;
        LeaveAncestors();
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        JoinAncestors(version);
        SceneObject.OnParentChanged(oldParent);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        MarkDirty();
    }

    /// <summary>Position of this transform among its siblings.</summary>
    public int GetSiblingIndex() => _parent == null ? SceneObject.RootIndex() : _parent._children.IndexOf(this);

    /// <summary>Moves this transform to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        NoteTemplateChange(null);
        if (_parent == null)
        {
            SceneObject.SetRootIndex(index);
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>The product of the scales down the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent)
                s *= p._localScale;
            return s;
        }
    }

    /// <summary>The first direct or deeper child with that name, or null. A path "a/b" walks down by names.</summary>
    public Transform? Find(string name)
    {
        var slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var first = FindDirect(name[..slash]);
            return first?.Find(name[(slash + 1)..]);
        }
        return FindDirect(name);
    }

    private Transform? FindDirect(string name)
    {
        foreach (var child in _children)
            if (child.SceneObject.Name == name)
                return child;
        return null;
    }

    /// <summary>
    /// Sets the local position and rotation together, as the two setters would, with one change
    /// notice, and none when neither changes: a pose written every frame mostly rewrites bones
    /// that stand as they stood.
    /// </summary>
    internal void SetLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        var rotation = Quaternion.Normalize(localRotation);
        if (localPosition == _localPosition && rotation == _localRotation)
            return;
        _localPosition = localPosition;
        _localRotation = rotation;
        MarkDirty();
    }

    internal void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    internal void AttachChildRaw(Transform child)
    {
        if (SceneObject.IsTemplate)
            SceneObject.World.TemplateChanged();
        var version = child.Version;
        child.LeaveAncestors();
        child._parent = this;
        _children.Add(child);
        child.JoinAncestors(version);
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        NoteTemplateChange(null);
        var version = Version;
        LeaveAncestors();
        _parent?._children.Remove(this);
        _parent = null;
        JoinAncestors(version);
    }

    /// <summary>A move in or out of a template, or within one, changes its make-up.</summary>
    private void NoteTemplateChange(Transform? newParent)
    {
        if (SceneObject.IsTemplate || (_parent != null && _parent.SceneObject.IsTemplate) || (newParent != null && newParent.SceneObject.IsTemplate))
            SceneObject.World.TemplateChanged();
    }

    /// <summary>
    /// Scale, then rotation, then translation, built in place: the same matrix as multiplying the
    /// three out, as their zeros and ones contribute nothing, at a fraction of the cost.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        if (scale != Vector3.One)
        {
            m.M11 *= scale.X;
            m.M12 *= scale.X;
            m.M13 *= scale.X;
            m.M21 *= scale.Y;
            m.M22 *= scale.Y;
            m.M23 *= scale.Y;
            m.M31 *= scale.Z;
            m.M32 *= scale.Z;
            m.M33 *= scale.Z;
        }
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    /// <summary>Rotation from Euler degrees applied z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    /// <summary>Euler degrees (z, then x, then y) of a rotation, each in 0 to 360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix of q in row-vector form; for R = Rz * Rx * Ry: m32 = -sin(x).
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Gimbal lock: pitch is a right angle; put the whole turn into y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        return d >= 359.9999f ? 0f : d;
    }

    /// <summary>The rotation whose +Z is <paramref name="forward"/> and whose +Y leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right-angle axis will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
