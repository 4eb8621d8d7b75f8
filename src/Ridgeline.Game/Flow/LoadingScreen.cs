using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

/// <summary>Starts a new game or continues the saved one, behind a loading panel with a progress bar.</summary>
public partial class LoadingScreen : Behaviour
{
    private static readonly string[] LoadingTexts = ["Loading.", "Loading..", "Loading..."];

    public static LoadingScreen? loadingScreen;

    public SceneObject? Loadingscreen;
    public Slider? LoadingBar;
    public Label? loadingText;
    private float targetValue;

    /// <summary>The progress fraction last given to the bar.</summary>
    public float TargetValue => targetValue;

    /// <summary>Deletes the saved game, then loads the scene with that build index in the background.</summary>
    public void PlayNewGame(int sceneId)
    {
        var store = World.Store;
        Ridgeline.Game.Economy.EconomySave.Delete(store);
        store.DeleteKey("HasSavedGame");
        store.DeleteKey("SavedScene");
        store.DeleteKey("PlayerX");
        store.DeleteKey("PlayerY");
        store.DeleteKey("PlayerZ");
        store.DeleteKey("Score");
        store.DeleteKey("PlayerHealth");
        store.Flush();
        StartRoutine(LoadsceneAsync(sceneId));
    }

    /// <summary>Loads the saved game's scene in the background, when there is a saved game.</summary>
    public void LoadSavedGame()
    {
        var store = World.Store;
        if (!store.HasKey("HasSavedGame") || store.GetInt("HasSavedGame", 0) != 1)
        {
            Log.Warning("No saved game found!", this);
            return;
        }
        var sceneId = store.GetInt("SavedScene", -1);
        if (sceneId == -1)
        {
            Log.Warning("No saved scene found!", this);
            return;
        }
        // Only a damaged store holds a scene the game does not have; loading it would leave the
        // player behind a loading panel that never goes away.
        if (!IsBuildIndex(sceneId))
        {
            Log.Warning($"Saved scene {sceneId} is not a scene of this game; nothing loaded.", this);
            return;
        }
        StartRoutine(LoadsceneAsync(sceneId));
    }

    private bool IsBuildIndex(int sceneId) => sceneId >= 0 && sceneId < World.Scenes.Count;

    private IEnumerator LoadsceneAsync(int sceneId)
    {
        if (!IsBuildIndex(sceneId))
        {
            Log.Warning($"Scene {sceneId} is not a scene of this game; nothing loaded.", this);
            yield break;
        }
        Loadingscreen!.SetActive(true);
        var operation = World.Scenes.LoadSceneAsync(sceneId)!;
        while (!operation.IsDone)
        {
            ShowProgress(operation);
            yield return null;
        }
    }

    /// <summary>One frame of the loading task: the bar follows the load, the dots follow this frame's clock.</summary>
    private void ShowProgress(Ridgeline.Engine.Core.SceneLoadOperation operation)
    {
        var p = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
        targetValue = p;
        if (LoadingBar != null)
            LoadingBar.Value = p;
        if (loadingText != null)
            loadingText.Text = LoadingTexts[(int)(Time.Time % 3f)];
    }
}
