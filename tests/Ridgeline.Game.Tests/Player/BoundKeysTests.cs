/*
 * Checks that rebinding a key changes what the player and the bot respond to. The jump test
 * rebinds, presses a key for one frame and reads the greatest height from the trace. The bot tests
 * make an AutoPilot the input backend, then alternate Think and Step until the bot has done its
 * task or the time runs out.
 */
using Halcyra;
using Ridgeline.Content.Autoplay;
using Ridgeline.Engine.Inputs;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Tests.Player;

public class BoundKeysTests
{
    [Theory]
    [InlineData(KeyCode.F, 0.4f)]
    [InlineData(KeyCode.Space, 0f)]
    public void The_player_jumps_on_the_key_bound_to_jump_and_no_longer_on_the_one_it_replaced(KeyCode pressed, float leastRise)
    {
        using var p = new LevelPlayer();
        EngineInput.Of(p.Game.World).Bindings.RebindKey(InputBindings.Actions.Jump, KeyCode.F, out _);
        p.Step(10);
        p.Hold(1, pressed);
        // A second is enough for a whole jump, and the trace keeps its highest point, so the exact
        // frame of the peak does not matter.
        p.Step(60);
        if (leastRise > 0f)
            Assert.True(p.Trace.PlayerMaxAirHeight >= leastRise, $"rose {p.Trace.PlayerMaxAirHeight} m");
        else
            Assert.True(p.Trace.PlayerMaxAirHeight < 0.1f, $"rose {p.Trace.PlayerMaxAirHeight} m on the old key");
    }
}

/// <summary>The bot plays through the player's bindings, so a rebound action is still one it takes.</summary>
public class BotBindingTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(KeyCode.T)]
    [InlineData(KeyCode.Mouse2)]
    public void A_dry_bot_reloads_through_whatever_reload_is_bound_to(KeyCode? reload)
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer().WithArmedPlayer();
        var input = EngineInput.Of(g.World);
        // Null leaves the default reload binding in place, as the baseline for the two rebound
        // cases.
        if (reload is { } key)
            Assert.True(input.Bindings.RebindKey(InputBindings.Actions.Reload, key, out _));
        var pilot = new AutoPilot(1);
        input.Backend = pilot;
        g.Step(10);
        var controller = g.Player.GetComponent<PlayerController>()!;
        var weapon = controller.WeaponInHands!;
        // An empty magazine with ammunition in reserve gives the bot both a reason to reload and
        // the means to do it.
        weapon.currentAmmo = 0;
        Assert.True(weapon.totalAmmo > 0);

        var reloaded = false;
        for (var frame = 0; frame < 5 * GameWorld.FramesPerSecond && !reloaded; frame++)
        {
            // The bot decides before the step, so its keys are in place when the frame reads the
            // input.
            pilot.Think(g.World);
            g.Step();
            // Either sign counts: a reload in progress, or rounds already back in the magazine.
            reloaded = controller.IsReloading() || weapon.currentAmmo > 0;
        }
        Assert.True(reloaded, $"no reload with reload on {input.Bindings.KeyOf(InputBindings.Actions.Reload)}; the bot was {pilot.Activity}");
    }

    [Fact]
    public void An_empty_handed_bot_walks_to_a_weapon_and_takes_it_with_forward_and_pick_up_rebound()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var input = EngineInput.Of(g.World);
        Assert.True(input.Bindings.RebindKey(InputBindings.Actions.MoveForward, KeyCode.I, out _));
        Assert.True(input.Bindings.RebindKey(InputBindings.Actions.Pickup, KeyCode.U, out _));
        var pilot = new AutoPilot(1);
        input.Backend = pilot;
        var controller = g.Player.GetComponent<PlayerController>()!;
        var start = g.Player.Transform.Position;

        // Up to 20 seconds to reach and take a weapon, ending as soon as one is in hand. Walking
        // and picking up both depend on the rebound keys.
        for (var frame = 0; frame < 20 * GameWorld.FramesPerSecond && controller.WeaponInHands == null; frame++)
        {
            pilot.Think(g.World);
            g.Step();
        }
        Assert.True(controller.WeaponInHands != null, $"still empty-handed {(g.Player.Transform.Position - start).Length()} m from the start; the bot was {pilot.Activity}");
    }
}
