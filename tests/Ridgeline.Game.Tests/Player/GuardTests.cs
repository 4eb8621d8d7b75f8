/*
 * Plays the aim, fire, reload and weapon-switch inputs into a PlayerScene with scripted keys and
 * mouse, and checks when each is obeyed or refused. Armed builds a scene with a rifle already in
 * hand, and each test then sets a button or key, steps frames so the input is read, and looks at
 * the controller or the ammunition. Several tests repeat a refused input once its guard is lifted,
 * so the refusal cannot pass just because the input never works.
 */
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The guards of the input steps: what each press does, and when it does nothing.</summary>
public class GuardTests
{
    /// <summary>
    /// The weapon is placed and altered in the scene callback, ahead of the first step, and that
    /// step is what lets callers read currentEquipedWeapon at once. The caller owns the scene and
    /// must dispose it.
    /// </summary>
    private static PlayerScene Armed(FireMode mode = FireMode.Auto, bool touch = false, int magazine = 30)
    {
        var s = new PlayerScene(scene =>
        {
            var weapon = WeaponTemplates.Place(scene.World, WeaponAssets.Rifle, scene.Controller.PlayerWeaponSettings.WeaponHolder, GameLayers.Equiped, 90);
            weapon.currentAmmo = magazine;
            weapon.data = Copy(weapon.data, mode);
        }, touch);
        s.Step();
        return s;
    }

    private static WeaponData Copy(WeaponData d, FireMode mode)
    {
        // MemberwiseClone is protected, hence the reflection. The copy is shallow, but setting
        // fireMode on it leaves the source data with its own mode for other scenes.
        var copy = (WeaponData)d.GetType().GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(d, null)!;
        copy.fireMode = mode;
        return copy;
    }

    /// <summary>
    /// Press and release get a frame each, so two clicks in a row count as two presses and not one
    /// long hold.
    /// </summary>
    private static void Click(PlayerScene s, int button)
    {
        s.Keys.SetMouseButton(button, true);
        s.Step();
        s.Keys.SetMouseButton(button, false);
        s.Step();
    }

    [Fact]
    public void Aim_toggles_with_each_press_and_does_nothing_with_empty_hands()
    {
        using var empty = new PlayerScene();
        empty.Step();
        Click(empty, 1);
        Assert.False(empty.Controller.isAimming);

        using var s = Armed();
        Click(s, 1);
        Assert.True(s.Controller.isAimming);
        Click(s, 1);
        Assert.False(s.Controller.isAimming);
    }

    [Fact]
    public void Aim_pressed_during_a_reload_or_a_switch_is_ignored_and_not_remembered()
    {
        using var s = Armed();
        var c = s.Controller;
        // Setting the trigger directly starts the reload motion without the R key and whatever
        // ammunition is left.
        c.animator.SetTrigger(c.animIDReload);
        s.Step();
        Assert.True(c.IsReloading());
        Click(s, 1);
        Assert.False(c.isAimming);
        // Runs the reload out; aiming now would mean the earlier press had been queued.
        s.Step(300);
        Assert.False(c.IsReloading());
        Assert.False(c.isAimming);

        // The flag is set by hand, so it holds until the test clears it and no switch motion is
        // involved.
        c.isSwitching = true;
        Click(s, 1);
        Assert.False(c.isAimming);
        c.isSwitching = false;
        Click(s, 1);
        Assert.True(c.isAimming);
    }

    [Fact]
    public void Aiming_ends_the_frame_after_the_weapon_leaves_the_hands()
    {
        using var s = Armed();
        Click(s, 1);
        Assert.True(s.Controller.isAimming);
        s.Controller.currentEquipedWeapon!.SceneObject.SetActive(false);
        s.Step(2);
        Assert.False(s.Controller.isAimming);
    }

    [Theory]
    [InlineData(FireMode.Auto, false, 0)] // not aiming: nothing
    [InlineData(FireMode.Auto, true, 2)] // held: every fire-rate interval
    [InlineData(FireMode.Single, true, 1)] // held: one shot per press
    public void Fire_shoots_only_while_aiming_held_or_pressed_by_the_fire_mode(FireMode mode, bool aim, int atLeast)
    {
        using var s = Armed(mode);
        var weapon = s.Controller.currentEquipedWeapon!;
        if (aim)
            Click(s, 1);
        // Counted after the aiming click, so only the 60 held frames matter. Single and not-aiming
        // cases must match exactly, while automatic fire has only a lower bound because the count
        // depends on the weapon's fire rate.
        var before = weapon.currentAmmo;
        s.Keys.SetMouseButton(0, true);
        s.Step(60);
        s.Keys.SetMouseButton(0, false);
        var shots = before - weapon.currentAmmo;
        if (mode == FireMode.Single || atLeast == 0)
            Assert.Equal(atLeast, shots);
        else
            Assert.True(shots >= atLeast, $"{shots} shots");
    }

    [Fact]
    public void Reload_is_refused_while_a_switch_runs()
    {
        using var s = Armed(magazine: 3);
        var c = s.Controller;
        var weapon = c.currentEquipedWeapon!;
        void PressR()
        {
            s.Keys.Press(KeyCode.R);
            s.Step();
            s.Keys.Release(KeyCode.R);
            s.Step(300); // a whole reload motion, were one started
        }
        // The long wait inside PressR matters most here: a reload wrongly started would have time
        // to fill the magazine and change the 3.
        c.isSwitching = true;
        PressR();
        Assert.Equal(3, weapon.currentAmmo);
        c.isSwitching = false;
        PressR();
        Assert.Equal(weapon.data.MagSize, weapon.currentAmmo);
    }

    [Theory]
    [InlineData(true, true, true)] // both in one frame: only 1 is acted on, and it draws the stowed primary
    [InlineData(false, true, false)] // 2 alone finds no secondary to draw
    public void Switch_keys_pressed_together_act_on_1_only(bool one, bool two, bool draws)
    {
        // The rifle goes in the primary slot and not the holder, so the hands start empty and a
        // weapon in them can only have been drawn.
        using var s = new PlayerScene(scene =>
            WeaponTemplates.Place(scene.World, WeaponAssets.Rifle, scene.Controller.PlayerWeaponSettings.PrimaryWeaponSlots, GameLayers.Equiped, 90));
        s.Step();
        if (one)
            s.Keys.Press(KeyCode.Alpha1);
        if (two)
            s.Keys.Press(KeyCode.Alpha2);
        s.Step();
        s.Keys.Release(KeyCode.Alpha1).Release(KeyCode.Alpha2);
        s.Step(300);
        Assert.Equal(draws, s.Controller.currentEquipedWeapon != null);
    }
}
