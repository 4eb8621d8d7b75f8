namespace Ridgeline.Engine.Core;

/// <summary>
/// Where a world system runs within each phase of the frame, earliest first. This list is the one
/// place the order is declared: systems run in it whichever of them happened to be made first.
/// </summary>
public enum SystemSlot
{
    /// <summary>The machine: quality, frame rate, cursor, reachability.</summary>
    Device,

    /// <summary>The persistent store.</summary>
    Store,

    /// <summary>Input is polled before anything reads it.</summary>
    Input,

    /// <summary>Pointer events are routed from the input just polled.</summary>
    Ui,

    /// <summary>The simulation.</summary>
    Physics,

    /// <summary>Agents move after Update steered them.</summary>
    Navigation,

    /// <summary>Poses, IK and animation events.</summary>
    Animation,

    /// <summary>The main camera is placed last, from where everything ended up.</summary>
    Cameras,

    /// <summary>Sounds the host plays.</summary>
    Audio,

    /// <summary>What the host draws.</summary>
    Rendering,

    /// <summary>Systems of the game and of its outside components (the ads SDK), after the engine's own.</summary>
    Game,
}
