/*
 * Polls the shop once a frame and shows the station in reach as two lines of text. LateUpdate
 * gathers everything the lines depend on, compares it with the copies kept from the last rebuild,
 * and calls Show only when something differs. Show then writes the title and the price line
 * through one stack buffer. With no station in reach the panel is hidden and the remembered
 * station dropped.
 */
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Economy;
using Ridgeline.Game.Flow;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Hud;

/// <summary>
/// The prompt of the station the player stands at: what it sells, its price and the key that buys,
/// or the answer to the last purchase ("Not enough cash"). Rebuilt only when what it says changes.
/// </summary>
public sealed class StationPrompt : Behaviour
{
    public Shop? shop;
    public SceneObject? panel;
    public Label? title;
    public Label? price;

    /// <summary>The price line's colour while the purse holds the price.</summary>
    public Color affordable = new(0.55f, 0.95f, 0.55f);

    /// <summary>Its colour while the purse holds less, and a refusal's.</summary>
    public Color refused = new(1f, 0.45f, 0.38f);

    private ShopStation? _station;
    /// <summary>
    /// Starts at a value no ordinary price takes, and _tier at -1, the value also used when no
    /// weapon is involved.
    /// </summary>
    private int _price = int.MinValue;
    private string? _answer;
    private KeyCode _key;
    private string _keyName = "";
    private bool _canPay;
    private Weapon? _weapon;
    private int _tier = -1;

    /// <summary>The first line shown, for tests and the bot.</summary>
    public string TitleText => title != null ? title.Text : "";

    /// <summary>The second line shown.</summary>
    public string PriceText => price != null ? price.Text : "";

    protected override void LateUpdate()
    {
        if (shop == null || panel == null)
            return;
        var station = shop.InReach;
        if (station == null)
        {
            if (panel.ActiveSelf)
                panel.SetActive(false);
            // Forgetting the station makes the comparison below fail on the next approach, so the
            // lines are rebuilt even for the same station at the same price.
            _station = null;
            return;
        }
        var cost = shop.PriceOf(station);
        // A negative cost counts as not payable, however much cash is held.
        var canPay = cost >= 0 && shop.Purse.Cash >= cost;
        var key = Input.Of(World).Bindings.KeyOf(InputBindings.Actions.Pickup);
        // Only an upgrade station depends on the weapon in hand; for other kinds weapon stays null
        // and tier -1, so switching weapons there causes no rebuild.
        var weapon = station.Kind == StationKind.Upgrade ? shop.Player.WeaponInHands : null;
        var tier = weapon != null ? WeaponTiers.TierOf(weapon, station.Stat) : -1;
        if (!panel.ActiveSelf)
            panel.SetActive(true);
        // Anything new that Show prints or colours by needs a place in this test, or the prompt
        // keeps its old text. The answer is compared by reference, so an equal text in another
        // string object also rebuilds.
        if (ReferenceEquals(station, _station) && cost == _price && ReferenceEquals(shop.Answer, _answer) && key == _key && canPay == _canPay
            && ReferenceEquals(weapon, _weapon) && tier == _tier)
            return;
        _station = station;
        _price = cost;
        _answer = shop.Answer;
        if (key != _key || _keyName.Length == 0)
            _keyName = ControlNames.Of(key);
        _key = key;
        _canPay = canPay;
        _weapon = weapon;
        _tier = tier;
        Show(station, cost, canPay, weapon, tier);
    }

    private void Show(ShopStation station, int cost, bool canPay, Weapon? weapon, int tier)
    {
        // Both lines use this buffer in turn, so the title must be handed over before the second
        // TextLine overwrites it from the start. Text past 96 characters is cut.
        Span<char> buffer = stackalloc char[96];
        if (title != null)
        {
            var line = new TextLine(buffer);
            line.Append(station.Title);
            var rules = shop!.Rules;
            if (station.Kind == StationKind.Ammunition)
            {
                line.Append(": ");
                line.Append(rules.AmmoMagazines);
                line.Append(" magazines for each weapon carried");
            }
            else if (station.Kind == StationKind.Armour)
            {
                line.Append(": +");
                line.Append((int)MathF.Round(rules.ArmourPoints));
                line.Append(" (takes ");
                // The share is a fraction shown as a percentage: 0.3 gives 30. MathF.Round takes
                // halves to the even number, so 12.5 shows as 12.
                line.Append((int)MathF.Round(rules.ArmourShare * 100f));
                line.Append("% of each blow)");
            }
            if (weapon != null)
            {
                line.Append(": ");
                line.Append(weapon.data.WeaponName ?? "");
                // The tier named is the one after the weapon's own: at tier 1 it reads "tier 2 of"
                // the maximum. At the maximum the phrase is left out.
                if (tier < EconomyData.MaxTier)
                {
                    line.Append(", tier ");
                    line.Append(tier + 1);
                    line.Append(" of ");
                    line.Append(EconomyData.MaxTier);
                }
            }
            title.SetText(line.Text);
        }
        if (price == null)
            return;
        var second = new TextLine(buffer);
        var nothing = shop!.NothingToBuy(station);
        // An answer takes precedence over the reason nothing can be bought, and that over the
        // price.
        if (_answer != null)
        {
            second.Append(_answer);
            price.Color = shop.AnswerWasBought ? affordable : refused;
        }
        else if (nothing != null)
        {
            second.Append(nothing);
            price.Color = refused;
        }
        else
        {
            second.Append("$ ");
            second.Append(cost);
            second.Append("    ");
            second.Append(InputMode.Touch ? "PICK" : _keyName);
            second.Append("  buy");
            price.Color = canPay ? affordable : refused;
        }
        price.SetText(second.Text);
    }
}
