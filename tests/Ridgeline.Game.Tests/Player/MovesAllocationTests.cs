/*
 * Measures the memory that the player controller's frame calls allocate while scripted gamepad and
 * key input works through its moves. The local Frames places the enemies and sets the input by
 * frame number, steps the world, then makes the controller's calls once more under AllocationMeter
 * and adds up the bytes. A warm-up pass is thrown away before the pass that counts. The closing
 * checks on the controller's counters make sure that the zero does not come from a player who did
 * nothing.
 */
using System.Numerics;
using Ridgeline.Engine.Inputs;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another, so classes that name this collection
/// do not run alongside this one.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class MovesAllocationTests
{
    [Fact]
    public void The_controllers_frame_allocates_nothing_while_walking_sprinting_rolling_shoving_swapping_and_aiming_with_the_assist()
    {
        using var p = new LevelPlayer();
        p.Game.WithArmedPlayer();
        p.Keys.SetGamepadConnected(true);
        p.Step(30);
        var controller = p.Controller;
        controller.aimAssistStrength = 1f;
        // Enemies stand close in front, so shoves meet them and the assist has someone to pull to.
        var enemies = p.Game.Enemies();
        // With their state machines off and their agents stopped, the enemies stay where Frames
        // puts them and do not chase the player.
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].GetComponent<BaseStateMachine>()!.Enabled = false;
            enemies[i].GetComponent<Ridgeline.Engine.Navigation.NavAgent>()!.Stop();
        }
        long allocated = 0;
        var shovesMet = 0;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var player = p.Game.Player.Transform;
                // Frames 9, 84, 159 and so on bring the first enemy to 1.2 m, one frame before V
                // goes down at 10, 85 and 160. The next multiple of 15 sends it back out to 6 m.
                if (i % 15 == 0 || i % 75 == 9)
                {
                    // Out along the view for the assist, and one at arm's length just before each shove.
                    var look = controller.playerCamera.Transform.Forward;
                    var ahead = Vector3.Normalize(new Vector3(look.X, 0f, look.Z));
                    for (var e = 0; e < enemies.Count; e++)
                    {
                        var at = player.Position + ahead * (e == 0 && i % 75 == 9 ? 1.2f : 6f + e);
                        at.Y = Ridgeline.Content.Outdoors.OutdoorWorld.HeightAt(at.X, at.Z);
                        enemies[e].Transform.Position = at;
                    }
                }
                p.Keys.SetGamepadAxis(GamepadAxis.LeftX, MathF.Sin(i * 0.05f));
                p.Keys.SetGamepadAxis(GamepadAxis.LeftY, 1f);
                p.Keys.SetGamepadAxis(GamepadAxis.RightX, i % 50 < 10 ? 0.3f : 0f);
                // Key runs on every frame, so a button is down for the single frame its pattern
                // names and released on the rest, which makes each hit a fresh press.
                Key(KeyCode.LeftShift, i % 120 == 5);
                Key(KeyCode.C, i % 90 == 30);
                Key(KeyCode.V, i % 75 == 10);
                Key(KeyCode.Q, i % 160 == 70);
                Key(KeyCode.Mouse1, i % 200 == 100 || i % 200 == 170);
                p.Step();
                // Calling the controller directly, apart from p.Step, keeps the rest of the
                // world's frame out of the count.
                var measured = AllocationMeter.BytesOf(() =>
                {
                    controller.RunFrame();
                    controller.TurnWithCamera();
                    controller.HandleAxisInputDelegate("Mouse X");
                    controller.HandleAxisInputDelegate("Mouse Y");
                });
                allocated += measured;
            }
            shovesMet = controller.ShoveHits;
        }
        void Key(KeyCode key, bool down)
        {
            if (down)
                p.Keys.Press(key);
            else
                p.Keys.Release(key);
        }
        // The first 200 frames reach every key pattern at least once, so one-time costs such as
        // compiling a method fall here and are cleared with the total.
        Frames(200);
        allocated = 0;
        // Taken after the warm-up, so that the rolls, shoves and swaps must happen again in the
        // measured pass.
        var before = (controller.Dodges, controller.Shoves, controller.ShoulderSwaps);
        Frames(600);
        Assert.Equal(0, allocated);
        Assert.True(controller.Dodges > before.Dodges && controller.Shoves > before.Shoves && controller.ShoulderSwaps > before.ShoulderSwaps, "a move never ran");
        Assert.True(shovesMet > 0, $"no shove met anyone: {enemies.Count} enemies, the first {Vector3.Distance(enemies[0].Transform.Position, p.Position)} m off, reactions {enemies[0].GetComponent<Ridgeline.Game.Combat.EnemyReactions>() != null}, grounded {controller.isGrounded}");
        Assert.True(controller.StaminaMin < 1f, "never sprinted");
        Assert.True(controller.AssistPulledDegrees > 0f, "the assist never pulled");
    }
}
