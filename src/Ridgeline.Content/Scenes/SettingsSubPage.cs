using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// What the pages opened from the settings page in its place (Display, Sound) have alike: the same
/// frame and title, a Back (and Cancel) that returns to the settings page, and the button on the
/// settings page's bottom row that opens them.
/// </summary>
internal static class SettingsSubPage
{
    /// <summary>Left edge of the page's captions and its Back button, inside the frame.</summary>
    public const float Left = 36f;

    /// <summary>The hidden page's root and the frame its widgets hang from.</summary>
    public static (SceneObject Root, Transform Ui) Frame(World world, Transform parent, string name, string title, int sortBase)
    {
        var root = world.CreateObject(name, parent);
        var frame = Widgets.Panel(root.Transform, "Frame", SettingsPanel.PanelPosition, SettingsPanel.PanelSize, new Color(0.04f, 0.06f, 0.09f, 0.97f), sortOrder: sortBase, blocksPointer: true);
        Widgets.Label(frame.Transform, "Title", title, new Vector2(Left, 14f), 36f, Color.White, sortOrder: sortBase + 1);
        return (root, frame.Transform);
    }

    /// <summary>Back, and Cancel, close the page and bring the settings page back; <paramref name="first"/> takes the focus.</summary>
    public static Button Back(SceneObject root, Transform ui, SettingsWidgets settings, int sortBase, UiElement first)
    {
        var back = Widgets.Button(ui, "Back", new Vector2(Left, SettingsPanel.PanelSize.Y - 64f), new Vector2(200f, 48f), 26f);
        back.SortOrder = sortBase + 1;
        back.Clicked += () =>
        {
            root.SetActive(false);
            settings.Panel.SetActive(true);
        };
        root.AddComponent<CloseOnCancel>().backTo = settings.Panel;
        root.AddComponent<PanelFocus>().First = first;
        return back;
    }

    /// <summary>The settings page's button at <paramref name="left"/> on its bottom row that opens the page in its place.</summary>
    public static void OpenButton(SceneObject root, SettingsWidgets settings, string caption, float left)
    {
        var open = Widgets.Button(settings.Panel.Transform.Find("Frame")!, caption, new Vector2(left, SettingsPanel.PanelSize.Y - 64f), new Vector2(DisplayPanel.OpenButtonWidth, 48f), 26f);
        open.SortOrder = settings.Back.SortOrder;
        open.Clicked += () =>
        {
            settings.Panel.SetActive(false);
            root.SetActive(true);
        };
    }
}
