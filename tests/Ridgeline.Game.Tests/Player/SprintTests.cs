using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using static Ridgeline.Game.Tests.Player.LevelPlayer;

namespace Ridgeline.Game.Tests.Player;

public class SprintTests
{
    private const int ThreeSeconds = 180;

    /// <summary>Walks forward with W held (after the axis has eased in), pressing Shift at the start when asked.</summary>
    private static (LevelPlayer P, float Distance) Run(int frames, bool sprint, Action<LevelPlayer>? setup = null)
    {
        var p = new LevelPlayer(specifiedSpawner: true);
        p.Step();
        setup?.Invoke(p);
        p.Keys.Press(KeyCode.W);
        p.Step(30);
        if (sprint)
            p.Keys.Press(KeyCode.LeftShift);
        var start = p.Position;
        p.Step(frames);
        return (p, Flat(p.Position - start));
    }

    [Fact]
    public void A_toggled_sprint_covers_more_than_half_again_the_walk_and_widens_the_view()
    {
        var (walk, walked) = Run(ThreeSeconds, sprint: false);
        using (walk)
        {
            Assert.Equal(1f, CameraDirector.Of(walk.Game.World).FieldOfViewBoost);
            Assert.False(Bar(walk).Enabled); // a full bar is not shown
        }
        var (run, ran) = Run(ThreeSeconds, sprint: true);
        using (run)
        {
            Assert.True(ran >= 1.5f * walked, $"sprint {ran} m against a walk of {walked} m");
            Assert.True(run.Controller.isSprinting);
            Assert.Equal(1f - 3f / 5f, run.Controller.stamina, 0.02);
            Assert.Equal(run.Controller.sprint.FieldOfViewFactor, CameraDirector.Of(run.Game.World).FieldOfViewBoost, 3);
            Assert.True(Bar(run).Enabled);
            Assert.Equal(run.Controller.stamina, Bar(run).FillAmount, 3);
        }
    }

    private static void LookEast(LevelPlayer p)
    {
        var player = p.Game.Player.Transform;
        player.LookAt(player.Position + System.Numerics.Vector3.UnitX);
        var looks = new List<PanTilt>();
        p.Game.World.FindObjectsByType(looks);
        foreach (var look in looks)
            look.PanValue = 90f;
    }

    private static Image Bar(LevelPlayer p) => p.Game.World.Find("StaminaBar")!.GetComponent<Image>()!;

    [Theory]
    [InlineData(5f, 300)]
    [InlineData(2f, 120)] // a drain other than the default
    public void The_bar_empties_after_its_drain_time_and_the_sprint_stops_there(float drain, int emptyAt)
    {
        // East, where the island runs 85 m to the sea: north, the default bar's 40 m end at the water's edge.
        var (p, _) = Run(emptyAt - 3, sprint: true, setup: p =>
        {
            p.Controller.sprint.DrainSeconds = drain;
            LookEast(p);
        });
        using (p)
        {
            Assert.True(p.Controller.isSprinting);
            p.Step(8);
            Assert.False(p.Controller.isSprinting);
            Assert.Equal(0f, p.Controller.StaminaMin);
            // Back at a walk (the ground out there is not flat, so a margin, but far from the sprint's 1.6).
            var start = p.Position;
            p.Step(30);
            Assert.InRange(Flat(p.Position - start), 0.9f * p.Controller.data.MoveSpeed / 2f, 1.2f * p.Controller.data.MoveSpeed / 2f);
            p.Keys.Release(KeyCode.LeftShift);
            p.Step();
            // A press on a nearly empty bar does not start it again until the bar has a quarter back.
            p.Keys.Press(KeyCode.LeftShift);
            p.Step();
            Assert.False(p.Controller.isSprinting);
        }
    }

    [Fact]
    public void The_bar_refills_when_not_sprinting_and_a_second_press_ends_a_toggled_sprint()
    {
        var (p, _) = Run(120, sprint: true);
        using (p)
        {
            var low = p.Controller.stamina;
            p.Keys.Release(KeyCode.LeftShift);
            p.Step();
            p.Keys.Press(KeyCode.LeftShift);
            p.Step();
            Assert.False(p.Controller.isSprinting);
            p.Step(60);
            Assert.Equal(low + 62f / 60f / 4f, p.Controller.stamina, 0.02);
            Assert.True(p.Controller.StaminaMin <= low);
        }
    }

    [Fact]
    public void Held_sprint_lasts_only_while_the_button_is_held()
    {
        var (p, _) = Run(30, sprint: true, setup: p => p.Controller.sprintHold = true);
        using (p)
        {
            Assert.True(p.Controller.isSprinting);
            p.Keys.Release(KeyCode.LeftShift);
            p.Step();
            Assert.False(p.Controller.isSprinting);
        }
    }

    [Theory]
    [InlineData("fire")]
    [InlineData("stand")]
    public void Firing_or_standing_still_stops_a_sprint(string what)
    {
        var (p, _) = Run(30, sprint: true);
        using (p)
        {
            Assert.True(p.Controller.isSprinting);
            if (what == "fire")
                p.Keys.Press(KeyCode.Mouse0);
            else
                p.Keys.Release(KeyCode.W);
            p.Step(30);
            Assert.False(p.Controller.isSprinting);
        }
    }

    [Theory]
    [InlineData(0, true)] // sprint and the walk pressed together
    [InlineData(15, true)] // the walk a quarter of a second after sprint
    [InlineData(40, false)] // the walk past the half second: the press has lapsed
    public void A_sprint_turned_on_while_standing_waits_half_a_second_for_the_walk(int walkAfter, bool sprints)
    {
        using var p = new LevelPlayer(specifiedSpawner: true);
        p.Step(5);
        p.Keys.Press(KeyCode.LeftShift);
        p.Step();
        p.Keys.Release(KeyCode.LeftShift);
        p.Step(walkAfter);
        p.Keys.Press(KeyCode.W);
        p.Step(40);
        Assert.Equal(sprints, p.Controller.isSprinting);
    }
}
