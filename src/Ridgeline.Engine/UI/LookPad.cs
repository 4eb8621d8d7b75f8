using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// An on-screen area that a finger drags over to look around. It takes the pointer so that look
/// components on its object get the down, drag and up events; it also keeps the last drag itself.
/// </summary>
public sealed class LookPad : UiElement, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Makes a pad of the usual size.</summary>
    public LookPad() => Size = new Vector2(640f, 720f);

    /// <summary>Colour drawn over the pad; clear by default.</summary>
    [field: SerializeField] public Color Color { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The movement of the last drag event in screen pixels (y down); zero once the finger lifts.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Whether a finger holds it.</summary>
    public bool IsHeld { get; private set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => IsHeld = true;

    void IDragHandler.OnDrag(PointerEventData eventData) => Delta = eventData.Delta;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        IsHeld = false;
        Delta = Vector2.Zero;
    }

    internal override void OnHidden()
    {
        IsHeld = false;
        Delta = Vector2.Zero;
    }
}
