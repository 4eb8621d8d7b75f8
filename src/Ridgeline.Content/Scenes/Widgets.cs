using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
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
}
