using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    private readonly Vector3[] _goalPosition = new Vector3[HumanBones.GoalCount];
    private readonly float[] _goalWeight = new float[HumanBones.GoalCount];
    private bool _inIKPass;

    /// <summary>Where an IK goal pulls its limb's end, in world space. Set it during the IK pass.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition)
    {
        if ((uint)goal < HumanBones.GoalCount)
            _goalPosition[(int)goal] = goalPosition;
    }

    /// <summary>How strongly the goal pulls (0 to 1). Weights start at 0 in every IK pass.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value)
    {
        if ((uint)goal < HumanBones.GoalCount)
            _goalWeight[(int)goal] = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The goal's position.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => (uint)goal < HumanBones.GoalCount ? _goalPosition[(int)goal] : Vector3.Zero;

    /// <summary>The goal's weight.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => (uint)goal < HumanBones.GoalCount ? _goalWeight[(int)goal] : 0f;

    /// <summary>True while the animator is calling OnAnimatorIK.</summary>
    public bool InIKPass => _inIKPass;

    private void RunIKPass()
    {
        var g = _runtimeGraph!;
        // Goals hold only for the pass that sets them: a handler that stops setting one lets the
        // limb go back to the animation.
        Array.Clear(_goalWeight);
        var components = SceneObject.ComponentList;
        _inIKPass = true;
        try
        {
            for (var l = 0; l < g.Layers.Length; l++)
            {
                if (!g.Layers[l].IKPass)
                    continue;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Behaviour b || !b.Callbacks.AnimatorIK || !b.IsActiveAndEnabled)
                        continue;
                    try
                    {
                        b.CallAnimatorIK(l);
                    }
                    catch (Exception e)
                    {
                        World.ReportException(e, b);
                    }
                }
            }
        }
        finally
        {
            _inIKPass = false;
        }
        for (var goal = 0; goal < HumanBones.GoalCount; goal++)
        {
            // A goal at NaN or infinity would turn the whole limb into NaN: leave it to the animation.
            var target = _goalPosition[goal];
            if (_goalWeight[goal] <= 0f || !float.IsFinite(target.X + target.Y + target.Z))
                continue;
            var (upper, lower, end) = HumanBones.Chain((AvatarIKGoal)goal);
            var u = _bones[(int)upper];
            var m = _bones[(int)lower];
            var e = _bones[(int)end];
            if (u == null || m == null || e == null)
                continue;
            // Elbows bend back and knees forward when the limb starts out straight.
            var hint = goal >= (int)AvatarIKGoal.LeftHand ? -Transform.Forward : Transform.Forward;
            TwoBoneIK.Solve(u, m, e, target, _goalWeight[goal], hint);
        }
    }
}
