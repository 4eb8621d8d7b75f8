using System.Globalization;
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Run;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The scene after the player's death: tells the run (score, wave, kills, shots, accuracy, time, the
/// best score and wave) and offers another go or the way back to the main menu. It fades in.
/// </summary>
public static class DeathScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = "GameOver";

    /// <summary>The said text beside a figure that beat the kept best.</summary>
    public const string NewBestText = "New best!";

    /// <summary>Top of the title, in reference pixels, below the banner ad's strip.</summary>
    public const float TitleTop = 84f;

    /// <summary>Where the button for a new game sits, in reference pixels.</summary>
    public static readonly Vector2 TryAgainButtonPosition = new(320f, 610f);

    /// <summary>Where the button back to the menu sits, in reference pixels.</summary>
    public static readonly Vector2 MenuButtonPosition = new(660f, 610f);

    /// <summary>Size of each button.</summary>
    public static readonly Vector2 MenuButtonSize = new(300f, 64f);

    /// <summary>From one recap line's top to the next: eleven lines fit between the title's band and the buttons.</summary>
    public const float LineSpacing = 36f;

    /// <summary>Seconds the scene takes to come out of black.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        var root = world.CreateObject("GameOver");
        root.AddComponent<FreeCursor>();
        UiSystem.Of(world).NavigationEnabled = true;
        var ui = root.Transform;
        Widgets.Panel(ui, "Backdrop", Vector2.Zero, new Vector2(1280f, 720f), new Color(0.16f, 0.03f, 0.03f, 1f));
        Widgets.Panel(ui, "Band", new Vector2(0f, TitleTop - 12f), new Vector2(1280f, 112f), new Color(0f, 0f, 0f, 0.35f));
        Widgets.Label(ui, "Title", "YOU DIED", new Vector2(640f, TitleTop), 80f, new Color(0.92f, 0.22f, 0.18f), alignment: 0.5f);

        var record = RunRecord.Find(world);
        var lines = Recap.Lines(record, world.Store, Ridgeline.Game.EnemyAI.Roster.RosterRecord.Find(world)?.Difficulty ?? "Normal", Ridgeline.Game.Economy.Purse.Find(world));
        var top = 214f;
        for (var i = 0; i < lines.Length; i++)
        {
            var (caption, value, newBest) = lines[i];
            var y = top + i * LineSpacing;
            Widgets.Label(ui, caption, caption, new Vector2(620f, y), 30f, new Color(0.9f, 0.85f, 0.82f, 0.9f), alignment: 1f);
            Widgets.Label(ui, caption + " value", value, new Vector2(660f, y), 30f, Color.White);
            if (newBest)
                Widgets.Label(ui, caption + " new best", NewBestText, new Vector2(820f, y), 30f, new Color(1f, 0.84f, 0.25f), sortOrder: 1);
        }

        var loading = MenuLoadingPanel.Create(world, ui);
        var again = Widgets.Button(ui, "Try again", TryAgainButtonPosition, MenuButtonSize);
        again.Clicked += () => loading.PlayNewGame(GameScenes.Level);
        var menu = Widgets.Button(ui, "Main Menu", MenuButtonPosition, MenuButtonSize);
        menu.Clicked += () => world.Scenes.LoadScene(GameScenes.MainMenu);

        var fade = Widgets.Panel(ui, "Fade", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 1f), sortOrder: 60);
        fade.Stretch();
        fade.SceneObject.AddComponent<FadeIn>().Seconds = FadeSeconds;

        // The title, the recap and the buttons keep together in the middle of any screen; the
        // backdrop covers it all.
        var middle = new List<Ridgeline.Engine.UI.UiElement>();
        for (var i = 0; i < ui.ChildCount; i++)
        {
            var child = ui.GetChild(i).SceneObject;
            var element = child.GetComponent<Ridgeline.Engine.UI.UiElement>();
            if (element != null && child.Name != "Backdrop")
                middle.Add(element);
        }
        ScreenPins.PinTogether(new Vector2(0.5f, 0.5f), [.. middle]);
        ScreenPins.Apply(ui);
    }
}

/// <summary>The lines of a run's recap: caption, value, and whether the value is a new best.</summary>
public static class Recap
{
    /// <summary>The recap of <paramref name="record"/> (none: a scene opened without a run) with the kept bests.</summary>
    public static (string Caption, string Value, bool NewBest)[] Lines(RunRecord? record, Ridgeline.Engine.Storage.Store store, string difficulty = "Normal",
        Ridgeline.Game.Economy.Purse? purse = null)
    {
        var ran = record != null && record.HasRun;
        var bestScore = ran && record!.Ended ? record.BestScore : BestScores.BestScore(store);
        var bestWave = ran && record!.Ended ? record.BestWave : BestScores.BestWave(store);
        var accuracy = ran ? record!.Accuracy : null;
        return
        [
            ("Score", Number(ran ? record!.Score : 0), false),
            ("Wave reached", Number(ran ? record!.Wave : 0), false),
            ("Kills", Number(ran ? record!.Kills : 0), false),
            ("Shots fired", Number(ran ? record!.ShotsFired : 0), false),
            ("Accuracy", accuracy is { } a ? Number((int)MathF.Round(a * 100f)) + "%" : "-", false),
            ("Time survived", Duration(ran ? record!.SecondsSurvived : 0), false),
            ("Best score", Number(bestScore), ran && record!.NewBestScore),
            ("Best wave", Number(bestWave), ran && record!.NewBestWave),
            ("Difficulty", difficulty, false),
            ($"Best on {difficulty}", $"{Number(BestScores.BestScoreAt(store, difficulty))} (wave {Number(BestScores.BestWaveAt(store, difficulty))})", false),
            ("Cash earned / spent", ran && purse != null ? $"$ {Number(purse.Earned)} / $ {Number(purse.Spent)}" : "-", false),
        ];
    }

    /// <summary>Minutes and seconds, with hours in front once there are any: "0:07", "12:30", "1:02:03".</summary>
    public static string Duration(double seconds)
    {
        var total = (long)Math.Floor(Math.Max(0, seconds));
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", m, s);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
