using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ridgeline.Engine.Dynamics;

/// <summary>Closed-form tests the terrain patches answer with.</summary>
internal static class Geometry
{
    /// <summary>
    /// Ray against the front of triangle abc (the side <c>cross(b - a, c - a)</c> faces); t along a
    /// unit direction. Edges count as inside, so a ray down a shared edge cannot slip between two
    /// triangles.
    /// </summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        // One-sided: a ray from behind (from below the ground) passes through.
        if (Vector3.Dot(direction, normal) >= 0f)
            return false;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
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

    // The primitive rays below take any direction (not only unit ones) and report the hit as
    // origin + lambda * direction; from inside they report true with lambda 0, as Jitter2 does.

    /// <summary>Ray against a sphere of radius r at the origin.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, float r, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = Vector3.Zero;
        var c = Vector3.Dot(o, o) - r * r;
        if (c <= 0f)
            return true;
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(o, d);
        if (b >= 0f || a < 1e-20f)
            return false;
        var disc = b * b - a * c;
        if (disc < 0f)
            return false;
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = o + d * lambda;
        return true;
    }

    /// <summary>Ray against a capsule along Y: a segment from -h to +h with radius r.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, float r, float h, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = Vector3.Zero;
        var clampedY = Math.Clamp(o.Y, -h, h);
        var fromAxis = o - new Vector3(0f, clampedY, 0f);
        if (Vector3.Dot(fromAxis, fromAxis) <= r * r)
            return true;
        var best = float.PositiveInfinity;
        // The round side.
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-20f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r * r;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + d.Y * t;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    normal = new Vector3(o.X + d.X * t, 0f, o.Z + d.Z * t);
                }
            }
        }
        // The caps.
        for (var end = -1; end <= 1; end += 2)
        {
            var centre = new Vector3(0f, end * h, 0f);
            if (RaySphere(o - centre, d, r, out var t, out var n) && t < best)
            {
                best = t;
                normal = n;
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        lambda = best;
        return true;
    }

    /// <summary>Ray against a box centred on the origin with half extents <paramref name="half"/>.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z)
            return true;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = half[i];
            if (MathF.Abs(di) < 1e-20f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }
            exit = Math.Min(exit, t2);
            if (enter > exit)
                return false;
        }
        if (axis < 0 || enter < 0f)
            return false;
        lambda = enter;
        var nx = axis == 0 ? -MathF.Sign(d.X) : 0f;
        var ny = axis == 1 ? -MathF.Sign(d.Y) : 0f;
        var nz = axis == 2 ? -MathF.Sign(d.Z) : 0f;
        normal = new Vector3(nx, ny, nz);
        return true;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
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
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
    }

    public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
}
