using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Tells the player, on the first menu after a crash, that the game closed unexpectedly and where
/// its report is, with a button that opens the report's folder: a report nobody finds helps no one.
/// </summary>
public sealed class CrashNotice : Behaviour
{
    /// <summary>Top of the band, under the fresh-start notice's.</summary>
    public const float Top = FreshStartNotice.Top + FreshStartNotice.Height + 12f;

    /// <summary>Height of the band: three lines and the buttons under them.</summary>
    public const float Height = 136f;

    /// <summary>Characters of the path the band's width holds at its font size; a longer path shows its end.</summary>
    public const int PathCharacters = 56;

    /// <summary>The band, hidden unless a crash left a report.</summary>
    public SceneObject? panel;

    /// <summary>The words.</summary>
    public Label? label;

    /// <summary>What the player is told (and the log says once, as an information line).</summary>
    public static string Text(string reportPath) => $"The game closed unexpectedly last time. A report was saved to {reportPath}";

    /// <summary>Builds the hidden notice under a parent.</summary>
    public static CrashNotice Create(World world, Transform parent)
    {
        var (panel, text) = FreshStartNotice.Band(world, parent, "CrashNotice", Top, Height, new Color(0.35f, 0.12f, 0.30f, 0.92f), 20f);
        var open = Widgets.Button(panel.Transform, "Open folder", new Vector2(16f, Height - 46f), new Vector2(180f, 36f), 20f);
        open.SortOrder = 32;
        var dismiss = Widgets.Button(panel.Transform, "Dismiss", new Vector2(208f, Height - 46f), new Vector2(140f, 36f), 20f);
        dismiss.SortOrder = 32;
        dismiss.Clicked += () => panel.SetActive(false);
        var notice = world.CreateObject("CrashTeller", parent).AddComponent<CrashNotice>();
        notice.panel = panel;
        notice.label = text;
        open.Clicked += () => Report.Of(world).OpenFolder?.Invoke();
        panel.SetActive(false);
        return notice;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var report = Report.Of(World);
        if (report.Path == null || report.Shown || panel == null || label == null)
            return;
        report.Shown = true;
        // Broken after the first sentence and before the path, and a long path shown by its end
        // (the file's name and the folders nearest it), so it fits the band.
        label.Text = Text(Shortened(report.Path)).Replace(" last time. ", " last time.\n").Replace(" saved to ", " saved to\n");
        panel.SetActive(true);
    }

    /// <summary>The path as the band shows it: whole when it fits, else its end after an ellipsis.</summary>
    public static string Shortened(string path) => path.Length <= PathCharacters ? path : "..." + path[^(PathCharacters - 3)..];

    /// <summary>The report the last run left, as the host found it at start-up; a world is one run of the game.</summary>
    public sealed class Report : WorldSystem
    {
        /// <summary>The report's path, or null when the last run ended well.</summary>
        public string? Path { get; set; }

        /// <summary>Opens the folder that holds the report; the host knows how on its platform.</summary>
        public Action? OpenFolder { get; set; }

        /// <summary>Shown already on a menu of this run.</summary>
        public bool Shown { get; set; }

        /// <summary>The world's record, made on first use.</summary>
        public static Report Of(World world) => world.GetSystem<Report>() ?? world.AddSystem(new Report());
    }
}
