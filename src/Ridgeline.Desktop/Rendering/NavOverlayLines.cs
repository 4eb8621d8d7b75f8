using System.Numerics;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Desktop.Rendering;

/// <summary>What a line of the navigation overlay shows.</summary>
internal enum NavLineKind : byte
{
    /// <summary>The border of a walkable rectangle.</summary>
    Surface,

    /// <summary>A leg of an agent's path.</summary>
    Path,

    /// <summary>From an agent to the corner it walks toward.</summary>
    Heading,

    /// <summary>The ring an agent keeps clear.</summary>
    Agent,
}

/// <summary>
/// The navigation overlay as 3D line segments: walkable rectangle borders near a point (draped over
/// the ground), every agent's path, heading and radius. Built into reused buffers, so building every
/// frame allocates nothing once they have grown; kept apart from drawing so it can be checked without
/// a window.
/// </summary>
internal sealed class NavOverlayLines
{
    /// <summary>Lift above the ground so lines are not buried in it.</summary>
    public const float Lift = 0.06f;

    /// <summary>Longest piece of a draped border, so borders follow the ground over slopes.</summary>
    public const float DrapeStep = 1f;

    private Vector3[] _from = new Vector3[1024];
    private Vector3[] _to = new Vector3[1024];
    private NavLineKind[] _kind = new NavLineKind[1024];

    /// <summary>Segments built by the last <see cref="Build"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Rectangles farther than this from the focus are left out.</summary>
    public float SurfaceRadius { get; set; } = 45f;

    public Vector3 From(int i) => _from[i];

    public Vector3 To(int i) => _to[i];

    public NavLineKind Kind(int i) => _kind[i];

    /// <summary>Builds the lines for the world's navigation around <paramref name="focus"/>.</summary>
    public void Build(NavMesh nav, Vector3 focus)
    {
        Count = 0;
        var data = nav.Data;
        if (data == null)
            return;
        var r2 = SurfaceRadius * SurfaceRadius;
        var f = new Vector2(focus.X, focus.Z);
        for (var i = 0; i < data.RegionCount; i++)
        {
            var region = data.GetRegion(i);
            var nearest = Vector2.Clamp(f, region.Min, region.Max);
            if (Vector2.DistanceSquared(nearest, f) > r2)
                continue;
            var a = region.Min;
            var b = new Vector2(region.Max.X, region.Min.Y);
            var c = region.Max;
            var d = new Vector2(region.Min.X, region.Max.Y);
            Drape(data, a, b);
            Drape(data, b, c);
            Drape(data, c, d);
            Drape(data, d, a);
        }

        var agents = nav.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var corners = agent.PathCorners;
            for (var k = 1; k < corners.Length; k++)
                Add(corners[k - 1] + Up, corners[k] + Up, NavLineKind.Path);
            var here = agent.Transform.Position;
            var next = agent.NextCornerIndex;
            if (next < corners.Length)
                Add(here + Up, corners[next] + Up, NavLineKind.Heading);
            Ring(here, agent.Radius);
        }
    }

    private static readonly Vector3 Up = new(0f, Lift, 0f);

    private void Drape(NavMeshData data, Vector2 a, Vector2 b)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / DrapeStep));
        var prev = OnGround(data, a);
        for (var s = 1; s <= steps; s++)
        {
            var p = OnGround(data, Vector2.Lerp(a, b, s / (float)steps));
            Add(prev, p, NavLineKind.Surface);
            prev = p;
        }
    }

    private void Ring(Vector3 centre, float radius)
    {
        const int sides = 12;
        var prev = centre + new Vector3(radius, Lift, 0f);
        for (var s = 1; s <= sides; s++)
        {
            var (sin, cos) = MathF.SinCos(s * (2f * MathF.PI / sides));
            var p = centre + new Vector3(cos * radius, Lift, sin * radius);
            Add(prev, p, NavLineKind.Agent);
            prev = p;
        }
    }

    private static Vector3 OnGround(NavMeshData data, Vector2 p) => new(p.X, data.HeightAt(p.X, p.Y) + Lift, p.Y);

    private void Add(Vector3 from, Vector3 to, NavLineKind kind)
    {
        if (Count == _from.Length)
        {
            Array.Resize(ref _from, Count * 2);
            Array.Resize(ref _to, Count * 2);
            Array.Resize(ref _kind, Count * 2);
        }
        _from[Count] = from;
        _to[Count] = to;
        _kind[Count] = kind;
        Count++;
    }
}
