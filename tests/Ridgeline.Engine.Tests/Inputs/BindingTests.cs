/*
 * Tests the table that ties actions to keys and pad buttons, from rebinding through to what the
 * input layer then reports. Make wires a scripted backend to a new world and loads the bindings
 * from a store; a test then rebinds, scripts presses and steps the world, because scripted state
 * reaches the input only in a step. Passing one store to several Make calls plays successive
 * starts of the game. The final test covers ClearHeld, which masks whatever is held at that
 * moment.
 */
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Storage;
using A = Ridgeline.Engine.Inputs.InputBindings.Actions;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Engine.Tests.Inputs;

public class BindingTests
{
    /// <summary>
    /// Without a store the world's own is used, so each such test begins with the default bindings.
    /// </summary>
    private static (World World, EngineInput Input, ScriptedInputBackend Script) Make(Store? store = null)
    {
        var world = new World();
        var input = EngineInput.Of(world);
        var script = new ScriptedInputBackend();
        input.Backend = script;
        // The store of a "next start" outlives the world that wrote to it.
        input.Bindings.Load(store ?? world.Store);
        // One step with nothing pressed, so that a later press is seen as a change from up to
        // down.
        world.Step(0.02f);
        return (world, input, script);
    }

    [Fact]
    public void Binding_a_key_in_use_swaps_it_with_the_action_that_had_it_and_the_new_key_acts()
    {
        var (world, input, script) = Make();
        var b = input.Bindings;
        Assert.True(b.RebindKey(A.Jump, KeyCode.R, out var swapped));
        Assert.Equal(A.Reload, swapped);
        Assert.Equal(KeyCode.R, b.KeyOf(A.Jump));
        // Reload receives Space, the key Jump gave up, so neither action is left without a key.
        Assert.Equal(KeyCode.Space, b.KeyOf(A.Reload));

        script.Press(KeyCode.R);
        world.Step(0.02f);
        Assert.True(b.GetDown(A.Jump));
        Assert.False(b.GetDown(A.Reload));
    }

    [Fact]
    public void A_pad_rebind_swaps_and_moves_the_pads_stand_in_key_and_named_button_with_it()
    {
        var (world, input, script) = Make();
        var b = input.Bindings;
        Assert.True(b.RebindPad(A.Jump, GamepadButton.North, out var swapped));
        Assert.Equal(A.Pickup, swapped);
        Assert.Equal(GamepadButton.South, b.PadOf(A.Pickup));

        script.SetGamepadConnected(true).SetGamepadButton(GamepadButton.North, true);
        world.Step(0.02f);
        Assert.True(b.GetDown(A.Jump));
        // The pad button also presses the key of the action it is bound to. North now stands for
        // Space and the named button "Jump", and no longer for E.
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetButtonDown("Jump"));
        Assert.False(input.GetKeyDown(KeyCode.E));
        Assert.False(b.GetDown(A.Pickup));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.F11)]
    [InlineData(KeyCode.None)]
    public void Reserved_keys_are_refused_and_nothing_changes(KeyCode key)
    {
        var (_, input, _) = Make();
        // A refusal is reported by the return value, and Fire keeps its default, the left mouse
        // button.
        Assert.False(input.Bindings.RebindKey(A.Fire, key, out _));
        Assert.Equal(KeyCode.Mouse0, input.Bindings.KeyOf(A.Fire));
    }

    [Fact]
    public void Moving_keys_drive_the_horizontal_and_vertical_axes()
    {
        var (world, input, script) = Make();
        input.Bindings.RebindKey(A.MoveForward, KeyCode.UpArrow, out _);
        script.Press(KeyCode.UpArrow);
        world.Step(1f);
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        script.Release(KeyCode.UpArrow).Press(KeyCode.W);
        world.Step(1f);
        // W is held here, yet the axis reads 0: the axis follows the binding, and the old key has
        // lost its effect.
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Bindings_and_a_reset_persist_in_the_store_for_the_next_start()
    {
        var log = new Log();
        var store = Store.InMemory(log);
        var (_, first, _) = Make(store);
        first.Bindings.RebindKey(A.Fire, KeyCode.F, out _);
        // RightShoulder belonged to Switch2, which takes over Aim's LeftTrigger. Both sides of the
        // swap must be stored, or the next start would find one button on two actions.
        first.Bindings.RebindPad(A.Aim, GamepadButton.RightShoulder, out _);

        var (_, second, _) = Make(store);
        Assert.Equal(KeyCode.F, second.Bindings.KeyOf(A.Fire));
        Assert.Equal(GamepadButton.RightShoulder, second.Bindings.PadOf(A.Aim));
        Assert.Equal(GamepadButton.LeftTrigger, second.Bindings.PadOf(A.Switch2));

        second.Bindings.ResetToDefaults();
        // A third start shows that the reset reached the store too; otherwise F and RightShoulder
        // would return here.
        var (_, third, _) = Make(store);
        Assert.Equal(KeyCode.Mouse0, third.Bindings.KeyOf(A.Fire));
        Assert.Equal(GamepadButton.LeftTrigger, third.Bindings.PadOf(A.Aim));
    }

    [Theory]
    [InlineData(A.Sprint, KeyCode.LeftShift, GamepadButton.LeftStick)]
    [InlineData(A.Dodge, KeyCode.C, GamepadButton.East)]
    [InlineData(A.Shove, KeyCode.V, GamepadButton.RightStick)]
    [InlineData(A.ShoulderSwap, KeyCode.Q, GamepadButton.DpadLeft)]
    public void Each_move_binding_has_its_defaults_and_a_rebind_of_it_holds_at_the_next_start(string action, KeyCode key, GamepadButton pad)
    {
        var store = Store.InMemory(new Log());
        var (_, first, _) = Make(store);
        // The defaults are checked before the rebind, so a wrong default cannot hide behind the
        // later values.
        Assert.Equal((key, pad), (first.Bindings.KeyOf(action), first.Bindings.PadOf(action)));
        first.Bindings.RebindKey(action, KeyCode.G, out _);
        first.Bindings.RebindPad(action, GamepadButton.DpadDown, out _);
        var (_, second, _) = Make(store);
        Assert.Equal((KeyCode.G, GamepadButton.DpadDown), (second.Bindings.KeyOf(action), second.Bindings.PadOf(action)));
    }

    [Theory]
    [InlineData(9999)]
    [InlineData((int)KeyCode.Space)]
    public void A_stored_table_that_is_no_key_or_doubles_a_key_falls_back_to_the_defaults(int storedFire)
    {
        var store = Store.InMemory(new Log());
        store.SetInt(InputBindings.KeyStorePrefix + A.Fire, storedFire);
        // This entry is valid by itself. It must still be dropped, because one bad entry discards
        // the whole stored table: Reload reads R again, not G. 9999 is no key at all, while Space
        // collides with Jump's default.
        store.SetInt(InputBindings.KeyStorePrefix + A.Reload, (int)KeyCode.G);
        var (_, input, _) = Make(store);
        Assert.Equal(KeyCode.Mouse0, input.Bindings.KeyOf(A.Fire));
        Assert.Equal(KeyCode.R, input.Bindings.KeyOf(A.Reload));
    }

    [Fact]
    public void Cleared_input_reads_held_keys_as_up_until_they_are_let_go()
    {
        var (world, input, script) = Make();
        script.Press(KeyCode.Space).SetMouseButton(0, true).Press(KeyCode.W);
        // Half a second gives the smoothed axis time to leave zero, so that the clear has
        // something to reset.
        world.Step(0.5f);
        Assert.True(input.GetAxis("Vertical") > 0f);

        input.ClearHeld();
        // The axis is zero at once, before any further step.
        Assert.Equal(0f, input.GetAxis("Vertical"));
        world.Step(0.02f);
        // The script still holds all three inputs, so from here on only the mask makes them read
        // as up.
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.False(input.GetMouseButton(0));
        Assert.False(input.Bindings.GetHeld(A.Fire));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));

        script.Release(KeyCode.Space);
        world.Step(0.02f);
        // Letting go of a masked key ends its mask without reporting a release, since the game
        // never saw it as held after the clear.
        Assert.False(input.GetKeyUp(KeyCode.Space));
        script.Press(KeyCode.Space);
        world.Step(0.02f);
        // After a real release the next press counts as new. Masks end key by key, so the mouse
        // button is unaffected.
        Assert.True(input.Bindings.GetDown(A.Jump));
        // Still held since before the clear: still masked.
        Assert.False(input.GetMouseButton(0));
    }
}
