/*
 * Lets AutoPilot play the level as the input backend and measures what comes of it: weapons taken,
 * moves made, and time spent in one place while being hit. Play is the shared loop, in which the
 * pilot decides, the world steps on that input, and position and health are then compared with the
 * frame before. The player is undying throughout, so blows keep landing without ending a run. Each
 * test seeds the world and the pilot with fixed numbers.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content.Autoplay;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests;

/// <summary>The bot's choices: which weapons are worth anything to it, and never standing still under blows.</summary>
public class AutoPilotTests
{
    /// <summary>Plays the bot for some seconds; gives the longest it stayed within a metre of one spot while blows kept landing.</summary>
    private static float Play(GameWorld g, AutoPilot pilot, float seconds, Action? afterFrame = null)
    {
        Input.Of(g.World).Backend = pilot;
        var anchor = g.Player.Transform.Position;
        // NaN stands for no blow yet at the present anchor.
        var firstBlow = float.NaN;
        var longest = 0f;
        var health = g.PlayerHealth.CurrrentHealth;
        for (var frame = 0; frame < seconds * GameWorld.FramesPerSecond; frame++)
        {
            // Must come before the step, so that the input decided on the present state is what
            // this frame's step reads.
            pilot.Think(g.World);
            g.Step();
            afterFrame?.Invoke();
            var now = (float)g.World.Time.TimeAsDouble;
            var feet = g.Player.Transform.Position;
            // Measured on the ground plane, so height does not count. Moving over a metre sets a
            // new anchor and forgets the blows taken at the old one.
            if (Vector2.Distance(new(feet.X, feet.Z), new(anchor.X, anchor.Z)) > 1f)
            {
                anchor = feet;
                firstBlow = float.NaN;
            }
            var struck = g.PlayerHealth.CurrrentHealth < health;
            // Updated before the early continue, so a rise in health becomes the new baseline and
            // the next drop still shows.
            health = g.PlayerHealth.CurrrentHealth;
            if (!struck)
                continue;
            if (float.IsNaN(firstBlow))
                firstBlow = now;
            // Time runs from the first blow at this anchor to the latest: blows at 4, 5 and 6.5 s
            // give 2.5 s, and a single blow gives 0. Standing still without being hit adds
            // nothing.
            longest = MathF.Max(longest, now - firstBlow);
        }
        return longest;
    }

    [Fact]
    public void An_empty_weapon_is_worth_nothing_so_the_bot_drops_its_own_for_a_loaded_one_and_never_stands_under_blows()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer().WithArmedPlayer();
        var controller = g.Player.GetComponent<PlayerController>()!;
        g.Step();
        var rifle = controller.WeaponInHands!;
        (rifle.currentAmmo, rifle.totalAmmo) = (0, 0);
        // Every weapon lying about is empty but the battle rifles.
        var rack = g.World.Find(LevelWeapons.RackName)!.GetComponent<WeaponRack>()!;
        var loaded = new List<Weapon>();
        var empty = new List<Weapon>();
        foreach (var lying in rack.Lying)
        {
            // Slots of the rack can be null, and the bot's own rifle was emptied above, so neither
            // belongs in the two lists.
            if (lying == null || lying == rifle)
                continue;
            if (lying.data.name == Ridgeline.Content.Assets.WeaponAssets.BattleRifle)
                loaded.Add(lying);
            else
            {
                (lying.currentAmmo, lying.totalAmmo) = (0, 0);
                empty.Add(lying);
            }
        }
        Assert.NotEmpty(loaded);
        Assert.NotEmpty(empty);
        var tookEmpty = false;

        // Asked after every frame, so an empty weapon that is picked up and soon dropped is caught
        // too. A null from the hands or a stowed slot matches nothing, as the list holds no nulls.
        var longestUnderBlows = Play(g, new AutoPilot(seed: 1), seconds: 60f, () =>
            tookEmpty |= empty.Contains(controller.WeaponInHands!) || empty.Contains(controller.StowedWeapon(1)!) || empty.Contains(controller.StowedWeapon(2)!));

        Assert.False(tookEmpty, "the bot took an empty weapon");

        Assert.True(longestUnderBlows <= 3f, $"stood under blows for {longestUnderBlows:F1} s");
        // One of those battle rifles, or a fresh, loaded weapon the rack laid once a wave was cleared.
        var held = controller.WeaponInHands;
        Assert.NotNull(held);
        Assert.DoesNotContain(held, empty);
        Assert.NotEqual(rifle, held);
        Assert.True(held.currentAmmo + held.totalAmmo > 0);
        // A rifle without a parent is held by nobody: it was dropped, not stowed.
        Assert.Null(rifle.Transform.Parent);
    }

    [Fact]
    public void With_no_rounds_anywhere_the_bot_does_not_stand_at_the_empty_weapons_while_blows_land()
    {
        using var g = new GameWorld(seed: 2).Open("Level").WithUndyingPlayer().WithArmedPlayer();
        g.Step();
        var rack = g.World.Find(LevelWeapons.RackName)!.GetComponent<WeaponRack>()!;
        // Here the battle rifles are emptied as well, so no weapon on the rack is worth walking
        // to.
        foreach (var weapon in rack.Lying)
            if (weapon != null)
                (weapon.currentAmmo, weapon.totalAmmo) = (0, 0);

        var longest = Play(g, new AutoPilot(seed: 2), seconds: 120f);

        Assert.True(longest <= 3f, $"stood under blows for {longest:F1} s");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void Over_minutes_of_waves_the_bot_never_stands_still_more_than_3_s_while_blows_land(int seed)
    {
        using var g = new GameWorld(seed).Open("Level").WithUndyingPlayer();
        var longest = Play(g, new AutoPilot(seed), seconds: 180f);
        Assert.True(longest <= 3f, $"seed {seed} stood under blows for {longest:F1} s");
    }

    [Theory]
    [InlineData("roll")]
    [InlineData("shove")]
    public void The_bot_rolls_out_of_a_blow_about_to_land_and_shoves_when_hemmed_in_through_the_moves_bindings(string move)
    {
        using var g = new GameWorld(1).Open("Level").WithUndyingPlayer();
        var bindings = Input.Of(g.World).Bindings;
        // Moved to other keys before the bot plays, so it passes only if it looks the keys up in
        // the bindings.
        bindings.RebindKey(InputBindings.Actions.Dodge, KeyCode.G, out _);
        bindings.RebindKey(InputBindings.Actions.Shove, KeyCode.H, out _);
        g.Step(3);
        var player = g.Player.Transform;
        var enemies = g.Enemies();
        // One enemy about to strike calls for a roll; two close in front hem the player in and
        // call for a shove.
        var stand = move == "roll" ? 1 : 2;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            // With the state machine off and the agent stopped, the enemies do nothing of their
            // own, and what the bot meets is only what is set up here.
            enemy.GetComponent<BaseStateMachine>()!.Enabled = false;
            enemy.GetComponent<Ridgeline.Engine.Navigation.NavAgent>()!.Stop();
            // Those that stand do so in front of the player, facing it; the rest wait far off.
            var at = i < stand ? player.Position + Vector3.Transform(player.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i - 0.5f * (stand - 1)) * 0.6f)) * 1.2f : player.Position + new Vector3(0f, 0f, 40f + i);
            // A lone enemy stands straight ahead at 1.2 m. Two stand at -0.3 and +0.3 radians,
            // about 17 degrees to either side. The others are at least 40 m away.
            enemy.GetComponent<Ridgeline.Engine.Navigation.NavAgent>()!.Warp(at);
            CommonFunctions.LookAtTargetWithoutChaningY(enemy.Transform, player.Position);
        }
        // The state machine is off, so the attack has to be started on the animator directly.
        if (move == "roll")
            enemies[0].GetComponent<Ridgeline.Engine.Animation.Animator>()!.SetTrigger("attack1");
        var controller = g.Player.GetComponent<PlayerController>()!;
        Play(g, new AutoPilot(1), seconds: 1.2f);
        // Exactly one of the expected move and none of the other within 1.2 s, so a bot that does
        // both fails.
        Assert.Equal((move == "roll" ? 1 : 0, move == "shove" ? 1 : 0), (controller.Dodges, controller.Shoves));
        if (move == "roll")
            Assert.Equal(0f, controller.DamageTaken);
    }

    [Fact]
    public void Empty_handed_far_from_the_weapons_the_bot_sprints_to_them_through_whatever_key_sprint_is_bound_to()
    {
        using var g = new GameWorld(3).Open("Level").WithUndyingPlayer();
        Input.Of(g.World).Bindings.RebindKey(InputBindings.Actions.Sprint, KeyCode.J, out _);
        g.Step(3);
        var rack = g.World.Find(LevelWeapons.RackName)!.GetComponent<WeaponRack>()!;
        var nearest = rack.Lying.Where(w => w != null).Select(w => w!.Transform.Position).OrderBy(p => Vector3.Distance(p, g.Player.Transform.Position)).First();
        // Fifteen metres inland of the nearest weapon, with nothing in the hands.
        var away = Vector3.Normalize(new Vector3(-nearest.X, 0f, -nearest.Z) + new Vector3(1e-3f, 0f, 0f));
        // The direction points from the weapon towards the world's origin: for a weapon at X 30, Z
        // 40 it is about (-0.6, -0.8), which gives X 21, Z 28. The tiny X offset keeps Normalize
        // from dividing by zero for a weapon at the origin itself.
        var start = nearest + away * 15f;
        // The ground height changes over those 15 m, so it is read again at the new place, with 5
        // cm added to start above the surface.
        start.Y = Ridgeline.Content.Outdoors.OutdoorWorld.HeightAt(start.X, start.Z) + 0.05f;
        g.Player.Transform.Position = start;
        g.Step(3);
        var controller = g.Player.GetComponent<PlayerController>()!;
        var sprinted = false;
        // Collected over all frames, since the sprint may be over before the six seconds are.
        Play(g, new AutoPilot(3), seconds: 6f, () => sprinted |= controller.IsSprinting);
        Assert.True(sprinted, "never sprinted");
        // Stamina must have dropped at some point, so the sprint was paid for and not merely
        // flagged.
        Assert.True(controller.StaminaMin < 1f);
    }
}
