using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Tells the player, on the first menu of a run, that the saved data could not be read and where it
/// was kept: the log alone is no place to learn that a saved game and the settings are gone.
/// </summary>
public sealed class FreshStartNotice : Behaviour
{
    /// <summary>Top of the notice's band, under the no-connection notice's.</summary>
    public const float Top = ConnectionNotice.Top + ConnectionNotice.Height + 12f;

    /// <summary>Height of the band: three lines.</summary>
    public const float Height = 88f;

    /// <summary>The band, hidden unless there is something to tell.</summary>
    public SceneObject? panel;

    /// <summary>The words.</summary>
    public Label? label;

    /// <summary>What the player is told, with the place the old file was kept.</summary>
    public static string Text(string keptAs) => $"Your saved data could not be read and was kept as {keptAs}; the game started fresh.";

    /// <summary>Builds the hidden notice under a parent.</summary>
    public static FreshStartNotice Create(World world, Transform parent)
    {
        var (panel, text) = Band(world, parent, "FreshStartNotice", Top, Height, new Color(0.45f, 0.25f, 0.05f, 0.92f), 22f);
        var notice = parent.World.CreateObject("FreshStartTeller", parent).AddComponent<FreshStartNotice>();
        notice.panel = panel;
        notice.label = text;
        panel.SetActive(false);
        return notice;
    }

    /// <summary>
    /// A notice's band right of the menu's title, under the no-connection notice's column, with a
    /// line of words in it: the menu's notices all look alike.
    /// </summary>
    internal static (SceneObject Panel, Label Text) Band(World world, Transform parent, string name, float top, float height, Color color, float fontSize)
    {
        var panel = world.CreateObject(name, parent);
        var band = panel.AddComponent<Panel>();
        band.AnchorAt(new Vector2(0.5f, 0f));
        band.Position = new Vector2(ConnectionNotice.CentreX - ReferenceScreen.Width / 2f, top);
        band.Size = new Vector2(ConnectionNotice.Width, height);
        band.Color = color;
        band.SortOrder = 30;
        // The menu goes on under a notice; it only tells.
        band.BlocksPointer = false;
        var text = Widgets.Label(panel.Transform, name.Replace("Notice", "") + "Text", "", new Vector2(16f, 10f), fontSize, Color.White, sortOrder: 31);
        return (panel, text);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var keptAs = World.Store.MovedAsideTo;
        var told = Told.Of(World);
        if (keptAs == null || told.Done || panel == null || label == null)
            return;
        told.Done = true;
        // Three lines, broken where the sentence allows, so a long path still fits the band.
        label.Text = Text(keptAs).Replace(" kept as ", " kept as\n").Replace("; the game", ";\nthe game");
        panel.SetActive(true);
    }

    /// <summary>Whether this world's player has been told; a world is one run of the game.</summary>
    public sealed class Told : WorldSystem
    {
        /// <summary>Told already.</summary>
        public bool Done { get; set; }

        /// <summary>The world's record, made on first use.</summary>
        public static Told Of(World world) => world.GetSystem<Told>() ?? world.AddSystem(new Told());
    }
}
