using System.Numerics;

namespace Ridgeline.Engine.Animation;

/// <summary>
/// Working buffers for sampling one pose, one slot per humanoid bone. A pose is sampled and written
/// out in one go, so every animator of a world shares one set: a crowd then works in memory that
/// stays in the cache instead of a set per character.
/// </summary>
internal sealed class PoseScratch
{
    /// <summary>The pose being built: offsets from the rest pose.</summary>
    public readonly Quaternion[] PoseRot = new Quaternion[HumanBones.Count];
    public readonly Vector3[] PosePos = new Vector3[HumanBones.Count];

    /// <summary>A layer's current state and the state it fades into, with the weights that mark the bones each moves.</summary>
    public readonly Quaternion[] ARot = new Quaternion[HumanBones.Count];
    public readonly Vector3[] APos = new Vector3[HumanBones.Count];
    public readonly float[] ARotW = new float[HumanBones.Count];
    public readonly float[] APosW = new float[HumanBones.Count];
    public readonly Quaternion[] BRot = new Quaternion[HumanBones.Count];
    public readonly Vector3[] BPos = new Vector3[HumanBones.Count];
    public readonly float[] BRotW = new float[HumanBones.Count];
    public readonly float[] BPosW = new float[HumanBones.Count];

    /// <summary>A state's blend weights and its children's clip times.</summary>
    public readonly float[] Weights = new float[BlendWeights.MaxChildren];
    public readonly float[] ClipTimes = new float[BlendWeights.MaxChildren];
}
