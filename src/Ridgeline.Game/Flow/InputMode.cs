namespace Ridgeline.Game.Flow;

/// <summary>Whether the on-screen touch controls drive the game, asked of a game manager.</summary>
public static class InputMode
{
    /// <summary>
    /// True when <paramref name="manager"/> is alive and set for the touch controls; a missing or
    /// destroyed manager means keyboard and mouse.
    /// </summary>
    public static bool IsTouch(GameManager? manager) => manager != null && manager.mobileControl;

    /// <summary>The registered manager's mode, read afresh on every call.</summary>
    public static bool Touch => IsTouch(GameManager.instace);
}
