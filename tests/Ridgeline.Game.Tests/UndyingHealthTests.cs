/*
 * Checks the undying mode of Health, which holds a player at one hit point. The floor is kept in
 * two ways: a blow cannot take health below it, and a value written directly is mended during the
 * next frame. The tests cover both, switch the mode and its object off and on, and end with an
 * ordinary player who does die.
 */
namespace Ridgeline.Game.Tests;

public class UndyingHealthTests
{
    /// <summary>
    /// 100 - 99.5 would leave 0.5, which is raised to 1. Health that starts at zero or NaN also
    /// ends at 1, while a blow of NaN changes nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, 70f)]
    [InlineData(100f, 99f, 1f)] // exactly at the floor
    [InlineData(100f, 99.5f, 1f)] // just past it
    [InlineData(100f, 1e9f, 1f)]
    [InlineData(0f, 10f, 1f)] // a restored save with nothing left
    [InlineData(float.NaN, 10f, 1f)]
    [InlineData(50f, float.NaN, 50f)]
    public void An_undying_player_takes_blows_down_to_one_hit_point_and_never_dies(float start, float damage, float left)
    {
        using var g = new GameWorld().Open("Level");
        g.PlayerHealth.Undying = true;
        g.PlayerHealth.CurrrentHealth = start;
        g.PlayerHealth.ApplyDamage(damage);
        // Gives a death time to leave the level, which the scene check would then show.
        g.Step(3);
        Assert.Equal(left, g.PlayerHealth.CurrrentHealth);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)]
    [InlineData(0.5f)]
    public void Whatever_a_writer_leaves_below_the_floor_is_mended_within_the_frame(float written)
    {
        using var g = new GameWorld().Open("Level");
        g.PlayerHealth.Undying = true;
        g.Step();
        // Written past ApplyDamage, so nothing but the per-frame mend can raise it; even 0.5,
        // still above zero, counts as too low.
        g.PlayerHealth.CurrrentHealth = written;
        g.Step();
        Assert.Equal(1f, g.PlayerHealth.CurrrentHealth);
    }

    public enum Interruption
    {
        None,
        ObjectSwitchedOffAndOn,
        UndyingSwitchedOffAndOn,
    }

    /// <summary>The mend keeps running through what stops or restarts an object's per-frame work.</summary>
    [Theory]
    [InlineData(Interruption.None)]
    [InlineData(Interruption.ObjectSwitchedOffAndOn)]
    [InlineData(Interruption.UndyingSwitchedOffAndOn)]
    public void The_mend_outlasts_a_switch_off_and_on(Interruption interruption)
    {
        using var g = new GameWorld().Open("Level");
        var health = g.PlayerHealth;
        health.Undying = true;
        g.Step();
        switch (interruption)
        {
            case Interruption.ObjectSwitchedOffAndOn:
                health.SceneObject.SetActive(false);
                // A frame has to pass while it is off, or the switch might go unnoticed.
                g.Step();
                health.SceneObject.SetActive(true);
                break;
            case Interruption.UndyingSwitchedOffAndOn:
                health.Undying = false;
                g.Step();
                health.Undying = true;
                break;
        }
        g.Step();
        health.CurrrentHealth = -5f;
        g.Step();
        Assert.Equal(Health.UndyingFloor, health.CurrrentHealth);
    }

    [Fact]
    public void A_holder_no_longer_undying_is_left_as_written_and_a_new_one_keeps_its_full_mark()
    {
        using var g = new GameWorld().Open("Level");
        var health = g.PlayerHealth;
        health.Undying = true;
        g.Step();
        health.Undying = false;
        g.Step();
        // This is below the floor, so it would become 1 if the mend were still running.
        health.CurrrentHealth = 0.5f;
        g.Step();
        Assert.Equal(0.5f, health.CurrrentHealth);

        // Made undying before its first frame: its full mark is what it starts with, and it is mended from then on.
        var fresh = g.World.CreateObject("Holder").AddComponent<Health>();
        fresh.CurrrentHealth = 40f;
        fresh.Undying = true;
        g.Step();
        // The full mark is taken from the current health in the first frame, so the 40 written
        // above replaces the usual value.
        Assert.Equal(40f, fresh.MaxHealth);
        // NaN is not less than the floor in a plain comparison, yet it has to be mended too.
        fresh.CurrrentHealth = float.NaN;
        g.Step();
        Assert.Equal(Health.UndyingFloor, fresh.CurrrentHealth);
    }

    [Fact]
    public void A_mortal_player_still_dies_of_the_same_blow()
    {
        using var g = new GameWorld().Open("Level");
        g.PlayerHealth.ApplyDamage(100f);
        g.Step(2);
        // Without the undying mode, the full 100 ends the run and leaves the level within two
        // frames.
        Assert.NotEqual("Level", g.World.Scenes.ActiveScene.Name);
    }
}
