using System.Numerics;

namespace Ridgeline.Engine.Animation;

/// <summary>What an animation event passes to the method it calls.</summary>
public enum AnimationEventArgument
{
    /// <summary>No argument.</summary>
    None,
    /// <summary>One int.</summary>
    Int,
    /// <summary>One float.</summary>
    Float,
    /// <summary>One string.</summary>
    String,
    /// <summary>One object (a data asset or anything the content's resolver gives).</summary>
    Object,
}

/// <summary>A call, at a moment of a clip, of a method by name on the animated object's behaviours.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; init; }

    /// <summary>The method to call.</summary>
    public string FunctionName { get; init; } = "";

    /// <summary>Which of the values below is passed.</summary>
    public AnimationEventArgument Argument { get; init; }

    /// <summary>The int argument.</summary>
    public int IntParameter { get; init; }

    /// <summary>The float argument.</summary>
    public float FloatParameter { get; init; }

    /// <summary>The string argument.</summary>
    public string? StringParameter { get; init; }

    /// <summary>The object argument.</summary>
    public object? ObjectReferenceParameter { get; init; }
}

/// <summary>Keyframes of one bone: times in seconds with rotations and, optionally, position offsets.</summary>
public sealed class BoneTrack
{
    internal BoneTrack(HumanBone bone, float[] rotationTimes, Quaternion[] rotations, float[] positionTimes, Vector3[] positions)
    {
        Bone = bone;
        RotationTimes = rotationTimes;
        Rotations = rotations;
        PositionTimes = positionTimes;
        Positions = positions;
        _segments = SlerpSegment.For(rotations);
        _steadyRotation = Steady(rotations);
        _steadyPosition = Steady(positions);
    }

    // A track whose keys all hold one value (a limb held still through the clip) samples to that
    // key at any time, with no search or interpolation.
    private readonly bool _steadyRotation;
    private readonly bool _steadyPosition;

    private static bool Steady<T>(T[] keys) where T : IEquatable<T>
    {
        for (var k = 1; k < keys.Length; k++)
            if (!keys[k].Equals(keys[0]))
                return false;
        return true;
    }

    // One per pair of neighbouring rotation keys (the last wraps to the first): the angle between
    // two keys never changes, so sampling needs one sine and cosine rather than an arc cosine and
    // three sines. Keys are read-only once the track is made.
    private readonly SlerpSegment[] _segments;

    /// <summary>The bone moved.</summary>
    public HumanBone Bone { get; }

    /// <summary>Key times of the rotations, ascending.</summary>
    public float[] RotationTimes { get; }

    /// <summary>Rotations relative to the bone's rest pose.</summary>
    public Quaternion[] Rotations { get; }

    /// <summary>Key times of the position offsets, ascending; empty when the bone only turns.</summary>
    public float[] PositionTimes { get; }

    /// <summary>Offsets from the bone's rest position, in its parent's space.</summary>
    public Vector3[] Positions { get; }

    /// <summary>True when the track has rotation keys.</summary>
    public bool HasRotation => Rotations.Length > 0;

    /// <summary>True when the track has position keys.</summary>
    public bool HasPosition => Positions.Length > 0;

    internal Quaternion SampleRotation(float time, float length, bool loop)
    {
        if (_steadyRotation)
            return Rotations[0];
        var (i, j, f) = Locate(RotationTimes, time, length, loop);
        return i == j ? Rotations[i] : _segments[i].Interpolate(Rotations[i], Rotations[j], f);
    }

    internal Vector3 SamplePosition(float time, float length, bool loop)
    {
        if (_steadyPosition)
            return Positions[0];
        var (i, j, f) = Locate(PositionTimes, time, length, loop);
        return i == j ? Positions[i] : Vector3.Lerp(Positions[i], Positions[j], f);
    }

    /// <summary>The two keys around <paramref name="time"/> and the fraction between them; a loop wraps from its last key to its first.</summary>
    private static (int, int, float) Locate(float[] times, float time, float length, bool loop)
    {
        var last = times.Length - 1;
        if (last == 0 || time <= times[0])
            return (0, 0, 0f);
        if (time >= times[last])
        {
            if (!loop || length <= times[last])
                return (last, last, 0f);
            var span = length - times[last] + times[0];
            return (last, 0, span > 0f ? (time - times[last]) / span : 0f);
        }
        // Few keys per track: a linear walk beats a binary search here.
        var k = 1;
        while (times[k] < time)
            k++;
        var a = times[k - 1];
        var d = times[k] - a;
        return (k - 1, k, d > 0f ? (time - a) / d : 1f);
    }
}

/// <summary>Keyframed bone motion with its events; authored as data and shared by every animator.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, BoneTrack[] tracks, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        Events = events;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Duration of one cycle in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether the clip repeats.</summary>
    public bool Loop { get; }

    /// <summary>The bones it moves.</summary>
    public BoneTrack[] Tracks { get; }

    /// <summary>Its events, by time.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>Makes a clip in code (tests, procedural motions). Events are sorted by time.</summary>
    public static AnimationClip Create(string name, float length, bool loop, IEnumerable<BoneTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        if (!(length > 0f))
            throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts longer than zero seconds.");
        var sorted = (events ?? []).OrderBy(e => e.Time).ToArray();
        return new AnimationClip(name, length, loop, tracks.ToArray(), sorted);
    }

    /// <summary>A track of rotation keys (Euler degrees applied z, x, y) for one bone.</summary>
    public static BoneTrack Rotations(HumanBone bone, params (float Time, Vector3 EulerDegrees)[] keys) =>
        new(bone, keys.Select(k => k.Time).ToArray(), keys.Select(k => Core.Transform.FromEuler(k.EulerDegrees)).ToArray(), [], []);

    /// <summary>A track of rotation and position keys for one bone.</summary>
    public static BoneTrack Track(HumanBone bone, (float Time, Vector3 EulerDegrees)[] rotations, (float Time, Vector3 Offset)[] positions) =>
        new(bone, rotations.Select(k => k.Time).ToArray(), rotations.Select(k => Core.Transform.FromEuler(k.EulerDegrees)).ToArray(),
            positions.Select(k => k.Time).ToArray(), positions.Select(k => k.Offset).ToArray());
}
