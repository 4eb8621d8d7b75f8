using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Frees the cursor for a scene that is worked with the pointer (menus), after the game manager
/// locked it: made after the manager, so it wakes after it and before the first frame.
/// </summary>
public sealed class FreeCursor : Behaviour
{
    /// <inheritdoc />
    protected override void Awake()
    {
        World.Device.CursorLockState = CursorLockMode.None;
        World.Device.CursorVisible = true;
    }
}
