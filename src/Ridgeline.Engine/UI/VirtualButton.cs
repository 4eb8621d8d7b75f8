using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Engine.UI;

/// <summary>
/// An on-screen button that holds the input system's button of <see cref="ButtonName"/> while a
/// finger presses it, so the game reads it as pressed, held and released like any other button.
/// </summary>
public sealed class VirtualButton : UiElement, IPointerDownHandler, IPointerUpHandler
{
    private int _pointer = int.MinValue;

    /// <summary>Makes a button of the usual size.</summary>
    public VirtualButton() => Size = new Vector2(96f, 96f);

    /// <summary>The name of the virtual button it holds ("Fire", "Aim", "Jump", …).</summary>
    [field: SerializeField] public string ButtonName { get; set; } = "";

    /// <summary>The caption drawn on it; the button's name when empty.</summary>
    [field: SerializeField] public string Caption { get; set; } = "";

    /// <summary>Caption size in reference pixels.</summary>
    [field: SerializeField] public float FontSize { get; set; } = 20f;

    /// <summary>Colour at rest.</summary>
    [field: SerializeField] public Color Color { get; set; } = new(1f, 1f, 1f, 0.22f);

    /// <summary>Colour while held.</summary>
    [field: SerializeField] public Color PressedColor { get; set; } = new(1f, 1f, 1f, 0.5f);

    /// <summary>Whether a finger holds it.</summary>
    public bool IsHeld => _pointer != int.MinValue;

    internal override void InvokeEnable()
    {
        base.InvokeEnable();
        // Made now rather than at the first press, which then costs nothing.
        if (ButtonName.Length > 0 && Registered)
            Input.Of(World).EnsureButton(ButtonName);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (IsHeld || ButtonName.Length == 0)
            return;
        _pointer = eventData.PointerId;
        Input.Of(World).SetVirtualButton(ButtonName, true);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
            LetGo();
    }

    internal override void OnHidden()
    {
        if (IsHeld && !World.IsDisposed)
            LetGo();
    }

    private void LetGo()
    {
        _pointer = int.MinValue;
        if (ButtonName.Length > 0)
            Input.Of(World).SetVirtualButton(ButtonName, false);
    }
}
