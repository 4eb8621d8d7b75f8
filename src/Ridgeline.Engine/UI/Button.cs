using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A clickable rectangle with a caption. A press that starts and is released inside it clicks it;
/// listeners are not copied by <c>Instantiate</c>.
/// </summary>
public sealed class Button : UiElement
{
    /// <summary>The caption.</summary>
    [field: SerializeField] public string Text { get; set; } = "";

    /// <summary>Size in reference pixels.</summary>
    [field: SerializeField] public Vector2 Size { get; set; } = new(240f, 56f);

    /// <summary>Caption size in reference pixels.</summary>
    [field: SerializeField] public float FontSize { get; set; } = 28f;

    /// <summary>Whether it reacts to the pointer; a button that does not is drawn dimmed.</summary>
    [field: SerializeField] public bool Interactable { get; set; } = true;

    /// <summary>Colour at rest.</summary>
    [field: SerializeField] public Rendering.Color NormalColor { get; set; } = new(0.12f, 0.16f, 0.22f, 0.85f);

    /// <summary>Colour under the pointer.</summary>
    [field: SerializeField] public Rendering.Color HoverColor { get; set; } = new(0.20f, 0.30f, 0.42f, 0.92f);

    /// <summary>Colour while held down.</summary>
    [field: SerializeField] public Rendering.Color PressedColor { get; set; } = new(0.10f, 0.45f, 0.62f, 0.95f);

    /// <summary>Colour when not interactable.</summary>
    [field: SerializeField] public Rendering.Color DisabledColor { get; set; } = new(0.2f, 0.2f, 0.2f, 0.6f);

    /// <summary>Caption colour.</summary>
    [field: SerializeField] public Rendering.Color TextColor { get; set; } = Rendering.Color.White;

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Raised when the button is clicked.</summary>
    public event Action? Clicked;

    /// <summary>Whether a point in reference pixels lies inside the button.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Position.X && point.Y >= Position.Y && point.X < Position.X + Size.X && point.Y < Position.Y + Size.Y;

    /// <summary>The colour for the current state.</summary>
    public Rendering.Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    internal override void InvokeEnable()
    {
        base.InvokeEnable();
        UiSystem.Of(World);
    }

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
}
