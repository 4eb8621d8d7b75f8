using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Hud;

/// <summary>
/// The sprint's stamina bar under the health bar: it shows only while the bar is less than full, so
/// a player who never sprints sees the display as it was.
/// </summary>
public sealed class StaminaBar : Behaviour
{
    public PlayerController? player;
    public Image? back;
    public Image? bar;

    private float _shown = float.NaN;

    protected override void LateUpdate()
    {
        if (player == null || bar == null)
            return;
        var stamina = player.stamina;
        if (stamina.Equals(_shown))
            return;
        _shown = stamina;
        var visible = stamina < 1f;
        bar.Enabled = visible;
        if (back != null)
            back.Enabled = visible;
        bar.FillAmount = stamina;
    }
}
