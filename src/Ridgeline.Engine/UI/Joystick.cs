using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// An on-screen stick: a finger pressed in its round base and moved from the centre tilts it.
/// <see cref="Horizontal"/> and <see cref="Vertical"/> run from −1 to 1 (right and up positive)
/// and fall back to 0 when the finger lifts.
/// </summary>
public sealed class Joystick : UiElement, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;
    private int _pointer = int.MinValue;

    /// <summary>Makes a stick of the usual size.</summary>
    public Joystick() => Size = new Vector2(220f, 220f);

    /// <summary>How far the handle travels, as a fraction of the base's radius.</summary>
    [field: SerializeField] public float HandleRange { get; set; } = 1f;

    /// <summary>Tilt below which the stick reads 0.</summary>
    [field: SerializeField] public float DeadZone { get; set; }

    /// <summary>Colour of the base.</summary>
    [field: SerializeField] public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.18f);

    /// <summary>Colour of the handle.</summary>
    [field: SerializeField] public Color HandleColor { get; set; } = new(1f, 1f, 1f, 0.45f);

    /// <summary>Sideways tilt, −1 (left) to 1 (right).</summary>
    public float Horizontal => _input.X;

    /// <summary>Forward tilt, −1 (down on the screen) to 1 (up).</summary>
    public float Vertical => _input.Y;

    /// <summary>Both tilts, right and up positive, within the unit circle.</summary>
    public Vector2 Direction => _input;

    /// <summary>Whether a finger holds it.</summary>
    public bool IsHeld => _pointer != int.MinValue;

    private float Radius => MathF.Max(1f, MathF.Min(Rect.Size.X, Rect.Size.Y) * 0.5f * MathF.Max(0.01f, HandleRange));

    /// <summary>Where the handle is drawn: the centre moved by the tilt, in reference pixels.</summary>
    public Vector2 HandleCenter => Rect.Center + new Vector2(_input.X, -_input.Y) * Radius;

    private void Follow(PointerEventData e)
    {
        var offset = (e.ReferencePosition - Rect.Center) / Radius;
        var v = new Vector2(offset.X, -offset.Y);
        var length = v.Length();
        if (length > 1f)
            v /= length;
        if (float.IsNaN(v.X) || float.IsNaN(v.Y) || length < DeadZone)
            v = Vector2.Zero;
        _input = v;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        _pointer = eventData.PointerId;
        Follow(eventData);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
            Follow(eventData);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
            return;
        _pointer = int.MinValue;
        _input = Vector2.Zero;
    }

    internal override void OnHidden()
    {
        _pointer = int.MinValue;
        _input = Vector2.Zero;
    }
}
