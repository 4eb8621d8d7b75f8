using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Pause;

public sealed partial class LevelPause
{
    /// <summary>
    /// The ad-gated save of the level, from the pause menu or the HUD: the menu closes and the game
    /// goes on at once, without a countdown, as it is about to leave; the ad then stops it while it
    /// covers the screen, and the save follows 0.2 s of game time after the ad closes.
    /// </summary>
    public void SaveGame()
    {
        if (spawner == null)
            return;
        _leaving = true;
        if (_state != PauseState.Ad)
            GoOn();
        spawner.SaveGameWithAds();
        // Stopped from this moment, not from the end of the frame, so none of the wait passes under the ad.
        if (_state != PauseState.Ad && AdCoversScreen())
            HoldForAd();
        else if (_state != PauseState.Ad)
            _leaving = false;
    }

    /// <summary>Leaves for the main menu without saving.</summary>
    public void ToMainMenu() => World.Scenes.LoadScene("MainMenu");

    /// <summary>Opens one of the menu's pages over it, closing any other.</summary>
    public void OpenPage(SceneObject page)
    {
        ClosePages();
        page.SetActive(true);
    }
}
