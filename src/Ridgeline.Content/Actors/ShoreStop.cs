using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Content.Actors;

/// <summary>
/// Stops a walker at ankle depth where the beach runs into the sea: a step that would take its
/// feet deeper than <see cref="AnkleDepth"/> (and deeper than they already are) keeps only its
/// part along the water's edge, so the walker slides along the shore instead of wading in. It runs
/// after the frame's movement, whatever moved the walker (a walk, a roll, a blow's shove). The
/// island's walls stand farther out, where nothing should ever reach.
/// </summary>
public sealed class ShoreStop : Behaviour
{
    /// <summary>How deep the feet may go into the sea.</summary>
    public const float AnkleDepth = 0.12f;

    /// <summary>The ground the depth is read from; none stops nothing.</summary>
    public TerrainData? Ground;

    /// <summary>Height of the sea's surface.</summary>
    public float SeaLevel = OutdoorWorld.SeaLevel;

    private Vector3 _last;
    private bool _hasLast;

    /// <summary>How deep the sea is over the ground at a point (negative on dry land).</summary>
    public float DepthAt(float x, float z) => Ground == null ? float.NegativeInfinity : SeaLevel - Ground.HeightAt(x, z);

    /// <inheritdoc />
    protected override void OnEnable() => _hasLast = false;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (Ground != null && _hasLast)
        {
            var depth = DepthAt(p.X, p.Z);
            var before = DepthAt(_last.X, _last.Z);
            var limit = MathF.Max(AnkleDepth, before);
            if (depth > limit)
            {
                var kept = Slide(_last, p, limit);
                p = new Vector3(kept.X, p.Y, kept.Y);
                Transform.Position = p;
            }
        }
        _last = p;
        _hasLast = true;
    }

    // The step from a to b with its part down the slope taken out; no step at all when even that goes too deep.
    private Vector2 Slide(Vector3 a, Vector3 b, float limit)
    {
        var from = new Vector2(a.X, a.Z);
        var step = new Vector2(b.X, b.Z) - from;
        // The slope where the walker stood, which the step left: the edge runs across it.
        const float h = 0.1f;
        var uphill = new Vector2(
            DepthAt(a.X - h, a.Z) - DepthAt(a.X + h, a.Z),
            DepthAt(a.X, a.Z - h) - DepthAt(a.X, a.Z + h));
        if (uphill.LengthSquared() > 1e-10f)
        {
            uphill = Vector2.Normalize(uphill);
            var down = Vector2.Dot(step, uphill);
            if (down < 0f)
                step -= uphill * down;
        }
        // Along the edge as far as the water allows: where the shore bends, a shorter step.
        for (var share = 1f; share > 0.1f; share *= 0.5f)
        {
            var along = from + step * share;
            if (DepthAt(along.X, along.Y) <= limit)
                return along;
        }
        return from;
    }
}
