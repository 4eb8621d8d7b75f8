/*
 * Answers ray, nearest-point and support queries on single triangles by vector arithmetic alone.
 * Each method of Geometry works only on its arguments, and TriangleSupport on the three corners it
 * was built with. After RayTriangle returns false, t and normal may hold intermediate values, so
 * read them only after true.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ridgeline.Engine.Physics;

/// <summary>Closed-form tests the terrain patches answer with.</summary>
internal static class Geometry
{
    /// <summary>Ray against a triangle seen from above (its normal turned to face up); t along a unit direction.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        if (normal.Y < 0f)
            normal = -normal;
        // One-sided: a ray from below the ground passes up through it.
        if (Vector3.Dot(direction, normal) >= 0f)
            return false;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        // Dividing by the signed det suits either winding: for a (0,0,0), b (1,0,0), c (0,0,1) and
        // a ray straight down from (0.25,2,0.25), det is -1, u and v are 0.25 and t is 2.
        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        // The slack keeps rounding from rejecting a hit on an edge.
        if (u < -1e-6f || u > 1f + 1e-6f)
            return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f)
            return false;
        normal = Vector3.Normalize(normal);
        return true;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        // The signs of these dot products tell whether a corner, an edge or the inside is nearest
        // to p.
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        var vc = d1 * d4 - d3 * d2;
        // On edge ab, 2 long, with p level with a point 0.5 along it, d1 is 1 and d3 is -3, so the
        // fraction is 0.25.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // With corners and edges ruled out, va, vb and vc are the corners' weights, scaled here to
        // add up to 1.
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}

/// <summary>A world-space triangle as a support function, for overlap tests against convex shapes.</summary>
internal readonly struct TriangleSupport(JVector a, JVector b, JVector c) : ISupportMappable
{
    private readonly JVector _a = a, _b = b, _c = c;

    public void SupportMap(in JVector direction, out JVector result)
    {
        var da = JVector.Dot(_a, direction);
        var db = JVector.Dot(_b, direction);
        var dc = JVector.Dot(_c, direction);
        // The corner farthest along direction wins, whatever the direction's length; on a tie the
        // earlier corner does.
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
    }

    public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
}
