using System.Numerics;
using Ridgeline.Content.World;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.Scenes;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The main menu's look: a slow camera over the world behind the menu's buttons.</summary>
public static class MenuScene
{
    /// <summary>Left edge of the button column, in reference pixels.</summary>
    public const float ButtonLeft = 96f;

    /// <summary>Top of the first button, in reference pixels.</summary>
    public const float FirstButtonTop = 300f;

    /// <summary>Size of each button, in reference pixels.</summary>
    public static readonly Vector2 ButtonSize = new(320f, 64f);

    /// <summary>Distance from one button's top to the next one's.</summary>
    public const float ButtonSpacing = 84f;

    /// <summary>The buttons' captions, top to bottom.</summary>
    public static readonly string[] ButtonCaptions = ["New Game", "Continue", "Quit"];

    /// <summary>Whether continuing has a saved game to load (the test the continue action makes).</summary>
    public static bool HasSavedGame(Ridgeline.Engine.Storage.Store store) =>
        store.HasKey("HasSavedGame") && store.GetInt("HasSavedGame", 0) == 1 && store.GetInt("SavedScene", -1) != -1;

    /// <summary>Creates the menu's backdrop in the scene being built.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        var camera = world.Find(OutdoorWorld.MainCameraName);
        if (camera != null)
            camera.AddComponent<MenuCameraDrift>();

        var canvas = world.CreateObject("Menu");
        var shade = world.CreateObject("Shade", canvas.Transform).AddComponent<Panel>();
        shade.Position = new Vector2(0f, 0f);
        shade.Size = new Vector2(520f, 720f);
        shade.Color = new Color(0.03f, 0.05f, 0.08f, 0.55f);
        shade.BlocksPointer = false;

        var title = world.CreateObject("Title", canvas.Transform).AddComponent<Label>();
        title.Text = "RIDGELINE";
        title.FontSize = 76f;
        title.Position = new Vector2(ButtonLeft - 4f, 120f);
        var subtitle = world.CreateObject("Subtitle", canvas.Transform).AddComponent<Label>();
        subtitle.Text = "Hold the ridge. Survive the waves.";
        subtitle.FontSize = 24f;
        subtitle.Color = new Color(0.85f, 0.9f, 0.95f, 0.9f);
        subtitle.Position = new Vector2(ButtonLeft, 210f);

        var loading = MenuLoadingPanel.Create(world, canvas.Transform);
        for (var i = 0; i < ButtonCaptions.Length; i++)
        {
            var button = world.CreateObject(ButtonCaptions[i], canvas.Transform).AddComponent<Button>();
            button.Text = ButtonCaptions[i];
            button.Position = new Vector2(ButtonLeft, FirstButtonTop + i * ButtonSpacing);
            button.Size = ButtonSize;
            button.FontSize = 28f;
            switch (i)
            {
                case 0:
                    button.Clicked += () => loading.PlayNewGame(GameScenes.Level);
                    break;
                case 1:
                    // Greyed out on a first run, so the button never looks like it does nothing.
                    button.Interactable = HasSavedGame(world.Store);
                    button.Clicked += loading.LoadSavedGame;
                    break;
                default:
                    button.Clicked += world.Quit;
                    break;
            }
        }

        var hint = world.CreateObject("Version", canvas.Transform).AddComponent<Label>();
        hint.Text = "F11 full screen";
        hint.FontSize = 18f;
        hint.Color = new Color(1f, 1f, 1f, 0.6f);
        hint.Position = new Vector2(1260f, 690f);
        hint.Alignment = 1f;
    }
}

/// <summary>Circles the menu's camera slowly around the spawn area.</summary>
public sealed class MenuCameraDrift : Behaviour
{
    /// <summary>Degrees per second around the centre.</summary>
    public float Speed = 3f;

    /// <summary>Distance from the centre.</summary>
    public float Radius = 46f;

    /// <summary>Height above sea level.</summary>
    public float Height = 22f;

    /// <summary>The point circled and looked at.</summary>
    public Vector3 Centre = new(0f, OutdoorWorld.SpawnAreaHeight, 18f);

    private float _angle;

    /// <inheritdoc />
    protected override void Start() => Place();

    /// <inheritdoc />
    protected override void Update()
    {
        _angle += Speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var a = _angle * (MathF.PI / 180f);
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Centre + new Vector3(0f, 2f, 0f));
    }
}
