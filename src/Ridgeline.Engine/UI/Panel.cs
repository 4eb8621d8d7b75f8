using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>A plain coloured rectangle behind other widgets.</summary>
public sealed class Panel : UiElement
{
    /// <summary>Fill colour (alpha shows the world through).</summary>
    [field: SerializeField] public Rendering.Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Size in reference pixels.</summary>
    [field: SerializeField] public Vector2 Size { get; set; } = new(200f, 100f);

    /// <summary>Whether the panel stops the pointer from reaching widgets under it.</summary>
    [field: SerializeField] public bool BlocksPointer { get; set; } = true;
}
