/*
 * Checks the dodge roll: its distance and direction, its cool-down, the time in which blows do
 * nothing, and its stop at a tree. Most tests start from Quiet, a level without a first wave,
 * press C and count frames at 60 a second. The last test keeps the enemies and plays the same run
 * twice, using the first to time the roll in the second.
 */
using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Inputs;
using static Ridgeline.Game.Tests.Player.LevelPlayer;

namespace Ridgeline.Game.Tests.Player;

public class DodgeTests
{
    private static LevelPlayer Quiet()
    {
        var p = new LevelPlayer();
        // Set before any frame runs, so the first wave is empty and no enemy can block or hit the
        // player.
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Step(10);
        return p;
    }

    [Fact]
    public void A_roll_covers_its_distance_in_its_time_along_the_travel_and_back_when_standing()
    {
        using (var p = Quiet())
        {
            p.Keys.Press(KeyCode.D);
            // Half a second of walking first, so the roll starts from steady travel. D stays down
            // throughout, which is why the walk adds to the distance.
            p.Step(30);
            var right = Vector3.Normalize(new Vector3(p.Controller.playerCamera.Transform.Right.X, 0f, p.Controller.playerCamera.Transform.Right.Z));
            var start = p.Position;
            p.Keys.Press(KeyCode.C);
            p.Step(30);
            var d = p.Position - start;
            // Three metres of roll plus half a second of the walk beside it.
            Assert.Equal(3f + 0.5f * p.Controller.data.MoveSpeed, Flat(d), 0.3);
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(d.X, 0f, d.Z)), right) > 0.95f);
            Assert.Equal(1, p.Controller.Dodges);
        }
        using (var p = Quiet())
        {
            // Taken before the roll, so the direction is judged against where the player faced at
            // the press.
            var back = -p.Game.Player.Transform.Forward;
            var start = p.Position;
            p.Keys.Press(KeyCode.C);
            // After 20 frames, a third of a second, the roll must still be running; ten more bring
            // it to half a second, when it must be over.
            p.Step(20);
            Assert.True(p.Controller.IsDodging);
            p.Step(10);
            Assert.False(p.Controller.IsDodging);
            var d = p.Position - start;
            Assert.Equal(3f, Flat(d), 0.2);
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(d.X, 0f, d.Z)), Vector3.Normalize(new Vector3(back.X, 0f, back.Z))) > 0.95f);
        }
    }

    [Theory]
    [InlineData(1f, 58, 1)] // a press just inside the cool-down does nothing
    [InlineData(1f, 62, 2)] // just past it, a second roll
    [InlineData(2f, 110, 1)] // a cool-down other than the default
    public void A_second_roll_waits_for_the_cool_down(float cooldown, int secondAt, int rolls)
    {
        using var p = Quiet();
        p.Controller.dodge.Cooldown = cooldown;
        p.Keys.Press(KeyCode.C);
        p.Step();
        p.Keys.Release(KeyCode.C);
        // The first press takes frame 1 and the second lands on frame secondAt: 1 + (58 - 2) + 1 =
        // 58. That is 57 frames, or 0.95 s, after the first, while 62 gives about 1.02 s.
        p.Step(secondAt - 2);
        p.Keys.Press(KeyCode.C);
        p.Step();
        Assert.Equal(rolls, p.Controller.Dodges);
    }

    [Fact]
    public void The_receiver_lets_no_blow_through_in_the_window_and_every_blow_after_it()
    {
        using var p = Quiet();
        var health = p.Game.PlayerHealth;
        health.CurrrentHealth = 100f; // the test player's vast health would swallow a blow's 10
        var full = health.CurrrentHealth;
        p.Keys.Press(KeyCode.C);
        p.Step();
        p.Controller.ApplyDamage(10f, p.Position);
        Assert.Equal(full, health.CurrrentHealth);
        p.Step(20); // 21 frames: still inside the 0.4 s
        p.Controller.ApplyDamage(10f, p.Position);
        Assert.Equal(full, health.CurrrentHealth);
        // 25 frames are about 0.42 s, just past the 0.4 s window.
        p.Step(4); // 25 frames: the window has closed
        p.Controller.ApplyDamage(10f, p.Position);
        Assert.Equal(full - 10f, health.CurrrentHealth);
        // Only the blow that landed is counted; the two inside the window leave no trace in the
        // total.
        Assert.Equal(10f, p.Controller.DamageTaken);
    }

    [Fact]
    public void A_roll_toward_a_trunk_stops_at_it()
    {
        using var p = Quiet();
        var tree = OutdoorWorld.Props.First(t => ReferenceEquals(t.Mesh, Scenery.Conifer) || ReferenceEquals(t.Mesh, Scenery.Broadleaf));
        // Two metres west of the trunk, facing west, so the roll back goes east into it.
        var from = tree.Position + new Vector3(-2f, 0f, 0f);
        from.Y = OutdoorWorld.HeightAt(from.X, from.Z) + 0.05f;
        p.Game.Player.Transform.Position = from;
        // A quarter turn of -90 degrees about the vertical takes +Z to -X, which is west here.
        p.Game.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        p.Step(5);
        var start = p.Position;
        p.Keys.Press(KeyCode.C);
        p.Step(40);
        var gap = Flat(tree.Position - p.Position);
        // Without this, a player who never moved would pass both checks below.
        Assert.True(p.Position.X > start.X + 0.5f, $"did not roll east: {start} to {p.Position}");
        Assert.True(gap > 0.3f, $"rolled into the trunk: {gap} m from its centre");
        Assert.True(p.Position.X < tree.Position.X, "rolled through the trunk");
    }

    [Fact]
    public void A_roll_started_in_reach_of_a_wound_up_strike_takes_no_damage()
    {
        // The same seeded run twice: first standing, to learn when the first strike within reach
        // lands; then rolling a fifth of a second before that frame.
        (int WindUp, int Blow, float Taken) Run(int? rollAt)
        {
            using var p = new LevelPlayer();
            p.Game.PlayerHealth.CurrrentHealth = 10_000f; // enough to live, small enough that a blow shows
            int? windUp = null;
            for (var i = 0; i < 60 * 60; i++)
            {
                if (i == rollAt)
                    p.Keys.Press(KeyCode.C);
                p.Step();
                if (windUp == null && p.Game.Enemies().Any(e => e.GetComponent<Animator>() is { } a && a.GetBool("isAttacking") && Flat(e.Transform.Position - p.Position) < 2f))
                    windUp = i;
                // The standing run ends at the first damage. The rolling run also ends 40 frames
                // after the press, once the half-second roll is over, and then normally returns
                // zero damage.
                if (p.Controller.DamageTaken > 0f || rollAt is { } r && i > r + 40)
                    return (windUp ?? -1, i, p.Controller.DamageTaken);
            }
            Assert.Fail("no enemy struck within a minute");
            return default;
        }
        var standing = Run(null);
        // The strike must wind up more than 12 frames before it lands; otherwise a roll 12 frames
        // ahead of the blow would start before the wind-up and prove nothing.
        Assert.True(standing.WindUp >= 0 && standing.Blow - standing.WindUp > 12, $"wind-up at {standing.WindUp}, blow at {standing.Blow}");
        var rolling = Run(standing.Blow - 12);
        Assert.Equal(0f, rolling.Taken);
    }
}
