using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>One rigid piece of a body: a mesh that follows a bone with a fixed local offset.</summary>
[Serializable]
public sealed class RigidPart
{
    /// <summary>The bone the piece follows.</summary>
    public Transform? Bone;

    /// <summary>The piece's mesh.</summary>
    public Mesh? Mesh;

    /// <summary>The piece's material.</summary>
    public Material? Material;

    /// <summary>Offset from the bone, in the bone's space.</summary>
    public Vector3 Offset;

    /// <summary>Rotation relative to the bone.</summary>
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Scale of the mesh (boxes are unit meshes stretched per piece).</summary>
    public Vector3 Scale = Vector3.One;

    /// <summary>
    /// When set, the piece is stretched from the bone (at <see cref="Offset"/>) to this bone, so one box
    /// can stand for a whole limb: its length is the distance between them plus <see cref="Scale"/>.Y,
    /// its cross-section Scale.X by Scale.Z, turned with the first bone. <see cref="Rotation"/> is not used.
    /// </summary>
    public Transform? SpanTo;

    /// <summary>The piece's local-to-world matrix for its bone's current pose.</summary>
    public Matrix4x4 WorldMatrix(Matrix4x4 boneWorld) =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset) * boneWorld;

    /// <summary>The piece's local-to-world matrix for the current pose of its bone (and of <see cref="SpanTo"/>).</summary>
    public Matrix4x4 PoseMatrix()
    {
        var boneWorld = Bone!.WorldMatrix;
        if (SpanTo == null)
            return WorldMatrix(boneWorld);
        var start = Vector3.Transform(Offset, boneWorld);
        var along = SpanTo.Position - start;
        var distance = along.Length();
        var up = distance > 1e-5f ? along / distance : Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, boneWorld));
        // The bone's right axis, made square to the limb; its forward axis when the limb points sideways.
        var side = Vector3.TransformNormal(Vector3.UnitX, boneWorld);
        side -= up * Vector3.Dot(side, up);
        if (side.LengthSquared() < 1e-6f)
        {
            side = Vector3.TransformNormal(Vector3.UnitZ, boneWorld);
            side -= up * Vector3.Dot(side, up);
        }
        side = Vector3.Normalize(side);
        var front = Vector3.Cross(side, up);
        var length = distance + Scale.Y;
        var centre = start + up * (length * 0.5f);
        return new Matrix4x4(
            side.X * Scale.X, side.Y * Scale.X, side.Z * Scale.X, 0f,
            up.X * length, up.Y * length, up.Z * length, 0f,
            front.X * Scale.Z, front.Y * Scale.Z, front.Z * Scale.Z, 0f,
            centre.X, centre.Y, centre.Z, 1f);
    }
}

/// <summary>
/// A body of rigid pieces, each following its bone. Copies of a template keep following the copied
/// bones because the pieces' bone references are redirected into the copy.
/// </summary>
public sealed class RigidSkinnedRenderer : Behaviour
{
    internal int RegistryIndex = -1;

    /// <summary>The pieces.</summary>
    public List<RigidPart> Parts = [];

    /// <summary>
    /// A coarser body drawn in place of <see cref="Parts"/> beyond <see cref="FarDistance"/>: a crowd is
    /// mostly far away, and there a handful of limb-long boxes looks the same as the full set of pieces
    /// at a third of the triangles. Empty: the body has no far form.
    /// </summary>
    public List<RigidPart> FarParts = [];

    /// <summary>Metres from the camera beyond which <see cref="FarParts"/> are drawn (the quality level scales it).</summary>
    public float FarDistance = 14f;

    /// <summary>
    /// How much of it the view leaves out, from 0 (drawn whole) to 1 (not drawn, shadow and all):
    /// the host drops that share of its pixels in a fixed screen pattern, so what stands behind
    /// shows through (a host that cannot dither it may leave it out from half faded). Out-of-range
    /// values are taken as the nearer end.
    /// </summary>
    public float Fade
    {
        get => _fade;
        set => _fade = value >= 1f ? 1f : value > 0f ? value : 0f;
    }

    private float _fade;

    /// <summary>Whether the sun's shadow map sees the body.</summary>
    [field: SerializeField] public bool CastShadows { get; set; } = true;

    /// <summary>Adds a piece and returns it.</summary>
    public RigidPart AddPart(Transform bone, Mesh mesh, Material material, Vector3 offset, Vector3 scale, Quaternion? rotation = null)
    {
        var part = new RigidPart { Bone = bone, Mesh = mesh, Material = material, Offset = offset, Scale = scale, Rotation = rotation ?? Quaternion.Identity };
        Parts.Add(part);
        return part;
    }

    /// <summary>Adds a far piece stretched from <paramref name="from"/> (at <paramref name="offset"/>) to <paramref name="to"/>.</summary>
    public RigidPart AddFarSpan(Transform from, Transform to, Mesh mesh, Material material, Vector3 offset, Vector2 crossSection, float extraLength = 0f)
    {
        var part = new RigidPart { Bone = from, SpanTo = to, Mesh = mesh, Material = material, Offset = offset, Scale = new Vector3(crossSection.X, extraLength, crossSection.Y) };
        FarParts.Add(part);
        return part;
    }

    /// <summary>Adds a far piece that follows one bone like an ordinary piece.</summary>
    public RigidPart AddFarPart(Transform bone, Mesh mesh, Material material, Vector3 offset, Vector3 scale)
    {
        var part = new RigidPart { Bone = bone, Mesh = mesh, Material = material, Offset = offset, Scale = scale };
        FarParts.Add(part);
        return part;
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
