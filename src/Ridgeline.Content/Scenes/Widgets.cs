using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>Shorthands for the screen widgets the scenes lay out, in reference pixels of a 1280×720 screen.</summary>
public static class Widgets
{
    /// <summary>A coloured rectangle; it lets the pointer through unless <paramref name="blocksPointer"/>.</summary>
    public static Panel Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, int sortOrder = 0, bool blocksPointer = false)
    {
        var panel = parent.World.CreateObject(name, parent).AddComponent<Panel>();
        panel.Position = position;
        panel.Size = size;
        panel.Color = color;
        panel.SortOrder = sortOrder;
        panel.BlocksPointer = blocksPointer;
        return panel;
    }

    /// <summary>
    /// The screen behind a page opened over another (Settings over the pause menu or the main menu):
    /// opaque, so nothing of the page beneath reads through, and taking the pointer so none of
    /// its buttons can be pressed blind. It covers the whole screen at any aspect.
    /// </summary>
    public static Panel PageBackdrop(Transform page, int sortOrder) =>
        Panel(page, "Backdrop", Vector2.Zero, new Vector2(ReferenceScreen.Width, ReferenceScreen.Height), new Color(0.02f, 0.03f, 0.05f, 1f), sortOrder, blocksPointer: true);

    /// <summary>A line of text; <paramref name="alignment"/> 0 puts its left edge at the position, 0.5 its middle.</summary>
    public static Label Label(Transform parent, string name, string text, Vector2 position, float fontSize, Color color, float alignment = 0f, int sortOrder = 0)
    {
        var label = parent.World.CreateObject(name, parent).AddComponent<Label>();
        label.Text = text;
        label.Position = position;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.SortOrder = sortOrder;
        return label;
    }

    /// <summary>A button with a caption.</summary>
    public static Button Button(Transform parent, string caption, Vector2 position, Vector2 size, float fontSize = 28f)
    {
        var button = parent.World.CreateObject(caption, parent).AddComponent<Button>();
        button.Text = caption;
        button.Position = position;
        button.Size = size;
        button.FontSize = fontSize;
        return button;
    }

    /// <summary>A slider from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, Vector2 size, float min = 0f, float max = 1f, int sortOrder = 0)
    {
        var slider = parent.World.CreateObject(name, parent).AddComponent<Slider>();
        slider.Position = position;
        slider.Size = size;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SortOrder = sortOrder;
        return slider;
    }

    /// <summary>A dropdown with its entries.</summary>
    public static Dropdown Dropdown(Transform parent, string name, Vector2 position, Vector2 size, IEnumerable<string> options, int sortOrder = 0)
    {
        var dropdown = parent.World.CreateObject(name, parent).AddComponent<Dropdown>();
        dropdown.Position = position;
        dropdown.Size = size;
        dropdown.Options.AddRange(options);
        dropdown.RefreshShownValue();
        dropdown.SortOrder = sortOrder;
        return dropdown;
    }
}
