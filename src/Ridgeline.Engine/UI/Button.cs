using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A clickable rectangle with a caption. A press that starts and is released inside it clicks it;
/// listeners are not copied by <c>Instantiate</c>.
/// </summary>
public sealed class Button : UiElement, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISelectable
{
    /// <summary>Makes a button of the usual size.</summary>
    public Button() => Size = new Vector2(240f, 56f);

    /// <summary>The caption.</summary>
    [field: SerializeField] public string Text { get; set; } = "";

    /// <summary>Caption size in reference pixels.</summary>
    [field: SerializeField] public float FontSize { get; set; } = 28f;

    /// <summary>Whether it reacts to the pointer; a button that does not is drawn dimmed.</summary>
    [field: SerializeField] public bool Interactable { get; set; } = true;

    /// <summary>
    /// Drawn greyed out while it still clicks: for an action that has nothing to act on yet and
    /// says so when pressed.
    /// </summary>
    [field: SerializeField] public bool Dimmed { get; set; }

    /// <summary>Colour at rest.</summary>
    [field: SerializeField] public Color NormalColor { get; set; } = new(0.12f, 0.16f, 0.22f, 0.85f);

    /// <summary>Colour under the pointer.</summary>
    [field: SerializeField] public Color HoverColor { get; set; } = new(0.20f, 0.30f, 0.42f, 0.92f);

    /// <summary>Colour while held down.</summary>
    [field: SerializeField] public Color PressedColor { get; set; } = new(0.10f, 0.45f, 0.62f, 0.95f);

    /// <summary>Colour when not interactable or dimmed.</summary>
    [field: SerializeField] public Color DisabledColor { get; set; } = new(0.2f, 0.2f, 0.2f, 0.6f);

    /// <summary>Caption colour.</summary>
    [field: SerializeField] public Color TextColor { get; set; } = Color.White;

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Raised when the button is clicked.</summary>
    public event Action? Clicked;

    /// <summary>The colour for the current state.</summary>
    public Color CurrentColor =>
        !Interactable ? DisabledColor
        : IsPressed ? PressedColor
        : IsHovered ? HoverColor
        : Dimmed ? DisabledColor
        : NormalColor;

    /// <summary>Whether the caption and fill are drawn greyed out.</summary>
    public bool LooksDisabled => !Interactable || Dimmed;

    bool ISelectable.IsInteractable => Interactable;

    /// <summary>Clicks the button: listeners run in the order they subscribed; one that throws is logged and the rest still run.</summary>
    public void Click()
    {
        if (!Interactable || Clicked == null)
            return;
        foreach (var d in Clicked.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                World.Log.Error($"{e.GetType().Name} in a click on \"{Text}\": {e.Message}\n{e.StackTrace}", this);
            }
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    void ISelectable.OnSubmit() => Click();

    bool ISelectable.OnMove(int direction) => false;

    internal override void OnHidden()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
