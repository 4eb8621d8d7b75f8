/*
 * Rebinds jump to F in a played level and measures the player's rise, expecting a jump from F and
 * none from Space.
 */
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
        p.Step(60);
        // The row's value picks the check: above zero it is the least rise, and zero means staying
        // below 0.1.
        if (leastRise > 0f)
            Assert.True(p.Trace.PlayerMaxAirHeight >= leastRise, $"rose {p.Trace.PlayerMaxAirHeight} m");
        else
            Assert.True(p.Trace.PlayerMaxAirHeight < 0.1f, $"rose {p.Trace.PlayerMaxAirHeight} m on the old key");
    }
}
