using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The main menu: a slow camera over the world behind the menu's buttons (new game, continue,
/// restart, settings, quit), the settings panel, the loading panel, the no-connection notice, the
/// game manager and the on-screen controls it shows in touch mode.
/// </summary>
public static class MenuScene
{
    /// <summary>Left edge of the button column, in reference pixels.</summary>
    public const float ButtonLeft = 96f;

    /// <summary>Top of the first button, in reference pixels.</summary>
    public const float FirstButtonTop = 250f;

    /// <summary>Size of each button, in reference pixels.</summary>
    public static readonly Vector2 ButtonSize = new(320f, 60f);

    /// <summary>Distance from one button's top to the next one's.</summary>
    public const float ButtonSpacing = 72f;

    /// <summary>The buttons' captions, top to bottom.</summary>
    public static readonly string[] ButtonCaptions = ["New Game", "Continue", "Restart", "Settings", "Controls", "Quit"];

    /// <summary>The centre of a button of the column, in reference pixels.</summary>
    public static Vector2 ButtonCentre(string caption) =>
        new Vector2(ButtonLeft, FirstButtonTop + Array.IndexOf(ButtonCaptions, caption) * ButtonSpacing) + ButtonSize / 2f;

    /// <summary>Whether continuing has a saved game to load (the tests the continue action makes).</summary>
    public static bool HasSavedGame(World world)
    {
        var store = world.Store;
        if (!store.HasKey("HasSavedGame") || store.GetInt("HasSavedGame", 0) != 1)
            return false;
        var scene = store.GetInt("SavedScene", -1);
        return scene >= 0 && scene < world.Scenes.Count;
    }

    /// <summary>Creates the menu in the scene being built.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        UiSystem.Of(world).NavigationEnabled = true;
        var camera = world.Find(OutdoorWorld.MainCameraName);
        if (camera != null)
            camera.AddComponent<MenuCameraDrift>();

        GameManagerObject.Create(world);
        var canvas = world.CreateObject("Menu");
        canvas.AddComponent<FreeCursor>();
        var ui = canvas.Transform;
        Widgets.Panel(ui, "Shade", Vector2.Zero, new Vector2(520f, 720f), new Color(0.03f, 0.05f, 0.08f, 0.55f));
        Widgets.Label(ui, "Title", "RIDGELINE", new Vector2(ButtonLeft - 4f, 100f), 76f, Color.White);
        Widgets.Label(ui, "Subtitle", "Hold the ridge. Survive the waves.", new Vector2(ButtonLeft, 190f), 24f, new Color(0.85f, 0.9f, 0.95f, 0.9f));

        var loading = MenuLoadingPanel.Create(world, ui);
        var menu = canvas.AddComponent<MainMenu>();
        var mobileInput = MobileControls.Create(world, ui);
        var settings = SettingsPanel.Create(world, ui, mobileInput);
        var controls = ControlsPanel.Create(world, ui);
        // On the menu itself, not the hidden panel, so the stored level applies as the menu opens.
        var graphics = canvas.AddComponent<GraphicsController>();
        graphics.qualityDropdown = settings.Quality;
        settings.Panel.AddComponent<SensitivitySettings>().Bind(settings);

        for (var i = 0; i < ButtonCaptions.Length; i++)
        {
            var button = Widgets.Button(ui, ButtonCaptions[i], new Vector2(ButtonLeft, FirstButtonTop + i * ButtonSpacing), ButtonSize);
            switch (ButtonCaptions[i])
            {
                case "New Game":
                    button.Clicked += () => loading.PlayNewGame(GameScenes.Level);
                    break;
                case "Continue":
                    // Greyed out without a saved game; a press still runs the action, which says so.
                    button.Dimmed = !HasSavedGame(world);
                    button.Clicked += loading.LoadSavedGame;
                    break;
                case "Restart":
                    button.Clicked += menu.RestartPlayMode;
                    break;
                case "Settings":
                    button.Clicked += () =>
                    {
                        controls.SetActive(false);
                        settings.Panel.SetActive(!settings.Panel.ActiveSelf);
                    };
                    settings.Panel.GetComponent<PanelFocus>()!.ReturnTo = button;
                    break;
                case "Controls":
                    button.Clicked += () =>
                    {
                        settings.Panel.SetActive(false);
                        controls.SetActive(!controls.ActiveSelf);
                    };
                    controls.GetComponent<PanelFocus>()!.ReturnTo = button;
                    break;
                default:
                    button.Clicked += world.Quit;
                    break;
            }
        }

        MenuNotices.Create(world, ui);
        ConnectionNotice.Create(world, ui);
        FreshStartNotice.Create(world, ui);
        CrashNotice.Create(world, ui);
        FrameRateCounter.Create(world, ui);
        AdsSetup.Menu(world, ui, loading, menu);
        Widgets.Label(ui, "Version", GameVersion.MenuText, new Vector2(20f, 690f), 18f, new Color(1f, 1f, 1f, 0.6f));
        Widgets.Label(ui, "FullScreenHint", "F11 full screen", new Vector2(1260f, 690f), 18f, new Color(1f, 1f, 1f, 0.6f), alignment: 1f);

        // The title, its buttons and the words under them keep together down the left of any screen.
        var column = new List<UiElement>();
        foreach (var name in (string[])["Title", "Subtitle", "BestScore", "SavedNotice", .. ButtonCaptions])
        {
            var element = ui.Find(name)?.SceneObject.GetComponent<UiElement>();
            if (element != null)
                column.Add(element);
        }
        ScreenPins.PinTogether(new Vector2(0f, 0.5f), [.. column]);
        ScreenPins.Apply(ui);
    }
}

/// <summary>The game manager's object, which each scene that can be opened first holds.</summary>
public static class GameManagerObject
{
    /// <summary>
    /// Whether new managers play with the on-screen controls; set by the host before the first
    /// scene opens (a touch screen, or a trial of the touch controls on the desktop).
    /// </summary>
    public static bool MobileControl { get; set; }

    /// <summary>
    /// Creates the manager in the scene being built, in touch mode when the host asks for it or the
    /// player chose it in the settings, and applies the player's other settings.
    /// </summary>
    public static GameManager Create(Ridgeline.Engine.Core.World world)
    {
        var touch = MobileControl || Ridgeline.Game.Settings.GamePreferences.TouchControls(world.Store) == true;
        if (touch)
            Ridgeline.Engine.Inputs.Input.Of(world).SimulateTouchWithMouse = true;
        Ridgeline.Game.Settings.GamePreferences.CheckVolumes(world);
        Ridgeline.Game.Settings.GamePreferences.Apply(world);
        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        manager.mobileControl = touch;
        return manager;
    }
}
