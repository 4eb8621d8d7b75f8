using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Pause;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The level's pause: the menu (Resume, Settings, Controls, Save, Main Menu) over a dimmed,
/// frozen game, its settings and controls pages, the 3-2-1 countdown and, in touch mode, a pause
/// button among the on-screen controls.
/// </summary>
public static class PauseMenu
{
    /// <summary>The menu's buttons, top to bottom.</summary>
    public static readonly string[] ButtonCaptions = ["Resume", "Settings", "Controls", "Save", "Main Menu"];

    /// <summary>Left edge of the button column, in reference pixels.</summary>
    public const float ButtonLeft = 480f;

    /// <summary>Top of the first button.</summary>
    public const float FirstButtonTop = 230f;

    /// <summary>Distance from one button's top to the next one's.</summary>
    public const float ButtonSpacing = 78f;

    /// <summary>Size of each button.</summary>
    public static readonly Vector2 ButtonSize = new(320f, 60f);

    /// <summary>The on-screen pause button's top-left corner (touch mode), under the health bar.</summary>
    public static readonly Vector2 TouchButtonPosition = new(24f, 104f);

    /// <summary>The on-screen pause button's size.</summary>
    public static readonly Vector2 TouchButtonSize = new(64f, 64f);

    /// <summary>The centre of a menu button, in reference pixels.</summary>
    public static Vector2 ButtonCentre(string caption) =>
        new Vector2(ButtonLeft, FirstButtonTop + Array.IndexOf(ButtonCaptions, caption) * ButtonSpacing) + ButtonSize / 2f;

    /// <summary>Builds the pause under the level's HUD; <paramref name="mobileInput"/> holds the on-screen controls.</summary>
    public static LevelPause Create(Ridgeline.Engine.Core.World world, Transform hud, SceneObject mobileInput, EnemySpawner spawner, out SettingsWidgets settings)
    {
        var root = world.CreateObject("Pause", hud);
        var pause = root.AddComponent<LevelPause>();
        pause.spawner = spawner;

        var menu = world.CreateObject("PauseMenu", root.Transform);
        var shade = Widgets.Panel(menu.Transform, "Shade", Vector2.Zero, new Vector2(ReferenceScreen.Width, ReferenceScreen.Height), new Color(0.02f, 0.03f, 0.05f, 0.6f), sortOrder: 40, blocksPointer: true);
        var ui = shade.Transform;
        var title = Widgets.Label(ui, "Title", "Paused", new Vector2(ReferenceScreen.Width / 2f, 130f), 64f, Color.White, alignment: 0.5f, sortOrder: 41);
        var column = new List<UiElement> { title };

        settings = SettingsPanel.Create(world, root.Transform, mobileInput, sortBase: 50);
        var page = settings.Panel;
        root.AddComponent<GraphicsController>().qualityDropdown = settings.Quality;
        var controls = ControlsPanel.Create(world, root.Transform, sortBase: 50);
        pause.pages = [page, controls];

        for (var i = 0; i < ButtonCaptions.Length; i++)
        {
            var button = Widgets.Button(ui, ButtonCaptions[i], new Vector2(ButtonLeft, FirstButtonTop + i * ButtonSpacing), ButtonSize);
            button.SortOrder = 42;
            column.Add(button);
            switch (ButtonCaptions[i])
            {
                case "Resume":
                    button.Clicked += pause.Resume;
                    break;
                case "Settings":
                    button.Clicked += () => pause.OpenPage(page);
                    break;
                case "Controls":
                    button.Clicked += () => pause.OpenPage(controls);
                    break;
                case "Save":
                    button.Clicked += pause.SaveGame;
                    break;
                default:
                    button.Clicked += pause.ToMainMenu;
                    break;
            }
        }
        pause.menuPanel = menu;
        // The title and its buttons keep together in the middle of any screen.
        ScreenPins.PinTogether(new Vector2(0.5f, 0.5f), [.. column]);

        var countdown = Widgets.Label(root.Transform, "Countdown", "3", new Vector2(ReferenceScreen.Width / 2f, 240f), 150f, Color.White, alignment: 0.5f, sortOrder: 45);
        pause.countdownLabel = countdown;

        var touchButton = Widgets.Button(mobileInput.Transform, "PauseButton", TouchButtonPosition, TouchButtonSize, 30f);
        touchButton.Text = "II";
        touchButton.SortOrder = 5;
        touchButton.Clicked += pause.Pause;

        menu.SetActive(false);
        countdown.SceneObject.SetActive(false);
        return pause;
    }
}
