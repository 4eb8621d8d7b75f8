using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>A plain coloured rectangle behind other widgets; it holds the pointer unless told to let it through.</summary>
public sealed class Panel : UiElement
{
    /// <summary>Makes a panel of the usual size.</summary>
    public Panel() => Size = new Vector2(200f, 100f);

    /// <summary>Fill colour (alpha shows the world through).</summary>
    [field: SerializeField] public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Whether the panel stops the pointer from reaching widgets under it (the same as <see cref="UiElement.RaycastTarget"/>).</summary>
    public bool BlocksPointer
    {
        get => RaycastTarget;
        set => RaycastTarget = value;
    }
}
