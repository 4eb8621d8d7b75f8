using System.Numerics;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Engine.UI;

public sealed partial class UiSystem
{
    private const float StickThreshold = 0.5f;
    private Vector2 _stickBefore;

    /// <summary>The widget that keyboard and gamepad navigation acts on, or null.</summary>
    public UiElement? Selected { get; private set; }

    /// <summary>Whether navigation was used since the last pointer press, so the selection is worth showing.</summary>
    public bool NavigationActive { get; private set; }

    /// <summary>
    /// Whether keys, the d-pad and the left stick navigate the widgets. A scene whose play uses the
    /// same controls (the stick moves, A jumps) turns it off.
    /// </summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>Whether this frame's Cancel press was used by the UI (it closed an open list), so nothing else should act on it.</summary>
    public bool CancelConsumed { get; private set; }

    /// <summary>Selects a widget for navigation (null clears the selection).</summary>
    public void Select(UiElement? element) => Selected = element is ISelectable ? element : null;

    private void Navigate(Input input)
    {
        CancelConsumed = false;
        if (!NavigationEnabled)
        {
            NavigationActive = false;
            return;
        }
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        var before = _stickBefore;
        _stickBefore = stick;

        var dx = 0;
        var dy = 0;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp) || Crossed(before.Y, stick.Y, 1f))
            dy = -1;
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown) || Crossed(before.Y, stick.Y, -1f))
            dy = 1;
        else if (input.GetKeyDown(KeyCode.Tab))
            dy = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1;
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft) || Crossed(before.X, stick.X, -1f))
            dx = -1;
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight) || Crossed(before.X, stick.X, 1f))
            dx = 1;
        var submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.South);
        var cancel = input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East);

        if (cancel && Expanded != null)
        {
            Expanded.Hide();
            CancelConsumed = true;
            return;
        }
        if (dx == 0 && dy == 0 && !submit)
            return;

        if (Expanded != null && dy != 0)
        {
            NavigationActive = true;
            Expanded.NavigateList(dy);
            return;
        }

        var current = Selected != null && Eligible(Selected) ? Selected : null;
        if (current == null)
        {
            if (submit && dx == 0 && dy == 0)
                return;
            // The first move only shows where navigation starts.
            Selected = First();
            NavigationActive = Selected != null;
            return;
        }
        NavigationActive = true;
        if (submit)
        {
            ((ISelectable)current).OnSubmit();
            return;
        }
        if (dx != 0 && ((ISelectable)current).OnMove(dx))
            return;
        var next = Neighbour(current, new Vector2(dx, dy));
        if (next != null)
            Selected = next;
    }

    private static bool Crossed(float before, float now, float sign) => now * sign >= StickThreshold && before * sign < StickThreshold;

    /// <summary>Shown, usable, not dimmed and not covered by anything that takes the pointer.</summary>
    /// <remarks>
    /// A dimmed button still answers a press (it says why it cannot act), but walking the widgets passes it by.
    /// </remarks>
    private bool Eligible(UiElement e) =>
        e is ISelectable s && s.IsInteractable && !(e is Button { Dimmed: true }) && e.Registered && !e.IsDestroyed && ReferenceEquals(HitTest(e.Rect.Center), e);

    private UiElement? First()
    {
        UiElement? best = null;
        var ui = _ui;
        for (var i = 0; i < ui.Count; i++)
        {
            var e = ui[i];
            if (!Eligible(e))
                continue;
            if (best == null || Before(e.Rect.Center, best.Rect.Center))
                best = e;
        }
        return best;
    }

    private static bool Before(Vector2 a, Vector2 b) => a.Y < b.Y - 1f || MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X;

    /// <summary>The nearest eligible widget in a direction, weighing sideways distance twice.</summary>
    private UiElement? Neighbour(UiElement from, Vector2 direction)
    {
        var origin = from.Rect.Center;
        UiElement? best = null;
        var bestScore = float.MaxValue;
        var ui = _ui;
        for (var i = 0; i < ui.Count; i++)
        {
            var e = ui[i];
            if (ReferenceEquals(e, from) || !Eligible(e))
                continue;
            var d = e.Rect.Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }
        return best;
    }
}
