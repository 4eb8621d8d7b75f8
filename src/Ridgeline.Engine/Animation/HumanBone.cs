namespace Ridgeline.Engine.Animation;

/// <summary>The bones of a humanoid skeleton, in the usual humanoid order (fingers left out).</summary>
public enum HumanBone
{
    /// <summary>The pelvis; parent of the legs and the spine.</summary>
    Hips = 0,
    /// <summary>Left thigh.</summary>
    LeftUpperLeg = 1,
    /// <summary>Right thigh.</summary>
    RightUpperLeg = 2,
    /// <summary>Left shin.</summary>
    LeftLowerLeg = 3,
    /// <summary>Right shin.</summary>
    RightLowerLeg = 4,
    /// <summary>Left foot.</summary>
    LeftFoot = 5,
    /// <summary>Right foot.</summary>
    RightFoot = 6,
    /// <summary>Lower spine.</summary>
    Spine = 7,
    /// <summary>Chest.</summary>
    Chest = 8,
    /// <summary>Neck.</summary>
    Neck = 9,
    /// <summary>Head.</summary>
    Head = 10,
    /// <summary>Left collar bone.</summary>
    LeftShoulder = 11,
    /// <summary>Right collar bone.</summary>
    RightShoulder = 12,
    /// <summary>Left upper arm.</summary>
    LeftUpperArm = 13,
    /// <summary>Right upper arm.</summary>
    RightUpperArm = 14,
    /// <summary>Left forearm.</summary>
    LeftLowerArm = 15,
    /// <summary>Right forearm.</summary>
    RightLowerArm = 16,
    /// <summary>Left hand.</summary>
    LeftHand = 17,
    /// <summary>Right hand.</summary>
    RightHand = 18,
    /// <summary>Left toes.</summary>
    LeftToes = 19,
    /// <summary>Right toes.</summary>
    RightToes = 20,
    /// <summary>Left eye.</summary>
    LeftEye = 21,
    /// <summary>Right eye.</summary>
    RightEye = 22,
    /// <summary>Jaw.</summary>
    Jaw = 23,
}

/// <summary>The limb ends an IK goal can pull.</summary>
public enum AvatarIKGoal
{
    /// <summary>Left foot, solved through the left leg.</summary>
    LeftFoot = 0,
    /// <summary>Right foot, solved through the right leg.</summary>
    RightFoot = 1,
    /// <summary>Left hand, solved through the left arm.</summary>
    LeftHand = 2,
    /// <summary>Right hand, solved through the right arm.</summary>
    RightHand = 3,
}

/// <summary>Counts and chains of the humanoid skeleton.</summary>
public static class HumanBones
{
    /// <summary>Number of bones in <see cref="HumanBone"/>.</summary>
    public const int Count = 24;

    /// <summary>Number of IK goals.</summary>
    public const int GoalCount = 4;

    private static readonly string[] Names = Enum.GetNames<HumanBone>();

    /// <summary>The bone's name, as rigs name their bone objects.</summary>
    public static string NameOf(HumanBone bone) => Names[(int)bone];

    /// <summary>The bone of that name, or false when no bone has it.</summary>
    public static bool TryParse(string name, out HumanBone bone)
    {
        bone = default;
        // Enum parsing also takes numbers ("3"); a rig names its bones, it does not number them.
        return name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out bone) && Enum.IsDefined(bone);
    }

    /// <summary>The three bones of a goal's limb: root, middle joint, end.</summary>
    public static (HumanBone Upper, HumanBone Lower, HumanBone End) Chain(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        _ => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
    };
}
