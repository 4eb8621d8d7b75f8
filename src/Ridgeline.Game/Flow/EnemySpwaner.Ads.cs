using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

public partial class EnemySpawner
{
    private static readonly WaitForSeconds AdThenSaveDelay = new(0.2f);

    /// <summary>Asks for a full-screen ad, then saves and leaves for the main menu 0.2 s later.</summary>
    public void SaveGameWithAds()
    {
        if (!AdGate.ShowAdThen(this, WaitForAdThenSave()))
            SaveGame();
    }

    private IEnumerator WaitForAdThenSave()
    {
        yield return AdThenSaveDelay;
        // Ends any other waiting save, so a double press saves once. A save that failed stays in
        // the level, and the spawner with it: the waves go on and the player may try again.
        if (TrySaveGame())
            SceneObject.SetActive(false);
    }
}
