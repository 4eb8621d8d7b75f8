using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Hud;

public sealed partial class PlayerHud
{
    [Header("Health")]
    public Image? healthBar;
    public Label? healthText;

    private float _shownHealth = float.NaN;
    private int _shownNumber = int.MinValue;

    /// <summary>The player's health as a fraction of the full mark, 0 without a health.</summary>
    public float HealthFraction
    {
        get
        {
            if (playerHealth == null)
                return 0f;
            var max = playerHealth.MaxHealth;
            return max > 0f ? playerHealth.CurrrentHealth / max : 0f;
        }
    }

    // Read every frame rather than on damage alone: the spawner's restore of a saved health writes
    // the value directly, and the bar must show it at once, not after the first blow.
    private void UpdateHealth()
    {
        if (playerHealth == null)
            return;
        var current = playerHealth.CurrrentHealth;
        if (current.Equals(_shownHealth))
            return;
        _shownHealth = current;
        if (healthBar != null)
            healthBar.FillAmount = HealthFraction;
        var number = (int)MathF.Ceiling(MathF.Max(0f, current));
        if (number == _shownNumber || healthText == null)
            return;
        _shownNumber = number;
        healthText.Text = HudNumbers.Of(number);
    }
}
