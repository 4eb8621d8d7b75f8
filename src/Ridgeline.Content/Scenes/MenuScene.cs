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
        var ui = canvas.Transform;
        Widgets.Panel(ui, "Shade", Vector2.Zero, new Vector2(520f, 720f), new Color(0.03f, 0.05f, 0.08f, 0.55f));
        Widgets.Label(ui, "Title", "RIDGELINE", new Vector2(ButtonLeft - 4f, 120f), 76f, Color.White);
        Widgets.Label(ui, "Subtitle", "Hold the ridge. Survive the waves.", new Vector2(ButtonLeft, 210f), 24f, new Color(0.85f, 0.9f, 0.95f, 0.9f));

        var loading = MenuLoadingPanel.Create(world, canvas.Transform);
        for (var i = 0; i < ButtonCaptions.Length; i++)
        {
            var button = Widgets.Button(ui, ButtonCaptions[i], new Vector2(ButtonLeft, FirstButtonTop + i * ButtonSpacing), ButtonSize);
            switch (i)
            {
                case 0:
                    button.Clicked += () => loading.PlayNewGame(GameScenes.Level);
                    break;
                case 1:
                    // Greyed out on a first run; a press still runs the action, which says there is nothing to continue.
                    button.Dimmed = !HasSavedGame(world.Store);
                    button.Clicked += loading.LoadSavedGame;
                    break;
                default:
                    button.Clicked += world.Quit;
                    break;
            }
        }

        Widgets.Label(ui, "Version", "F11 full screen", new Vector2(1260f, 690f), 18f, new Color(1f, 1f, 1f, 0.6f), alignment: 1f);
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
