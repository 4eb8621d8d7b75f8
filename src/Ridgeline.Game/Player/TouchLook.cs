using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Halcyra;

/// <summary>
/// The look pad: a finger dragging over it turns the view. A drag's movement counts for the frame it
/// arrived in only, so a finger that rests on the pad without lifting turns nothing.
/// </summary>
public class TouchLook : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// The latest drag movement of a finger on the look pad or a held action button, in screen
    /// pixels with y up, as the look axes read it (a drag up the screen looks up).
    /// </summary>
    [HideInInspector] public static Vector2 TouchDist;

    // The frame of the drag that set TouchDist, with the world it came from, so a pad left over from
    // another world never clears this one's movement.
    private static int _dragFrame = -1;
    private static World? _dragWorld;

    /// <summary>Takes a drag's movement (screen pixels, y down, as pointer events give it) as this frame's look movement.</summary>
    internal static void Dragged(World world, Vector2 delta)
    {
        TouchDist = new Vector2(delta.X, -delta.Y);
        _dragFrame = world.Time.FrameCount;
        _dragWorld = world;
    }

    /// <summary>A finger lifted: no more look movement.</summary>
    internal static void Lifted()
    {
        TouchDist = Vector2.Zero;
        _dragWorld = null;
    }

    /// <summary>
    /// Forgets a movement that arrived before this frame; run after the frame's steps and before the
    /// cameras read their look input.
    /// </summary>
    internal static void ForgetStale(World world)
    {
        if (ReferenceEquals(_dragWorld, world) && _dragFrame != world.Time.FrameCount)
        {
            TouchDist = Vector2.Zero;
            _dragWorld = null;
        }
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => Dragged(World, eventData.Delta);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => Lifted();

    protected override void LateUpdate() => ForgetStale(World);
}
