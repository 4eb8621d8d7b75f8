using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.Scenes;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>Loads a scene in the background from the menu and shows its progress in a bar.</summary>
public sealed class MenuLoading : Behaviour
{
    private SceneLoadOperation? _operation;

    /// <summary>The bar's filled part.</summary>
    public Image? Bar;

    /// <summary>The bar and its caption, hidden until a load begins.</summary>
    public SceneObject? Overlay;

    /// <summary>Makes the hidden overlay under a parent.</summary>
    public static MenuLoading Create(Ridgeline.Engine.Core.World world, Transform parent)
    {
        var root = world.CreateObject("Loading", parent);
        var loading = root.AddComponent<MenuLoading>();
        var overlay = world.CreateObject("Overlay", root.Transform);
        var back = overlay.AddComponent<Panel>();
        back.Position = new Vector2(0f, 0f);
        back.Size = new Vector2(1280f, 720f);
        back.Color = new Color(0.02f, 0.03f, 0.05f, 0.75f);
        back.SortOrder = 10;
        var caption = world.CreateObject("Caption", overlay.Transform).AddComponent<Label>();
        caption.Text = "Loading...";
        caption.FontSize = 30f;
        caption.Position = new Vector2(640f, 330f);
        caption.Alignment = 0.5f;
        caption.SortOrder = 11;
        var track = world.CreateObject("Track", overlay.Transform).AddComponent<Image>();
        track.Position = new Vector2(440f, 380f);
        track.Size = new Vector2(400f, 10f);
        track.Color = new Color(1f, 1f, 1f, 0.2f);
        track.SortOrder = 11;
        var bar = world.CreateObject("Bar", overlay.Transform).AddComponent<Image>();
        bar.Position = track.Position;
        bar.Size = track.Size;
        bar.Color = new Color(0.35f, 0.75f, 0.95f);
        bar.FillAmount = 0f;
        bar.SortOrder = 12;
        loading.Bar = bar;
        loading.Overlay = overlay;
        overlay.SetActive(false);
        return loading;
    }

    /// <summary>Starts loading a scene by build index, unless a load is already under way.</summary>
    public void Begin(int buildIndex)
    {
        if (_operation != null)
            return;
        _operation = World.Scenes.LoadSceneAsync(buildIndex);
        if (_operation != null && Overlay != null)
            Overlay.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_operation != null && Bar != null)
            Bar.FillAmount = _operation.Progress;
    }
}
