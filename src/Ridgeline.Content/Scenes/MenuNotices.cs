using System.Globalization;
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Game.Run;

namespace Ridgeline.Content.Scenes;

/// <summary>The menu's small words: the best score and wave kept so far, and "Game saved" after a save.</summary>
public static class MenuNotices
{
    /// <summary>The notice shown once on the menu a save has led to.</summary>
    public const string SavedText = "Game saved";

    /// <summary>The best-score line, or null when no run has been kept.</summary>
    public static string? BestLine(Ridgeline.Engine.Storage.Store store) =>
        BestScores.Any(store)
            ? string.Format(CultureInfo.InvariantCulture, "Best score {0}   Best wave {1}", BestScores.BestScore(store), BestScores.BestWave(store))
            : null;

    /// <summary>Where "Game saved" shows: beside Continue, the button that takes the save up, clear of the version in the corner below the buttons.</summary>
    public static Vector2 SavedNoticePosition =>
        new(MenuScene.ButtonLeft + MenuScene.ButtonSize.X + 16f, MenuScene.FirstButtonTop + Array.IndexOf(MenuScene.ButtonCaptions, "Continue") * MenuScene.ButtonSpacing + 15f);

    /// <summary>Adds both under the menu's title.</summary>
    public static void Create(Ridgeline.Engine.Core.World world, Transform ui)
    {
        var best = BestLine(world.Store);
        if (best != null)
            Widgets.Label(ui, "BestScore", best, new Vector2(MenuScene.ButtonLeft, 226f), 24f, new Color(1f, 0.86f, 0.4f, 0.95f));

        var saved = Widgets.Label(ui, "SavedNotice", SavedText, SavedNoticePosition, 26f, new Color(0.6f, 1f, 0.65f, 1f));
        saved.Enabled = false;
        saved.SceneObject.AddComponent<SavedNotice>().label = saved;
    }
}
