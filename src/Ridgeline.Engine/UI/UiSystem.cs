using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.UI;

/// <summary>
/// Routes the pointer to widgets at the start of every frame, right after input is read: the topmost
/// button under the pointer is hovered; a press that starts and ends on the same button clicks it.
/// A panel that blocks the pointer hides the widgets under it.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private Button? _pressed;

    /// <summary>The world's UI system, added on first use (after the input system, which it reads).</summary>
    public static UiSystem Of(World world)
    {
        Input.Input.Of(world);
        return world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem());
    }

    /// <summary>The topmost widget under the pointer that takes it, or null.</summary>
    public UiElement? Hovered { get; private set; }

    /// <inheritdoc />
    protected override void PollInput()
    {
        var input = Input.Input.Of(World);
        var registry = RenderRegistry.Of(World);
        var screen = input.ScreenSize;
        System.Numerics.Vector2 pointer;
        bool down, pressedNow, releasedNow;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            pointer = t.Position;
            down = t.Phase is not (Input.TouchPhase.Ended or Input.TouchPhase.Canceled);
            pressedNow = t.Phase == Input.TouchPhase.Began;
            releasedNow = !down;
        }
        else
        {
            pointer = input.MousePosition;
            down = input.GetMouseButton(0);
            pressedNow = input.GetMouseButtonDown(0);
            releasedNow = input.GetMouseButtonUp(0);
        }
        var reference = ReferenceScreen.ToReference(pointer, screen);

        Hovered = null;
        Button? hoveredButton = null;
        var ui = registry.UiElements;
        for (var i = ui.Count - 1; i >= 0; i--)
        {
            var e = ui[i];
            if (e is Button b && b.Interactable && b.Contains(reference))
            {
                Hovered = b;
                hoveredButton = b;
                break;
            }
            if (e is Panel p && p.BlocksPointer && Inside(p, reference))
            {
                Hovered = p;
                break;
            }
        }

        var buttons = registry.Buttons;
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].IsHovered = ReferenceEquals(buttons[i], hoveredButton);

        if (pressedNow)
        {
            _pressed = hoveredButton;
            if (_pressed != null)
                _pressed.IsPressed = true;
        }
        if (_pressed != null && (!_pressed.Registered || _pressed.IsDestroyed))
            _pressed = null;
        if (releasedNow || !down)
        {
            var target = _pressed;
            _pressed = null;
            if (target != null)
            {
                target.IsPressed = false;
                if (releasedNow && ReferenceEquals(target, hoveredButton))
                    target.Click();
            }
        }
    }

    private static bool Inside(Panel p, System.Numerics.Vector2 point) =>
        point.X >= p.Position.X && point.Y >= p.Position.Y && point.X < p.Position.X + p.Size.X && point.Y < p.Position.Y + p.Size.Y;
}
