using System.Numerics;
using System.Runtime.CompilerServices;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Actors;

/// <summary>
/// The overhead bars of one world, laid out together once a frame: each a fixed height over its head
/// and smaller with distance; one that a nearer bar overlaps faded, so a crowd's bars read as a near
/// bar over paler ones instead of one jagged line; one over a kept-off rectangle of the HUD, or over
/// the player's figure from behind it, parked.
/// </summary>
public sealed class OverheadBarCrowd
{
    private static readonly ConditionalWeakTable<World, OverheadBarCrowd> ByWorld = new();

    /// <summary>Height of the figure that bars behind it keep off, from its feet.</summary>
    public const float FigureHeight = 1.9f;

    /// <summary>Half the figure's width as a share of its height on the screen.</summary>
    public const float FigureHalfWidthShare = 0.2f;

    // The grid the fading looks through: a bar is checked only against the nearer bars in its cells.
    private const float CellWidth = 80f, CellHeight = 40f;
    private const int Columns = 18, Rows = 20, CellCapacity = 8;
    private static readonly Vector2 GridOrigin = new(-80f, -40f);

    // Room for a big fight's bars from the start: growing it as a crowd builds would allocate in
    // the very frames the fight runs.
    private const int Room = 1024;

    private readonly List<OverheadBar> _bars = new(Room);
    private readonly List<OverheadBarKeepOff> _keepOffs = [];
    private int _frame = -1;
    private UiRect _visible;

    private float[] _depths = new float[Room];
    private int[] _order = new int[Room];
    private Vector2[] _centres = new Vector2[Room];
    private Vector2[] _halves = new Vector2[Room];
    private float[] _scales = new float[Room];
    private readonly int[] _cellCounts = new int[Columns * Rows];
    private readonly int[] _cells = new int[Columns * Rows * CellCapacity];

    /// <summary>The world's bars and what they keep off.</summary>
    public static OverheadBarCrowd Of(World world) => ByWorld.GetValue(world, _ => new OverheadBarCrowd());

    internal void Add(OverheadBar bar) => _bars.Add(bar);

    internal void Add(OverheadBarKeepOff keepOff) => _keepOffs.Add(keepOff);

    internal void Remove(OverheadBarKeepOff keepOff) => _keepOffs.Remove(keepOff);

    internal void Remove(OverheadBar bar) => _bars.Remove(bar);

    internal void LayOut(World world)
    {
        var frame = world.Time.FrameCount;
        if (_frame == frame)
            return;
        _frame = frame;
        var camera = Camera.MainOf(world);
        var bars = _bars;
        if (camera == null)
        {
            for (var i = 0; i < bars.Count; i++)
                bars[i].Park();
            return;
        }
        // Bars hang from the screen's top left, whatever its aspect: project onto the screen as shown.
        _visible = ReferenceScreen.Visible(Ridgeline.Engine.Inputs.Input.Of(world).ScreenSize);
        var view = new ScreenProjection(camera, _visible.Size);
        var near = camera.NearClipPlane;
        Grow(bars.Count);

        var hasFigure = false;
        float figureDepth = 0f;
        UiRect figureRect = default;
        for (var i = 0; i < _keepOffs.Count && !hasFigure; i++)
        {
            var figure = _keepOffs[i].Figure;
            if (figure != null && figure.SceneObject.ActiveInHierarchy)
                hasFigure = Project(view, near, figure.Position, out figureRect, out figureDepth);
        }

        var shown = 0;
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (bar.Anchor == null)
                continue;
            var p = view.Project(bar.Anchor.Position + bar.Offset);
            if (!(p.Z > near) || !(p.Z < bar.MaxDistance) || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                bar.Park();
                continue;
            }
            var scale = Math.Clamp(bar.FullSizeDistance / p.Z, bar.MinScale, 1f);
            var centre = new Vector2(p.X, p.Y);
            var half = bar.FullSize * (0.5f * scale);
            // The bar's lower edge sits on the point over the head, so it never covers the head.
            centre.Y -= half.Y;
            if (OverKeptOff(centre, half) || (hasFigure && p.Z > figureDepth && Overlaps(figureRect, centre, half)))
            {
                bar.Park();
                continue;
            }
            _depths[shown] = p.Z;
            _order[shown] = i;
            _centres[i] = centre;
            _halves[i] = half;
            _scales[i] = scale;
            shown++;
        }

        // Nearest first, so each bar is faded by what is already placed in front of it.
        _depths.AsSpan(0, shown).Sort(_order.AsSpan(0, shown));
        Array.Clear(_cellCounts);
        for (var k = 0; k < shown; k++)
        {
            var i = _order[k];
            var centre = _centres[i];
            var half = _halves[i];
            var c0 = Cell(centre.X - half.X, CellWidth, GridOrigin.X, Columns);
            var c1 = Cell(centre.X + half.X, CellWidth, GridOrigin.X, Columns);
            var r0 = Cell(centre.Y - half.Y, CellHeight, GridOrigin.Y, Rows);
            var r1 = Cell(centre.Y + half.Y, CellHeight, GridOrigin.Y, Rows);
            var faded = false;
            for (var r = r0; r <= r1 && !faded; r++)
                for (var c = c0; c <= c1 && !faded; c++)
                {
                    var cell = r * Columns + c;
                    var count = _cellCounts[cell];
                    // A cell full of nearer bars is a crowd whatever this bar touches in it.
                    if (count >= CellCapacity)
                        faded = true;
                    for (var n = 0; n < count && !faded; n++)
                    {
                        var j = _cells[cell * CellCapacity + n];
                        var d = _centres[j] - centre;
                        var reach = _halves[j] + half;
                        faded = MathF.Abs(d.X) < reach.X && MathF.Abs(d.Y) < reach.Y;
                    }
                }
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                {
                    var cell = r * Columns + c;
                    if (_cellCounts[cell] < CellCapacity)
                        _cells[cell * CellCapacity + _cellCounts[cell]++] = i;
                }
            bars[i].Place(centre, _scales[i], faded);
        }
    }

    private bool OverKeptOff(Vector2 centre, Vector2 half)
    {
        for (var i = 0; i < _keepOffs.Count; i++)
        {
            var keep = _keepOffs[i];
            var rects = keep.Rects;
            for (var r = 0; r < rects.Length; r++)
            {
                var shownWith = r < keep.ShownWith.Length ? keep.ShownWith[r] : null;
                if (shownWith != null && (!shownWith.IsShown || (shownWith is Label label && string.IsNullOrEmpty(label.Text))))
                    continue;
                var placed = Ridgeline.Content.Scenes.ScreenPins.Place(rects[r], _visible);
                if (Overlaps(new UiRect(placed.Min - _visible.Min, placed.Size), centre, half))
                    return true;
            }
        }
        return false;
    }

    private static bool Overlaps(UiRect rect, Vector2 centre, Vector2 half) =>
        centre.X + half.X > rect.Min.X && centre.X - half.X < rect.Max.X &&
        centre.Y + half.Y > rect.Min.Y && centre.Y - half.Y < rect.Max.Y;

    // The figure's rectangle on the screen from its feet and the top of its head.
    private static bool Project(ScreenProjection view, float near, Vector3 feet, out UiRect rect, out float depth)
    {
        rect = default;
        var bottom = view.Project(feet);
        var top = view.Project(feet + new Vector3(0f, FigureHeight, 0f));
        depth = bottom.Z;
        if (!(bottom.Z > near) || !(top.Z > near) || !float.IsFinite(bottom.X + bottom.Y + top.X + top.Y))
            return false;
        var height = MathF.Abs(bottom.Y - top.Y);
        var halfWidth = height * FigureHalfWidthShare;
        var minX = MathF.Min(bottom.X, top.X) - halfWidth;
        var maxX = MathF.Max(bottom.X, top.X) + halfWidth;
        var minY = MathF.Min(bottom.Y, top.Y);
        rect = new UiRect(new Vector2(minX, minY), new Vector2(maxX - minX, height));
        return true;
    }

    private static int Cell(float at, float size, float origin, int count) => Math.Clamp((int)MathF.Floor((at - origin) / size), 0, count - 1);

    private void Grow(int count)
    {
        if (_depths.Length >= count)
            return;
        var size = Math.Max(count, _depths.Length * 2);
        _depths = new float[size];
        _order = new int[size];
        _centres = new Vector2[size];
        _halves = new Vector2[size];
        _scales = new float[size];
    }
}
