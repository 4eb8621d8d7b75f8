using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>Closes its panel when Cancel (Escape, gamepad B) is pressed and no list is open on it.</summary>
public sealed class CloseOnCancel : Behaviour
{
    /// <summary>A page over a paused game still closes.</summary>
    public CloseOnCancel() => RunWhilePaused = true;

    private int _openedAtFrame = -1;

    /// <summary>Where a page opened over this one goes back to this one when it closes, or null.</summary>
    public SceneObject? backTo;

    /// <inheritdoc />
    protected override void OnEnable() => _openedAtFrame = World.Time.FrameCount;

    /// <inheritdoc />
    protected override void Update()
    {
        // The Cancel that closed a page over this one, bringing it back, is not this page's too.
        if (_openedAtFrame == World.Time.FrameCount)
            return;
        var ui = UiSystem.Of(World);
        if (ui.Expanded == null && !ui.CancelConsumed && Input.Of(World).GetButtonDown("Cancel"))
        {
            SceneObject.SetActive(false);
            backTo?.SetActive(true);
        }
    }
}
