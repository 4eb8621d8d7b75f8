using System.Collections;
using Ridgeline.Engine.Core;

public partial class EnemySpawner
{
    /// <summary>
    /// How long a failed save's message stays up. The save runs behind its full-screen ad, so the
    /// time has to outlast the ad's close countdown and still leave the player time to read.
    /// </summary>
    public const float SaveProblemSeconds = 10f;

    private static readonly WaitForSeconds SaveProblemShown = new(SaveProblemSeconds);

    private void ShowSaveProblem(string why)
    {
        if (saveProblemText == null)
            return;
        saveProblemText.Text = "Could not save: " + why + ".";
        saveProblemText.SceneObject.SetActive(true);
        StartRoutine(HideSaveProblem(saveProblemText.Text));
    }

    private IEnumerator HideSaveProblem(string shown)
    {
        yield return SaveProblemShown;
        // A later failure put up its own message, with its own time to go.
        if (saveProblemText != null && saveProblemText.Text == shown)
            saveProblemText.SceneObject.SetActive(false);
    }
}
