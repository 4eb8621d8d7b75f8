/*
 * Checks what the player controller sets up at creation and what it refreshes each frame: the
 * crosshair, the weapon in hand with its animation graph, and the blows passed on to the health.
 * Each test builds a PlayerScene, optionally with a callback that changes the scene before the
 * controller starts, then steps frames and reads the controller. GiveWeapon supplies the weapons
 * by hanging them under the holder, where the controller finds them without an explicit equip
 * call.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content.Animation;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Player;

public class FrameCycleTests
{
    /// <summary>
    /// The weapon is filled in before its active state is set, so no frame sees it half built. A
    /// null graph means it has none of its own, and the character's graph is then used.
    /// </summary>
    private static Weapon GiveWeapon(PlayerController player, AnimationGraph? graph = null, int index = 3, bool active = true)
    {
        var o = player.World.CreateObject("Rifle", player.PlayerWeaponSettings.WeaponHolder);
        var weapon = o.AddComponent<Weapon>();
        weapon.data = new WeaponData { WeaponIndex = index, fireMode = FireMode.Auto };
        weapon.animator = graph;
        o.SetActive(active);
        return weapon;
    }

    [Fact]
    public void Creation_sets_the_health_to_100_hides_the_weapon_rows_and_takes_over_the_look_input()
    {
        // Starting from 30 proves that creation itself sets the health to 100.
        using var s = new PlayerScene(scene => scene.Controller.GetComponent<Health>()!.CurrrentHealth = 30f);
        Assert.Equal(100f, s.Health.CurrrentHealth);
        var c = s.Controller;
        Assert.All(new UiElement[] { c.primaryWeaponImage, c.primaryWeaponAmmo, c.secondaryWeaponImage, c.secondaryWeaponAmmo }, e => Assert.False(e.Enabled));
        Assert.Same(c.aimCamera.GetComponent<PanTilt>(), c.pov);
        Assert.Same(GameAnimations.Player, c.defaultAnimator);
        Assert.Equal(Animator.ParameterId("secodarySwitch2"), c.animIDSecodarySwitch2);
        Assert.Equal(Animator.ParameterId("aim"), c.animIDAim);
        var provider = CameraDirector.Of(s.World).InputAxisProvider!;
        Assert.Same(c, provider.Target);
    }

    [Theory]
    [InlineData(500f, 110f)] // above the largest: shown at the largest in the same frame
    [InlineData(110f, 110f)]
    [InlineData(36f, 36f)]
    [InlineData(-4f, 36f)] // below the smallest
    public void The_crosshair_is_kept_within_its_bounds_and_sized_to_its_spread(float spread, float shown)
    {
        using var s = new PlayerScene();
        var settings = s.Controller.crossHairSettings;
        Assert.Equal((36f, 110f), (settings.MinSpread, settings.MaxSpread));
        s.Step();
        // As if raised by shots in this frame, before the crosshair step.
        settings.CrossHairSpread = spread;
        // The two steps are called directly, not through a whole frame, so nothing else can change
        // the spread between setting it and checking it.
        s.Controller.GetCrossHair();
        s.Controller.SizeCrossHair();
        Assert.Equal(shown, settings.CrossHairSpread);
        Assert.Equal(new Vector2(shown, shown), s.Controller.crossHair!.Size);
    }

    [Fact]
    public void The_first_active_crosshair_variant_is_the_one_sized_and_none_active_sizes_nothing()
    {
        using var s = new PlayerScene();
        s.Step();
        var parent = s.Controller.crossHairSettings.CrossHairTransform;
        var cross = parent.GetChild(0).SceneObject;
        var ring = parent.GetChild(1).SceneObject;
        Assert.Same(cross.GetComponent<UiElement>(), s.Controller.crossHair);

        // The ring is switched on while the cross still comes first in the child order, so the
        // choice moves to it only because the cross is then switched off.
        ring.SetActive(true);
        cross.SetActive(false);
        s.Step();
        Assert.Same(ring.GetComponent<UiElement>(), s.Controller.crossHair);
        Assert.Equal(s.Controller.crossHairSettings.CrossHairSpread, ring.GetComponent<UiElement>()!.Size.X);

        ring.SetActive(false);
        // Recorded once both variants are off, so any sizing in the next ten frames would show as
        // a change.
        var size = ring.GetComponent<UiElement>()!.Size;
        s.Step(10);
        Assert.Null(s.Controller.crossHair);
        Assert.Equal(size, ring.GetComponent<UiElement>()!.Size);
    }

    [Fact]
    public void A_weapon_placed_in_the_hands_is_in_hand_from_the_first_frame()
    {
        // The callback assigns this while the scene is being built, so it is set before the first
        // use below.
        Weapon weapon = null!;
        using var s = new PlayerScene(scene => weapon = GiveWeapon(scene.Controller, index: 3));
        s.Step();
        var c = s.Controller;
        Assert.Same(weapon, c.currentEquipedWeapon);
        // Holding a weapon raises this layer to full weight, and the weapon's index goes to the
        // animator as a float parameter.
        Assert.Equal(1f, c.animator.GetLayerWeight(c.animator.GetLayerIndex("WeaponHolder")));
        Assert.Equal(3f, c.animator.GetFloat(c.animIDWeaponIndex));
    }

    [Fact]
    public void An_inactive_weapon_in_the_hands_is_not_held()
    {
        using var s = new PlayerScene(scene => GiveWeapon(scene.Controller, active: false));
        s.Step();
        Assert.Null(s.Controller.currentEquipedWeapon);
        Assert.Equal(0f, s.Controller.animator.GetLayerWeight(s.Controller.animator.GetLayerIndex("WeaponHolder")));
    }

    [Fact]
    public void A_weapon_with_its_own_graph_swaps_it_in_and_the_graph_stays_once_the_hands_are_empty()
    {
        Weapon weapon = null!;
        // Any graph other than the player's would do; the enemy's is simply one that can be told
        // apart.
        var own = GameAnimations.Enemy;
        using var s = new PlayerScene(scene => weapon = GiveWeapon(scene.Controller, own));
        s.Step();
        Assert.Same(own, s.Controller.animator.Graph);

        // Emptying the hands drops the weapon but not its graph. Only taking up another weapon
        // changes the graph again.
        weapon.SceneObject.SetActive(false);
        s.Step();
        Assert.Null(s.Controller.currentEquipedWeapon);
        Assert.Same(own, s.Controller.animator.Graph);

        // Another weapon without a graph of its own brings back the character's.
        GiveWeapon(s.Controller);
        s.Step();
        Assert.Same(GameAnimations.Player, s.Controller.animator.Graph);
    }

    [Theory]
    [InlineData(0f, 0f)] // passes the controller's guard, stops at the health's
    [InlineData(-5f, -5f)] // below 0: dropped by the controller
    [InlineData(50f, 40f)]
    public void Blows_reach_the_health_unless_it_is_already_below_zero(float health, float after)
    {
        using var s = new PlayerScene();
        s.Step();
        // Set after the first frame, because creation would overwrite it with 100.
        s.Health.CurrrentHealth = health;
        CommonFunctions.ApplyDamage(s.Controller.SceneObject, 10f, Vector3.One);
        // With 50 the blow of 10 leaves 40; at 0 and at -5 the health must stay exactly as it was.
        Assert.Equal(after, s.Health.CurrrentHealth);
    }
}
