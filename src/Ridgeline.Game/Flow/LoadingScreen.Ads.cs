using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Flow;

public partial class LoadingScreen
{
    private static readonly WaitForSeconds AdThenLoadDelay = new(0.2f);

    /// <summary>Asks for a full-screen ad, then continues the saved game 0.2 s later.</summary>
    public void LoadGameWithAds()
    {
        if (!AdGate.ShowAdThen(this, WaitForAdThenSave()))
            LoadSavedGame();
    }

    private IEnumerator WaitForAdThenSave()
    {
        yield return AdThenLoadDelay;
        var before = World.Scenes.PendingBackgroundLoad;
        LoadSavedGame();
        var started = World.Scenes.PendingBackgroundLoad;
        if (started != null && !ReferenceEquals(started, before))
            KeepShowingLoad(started);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Deactivating this object ends the loading task after its first step, which would freeze the
    /// bar and the text for the rest of the load. The rest of the task therefore runs on the loading
    /// panel, which stays up until the loaded scene replaces this one. A panel inside this object goes
    /// dark with it, so there is nothing left to keep showing.
    /// </summary>
    private void KeepShowingLoad(SceneLoadOperation operation)
    {
        var panel = Loadingscreen;
        if (panel == null || IsInsideThisObject(panel))
            return;
        var host = panel.GetComponent<LoadingTaskHost>();
        if (host == null)
            host = panel.AddComponent<LoadingTaskHost>();
        if (host.IsActiveAndEnabled)
            host.StartRoutine(FollowLoad(operation));
    }

    private bool IsInsideThisObject(SceneObject other)
    {
        for (var t = other.Transform; t != null; t = t.Parent)
            if (t.SceneObject == SceneObject)
                return true;
        return false;
    }

    /// <summary>The loading task's per-frame steps for a load already begun, from the next frame on.</summary>
    private IEnumerator FollowLoad(SceneLoadOperation operation)
    {
        yield return null;
        while (!operation.IsDone)
        {
            ShowProgress(operation);
            yield return null;
        }
    }
}
