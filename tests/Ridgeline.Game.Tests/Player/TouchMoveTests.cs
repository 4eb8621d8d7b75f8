/*
 * Drives a level by touch alone and checks that the on-screen controls reach the player's
 * controller. Each test takes its player from Touching, taps buttons through TapButton, which aims
 * at the centre ButtonAt looks up, and then reads the controller's counters or flags.
 */
using System.Numerics;

namespace Ridgeline.Game.Tests.Player;

public class TouchMoveTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private static Vector2 ButtonAt(LevelPlayer p, string name) => p.Game.World.Find(name + "Button")!.GetComponent<Ridgeline.Engine.UI.VirtualButton>()!.Rect.Center;

    private static LevelPlayer Touching()
    {
        var p = new LevelPlayer(touch: true);
        // Set before the first steps run, so the opening wave has no enemies to disturb the
        // player.
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Keys.SetScreenSize(Screen);
        p.Step(10);
        Assert.True(Ridgeline.Game.Flow.InputMode.Touch);
        return p;
    }

    /// <summary>
    /// Steps once with the finger down and once after it lifts, so the game sees the press and the
    /// release in separate frames.
    /// </summary>
    private static void TapButton(LevelPlayer p, string name, int finger = 1)
    {
        p.Keys.SetTouch(finger, ButtonAt(p, name));
        p.Step();
        p.Keys.LiftTouch(finger);
        p.Step();
    }

    [Theory]
    [InlineData("Dodge")]
    [InlineData("Shove")]
    public void A_tap_on_the_rolls_or_the_shoves_button_plays_it_in_touch_mode(string name)
    {
        using var p = Touching();
        TapButton(p, name);
        Assert.Equal((name == "Dodge" ? 1 : 0, name == "Shove" ? 1 : 0), (p.Controller.Dodges, p.Controller.Shoves));
    }

    [Fact]
    public void The_run_button_sprints_while_the_stick_moves_the_player_and_the_keys_do_nothing_in_touch_mode()
    {
        using var p = Touching();
        // The stick, pushed up with one finger, moves the player on.
        var stick = new Vector2(170f, Screen.Y - 170f);
        p.Keys.SetTouch(0, stick);
        p.Step();
        // Screen y grows downward: the finger goes from (170, 550) to (170, 460). It stays down,
        // so the later tap needs finger 1.
        p.Keys.SetTouch(0, stick + new Vector2(0f, -90f));
        p.Step(20);
        p.Keys.Press(Ridgeline.Engine.Inputs.KeyCode.LeftShift);
        p.Step(5);
        Assert.False(p.Controller.isSprinting); // the keyboard's sprint is not the touch player's
        TapButton(p, "Sprint", finger: 1);
        p.Step(5);
        Assert.True(p.Controller.isSprinting);
        Assert.True(p.Controller.stamina < 1f);
    }
}
