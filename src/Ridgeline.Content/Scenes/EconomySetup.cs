/*
 * Wires up buying and selling for a level in a single pass. Build puts an Armour on the player,
 * creates the Shop and hands it its rules and a weapon-making callback, then LayStations fills the
 * shop's station list with objects stood on the ground. BuildHud comes last, as its components are
 * given the finished shop, the armour, the player and the spawner. That one Armour instance is
 * shared by the shop and the HUD's bar. The rest of the work here is placement and wiring; what
 * happens during play is left to the components it adds.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Economy;
using Ridgeline.Game.Hud;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The level's economy: the stations round the start, the shop that sells at them, the armour the
/// player wears, and on the HUD the purse beside the score, the armour bar under health, the
/// break's countdown, the station's prompt and each weapon row's upgrades.
/// </summary>
public static class EconomySetup
{
    /// <summary>Where each station stands (x, z; y follows the ground) and which way it faces (yaw, degrees): a short walk from the start, clear of the weapons laid there.</summary>
    public static readonly (Vector2 At, float Yaw) AmmunitionPlace = (new(7f, 1f), -90f);

    /// <inheritdoc cref="AmmunitionPlace"/>
    public static readonly (Vector2 At, float Yaw) LockerPlace = (new(-8f, 0f), 90f);

    /// <inheritdoc cref="AmmunitionPlace"/>
    public static readonly (Vector2 At, float Yaw) ArmourPlace = (new(5f, 8f), 210f);

    /// <inheritdoc cref="AmmunitionPlace"/>
    public static readonly (Vector2 At, float Yaw) BenchPlace = (new(-5f, 8f), 150f);

    /// <summary>Where the purse's figure sits, beside the score.</summary>
    public static readonly Vector2 CashPosition = new(250f, 18f);

    /// <summary>Builds the economy's objects under the level's HUD for its player and spawner.</summary>
    public static Shop Build(World world, Transform hud, PlayerController player, EnemySpawner spawner)
    {
        // The player, HUD and spawner must exist before this point. Nothing built below is cached,
        // so a second call would add another Armour, Shop and set of stations.
        var rules = EconomyAssets.Data;
        var armour = player.SceneObject.AddComponent<Armour>();
        var shopObject = world.CreateObject("Shop");
        var shop = shopObject.AddComponent<Shop>();
        shop.Rules = rules;
        shop.Player = player;
        shop.Armour = armour;
        shop.WeaponKinds = WeaponAssets.Names;
        // The lambda reads the player's transform when it is called, not now, so a weapon is laid
        // one unit above wherever the player stands at that moment and not at a station.
        shop.MakeWeapon = (kind, reserve) =>
            WeaponTemplates.Lay(world, kind, player.Transform.Position + new Vector3(0f, 1f, 0f), player.Transform.Rotation, reserve);
        LayStations(world, shop);
        var crates = shopObject.AddComponent<AmmoCrates>();
        crates.Shop = shop;
        crates.CrateTemplate = CrateTemplate(world);
        BuildHud(world, hud, shop, player, spawner, armour);
        return shop;
    }

    /// <summary>
    /// Adds one station for ammunition, one per weapon name, one for armour and three for upgrades.
    /// Each must be added to shop.Stations here, because the Station helper only attaches and fills
    /// the component.
    /// </summary>
    private static void LayStations(World world, Shop shop)
    {
        var ammo = Stand(world, "AmmunitionStation", AmmunitionPlace);
        StationModels.Place(world, ammo, "Model", StationModels.Ammunition, Vector3.Zero);
        shop.Stations.Add(Station(ammo, StationKind.Ammunition, "Ammunition", 1.8f));

        var locker = Stand(world, "WeaponLocker", LockerPlace);
        StationModels.Place(world, locker, "Model", StationModels.Locker, Vector3.Zero);
        // Bays follow the order of WeaponAssets.Names, the same array the shop holds as
        // WeaponKinds, so the two agree on which weapons exist.
        for (var i = 0; i < WeaponAssets.Names.Length; i++)
        {
            var kind = WeaponAssets.Names[i];
            // Bays are 1.15 apart: i = 0 gives -1.725 and i = 3 gives 1.725, so the row is centred
            // on the locker for four weapons. A fifth would land at 2.875, off centre, so a change
            // in the number of names needs a new start value.
            var x = -1.725f + i * 1.15f;
            StationModels.ShowWeapon(world, locker, kind, new Vector3(x, 1.45f, -0.1f));
            // The bay is a child of the locker, so its offset is local and turns with the locker's
            // yaw. The station goes on this child, which gives each weapon its own spot.
            var bay = world.CreateObject("LockerBay " + kind, locker);
            bay.Transform.LocalPosition = new Vector3(x, 0f, 0.6f);
            // Only a null WeaponName falls back to the kind; an empty one would be shown as it is.
            var name = WeaponAssets.For(world).Get<WeaponData>(kind).WeaponName ?? kind;
            var station = Station(bay.Transform, StationKind.Locker, "Weapon locker: " + name, 0.8f);
            station.Weapon = kind;
            shop.Stations.Add(station);
        }

        var armour = Stand(world, "ArmourStation", ArmourPlace);
        StationModels.Place(world, armour, "Model", StationModels.Armour, Vector3.Zero);
        shop.Stations.Add(Station(armour, StationKind.Armour, "Armour", 1.6f));

        var bench = Stand(world, "UpgradeBench", BenchPlace);
        StationModels.Place(world, bench, "Model", StationModels.Bench, Vector3.Zero);
        var stats = new[] { (UpgradeStat.Damage, "Upgrade damage"), (UpgradeStat.Magazine, "Upgrade magazine"), (UpgradeStat.Reload, "Upgrade reload speed") };
        for (var i = 0; i < stats.Length; i++)
        {
            // The three places sit at x = -1.2, 0 and 1.2 along the bench, in the order of the
            // array above.
            var place = world.CreateObject("BenchPlace " + stats[i].Item1, bench);
            place.Transform.LocalPosition = new Vector3(-1.2f + i * 1.2f, 0f, 0.8f);
            var station = Station(place.Transform, StationKind.Upgrade, stats[i].Item2, 0.75f);
            station.Stat = stats[i].Item1;
            shop.Stations.Add(station);
        }
    }

    /// <summary>
    /// The mesh sits on a child while AmmoCrate sits on the template's root, so the model can be
    /// moved or scaled without touching the root.
    /// </summary>
    private static SceneObject CrateTemplate(World world)
    {
        var template = world.CreateTemplate("AmmoCrate");
        var model = world.CreateObject("Model", template.Transform);
        var r = model.AddComponent<Ridgeline.Engine.Rendering.MeshRenderer>();
        r.Mesh = StationModels.Crate;
        r.Material = StationModels.Matte;
        template.AddComponent<AmmoCrate>();
        return template;
    }

    private static Transform Stand(World world, string name, (Vector2 At, float Yaw) place)
    {
        var o = world.CreateObject(name);
        // Steel frames: a shot that strikes one rings.
        o.AddComponent<Ridgeline.Game.Combat.SurfaceKind>().Kind = Ridgeline.Game.Combat.Surface.Metal;
        // The place's second coordinate is world z, not height: (7, 1) becomes x = 7, z = 1, with
        // y sampled from the ground at that point. Only yaw is applied below, so a station stays
        // upright on a slope.
        o.Transform.Position = new Vector3(place.At.X, OutdoorWorld.HeightAt(place.At.X, place.At.Y), place.At.Y);
        o.Transform.Rotation = Transform.FromEuler(new Vector3(0f, place.Yaw, 0f));
        return o.Transform;
    }

    /// <summary>
    /// Sets just what the kinds have in common. The caller must still set Weapon for a locker bay
    /// or Stat for an upgrade place.
    /// </summary>
    private static ShopStation Station(Transform at, StationKind kind, string title, float reach)
    {
        var station = at.SceneObject.AddComponent<ShopStation>();
        station.Kind = kind;
        station.Title = title;
        station.Reach = reach;
        return station;
    }

    private static void BuildHud(World world, Transform hud, Shop shop, PlayerController player, EnemySpawner spawner, Armour armour)
    {
        var gold = new Color(1f, 0.84f, 0.3f, 1f);
        var purse = hud.SceneObject.AddComponent<PurseHud>();
        // Between the score and the banner ad; each payment's figure rises just below the banner's edge.
        purse.cashText = Widgets.Label(hud, "CashText", "$ 0", CashPosition, 32f, gold);
        // Three payment labels share one spot, (330, 80), which is CashPosition plus the offset.
        for (var i = 0; i < 3; i++)
            purse.payments.Add(Widgets.Label(hud, "CashPayment", "", CashPosition + new Vector2(80f, 62f), 26f, gold, sortOrder: 3));

        var barAt = LevelHud.HealthBarPosition + new Vector2(0f, LevelHud.HealthBarSize.Y + 2f);
        var barSize = new Vector2(LevelHud.HealthBarSize.X, 5f);
        // The backing starts one pixel up and left and is two larger each way, leaving a one-pixel
        // border round the fill. Keep offset and size in step.
        var back = Widgets.Panel(hud, "ArmourBack", barAt - new Vector2(1f, 1f), barSize + new Vector2(2f, 2f), new Color(0f, 0f, 0f, 0.55f));
        var fill = world.CreateObject("ArmourBar", hud).AddComponent<Image>();
        fill.Position = barAt;
        fill.Size = barSize;
        fill.Color = new Color(0.35f, 0.62f, 1f, 0.95f);
        fill.SortOrder = 1;
        var armourBar = hud.SceneObject.AddComponent<ArmourBar>();
        armourBar.armour = armour;
        armourBar.back = null;
        // Backing and fill both start hidden, and the bar component holds references to both.
        back.Enabled = false;
        fill.Enabled = false;
        armourBar.bar = fill;
        armourBar.backPanel = back;

        var countdown = hud.SceneObject.AddComponent<BreakCountdown>();
        countdown.spawner = spawner;
        countdown.text = Widgets.Label(hud, "BreakCountdown", "", new Vector2(640f, 250f), 30f, new Color(0.95f, 0.95f, 0.85f, 1f), alignment: 0.5f, sortOrder: 3);
        countdown.text.Enabled = false;

        // The prompt component lives on the HUD's object, not on the panel, so switching the panel
        // off does not deactivate the component's own object.
        var prompt = hud.SceneObject.AddComponent<StationPrompt>();
        var panel = Widgets.Panel(hud, "StationPanel", new Vector2(360f, 540f), new Vector2(560f, 84f), new Color(0.04f, 0.06f, 0.09f, 0.75f));
        prompt.shop = shop;
        prompt.panel = panel.SceneObject;
        // Half the panel's 560 width is 280, so the text is centred in it; with the panel at x =
        // 360 that is 640, in line with the countdown.
        prompt.title = Widgets.Label(panel.Transform, "StationTitle", "", new Vector2(280f, 10f), 24f, Color.White, alignment: 0.5f);
        prompt.price = Widgets.Label(panel.Transform, "StationPrice", "", new Vector2(280f, 46f), 24f, Color.White, alignment: 0.5f);
        panel.SceneObject.SetActive(false);

        var tiers = hud.SceneObject.AddComponent<WeaponTierMarks>();
        tiers.player = player;
        var cyan = new Color(0.45f, 0.9f, 1f, 1f);
        tiers.primary = Widgets.Label(hud, "PrimaryWeaponTiers", "", new Vector2(392f, 116f), 18f, cyan);
        tiers.secondary = Widgets.Label(hud, "SecondaryWeaponTiers", "", new Vector2(392f, 168f), 18f, cyan);
    }
}
