using System.Numerics;

namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    // Pose buffers, one slot per humanoid bone: offsets from the rest pose.
    private readonly Quaternion[] _poseRot = new Quaternion[HumanBones.Count];
    private readonly Vector3[] _posePos = new Vector3[HumanBones.Count];
    private readonly Quaternion[] _aRot = new Quaternion[HumanBones.Count];
    private readonly Vector3[] _aPos = new Vector3[HumanBones.Count];
    private readonly float[] _aRotW = new float[HumanBones.Count];
    private readonly float[] _aPosW = new float[HumanBones.Count];
    private readonly Quaternion[] _bRot = new Quaternion[HumanBones.Count];
    private readonly Vector3[] _bPos = new Vector3[HumanBones.Count];
    private readonly float[] _bRotW = new float[HumanBones.Count];
    private readonly float[] _bPosW = new float[HumanBones.Count];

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

    private void SamplePose()
    {
        var g = _runtimeGraph!;
        Array.Fill(_poseRot, Quaternion.Identity);
        Array.Clear(_posePos);
        for (var l = 0; l < _layers.Length; l++)
        {
            var weight = l == 0 ? 1f : _layerWeights[l];
            if (weight <= 0f)
                continue;
            var run = _layers[l];
            var states = g.Layers[l].States;
            if (states.Length == 0)
                continue;
            SampleState(states[run.State], run.Time, _aRot, _aPos, _aRotW, _aPosW);
            var fade = 0f;
            if (run.Next >= 0)
            {
                SampleState(states[run.Next], run.NextTime, _bRot, _bPos, _bRotW, _bPosW);
                fade = run.FadeDuration > 0f ? Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f) : 1f;
            }
            for (var b = 0; b < HumanBones.Count; b++)
            {
                var hasA = _aRotW[b] > 0f;
                var hasB = run.Next >= 0 && _bRotW[b] > 0f;
                if (hasA || hasB)
                {
                    var rot = hasA ? _aRot[b] : Quaternion.Identity;
                    if (run.Next >= 0)
                        rot = Quaternion.Slerp(rot, hasB ? _bRot[b] : Quaternion.Identity, fade);
                    _poseRot[b] = weight >= 1f ? rot : Quaternion.Slerp(_poseRot[b], rot, weight);
                }
                var hasPA = _aPosW[b] > 0f;
                var hasPB = run.Next >= 0 && _bPosW[b] > 0f;
                if (hasPA || hasPB)
                {
                    var pos = hasPA ? _aPos[b] : Vector3.Zero;
                    if (run.Next >= 0)
                        pos = Vector3.Lerp(pos, hasPB ? _bPos[b] : Vector3.Zero, fade);
                    _posePos[b] = Vector3.Lerp(_posePos[b], pos, weight);
                }
            }
        }
        for (var b = 0; b < HumanBones.Count; b++)
        {
            var t = _bones[b];
            if (t == null)
                continue;
            t.LocalRotation = _restRotation[b] * _poseRot[b];
            t.LocalPosition = _restPosition[b] + _posePos[b];
        }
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
                {
                    var q = track.SampleRotation(clipTime, clip.Length, state.Loop);
                    var sum = rotW[b] + weight;
                    if (rotW[b] <= 0f)
                        rot[b] = q;
                    else
                    {
                        // Running weighted average: the new child pulls by its share of the weight so far.
                        rot[b] = Quaternion.Slerp(rot[b], q, weight / sum);
                    }
                    rotW[b] = sum;
                }
                if (track.HasPosition)
                {
                    var p = track.SamplePosition(clipTime, clip.Length, state.Loop);
                    var sum = posW[b] + weight;
                    pos[b] = posW[b] <= 0f ? p : Vector3.Lerp(pos[b], p, weight / sum);
                    posW[b] = sum;
                }
            }
        }
        // A bone that only some children move keeps its rest pose for the others' share.
        for (var b = 0; b < HumanBones.Count; b++)
        {
            if (rotW[b] > 0f && rotW[b] < 0.9999f)
                rot[b] = Quaternion.Slerp(Quaternion.Identity, rot[b], rotW[b]);
            if (posW[b] > 0f && posW[b] < 0.9999f)
                pos[b] *= posW[b];
        }
    }
}
