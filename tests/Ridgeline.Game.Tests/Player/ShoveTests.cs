/*
 * Checks the player's shove against the level's enemies: whom it reaches, which blows it cancels,
 * how long it cools down and how heavy enemies are slowed instead of pushed. Ready opens a level
 * whose player outlives the blows, Place stands the first enemy at a chosen distance and angle,
 * and Tap presses a key for one frame. Results are read from the controller's counters, the
 * enemy's EnemyReactions, Animator and NavAgent, and the distance it moved. One test places nobody
 * and plays on until an enemy attacks by itself.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Navigation;
using Ridgeline.Game.Combat;
using Ridgeline.Game.EnemyAI.Roster;
using static Ridgeline.Game.Tests.Player.LevelPlayer;

namespace Ridgeline.Game.Tests.Player;

public class ShoveTests
{
    /// <summary>The level's first enemy, standing still where the test puts it, relative to where the camera looks.</summary>
    private static SceneObject Place(LevelPlayer p, float distance, float degrees)
    {
        // Needs at least one living enemy in the level, which is why Ready steps a few frames
        // before handing the player over.
        var enemy = p.Game.Enemies()[0];
        enemy.GetComponent<NavAgent>()!.Stop();
        var look = p.Controller.playerCamera.Transform.Forward;
        var forward = Vector3.Normalize(new Vector3(look.X, 0f, look.Z));
        // The flattened look is turned about the vertical axis, so 0 is straight ahead, 180 is
        // behind, and the distance is measured along the ground.
        var at = p.Position + Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f)) * distance;
        enemy.GetComponent<NavAgent>()!.Warp(at);
        CommonFunctions.LookAtTargetWithoutChaningY(enemy.Transform, p.Position);
        return enemy;
    }

    private static LevelPlayer Ready()
    {
        var p = new LevelPlayer();
        p.Step(10);
        p.Game.PlayerHealth.CurrrentHealth = 10_000f; // alive, yet every blow shows
        return p;
    }

    /// <summary>
    /// Uses up one frame, which the frame counts in the tests below include.
    /// </summary>
    private static void Tap(LevelPlayer p, KeyCode key)
    {
        p.Keys.Press(key);
        p.Step();
        p.Keys.Release(key);
    }

    [Fact]
    public void A_shove_pushes_an_enemy_winding_up_a_blow_back_two_metres_and_the_blow_never_lands()
    {
        // A seeded run: stand until an enemy in front, within reach, starts winding up, then shove.
        using var p = Ready();
        // Tighter than the shove itself: 1.7 m is inside its reach, and a dot product above 0.8
        // means within about 37° of the look. An enemy accepted here is one the shove can meet.
        bool InFront(SceneObject e)
        {
            var to = e.Transform.Position - p.Position;
            var look = p.Controller.playerCamera.Transform.Forward;
            return Flat(to) < 1.7f && Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0f, to.Z)), Vector3.Normalize(new Vector3(look.X, 0f, look.Z))) > 0.8f;
        }
        SceneObject? striker = null;
        var taken = 0f;
        // Gives up after 7200 frames, two minutes of play, and the null check below then fails the
        // test.
        for (var i = 0; i < 120 * 60 && striker == null; i++)
        {
            // The player turns the view toward the nearest enemy with the mouse, as one would.
            var nearest = p.Game.Enemies().OrderBy(e => Flat(e.Transform.Position - p.Position)).FirstOrDefault();
            if (nearest != null)
            {
                var to = nearest.Transform.Position - p.Position;
                var right = p.Controller.playerCamera.Transform.Right;
                var side = Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0f, to.Z)), Vector3.Normalize(new Vector3(right.X, 0f, right.Z)));
                var ahead = Vector3.Dot(to, p.Controller.playerCamera.Transform.Forward) > 0f;
                // The sideways part runs from -1 to 1, so an enemy 30° to the right moves the
                // mouse by 10 and a centred one by 0. It is also 0 for an enemy straight behind,
                // where the view would stick, so behind the player a constant 20 keeps it turning.
                p.Keys.MoveMouse(new Vector2(ahead ? side * 20f : 20f, 0f));
            }
            p.Step();
            // Noted every frame, so it ends as the damage taken up to the moment the striker was
            // found.
            taken = p.Controller.DamageTaken;
            striker = p.Game.Enemies().FirstOrDefault(e => e.GetComponent<Animator>() is { } a && a.GetBool("isAttacking") && InFront(e));
        }
        Assert.NotNull(striker);
        var animator = striker!.GetComponent<Animator>()!;
        var before = striker.Transform.Position;
        Tap(p, KeyCode.V);
        p.Step(20);

        Assert.Equal(1, p.Controller.Shoves);
        Assert.True(Flat(striker.Transform.Position - before) >= 1.5f, $"pushed only {Flat(striker.Transform.Position - before)} m");
        // The gap to the player must grow too, which a push to the side would not manage.
        Assert.True(Flat(striker.Transform.Position - p.Position) > Flat(before - p.Position) + 1.5f, "not pushed away from the player");
        Assert.Equal("Stagger", animator.GetCurrentStateInfo(0).Name);
        Assert.False(animator.GetBool("isAttacking"));
        // With the 21 frames before, this makes 81, or 1.35 s, well after the blow would have
        // landed.
        p.Step(60);
        Assert.Equal(taken, p.Controller.DamageTaken);
    }

    [Theory]
    [InlineData("attack1", false)]
    [InlineData("attack2", false)]
    [InlineData("attack1", true)]
    [InlineData("attack2", true)]
    public void A_shove_during_either_wind_up_cancels_it_where_standing_takes_the_blow(string attack, bool shove)
    {
        using var p = Ready();
        var enemy = Place(p, 1.1f, 0f);
        var animator = enemy.GetComponent<Animator>()!;
        // Set straight on the animator, so the wind-up begins at a known frame instead of when the
        // enemy decides.
        animator.SetTrigger(attack);
        p.Step(15); // into the wind-up, blending in or playing: both blows land after 0.7 s
        Assert.True(animator.GetBool("isAttacking"));
        if (shove)
            Tap(p, KeyCode.V);
        // About 85 frames after the trigger, double the 42 that the blow needs, so an attack that
        // was not cancelled has landed by now.
        p.Step(70);

        if (shove)
        {
            Assert.Equal(0f, p.Controller.DamageTaken);
            Assert.Equal(1, enemy.GetComponent<EnemyReactions>()!.Shoves);
        }
        else
        {
            Assert.True(p.Controller.DamageTaken > 0f);
        }
    }

    /// <summary>
    /// The pairs close in on the limits from both sides: the reach lies between 1.75 and 1.9 m, and
    /// the cone's half angle between 45° and 56°.
    /// </summary>
    public static TheoryData<string, float, float, bool> Places => new()
    {
        // where, distance from the player's centre, degrees off the look, met
        { "close in front", 0.8f, 0f, true },
        { "just inside the reach", 1.75f, 0f, true },
        { "just past the reach", 1.9f, 0f, false },
        { "inside the cone's side", 1.2f, 45f, true },
        { "outside the cone's side", 1.2f, 56f, false },
        { "the other side", 1.2f, -45f, true },
        { "behind", 1f, 180f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_shove_meets_only_what_is_in_the_cone_in_front_and_counts_whether_or_not_it_met_anyone(string where, float distance, float degrees, bool met)
    {
        using var p = Ready();
        var enemy = Place(p, distance, degrees);
        p.Step();
        var before = enemy.Transform.Position;
        Tap(p, KeyCode.V);
        p.Step(30);

        Assert.Equal(1, p.Controller.Shoves);
        Assert.Equal(met ? 1 : 0, p.Controller.ShoveHits);
        var moved = Flat(enemy.Transform.Position - before);
        Assert.True(met ? moved >= 1.5f : moved < 0.2f, $"{where}: moved {moved} m");
    }

    [Theory]
    [InlineData(1.2f, 70, 1)] // a press just inside the cool-down does nothing
    [InlineData(1.2f, 75, 2)] // just past it, a second shove
    [InlineData(2.5f, 145, 1)] // a cool-down other than the default
    [InlineData(2.5f, 155, 2)]
    public void A_second_shove_waits_for_the_cool_down(float cooldown, int secondAt, int shoves)
    {
        using var p = Ready();
        p.Controller.shove.Cooldown = cooldown;
        Tap(p, KeyCode.V);
        // The second press falls secondAt - 1 frames after the first: 70 gives 69 frames, 1.15 s,
        // inside a cool-down of 1.2 s, and 75 gives 74 frames, 1.23 s, outside it.
        p.Step(secondAt - 2);
        Tap(p, KeyCode.V);
        Assert.Equal(shoves, p.Controller.Shoves);
    }

    [Theory]
    [InlineData(0f, false)] // the walker's bulk just under the limit: pushed
    [InlineData(0.01f, true)] // at the limit: too heavy, only slowed
    public void An_enemy_at_the_heavy_bulk_or_over_is_only_slowed_for_a_while(float under, bool heavy)
    {
        using var p = Ready();
        var enemy = Place(p, 1.2f, 0f);
        var bulk = enemy.GetComponent<EnemyKind>()!.Data.Bulk;
        // The heavy case sets the limit to the enemy's own bulk, so being equal already counts as
        // heavy. The other puts the limit 0.01 above it.
        p.Controller.shove.HeavyBulk = heavy ? bulk : bulk + 0.01f - under;
        p.Controller.shove.SlowSeconds = 2f;
        var agent = enemy.GetComponent<NavAgent>()!;
        var speed = agent.Speed;
        var reactions = enemy.GetComponent<EnemyReactions>()!;
        var before = enemy.Transform.Position;
        Tap(p, KeyCode.V);
        p.Step(30);

        Assert.Equal(heavy, reactions.IsSlowed);
        Assert.Equal(heavy ? speed * 0.5f : speed, agent.Speed, 3);
        Assert.Equal(!heavy, Flat(enemy.Transform.Position - before) >= 1.5f);
        Assert.Equal(heavy ? 0 : 1, reactions.Staggers);
        // Now 130 frames, about 2.17 s, have passed since the shove.
        p.Step(100); // past the two seconds
        Assert.False(reactions.IsSlowed);
        Assert.Equal(speed, agent.Speed, 3);
        // The component must be switched off again once its work is over, after a push as well as
        // after a slow.
        Assert.False(reactions.Enabled);
    }

    [Fact]
    public void The_shipped_brute_and_boss_are_too_heavy_to_push_and_the_other_kinds_are_not()
    {
        var heavy = new ShoveSettings().HeavyBulk;
        var kinds = Ridgeline.Content.Assets.RosterAssets.Kinds;
        // Works both ways: the two named kinds must reach the default limit and the others must
        // stay below it, so a change to a kind's bulk or to the default can break this.
        Assert.All(kinds, k => Assert.Equal(k.name is "Brute" or "Boss", k.Bulk >= heavy));
    }

    [Fact]
    public void A_heavy_enemy_that_leaves_while_slowed_comes_back_at_its_own_speed()
    {
        using var p = Ready();
        var enemy = Place(p, 1.2f, 0f);
        p.Controller.shove.HeavyBulk = 0.5f; // every kind counts as heavy here
        var agent = enemy.GetComponent<NavAgent>()!;
        var speed = agent.Speed;
        Tap(p, KeyCode.V);
        p.Step(5);
        // Makes sure the slow is really on before the enemy leaves; otherwise the check on its
        // return would prove nothing.
        Assert.Equal(speed * 0.5f, agent.Speed, 3);
        enemy.SetActive(false); // as a killed copy goes back to its pool
        enemy.SetActive(true);
        // Leaving has to undo the slow at once, with its time still running, or a reused enemy
        // would start out at half speed.
        Assert.Equal(speed, agent.Speed, 3);
        Assert.False(enemy.GetComponent<EnemyReactions>()!.IsSlowed);
    }
}
