using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

/// <summary>Analytic two-bone IK: turns a limb's root and middle joint so its end reaches a target.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Bends the chain <paramref name="upper"/> → <paramref name="lower"/> → <paramref name="end"/>
    /// so that <paramref name="end"/> lies on <paramref name="target"/>, or as near as the limb
    /// reaches. The middle joint bends toward where it already points, else toward <paramref name="bendHint"/>
    /// (a world direction). <paramref name="weight"/> 0 leaves the limb, 1 reaches the target.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight, Vector3 bendHint)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f)
            return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var goal = Vector3.Lerp(c, target, weight);
        var lab = Vector3.Distance(a, b);
        var lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f)
            return;

        var toGoal = goal - a;
        var dist = toGoal.Length();
        if (dist < 1e-5f)
            return;
        var dir = toGoal / dist;
        // A hair short of full stretch keeps the elbow's bend plane defined.
        dist = Math.Clamp(dist, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);

        // The elbow sits on the circle where the two bones meet; pick the point toward the pole.
        var along = (lab * lab - lbc * lbc + dist * dist) / (2f * dist);
        var height = MathF.Sqrt(MathF.Max(lab * lab - along * along, 0f));
        var pole = Perpendicular(b - a, dir);
        if (pole.LengthSquared() < 1e-8f)
            pole = Perpendicular(bendHint, dir);
        if (pole.LengthSquared() < 1e-8f)
            pole = Perpendicular(MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, dir);
        pole = Vector3.Normalize(pole);
        var elbow = a + dir * along + pole * height;

        upper.Rotation = FromTo(b - a, elbow - a) * upper.Rotation;
        var newB = lower.Position;
        var newC = end.Position;
        lower.Rotation = FromTo(newC - newB, a + dir * dist - newB) * lower.Rotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 unitAxis) => v - Vector3.Dot(v, unitAxis) * unitAxis;

    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var lf = from.Length();
        var lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f)
            return Quaternion.Identity;
        var f = from / lf;
        var t = to / lt;
        var d = Vector3.Dot(f, t);
        if (d > 0.999999f)
            return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
