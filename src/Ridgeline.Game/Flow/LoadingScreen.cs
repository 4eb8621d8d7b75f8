using System.Collections;
using Ridgeline.Engine.Core;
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
        StartRoutine(LoadsceneAsync(sceneId));
    }

    private IEnumerator LoadsceneAsync(int sceneId)
    {
        Loadingscreen!.SetActive(true);
        var operation = World.Scenes.LoadSceneAsync(sceneId);
        if (operation == null)
            yield break; // not in the scene list; the scene manager has said so
        while (!operation.IsDone)
        {
            var p = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            targetValue = p;
            LoadingBar!.Value = p;
            loadingText!.Text = LoadingTexts[(int)(Time.RealtimeSinceStartup % 3f)];
            yield return null;
        }
    }
}
