using System.Globalization;
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The sound page, opened from the settings page in its place: the voices', music's and
/// interface's volumes (the master and effects stay on the settings page) and the threat
/// captions. Back (or Cancel) returns to the settings page.
/// </summary>
public static class AudioPanel
{
    /// <summary>The rows' captions, top to bottom.</summary>
    public static readonly string[] RowCaptions = ["Voices volume", "Music volume", "Interface volume", "Threat captions"];

    /// <summary>Caption of the settings page's button that opens the page.</summary>
    public const string OpenCaption = "Sound";

    private const float ControlLeft = 260f;
    private const float ControlWidth = 200f;

    /// <summary>The centre of a row's control, in reference pixels.</summary>
    public static Vector2 ControlCentre(string caption) =>
        SettingsPanel.PanelPosition + new Vector2(ControlLeft + ControlWidth / 2f, SettingsPanel.FirstRowTop + Array.IndexOf(RowCaptions, caption) * SettingsPanel.RowSpacing + 19f);

    /// <summary>Builds the hidden page and its opening button on the settings page.</summary>
    public static void Create(World world, Transform parent, SettingsWidgets settings, int sortBase)
    {
        var (root, ui) = SettingsSubPage.Frame(world, parent, "AudioPanel", "Sound", sortBase);
        const float left = SettingsSubPage.Left;
        var page = root.AddComponent<AudioPage>();
        for (var i = 0; i < RowCaptions.Length; i++)
            Widgets.Label(ui, RowCaptions[i].Replace(" ", "") + "Label", RowCaptions[i], new Vector2(left, Top(i) + 8f), 20f, new Color(0.85f, 0.9f, 0.95f), sortOrder: sortBase + 1);
        Slider Volume(int row, string name)
        {
            var slider = Widgets.Slider(ui, name, new Vector2(ControlLeft, Top(row) + 12f), new Vector2(ControlWidth, 14f), 0f, 100f, sortOrder: sortBase + 1);
            slider.WholeNumbers = true;
            var value = Widgets.Label(ui, name + "Value", "", new Vector2(ControlLeft + ControlWidth + 18f, Top(row) + 4f), 22f, Color.White, sortOrder: sortBase + 1);
            page.Values[slider] = value;
            return slider;
        }
        page.Sliders[GamePreferences.VoicesVolumeKey] = Volume(0, "VoicesVolumeSlider");
        page.Sliders[GamePreferences.MusicVolumeKey] = Volume(1, "MusicVolumeSlider");
        page.Sliders[GamePreferences.InterfaceVolumeKey] = Volume(2, "InterfaceVolumeSlider");
        var captions = Widgets.Button(ui, "CaptionsToggle", new Vector2(ControlLeft, Top(3)), new Vector2(ControlWidth + 60f, 38f), 20f);
        captions.SortOrder = sortBase + 1;
        page.Captions = captions;

        SettingsSubPage.Back(root, ui, settings, sortBase, page.Sliders[GamePreferences.VoicesVolumeKey]);
        root.SetActive(false);

        SettingsSubPage.OpenButton(root, settings, OpenCaption, DisplayPanel.OpenButtonLeft + DisplayPanel.OpenButtonWidth + 12f);
    }

    /// <summary>The centre of the settings page's button that opens this page.</summary>
    public static Vector2 OpenButtonCentre => SettingsPanel.PanelPosition + new Vector2(DisplayPanel.OpenButtonLeft + DisplayPanel.OpenButtonWidth * 1.5f + 12f, SettingsPanel.PanelSize.Y - 64f + 24f);

    private static float Top(int row) => SettingsPanel.FirstRowTop + row * SettingsPanel.RowSpacing;
}

/// <summary>
/// Binds the sound page to the stored settings: the sliders write as they move and make it durable
/// when the page closes, as the settings page's do; the captions toggle is durable at once.
/// </summary>
public sealed class AudioPage : Behaviour
{
    /// <summary>The volume sliders by their store keys.</summary>
    public Dictionary<string, Slider> Sliders { get; } = [];

    /// <summary>The number beside each slider.</summary>
    public Dictionary<Slider, Label> Values { get; } = [];

    /// <summary>The captions' toggle.</summary>
    public Button? Captions;

    /// <summary>A page over a paused game still works.</summary>
    public AudioPage() => RunWhilePaused = true;

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var (key, slider) in Sliders)
        {
            var label = Values[slider];
            void Show(float v) => label.Text = v.ToString("0", CultureInfo.InvariantCulture) + " %";
            slider.SetValueWithoutNotify(GamePreferences.Volume(World.Store, key));
            Show(slider.Value);
            slider.ValueChanged += v =>
            {
                World.Store.SetFloat(key, GamePreferences.ClampPercent(v));
                GamePreferences.Apply(World);
                Show(v);
            };
        }
        if (Captions == null)
            return;
        Captions.Text = GamePreferences.Captions(World.Store) ? "On" : "Off";
        Captions.Clicked += () =>
        {
            var on = !GamePreferences.Captions(World.Store);
            GamePreferences.SetCaptions(World, on);
            Captions.Text = on ? "On" : "Off";
        };
    }

    /// <inheritdoc />
    protected override void OnDisable() => World.Store.Flush();
}
