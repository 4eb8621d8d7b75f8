using Ridgeline.Engine.Core;

/// <summary>The main menu's restart action.</summary>
public partial class MainMenu : Behaviour
{
    /// <summary>Loads the level at once; a saved game, if any, is restored by the level.</summary>
    public void RestartPlayMode() => World.Scenes.LoadScene("Level");
}
