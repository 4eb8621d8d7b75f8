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

    /// <summary>The piece's local-to-world matrix for its bone's current pose.</summary>
    public Matrix4x4 WorldMatrix(Matrix4x4 boneWorld) =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset) * boneWorld;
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

    /// <summary>Whether the sun's shadow map sees the body.</summary>
    [field: SerializeField] public bool CastShadows { get; set; } = true;

    /// <summary>Adds a piece and returns it.</summary>
    public RigidPart AddPart(Transform bone, Mesh mesh, Material material, Vector3 offset, Vector3 scale, Quaternion? rotation = null)
    {
        var part = new RigidPart { Bone = bone, Mesh = mesh, Material = material, Offset = offset, Scale = scale, Rotation = rotation ?? Quaternion.Identity };
        Parts.Add(part);
        return part;
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
