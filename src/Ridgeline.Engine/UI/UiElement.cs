using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.UI;

/// <summary>
/// Something drawn on the screen over the 3D view, placed in reference pixels of a 1280×720 screen.
/// Shown while its object is active; drawn in <see cref="SortOrder"/>, then in the order shown.
/// </summary>
public abstract class UiElement : Component
{
    internal bool Registered;
    internal long ShowSequence;

    /// <summary>Top-left corner in reference pixels.</summary>
    [field: SerializeField] public Vector2 Position { get; set; }

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    [field: SerializeField] public int SortOrder { get; set; }

    internal override void InvokeEnable()
    {
        if (Registered || IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        RenderRegistry.Of(World).Add(this);
    }

    internal override void InvokeDisable()
    {
        if (Registered)
            RenderRegistry.Of(World).Remove(this);
    }
}
