using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<UiElement> _ui = [];
    private readonly List<Button> _buttons = [];
    private long _showSequence;

    /// <summary>Shown widgets, in drawing order (bottom first).</summary>
    public IReadOnlyList<UiElement> UiElements => _ui;

    /// <summary>Shown buttons, in drawing order.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    internal void Add(UiElement e)
    {
        if (e.Registered)
            return;
        e.Registered = true;
        e.ShowSequence = ++_showSequence;
        var at = _ui.Count;
        while (at > 0 && DrawsBefore(e, _ui[at - 1]))
            at--;
        _ui.Insert(at, e);
        if (e is Button b)
        {
            var bi = _buttons.Count;
            while (bi > 0 && DrawsBefore(b, _buttons[bi - 1]))
                bi--;
            _buttons.Insert(bi, b);
        }
    }

    internal void Remove(UiElement e)
    {
        if (!e.Registered)
            return;
        e.Registered = false;
        _ui.Remove(e);
        if (e is Button b)
        {
            _buttons.Remove(b);
            b.IsHovered = false;
            b.IsPressed = false;
        }
    }

    /// <summary>Puts a widget whose <see cref="UiElement.SortOrder"/> changed back in drawing order.</summary>
    public void Resort(UiElement e)
    {
        if (!e.Registered)
            return;
        Remove(e);
        Add(e);
    }

    private static bool DrawsBefore(UiElement a, UiElement b) =>
        a.SortOrder < b.SortOrder || a.SortOrder == b.SortOrder && a.ShowSequence < b.ShowSequence;

    /// <inheritdoc />
    protected override void OnComponentDestroyed(Component component)
    {
        // Hiding already removed it; this catches widgets destroyed before they woke.
        if (component is UiElement e)
            Remove(e);
    }
}
