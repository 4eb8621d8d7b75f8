using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>A picture that images show, such as an item's icon. Shared; never changed once made.</summary>
public sealed class Sprite(string name, int width = 0, int height = 0, Color[]? pixels = null)
{
    /// <summary>The picture's name.</summary>
    public string Name { get; } = name;

    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;

    /// <summary>Pixels row by row from the top, or null for a plain tinted rectangle.</summary>
    public Color[]? Pixels { get; } = pixels;

    /// <inheritdoc />
    public override string ToString() => Name;
}
