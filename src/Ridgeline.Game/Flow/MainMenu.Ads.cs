using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

public partial class MainMenu
{
    private static readonly WaitForSeconds AdThenRestartDelay = new(0.2f);

    /// <summary>Asks for a full-screen ad, then reloads the level 0.2 s later.</summary>
    public void RestartGameWithAds()
    {
        if (!AdGate.ShowAdThen(this, WaitForAdThenRestart()))
            RestartPlayMode();
    }

    private IEnumerator WaitForAdThenRestart()
    {
        yield return AdThenRestartDelay;
        RestartPlayMode();
        SceneObject.SetActive(false);
    }
}
