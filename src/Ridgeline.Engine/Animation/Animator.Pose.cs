using System.Numerics;

namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Seconds of one cycle of the state's motion at speed 1 (a blend's by its children's weights).</summary>
    private float MotionLength(AnimatorState state)
    {
        var motions = state.Motions;
        if (motions.Length == 1 || state.Blend == BlendType.None)
            return motions.Length > 0 ? motions[0].Clip.Length : 0f;
        Span<float> w = stackalloc float[BlendWeights.MaxChildren];
        BlendWeights.Compute(state, _floats, w);
        var length = 0f;
        for (var i = 0; i < motions.Length; i++)
            length += w[i] * motions[i].Clip.Length;
        return length;
    }

    private void SamplePose(PoseScratch scratch)
    {
        var g = _runtimeGraph!;
        // Bones no state of the graph moves were put at rest by an earlier pose and stay there:
        // they are not visited again (each is an object of its own, a cache miss in a crowd).
        var skip = _restOutsideGraph ? ~g.MovedBones : 0u;
        _restOutsideGraph = true;
        PrefetchBones(skip);
        if (TryPoseOneState(g, scratch, skip))
            return;
        var poseRot = scratch.PoseRot;
        var posePos = scratch.PosePos;
        var aRot = scratch.ARot;
        var aPos = scratch.APos;
        var aRotW = scratch.ARotW;
        var aPosW = scratch.APosW;
        var bRot = scratch.BRot;
        var bPos = scratch.BPos;
        var bRotW = scratch.BRotW;
        var bPosW = scratch.BPosW;
        Array.Fill(poseRot, Quaternion.Identity);
        Array.Clear(posePos);
        for (var l = 0; l < _layers.Length; l++)
        {
            var weight = l == 0 ? 1f : _layerWeights[l];
            if (weight <= 0f)
                continue;
            var run = _layers[l];
            var states = g.Layers[l].States;
            if (states.Length == 0)
                continue;
            if (l == 0 && run.Next < 0)
            {
                // The first layer, not fading: its state is the pose as it stands (rest where it
                // moves nothing), so it is sampled straight into the pose.
                SampleState(states[run.State], run.Time, poseRot, posePos, aRotW, aPosW);
                continue;
            }
            SampleState(states[run.State], run.Time, aRot, aPos, aRotW, aPosW);
            var fade = 0f;
            if (run.Next >= 0)
            {
                SampleState(states[run.Next], run.NextTime, bRot, bPos, bRotW, bPosW);
                fade = run.FadeDuration > 0f ? Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f) : 1f;
            }
            for (var b = 0; b < HumanBones.Count; b++)
            {
                var hasA = aRotW[b] > 0f;
                var hasB = run.Next >= 0 && bRotW[b] > 0f;
                if (hasA || hasB)
                {
                    var rot = hasA ? aRot[b] : Quaternion.Identity;
                    if (run.Next >= 0)
                        rot = SlerpSegment.Slerp(rot, hasB ? bRot[b] : Quaternion.Identity, fade);
                    poseRot[b] = weight >= 1f ? rot : SlerpSegment.Slerp(poseRot[b], rot, weight);
                }
                var hasPA = aPosW[b] > 0f;
                var hasPB = run.Next >= 0 && bPosW[b] > 0f;
                if (hasPA || hasPB)
                {
                    var pos = hasPA ? aPos[b] : Vector3.Zero;
                    if (run.Next >= 0)
                        pos = Vector3.Lerp(pos, hasPB ? bPos[b] : Vector3.Zero, fade);
                    posePos[b] = Vector3.Lerp(posePos[b], pos, weight);
                }
            }
        }
        for (var b = 0; b < HumanBones.Count; b++)
        {
            if ((skip & (1u << b)) != 0)
                continue;
            var t = _bones[b];
            if (t == null)
                continue;
            t.SetLocalPose(_restPosition[b] + posePos[b], _restRotation[b] * poseRot[b]);
        }
    }

    /// <summary>
    /// Asks for the bone transforms this pose writes and the rest pose it reads, all at once: in a
    /// crowd each is a cache miss, and met one by one behind each bone's sampling they cost the
    /// pose more than its arithmetic.
    /// </summary>
    private void PrefetchBones(uint skip)
    {
        for (var b = 0; b < HumanBones.Count; b++)
        {
            if ((skip & (1u << b)) == 0)
                Prefetch.Object(_bones[b], 128);
        }
        // Arrays: the length and elements start past the header, so a line more covers the end.
        Prefetch.Object(_restRotation, HumanBones.Count * 16 + 64);
        Prefetch.Object(_restPosition, HumanBones.Count * 12 + 64);
    }

    /// <summary>
    /// The pose of a frame in which only the first layer's state counts (no fade, no other layer
    /// weighing in), written bone by bone straight from that state's tracks: the same values as
    /// the general sampling, without its per-bone buffers.
    /// </summary>
    private bool TryPoseOneState(AnimationGraph g, PoseScratch scratch, uint skip)
    {
        var run = _layers[0];
        if (run.Next >= 0)
            return false;
        for (var l = 1; l < _layers.Length; l++)
            if (_layerWeights[l] > 0f && g.Layers[l].States.Length > 0)
                return false;
        var states = g.Layers[0].States;
        if (states.Length == 0)
            return false;
        var state = states[run.State];
        var plan = state.Bones;
        if (plan == null)
            return false;
        var motions = state.Motions;
        var n = motions.Length;
        // Shared buffers rather than stackalloc, which would keep this hot method from the
        // profile-guided recompilation.
        var w = scratch.Weights;
        var clipTime = scratch.ClipTimes;
        if (n > 0)
            BlendWeights.Compute(state, _floats, w);
        var time = run.Time;
        var loop = state.Loop;
        var cycle = loop ? time - MathF.Floor(time) : Math.Clamp(time, 0f, 1f);
        for (var m = 0; m < n; m++)
            clipTime[m] = cycle * motions[m].Clip.Length;
        var slots = plan.Slot;
        var tracks = plan.Tracks;
        for (var b = 0; b < HumanBones.Count; b++)
        {
            if ((skip & (1u << b)) != 0)
                continue;
            var t = _bones[b];
            // The raw flag: a world being disposed runs no poses, and its own flag is one more object to read per bone.
            if (t is null || t.IsDestroyedRaw)
                continue;
            var slot = slots[b];
            if (slot < 0)
            {
                // Not the state's to move: back to rest, however the last pose left it.
                t.SetLocalPose(_restPosition[b], _restRotation[b]);
                continue;
            }
            var rot = Quaternion.Identity;
            var pos = Vector3.Zero;
            var rotW = 0f;
            var posW = 0f;
            var first = slot * n;
            for (var m = 0; m < n; m++)
            {
                var weight = w[m];
                var track = tracks[first + m];
                if (weight <= 0f || track == null)
                    continue;
                var length = motions[m].Clip.Length;
                if (track.HasRotation)
                    BlendIn(ref rot, ref rotW, track.SampleRotation(clipTime[m], length, loop), weight);
                if (track.HasPosition)
                    BlendIn(ref pos, ref posW, track.SamplePosition(clipTime[m], length, loop), weight);
            }
            KeepRestShare(ref rot, rotW, ref pos, posW);
            t.SetLocalPose(_restPosition[b] + pos, _restRotation[b] * rot);
        }
        return true;
    }

    /// <summary>Samples a state's motion at normalized time <paramref name="time"/>; weights mark the bones it moves.</summary>
    private void SampleState(AnimatorState state, float time, Quaternion[] rot, Vector3[] pos, float[] rotW, float[] posW)
    {
        Array.Clear(rotW);
        Array.Clear(posW);
        var motions = state.Motions;
        if (motions.Length == 0)
            return;
        Span<float> w = stackalloc float[BlendWeights.MaxChildren];
        BlendWeights.Compute(state, _floats, w);
        var cycle = state.Loop ? time - MathF.Floor(time) : Math.Clamp(time, 0f, 1f);
        for (var m = 0; m < motions.Length; m++)
        {
            var weight = w[m];
            if (weight <= 0f)
                continue;
            var clip = motions[m].Clip;
            var clipTime = cycle * clip.Length;
            foreach (var track in clip.Tracks)
            {
                var b = (int)track.Bone;
                if (track.HasRotation)
                    BlendIn(ref rot[b], ref rotW[b], track.SampleRotation(clipTime, clip.Length, state.Loop), weight);
                if (track.HasPosition)
                    BlendIn(ref pos[b], ref posW[b], track.SamplePosition(clipTime, clip.Length, state.Loop), weight);
            }
        }
        for (var b = 0; b < HumanBones.Count; b++)
            KeepRestShare(ref rot[b], rotW[b], ref pos[b], posW[b]);
    }

    /// <summary>
    /// A running weighted average of a bone's rotation over a blend's children: each new child
    /// pulls by its share of the weight so far (the first simply stands).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void BlendIn(ref Quaternion rot, ref float rotW, Quaternion q, float weight)
    {
        var sum = rotW + weight;
        rot = rotW <= 0f ? q : SlerpSegment.Slerp(rot, q, weight / sum);
        rotW = sum;
    }

    /// <summary>The same average for a bone's position.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void BlendIn(ref Vector3 pos, ref float posW, Vector3 p, float weight)
    {
        var sum = posW + weight;
        pos = posW <= 0f ? p : Vector3.Lerp(pos, p, weight / sum);
        posW = sum;
    }

    /// <summary>A bone that only some children move keeps its rest pose for the others' share.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void KeepRestShare(ref Quaternion rot, float rotW, ref Vector3 pos, float posW)
    {
        if (rotW > 0f && rotW < 0.9999f)
            rot = SlerpSegment.Slerp(Quaternion.Identity, rot, rotW);
        if (posW > 0f && posW < 0.9999f)
            pos *= posW;
    }
}
