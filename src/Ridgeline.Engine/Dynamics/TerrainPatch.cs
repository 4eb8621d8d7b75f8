/*
 * Answers ray, sphere and shape queries against one square block of heightfield cells, building
 * triangles from the samples as they are needed instead of storing them. The constructor fixes the
 * block's sample range and bounding box; the queries only read these, so the heights and the box
 * must keep agreeing. A ray is clipped to the box and then walked from cell to cell, while the
 * overlap tests turn their bounds into a cell range and first ask whether the centre is under the
 * ground. Both routes use the highest corner of a cell to skip it before doing triangle work.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// A square of terrain cells in the query tree. Rays walk its cells in order (and skip those the
/// ray passes above); spheres and shapes test only the cells under them.
/// </summary>
internal sealed class TerrainPatch : QueryProxy
{
    /// <summary>Cells along each side of one patch.</summary>
    public const int Cells = 10;

    /// <summary>How deep below its lowest sample a patch counts as solid ground for overlaps.</summary>
    public const float Thickness = 20f;

    private readonly TerrainData _data;
    /// <summary>
    /// Sample indices, both ends included; the cells they enclose run only to _x1 - 1 and _z1 - 1,
    /// because a cell reads the sample after its own.
    /// </summary>
    private readonly int _x0, _z0, _x1, _z1;
    private readonly JBoundingBox _box;

    public TerrainPatch(Collider collider, TerrainData data, int x0, int z0) : base(collider)
    {
        _data = data;
        _x0 = x0;
        _z0 = z0;
        // The last patch of a row may be narrower: with Resolution 16 and x0 = 10 this gives 15,
        // so the patch has cells 10 to 14. Neighbouring patches share their border samples, which
        // leaves no gap between them.
        _x1 = Math.Min(x0 + Cells, data.Resolution - 1);
        _z1 = Math.Min(z0 + Cells, data.Resolution - 1);
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (var z = _z0; z <= _z1; z++)
            for (var x = _x0; x <= _x1; x++)
            {
                var h = data.Heights[z * data.Resolution + x];
                min = Math.Min(min, h);
                max = Math.Max(max, h);
            }
        var o = data.Origin;
        var cell = data.CellSize;
        // The extra 0.01 on top keeps the highest sample strictly inside the box, so rounding in
        // the ray clip does not lose a hit there.
        _box = new JBoundingBox(
            new JVector(o.X + _x0 * cell, o.Y + min - Thickness, o.Z + _z0 * cell),
            new JVector(o.X + _x1 * cell, o.Y + max + 0.01f, o.Z + _z1 * cell));
    }

    public override JBoundingBox TightBox => _box;

    private Vector3 Corner(int x, int z) =>
        new(_data.Origin.X + x * _data.CellSize, _data.Origin.Y + _data.Heights[z * _data.Resolution + x], _data.Origin.Z + z * _data.CellSize);

    private void CellTriangles(int x, int z, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        // Split along the a–d diagonal, as the drawn mesh is: triangles (a, d, b) and (a, c, d).
        a = Corner(x, z);
        b = Corner(x + 1, z);
        c = Corner(x, z + 1);
        d = Corner(x + 1, z + 1);
    }

    /// <summary>
    /// Both triangles are flat, so nothing in the cell rises above its highest corner; that makes
    /// this a sound bound for skipping the cell.
    /// </summary>
    private float CellTop(int x, int z)
    {
        var r = _data.Resolution;
        var h = _data.Heights;
        return _data.Origin.Y + Math.Max(Math.Max(h[z * r + x], h[z * r + x + 1]), Math.Max(h[(z + 1) * r + x], h[(z + 1) * r + x + 1]));
    }

    public override bool RayCast(in JVector jOrigin, in JVector jDirection, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var origin = jOrigin.ToNumerics();
        var dir = jDirection.ToNumerics();
        var length = dir.Length();
        // A direction with practically no length cannot be normalised, so it counts as a miss.
        if (length < 1e-12f)
            return false;
        dir /= length;
        if (!ClipToBox(origin, dir, out var tEnter, out var tExit))
            return false;

        var o = _data.Origin;
        var cell = _data.CellSize;
        var start = origin + dir * tEnter;
        // An entry point on the far face, or one rounded just outside, would give an index beyond
        // the last cell; clamping keeps the walk starting on a real one.
        var cx = Math.Clamp((int)MathF.Floor((start.X - o.X) / cell), _x0, _x1 - 1);
        var cz = Math.Clamp((int)MathF.Floor((start.Z - o.Z) / cell), _z0, _z1 - 1);
        var stepX = dir.X > 0f ? 1 : -1;
        var stepZ = dir.Z > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(dir.X) > 1e-12f ? cell / MathF.Abs(dir.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dir.Z) > 1e-12f ? cell / MathF.Abs(dir.Z) : float.PositiveInfinity;
        var nextX = o.X + (cx + (stepX > 0 ? 1 : 0)) * cell;
        var nextZ = o.Z + (cz + (stepZ > 0 ? 1 : 0)) * cell;
        // Ray distance to the next cell border on this axis. Infinity for a ray parallel to the
        // borders means the other axis is stepped instead.
        var tMaxX = MathF.Abs(dir.X) > 1e-12f ? (nextX - origin.X) / dir.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dir.Z) > 1e-12f ? (nextZ - origin.Z) / dir.Z : float.PositiveInfinity;

        var t0 = tEnter;
        while (t0 <= tExit)
        {
            var t1 = Math.Min(Math.Min(tMaxX, tMaxZ), tExit);
            // The ray is lowest where it leaves the cell if it descends, and where it enters if it
            // climbs. From height 10 with dir.Y = -0.5, over distances 4 to 6, that is 7, so a
            // cell topping out at 6 is skipped.
            var lowest = origin.Y + dir.Y * (dir.Y < 0f ? t1 : t0);
            if (lowest <= CellTop(cx, cz) + 1e-4f && HitCell(cx, cz, origin, dir, out var t, out var n))
            {
                normal = n.ToJ();
                // The walk measures distance along a unit direction; the caller gets multiples of
                // the direction it passed. A hit at distance 6 with a direction of length 2
                // returns 3.
                lambda = t / length;
                return true;
            }
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                t0 = tMaxX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                t0 = tMaxZ;
                tMaxZ += tDeltaZ;
            }
            // Must come before the next CellTop, which would otherwise read samples outside the
            // patch or past the end of the array.
            if (cx < _x0 || cx >= _x1 || cz < _z0 || cz >= _z1)
                break;
        }
        return false;
    }

    private bool HitCell(int x, int z, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        CellTriangles(x, z, out var a, out var b, out var c, out var d);
        var hit1 = Geometry.RayTriangle(origin, dir, a, d, b, out var t1, out var n1);
        var hit2 = Geometry.RayTriangle(origin, dir, a, c, d, out var t2, out var n2);
        // A ray can cross both triangles of a folded cell, so the nearer hit wins; a tie on the
        // diagonal goes to the first.
        if (hit1 && (!hit2 || t1 <= t2))
        {
            t = t1;
            normal = n1;
            return true;
        }
        t = t2;
        normal = n2;
        return hit2;
    }

    private bool ClipToBox(Vector3 origin, Vector3 dir, out float tEnter, out float tExit)
    {
        // Starting at zero lets a ray that begins inside the box enter at once, and rejects a box
        // wholly behind the origin, whose exit distance is negative.
        tEnter = 0f;
        tExit = float.PositiveInfinity;
        var min = _box.Min.ToNumerics();
        var max = _box.Max.ToNumerics();
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = dir[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to this pair of faces never crosses them, so it misses unless its
                // origin already lies between them.
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            var ta = (min[axis] - o) / d;
            var tb = (max[axis] - o) / d;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            tEnter = Math.Max(tEnter, ta);
            tExit = Math.Min(tExit, tb);
            if (tEnter > tExit)
                return false;
        }
        return true;
    }

    public override bool OverlapsSphere(in JVector jCentre, float radius)
    {
        var centre = jCentre.ToNumerics();
        if (!CellRange(centre.X - radius, centre.Z - radius, centre.X + radius, centre.Z + radius, out var x0, out var z0, out var x1, out var z1))
            return false;
        // A sphere buried deeper than its radius touches no triangle, so the centre is tested
        // against the ground first.
        if (BelowSurface(centre))
            return true;
        var r2 = radius * radius;
        for (var z = z0; z < z1; z++)
            for (var x = x0; x < x1; x++)
            {
                if (centre.Y - radius > CellTop(x, z))
                    continue;
                CellTriangles(x, z, out var a, out var b, out var c, out var d);
                if (Vector3.DistanceSquared(centre, Geometry.ClosestPointOnTriangle(centre, a, d, b)) <= r2 ||
                    Vector3.DistanceSquared(centre, Geometry.ClosestPointOnTriangle(centre, a, c, d)) <= r2)
                    return true;
            }
        return false;
    }

    public override bool OverlapsShape(ShapeProxy probe)
    {
        var box = probe.TightBox;
        if (!CellRange(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z, out var x0, out var z0, out var x1, out var z1))
            return false;
        // Only the probe's centre is tested for being buried; a probe whose centre is above ground
        // must reach a triangle to count.
        if (BelowSurface(probe.Centre.ToNumerics()))
            return true;
        for (var z = z0; z < z1; z++)
            for (var x = x0; x < x1; x++)
            {
                if (box.Min.Y > CellTop(x, z))
                    continue;
                CellTriangles(x, z, out var a, out var b, out var c, out var d);
                if (probe.OverlapsTriangle(new TriangleSupport(a.ToJ(), d.ToJ(), b.ToJ())) ||
                    probe.OverlapsTriangle(new TriangleSupport(a.ToJ(), c.ToJ(), d.ToJ())))
                    return true;
            }
        return false;
    }

    /// <summary>A point under the ground inside this patch is inside the terrain's solid.</summary>
    private bool BelowSurface(Vector3 p)
    {
        var o = _data.Origin;
        var cell = _data.CellSize;
        var gx = (p.X - o.X) / cell;
        var gz = (p.Z - o.Z) / cell;
        // HeightAt clamps to the edge of the field, so without this check a point beyond the
        // terrain would be compared with the border's height.
        if (gx < _x0 || gx > _x1 || gz < _z0 || gz > _z1)
            return false;
        return p.Y < _data.HeightAt(p.X, p.Z);
    }

    /// <summary>
    /// Turns world bounds into cells of this patch, with x1 and z1 excluded; false means no cell is
    /// covered. With origin 0, cell size 2 and a patch from 0 to 10, bounds 3 to 7 give x0 = 1 and
    /// x1 = 4, that is cells 1, 2 and 3.
    /// </summary>
    private bool CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        var o = _data.Origin;
        var cell = _data.CellSize;
        x0 = Math.Max(_x0, (int)MathF.Floor((minX - o.X) / cell));
        z0 = Math.Max(_z0, (int)MathF.Floor((minZ - o.Z) / cell));
        x1 = Math.Min(_x1, (int)MathF.Floor((maxX - o.X) / cell) + 1);
        z1 = Math.Min(_z1, (int)MathF.Floor((maxZ - o.Z) / cell) + 1);
        return x0 < x1 && z0 < z1;
    }
}
