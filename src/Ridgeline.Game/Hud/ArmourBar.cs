using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Hud;

/// <summary>The armour worn, as a bar under the health bar: shown only while there is armour, so a player who buys none sees the display as it was.</summary>
public sealed class ArmourBar : Behaviour
{
    public Armour? armour;
    public Image? back;
    public Image? bar;

    /// <summary>A panel behind the bar, shown with it; may be empty.</summary>
    public Panel? backPanel;

    private float _shown = float.NaN;

    protected override void LateUpdate()
    {
        if (armour == null || bar == null)
            return;
        var points = armour.Points;
        if (points.Equals(_shown))
            return;
        _shown = points;
        var visible = points > 0f;
        bar.Enabled = visible;
        if (back != null)
            back.Enabled = visible;
        if (backPanel != null)
            backPanel.Enabled = visible;
        bar.FillAmount = armour.Max > 0f ? points / armour.Max : 0f;
    }
}
