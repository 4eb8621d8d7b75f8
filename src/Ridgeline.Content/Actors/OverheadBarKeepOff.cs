using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Actors;

/// <summary>
/// What the world's overhead bars keep off while this is enabled: rectangles of the reference screen
/// (the HUD's panels) and a figure (the player's, seen from behind). Owned by the HUD that lays them
/// out, so a new run's HUD brings its own and the last one's leave with it.
/// </summary>
public sealed class OverheadBarKeepOff : Behaviour
{
    /// <summary>Rectangles of the 16:9 layout no bar is drawn over, each kept where the screen pins its widgets at another aspect.</summary>
    public UiRect[] Rects = [];

    /// <summary>For each rectangle, the widget it holds while shown (a label while it has text); none keeps it always.</summary>
    public UiElement?[] ShownWith = [];

    /// <summary>The figure (feet at its position) that bars farther off than it are not drawn over.</summary>
    public Transform? Figure;

    protected override void OnEnable() => OverheadBarCrowd.Of(World).Add(this);

    protected override void OnDisable() => OverheadBarCrowd.Of(World).Remove(this);
}
