using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The scenes' advertising: the interstitial manager and the banner, and the buttons whose actions
/// wait for an ad (continue and restart in the menu, save in the level).
/// </summary>
public static class AdsSetup
{
    /// <summary>Name of the object that carries the interstitial manager.</summary>
    public const string InterstitialObjectName = "InterstitialAds";

    /// <summary>Name of the object that carries the banner.</summary>
    public const string BannerObjectName = "BannerAd";

    /// <summary>Name of the menu's restart button.</summary>
    public const string RestartCaption = "Restart";

    /// <summary>Name of the level's save button.</summary>
    public const string SaveCaption = "Save";

    /// <summary>Top-left corner of the level's save button, in reference pixels.</summary>
    public static readonly Vector2 SaveButtonPosition = new(1086f, 16f);

    /// <summary>Size of the level's save button.</summary>
    public static readonly Vector2 SaveButtonSize = new(170f, 52f);

    /// <summary>
    /// Gives the menu its ad components and sends Continue and Restart through an ad.
    /// <paramref name="loading"/> is the menu's loading screen, whose panel shows the continued load;
    /// <paramref name="menu"/> the menu whose restart waits for the ad.
    /// </summary>
    public static void Menu(World world, Transform canvas, LoadingScreen loading, MainMenu menu)
    {
        AddManagers(world);

        // The gated continue switches its own object off once the load has begun. On an object of its
        // own, beside the loading panel rather than above it, the panel stays up while the load runs.
        var gate = world.CreateObject("ContinueWithAds", canvas).AddComponent<LoadingScreen>();
        gate.Loadingscreen = loading.Loadingscreen;
        gate.LoadingBar = loading.LoadingBar;
        gate.loadingText = loading.loadingText;
        var continueButton = ButtonNamed(canvas, "Continue");
        if (continueButton != null)
        {
            continueButton.Clicked -= loading.LoadSavedGame;
            continueButton.Clicked += gate.LoadGameWithAds;
        }

        var restart = ButtonNamed(canvas, RestartCaption);
        if (restart != null)
        {
            restart.Clicked -= menu.RestartPlayMode;
            restart.Clicked += menu.RestartGameWithAds;
        }
    }

    /// <summary>
    /// Gives the level its ad components and a save button that waits for an ad, through the
    /// level's pause so the game stops while the ad covers it.
    /// </summary>
    public static void Level(World world, Transform hud, Ridgeline.Game.Pause.LevelPause pause, EnemySpawner spawner)
    {
        AddManagers(world);
        var save = Widgets.Button(hud, SaveCaption, SaveButtonPosition, SaveButtonSize, fontSize: 26f);
        save.Clicked += pause.SaveGame;
        save.Text = SaveKey.KeyCaption;
        save.SceneObject.AddComponent<SaveKey>().Button = save;
        // Right-aligned under the button, where the player who pressed it is looking, and below
        // the wave lines that sit there, so it covers neither.
        var problem = Widgets.Label(hud, SaveProblemName, "", new Vector2(SaveButtonPosition.X + SaveButtonSize.X, LevelHud.BelowWaveLines),
            24f, new Color(1f, 0.55f, 0.45f), alignment: 1f, sortOrder: 4);
        problem.SceneObject.SetActive(false);
        spawner.saveProblemText = problem;
    }

    /// <summary>Name of the label that tells the player a save failed.</summary>
    public const string SaveProblemName = "SaveProblemText";

    private static void AddManagers(World world)
    {
        world.CreateObject(InterstitialObjectName).AddComponent<InterstitialAdsManager>();
        world.CreateObject(BannerObjectName).AddComponent<BannerAd>();
    }

    private static Button? ButtonNamed(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (child.Name != name)
                continue;
            var button = child.GetComponent<Button>();
            if (button != null)
                return button;
        }
        return null;
    }
}
