using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Engine.UI;

/// <summary>
/// Routes the pointers to widgets at the start of every frame, right after input is read, and runs
/// keyboard and gamepad navigation of menus. Each pointer (the mouse, every finger) goes to the
/// topmost shown widget under it that takes the pointer: a press sends pointer-down there, movement
/// while pressed sends drags (with the movement since the pointer's previous event) to the same
/// place, and the release sends pointer-up there, and a click when it ends on the widget it began on.
/// Events go to the nearest object, from the widget's own upward, with a component that handles them,
/// and to every such component on it.
/// </summary>
public sealed partial class UiSystem : WorldSystem
{
    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Ui;

    private const int Slots = InputSnapshot.MaxTouches + 2;
    private readonly PointerSlot[] _slots = new PointerSlot[Slots];

    /// <summary>Makes the system.</summary>
    public UiSystem()
    {
        for (var i = 0; i < Slots; i++)
            _slots[i] = new PointerSlot();
    }

    /// <summary>The world's UI system, added on first use (after the input system, which it reads).</summary>
    public static UiSystem Of(World world)
    {
        Input.Of(world);
        return world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem());
    }

    /// <summary>The topmost widget under the mouse (or the first finger) that takes the pointer, or null.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>The dropdown whose list is open, or null; it is drawn and hit above everything else.</summary>
    public Dropdown? Expanded { get; internal set; }

    /// <summary>The topmost shown widget at a point in reference pixels that takes the pointer, or null.</summary>
    public UiElement? HitTest(Vector2 reference)
    {
        if (Expanded != null && Expanded.Registered && !Expanded.IsDestroyed && Expanded.Contains(reference))
            return Expanded;
        var ui = _ui;
        for (var i = ui.Count - 1; i >= 0; i--)
        {
            var e = ui[i];
            if (e.RaycastTarget && !e.IsDestroyed && e.Contains(reference))
                return e;
        }
        return null;
    }

    /// <inheritdoc />
    protected override void PollInput()
    {
        var input = Input.Of(World);
        var screen = input.ScreenSize;
        if (Expanded != null && (!Expanded.Registered || Expanded.IsDestroyed || !Expanded.IsExpanded))
            Expanded = null;

        for (var i = 0; i < Slots; i++)
            _slots[i].Seen = false;

        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Route(t.FingerId, t.Position, screen, t.Phase == TouchPhase.Began, !ended, ended);
        }
        // A locked cursor is hidden and its position means nothing: its clicks are the game's
        // (fire), never a press on a widget nobody can see it over.
        var mouseFree = World.Device.CursorLockState != CursorLockMode.Locked;
        if (!input.SimulateTouchWithMouse && mouseFree)
            Route(PointerEventData.MouseId, input.MousePosition, screen, input.GetPointerButtonDown(0), input.GetPointerButton(0), input.GetPointerButtonUp(0));

        // A pointer that vanished without an end (its device went away) lets go of what it held.
        for (var i = 0; i < Slots; i++)
        {
            var s = _slots[i];
            if (s.Active && !s.Seen)
                Release(s, s.LastScreen, screen);
        }

        UpdateHover(input, screen, mouseFree);
        Navigate(input);
    }

    private void UpdateHover(Input input, Vector2 screen, bool mouseFree)
    {
        var pointer = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        var reference = ReferenceScreen.ToReference(pointer, screen);
        Hovered = input.TouchCount > 0 || mouseFree ? HitTest(reference) : null;
        var buttons = _buttons;
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].IsHovered = ReferenceEquals(buttons[i], Hovered) && buttons[i].Interactable;
        if (Expanded != null && ReferenceEquals(Hovered, Expanded))
            Expanded.PointerOver(reference);
    }

    private void Route(int id, Vector2 position, Vector2 screen, bool pressed, bool held, bool released)
    {
        var slot = Find(id);
        if (slot != null)
            slot.Seen = true;
        if (pressed)
        {
            if (slot is { Active: true })
                Release(slot, position, screen);
            slot ??= Claim(id);
            if (slot != null)
                Press(slot, position, screen);
            return;
        }
        if (slot is not { Active: true })
            return;
        if (released || !held)
        {
            Release(slot, position, screen);
            return;
        }
        if (position != slot.LastScreen)
        {
            Fill(slot, position, screen);
            slot.LastScreen = position;
            SendDrag(slot.DragTarget, slot.Data);
        }
    }

    private void Press(PointerSlot slot, Vector2 position, Vector2 screen)
    {
        slot.Active = true;
        slot.Seen = true;
        slot.LastScreen = position;
        var reference = ReferenceScreen.ToReference(position, screen);
        var hit = HitTest(reference);
        NavigationActive = false;
        if (Expanded != null && !ReferenceEquals(hit, Expanded))
        {
            // A press outside an open list only closes it.
            Expanded.Hide();
            hit = null;
        }
        slot.Pressed = hit;
        slot.DownTarget = HandlerObject<IPointerDownHandler>(hit);
        slot.DragTarget = HandlerObject<IDragHandler>(hit);
        slot.ClickTarget = HandlerObject<IPointerClickHandler>(hit);
        slot.UpTarget = slot.DownTarget ?? slot.ClickTarget;
        var data = slot.Data;
        data.PointerId = slot.Id;
        data.PressPosition = position;
        data.PressedElement = hit;
        Fill(slot, position, screen);
        data.Delta = Vector2.Zero;
        if (hit is ISelectable selectable && selectable.IsInteractable)
            Selected = hit;
        SendDown(slot.DownTarget, data);
    }

    private void Release(PointerSlot slot, Vector2 position, Vector2 screen)
    {
        Fill(slot, position, screen);
        var data = slot.Data;
        var up = slot.UpTarget;
        var click = slot.ClickTarget;
        slot.Clear();
        SendUp(up, data);
        if (click != null && ReferenceEquals(HandlerObject<IPointerClickHandler>(HitTest(data.ReferencePosition)), click))
            SendClick(click, data);
        data.PressedElement = null;
    }

    private void Fill(PointerSlot slot, Vector2 position, Vector2 screen)
    {
        var data = slot.Data;
        data.PointerId = slot.Id;
        data.Delta = position - slot.LastScreen;
        data.Position = position;
        data.ReferencePosition = ReferenceScreen.ToReference(position, screen);
    }

    private PointerSlot? Find(int id)
    {
        for (var i = 0; i < Slots; i++)
            if (_slots[i].Active && _slots[i].Id == id)
                return _slots[i];
        return null;
    }

    private PointerSlot? Claim(int id)
    {
        for (var i = 0; i < Slots; i++)
            if (!_slots[i].Active)
            {
                _slots[i].Id = id;
                return _slots[i];
            }
        return null;
    }

    /// <summary>The nearest object from the widget's own upward with a live component of type T.</summary>
    private static SceneObject? HandlerObject<T>(UiElement? hit) where T : class
    {
        if (hit == null)
            return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && Live(components[i]))
                    return t.SceneObject;
        }
        return null;
    }

    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private void SendDown(SceneObject? target, PointerEventData data)
    {
        if (target == null)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerDownHandler h && Live(components[i]))
                Guard(components[i], h, data, static (x, d) => x.OnPointerDown(d));
    }

    private void SendDrag(SceneObject? target, PointerEventData data)
    {
        if (target == null)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IDragHandler h && Live(components[i]))
                Guard(components[i], h, data, static (x, d) => x.OnDrag(d));
    }

    private void SendUp(SceneObject? target, PointerEventData data)
    {
        if (target == null || target.IsDestroyed)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerUpHandler h && Live(components[i]))
                Guard(components[i], h, data, static (x, d) => x.OnPointerUp(d));
    }

    private void SendClick(SceneObject target, PointerEventData data)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerClickHandler h && Live(components[i]))
                Guard(components[i], h, data, static (x, d) => x.OnPointerClick(d));
    }

    private void Guard<T>(Component context, T handler, PointerEventData data, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            World.ReportException(e, context);
        }
    }

    private sealed class PointerSlot
    {
        public int Id;
        public bool Active;
        public bool Seen;
        public Vector2 LastScreen;
        public UiElement? Pressed;
        public SceneObject? DownTarget;
        public SceneObject? DragTarget;
        public SceneObject? UpTarget;
        public SceneObject? ClickTarget;
        public readonly PointerEventData Data = new();

        public void Clear()
        {
            Active = false;
            Pressed = null;
            DownTarget = null;
            DragTarget = null;
            UpTarget = null;
            ClickTarget = null;
        }
    }
}
