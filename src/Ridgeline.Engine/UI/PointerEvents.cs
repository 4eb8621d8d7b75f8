using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// One pointer (the mouse or a finger) as an event reports it. The UI system reuses one per pointer,
/// so a handler reads it during the call and does not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's pointer id; fingers use their finger ids (0 and up).</summary>
    public const int MouseId = -1;

    /// <summary>Which pointer: <see cref="MouseId"/> or a finger id.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is, in screen pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer is, in reference pixels.</summary>
    public Vector2 ReferencePosition { get; internal set; }

    /// <summary>Movement in screen pixels since the previous event of this pointer (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The widget the press began on, or null.</summary>
    public UiElement? PressedElement { get; internal set; }
}

/// <summary>A component told when a press begins on its object's widget.</summary>
public interface IPointerDownHandler
{
    /// <summary>A pointer went down on the widget.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A component told when a press that began on its object's widget ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that pressed the widget went up.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A component told whenever a pointer that pressed its object's widget moves.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved by <see cref="PointerEventData.Delta"/> since its previous event.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>A component told when a press begins and ends on its object's widget.</summary>
public interface IPointerClickHandler
{
    /// <summary>The widget was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A widget that keyboard and gamepad navigation can move to and act on.</summary>
public interface ISelectable
{
    /// <summary>Whether it can be selected and used now.</summary>
    bool IsInteractable { get; }

    /// <summary>Submit (Enter, gamepad A) was pressed while it was selected.</summary>
    void OnSubmit();

    /// <summary>Left (-1) or right (+1) was pressed while it was selected; true when it used the move.</summary>
    bool OnMove(int direction);
}
