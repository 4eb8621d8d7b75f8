using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Keyboard and gamepad focus for a panel that opens over a menu: the panel's first widget takes it
/// when the panel opens, and the widget that opened the panel gets it back when it closes, so the
/// player is never left with nothing selected.
/// </summary>
public sealed class PanelFocus : Behaviour
{
    /// <summary>The widget that takes focus when the panel opens.</summary>
    public UiElement? First;

    /// <summary>The widget focus goes back to when the panel closes.</summary>
    public UiElement? ReturnTo;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (First != null)
            UiSystem.Of(World).Select(First);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (ReturnTo != null && !ReturnTo.IsDestroyed)
            UiSystem.Of(World).Select(ReturnTo);
    }
}
