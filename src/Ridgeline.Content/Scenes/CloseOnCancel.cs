using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>Closes its panel when Cancel (Escape, gamepad B) is pressed and no list is open on it.</summary>
public sealed class CloseOnCancel : Behaviour
{
    /// <summary>A page over a paused game still closes.</summary>
    public CloseOnCancel() => RunWhilePaused = true;

    /// <inheritdoc />
    protected override void Update()
    {
        var ui = UiSystem.Of(World);
        if (ui.Expanded == null && !ui.CancelConsumed && Input.Of(World).GetButtonDown("Cancel"))
            SceneObject.SetActive(false);
    }
}
