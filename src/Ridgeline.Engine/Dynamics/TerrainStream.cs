using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// The terrain's triangles in the simulation, made only where a dynamic body is or is about to be.
/// A whole island is tens of thousands of triangles, slow to insert and a burden on every broad
/// phase, while the bodies that can touch it (the player, dropped weapons) cover a few dozen cells.
/// Small bodies touch the ground through <see cref="Contacts"/> and never need these; nor do
/// queries: the terrain's patches answer them.
/// </summary>
internal sealed class TerrainStream(TerrainCollider collider, TerrainData data, TriangleMesh mesh, BodyHost host)
{
    /// <summary>Steps a cell stays after the last body near it has gone.</summary>
    public const int KeepSteps = 100;

    /// <summary>Steps between sweeps for cells nobody needs.</summary>
    public const int SweepEvery = 50;

    /// <summary>Room kept around a body beyond its box and its travel in a step.</summary>
    public const float Margin = 0.5f;

    private readonly int _cells = data.Resolution - 1;
    /// <summary>Cells whose triangles are made with the stream, ready for the first cells bodies need.</summary>
    public const int PreparedCells = 128;

    private readonly ColliderTriangle?[] _shapes = new ColliderTriangle?[(data.Resolution - 1) * (data.Resolution - 1) * 2];

    // Triangles of cells taken out, given to the next cells needed: the player walking over new
    // ground, shoved about by a crowd, makes no new shapes once the most cells ever needed at once exist.
    private readonly Stack<ColliderTriangle> _spare = Prepared(collider, mesh);
    private readonly int[] _lastNeeded = new int[(data.Resolution - 1) * (data.Resolution - 1)];
    // Room for as many cells as there are prepared triangles: a crowd spreading wider grows no list.
    private readonly List<int> _present = new(PreparedCells);
    private int _step = 1;

    public readonly TerrainCollider Collider = collider;
    public readonly BodyHost Host = host;

    /// <summary>The same ground for small bodies, as contacts read off the heightfield instead of triangles.</summary>
    public readonly TerrainContacts Contacts = new(data, host.Body);

    /// <summary>Triangles in the simulation now.</summary>
    public int TriangleCount => _present.Count * 2;

    /// <summary>Makes sure the cells under a box (grown by a travel and the margin) are in the simulation.</summary>
    public void Require(in JBoundingBox box, float travel)
    {
        var grow = travel + Margin;
        var o = data.Origin;
        var cell = data.CellSize;
        if (box.Min.Y - grow > o.Y + MaxHeight)
            return;
        var x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - grow - o.X) / cell));
        var z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - grow - o.Z) / cell));
        var x1 = Math.Min(_cells - 1, (int)MathF.Floor((box.Max.X + grow - o.X) / cell));
        var z1 = Math.Min(_cells - 1, (int)MathF.Floor((box.Max.Z + grow - o.Z) / cell));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var c = z * _cells + x;
                _lastNeeded[c] = _step;
                if (_shapes[2 * c] != null)
                    continue;
                for (var k = 0; k < 2; k++)
                {
                    var shape = Take(2 * c + k);
                    _shapes[2 * c + k] = shape;
                    Host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                }
                _present.Add(c);
            }
    }

    /// <summary>Counts a step; now and then takes out the cells no body has needed for a while.</summary>
    public void EndStep()
    {
        _step++;
        if (_step % SweepEvery != 0)
            return;
        for (var i = _present.Count - 1; i >= 0; i--)
        {
            var c = _present[i];
            if (_step - _lastNeeded[c] <= KeepSteps)
                continue;
            for (var k = 0; k < 2; k++)
            {
                var shape = _shapes[2 * c + k]!;
                Host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                _shapes[2 * c + k] = null;
                _spare.Push(shape);
            }
            _present[i] = _present[^1];
            _present.RemoveAt(_present.Count - 1);
        }
    }

    private ColliderTriangle Take(int triangle)
    {
        if (!_spare.TryPop(out var shape))
            return new ColliderTriangle(Collider, mesh, triangle);
        // Out of the simulation a triangle shape is only its mesh and index; it reads its corners
        // from them whenever asked, so a spare one serves another triangle of the same mesh.
        TriangleIndex(shape) = triangle;
        return shape;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(TriangleShape.Index))]
    private static extern ref int TriangleIndex(TriangleShape shape);

    private static Stack<ColliderTriangle> Prepared(TerrainCollider collider, TriangleMesh mesh)
    {
        var spare = new Stack<ColliderTriangle>(PreparedCells * 2);
        for (var i = 0; i < PreparedCells * 2 && i < mesh.Indices.Length; i++)
            spare.Push(new ColliderTriangle(collider, mesh, i));
        return spare;
    }

    private float MaxHeight { get; } = Max(data.Heights);

    private static float Max(float[] values)
    {
        var max = float.NegativeInfinity;
        foreach (var v in values)
            max = Math.Max(max, v);
        return max;
    }
}
