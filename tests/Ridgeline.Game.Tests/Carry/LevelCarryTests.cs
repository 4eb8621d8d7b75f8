/*
 * Runs the real level to check the weapons laid in it: where they lie, how the WeaponRack lays new
 * ones after a wave, and a whole play-through from first pick-up to first kill. Weapons are
 * reached through rack.Lying, whose indexes match LevelWeapons.Spots, and are taken either by
 * calling the controller or by scripted keys. The play-through counts its own frames and feeds
 * each to a RunTrace, because the closing RunSummary is built from the world, that count and that
 * trace. The level is opened with a fixed seed and stepped twice before anything is read from it.
 */
using System.Numerics;
using System.Text.Json;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Tests.Weapons;

namespace Ridgeline.Game.Tests.Carry;

public class LevelCarryTests
{
    private static WeaponRack Rack(GameWorld g) => g.World.Find(LevelWeapons.RackName)!.GetComponent<WeaponRack>()!;

    [Fact]
    public void The_level_lays_every_kind_near_the_start_and_farther_out_each_with_its_reserve_and_the_player_starts_empty_handed()
    {
        using var g = new GameWorld(seed: 1).Open("Level");
        g.Step(2);
        var rack = Rack(g);
        Assert.Equal(LevelWeapons.Spots.Length, rack.Lying.Count);
        // Distances are measured on the ground plane, so the second number of this pair is set
        // against the weapon's world Z.
        var start = new Vector2(LevelScene.PlayerStart.X, LevelScene.PlayerStart.Y);
        var near = 0;
        var far = 0;
        for (var i = 0; i < rack.Lying.Count; i++)
        {
            var w = rack.Lying[i]!;
            var p = w.Transform.Position;
            // The ground is uneven, so height is taken relative to the terrain under the weapon:
            // on it or at most 0.2 above.
            Assert.InRange(p.Y - OutdoorWorld.HeightAt(p.X, p.Z), 0f, 0.2f);
            Assert.True(p.Y > 0.5f, $"{w.SceneObject.Name} at {p} lies in the water");
            Assert.Equal("PickUpItem", g.World.Layers.LayerToName(w.SceneObject.Layer));
            Assert.True(w.CompareTag("Weapon"));
            Assert.Equal(LevelWeapons.Spots[i].Reserve, w.totalAmmo);
            Assert.Equal(w.data.MagSize, w.currentAmmo);
            var d = Vector2.Distance(start, new Vector2(p.X, p.Z));
            // A weapon between 5 and 10 from the start counts as neither near nor far; one at 3
            // adds to near, one at 12 to far.
            near += d < 5f ? 1 : 0;
            far += d > 10f ? 1 : 0;
        }
        Assert.True(near >= 3 && far >= 3, $"{near} near, {far} far");
        foreach (var model in WeaponModel.All)
            Assert.Contains(rack.Lying, w => w!.SceneObject.Name == model.Name);

        var c = g.Player.GetComponent<PlayerController>()!;
        Assert.Null(c.currentEquipedWeapon);
        Assert.False(c.primaryWeaponImage.Enabled);
        Assert.False(c.secondaryWeaponAmmo.Enabled);
        // The frame count passed is the 2 frames stepped above.
        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 2));
        Assert.Equal(0, summary.RootElement.GetProperty("carried").GetArrayLength());
        Assert.Equal(0, summary.RootElement.GetProperty("dropped").GetArrayLength());
    }

    [Fact]
    public void When_a_wave_is_cleared_a_full_weapon_lies_again_wherever_the_one_laid_there_was_taken()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithUndyingPlayer();
        g.Step(2);
        var rack = Rack(g);
        var c = g.Player.GetComponent<PlayerController>()!;
        // These references are kept because a restock puts other weapons at the same indexes of
        // Lying.
        var rifle = rack.Lying[0]!;
        var pistol = rack.Lying[1]!;
        var untouched = rack.Lying[2]!;
        c.OnWeaponPickUp(rifle);
        c.OnWeaponPickUp(pistol);
        // An empty reserve tells the carried rifle from the fresh one, and shows later that the
        // restock did not refill it.
        rifle.totalAmmo = 0;
        g.Step();
        Assert.True(rack.Taken(0) && rack.Taken(1) && !rack.Taken(2));

        // Killing all but the last of the wave lays nothing.
        var enemies = g.Enemies();
        Assert.Equal(3, enemies.Count);
        GameWorld.Kill(enemies[0]);
        GameWorld.Kill(enemies[1]);
        g.Step(2);
        // Lying still holds the taken rifle: an entry means the last weapon laid at that spot, not
        // one that is on the ground now. Taken tells the two apart.
        Assert.Same(rifle, rack.Lying[0]);
        Assert.Equal(0, rack.Restocks);

        GameWorld.Kill(enemies[2]);
        g.Step(2);
        Assert.Equal(1, rack.Restocks);
        var freshRifle = rack.Lying[0]!;
        Assert.NotSame(rifle, freshRifle);
        Assert.NotSame(pistol, rack.Lying[1]);
        // The spot nobody took from keeps its own weapon, so a restock fills only the emptied
        // spots.
        Assert.Same(untouched, rack.Lying[2]);
        Assert.Equal(LevelWeapons.Spots[0].Reserve, freshRifle.totalAmmo);
        Assert.Equal(freshRifle.data.MagSize, freshRifle.currentAmmo);
        Assert.Equal("PickUpItem", g.World.Layers.LayerToName(freshRifle.SceneObject.Layer));
        Assert.Equal(rifle.SceneObject.Name, freshRifle.SceneObject.Name);
        // The carried weapons stay carried, with their own counts.
        Assert.Same(c.PlayerWeaponSettings.WeaponHolder, rifle.Transform.Parent);
        Assert.Equal(0, rifle.totalAmmo);
        var weapons = new List<SceneObject>();
        g.World.FindObjectsWithTag("Weapon", weapons);
        // One weapon for each spot plus the two carried; a second weapon laid on the untouched
        // spot would make it three more.
        Assert.Equal(LevelWeapons.Spots.Length + 2, weapons.Count);
    }

    /// <summary>
    /// Walks to the nearest weapon and takes it, takes one of the other type, switches twice, takes
    /// a second weapon of the first type (the old one is thrown and lands), then shoots and kills.
    /// </summary>
    [Fact]
    public void A_player_walks_to_the_weapons_takes_two_switches_twice_replaces_one_and_kills_with_it()
    {
        using var g = new GameWorld(seed: 1);
        var keys = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        // The scripted keys are in place before the level opens, so its first frame already reads
        // them.
        Input.Of(g.World).Backend = keys;
        g.Open("Level").WithUndyingPlayer();
        g.Step(2);
        var c = g.Player.GetComponent<PlayerController>()!;
        var rack = Rack(g);
        var (rifle, pistol, battleRifle) = (rack.Lying[0]!, rack.Lying[1]!, rack.Lying[2]!);
        var trace = new RunTrace();
        // Starts at the 2 frames already stepped, so the first observed frame is number 3.
        var frames = 2;
        void Step(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                g.Step();
                trace.Observe(g.World, ++frames);
            }
        }
        // Holds the key until the wanted weapon is the touched item, for at most 120 frames.
        // Touching another weapon on the way does not stop the walk, and the key is released
        // before the check, so no later step keeps moving.
        void Walk(KeyCode key, Weapon toward)
        {
            keys.Press(key);
            for (var i = 0; i < 120 && c.currentPickUpItem != toward.SceneObject; i++)
                Step();
            keys.Release(key);
            Assert.Same(toward.SceneObject, c.currentPickUpItem);
            Assert.Equal(toward.data.WeaponName, c.itemText.Text);
        }
        // The key is down for exactly one frame, so the game sees a single press.
        void Tap(KeyCode key)
        {
            keys.Press(key);
            Step();
            keys.Release(key);
        }
        // Looks at the condition before each step and once more after the last, so a condition
        // that already holds costs no frame.
        bool Until(Func<bool> done, int most = 150)
        {
            for (var i = 0; i < most && !done(); i++)
                Step();
            return done();
        }

        Walk(KeyCode.W, rifle);
        Tap(KeyCode.E);
        Assert.True(Until(() => c.currentEquipedWeapon == rifle));
        Walk(KeyCode.A, pistol);
        Tap(KeyCode.E);
        // The rifle fills the hand, so a pistol, being of the other type, goes to its slot on the
        // body.
        Assert.True(Until(() => pistol.Transform.Parent == c.PlayerWeaponSettings.SecondaryWeaponSlot));
        Assert.Same(rifle, c.currentEquipedWeapon);

        Tap(KeyCode.Alpha2);
        // The wait also covers isSwitching, so the next key is not pressed while the switch is
        // still under way.
        Assert.True(Until(() => c.currentEquipedWeapon == pistol && !c.isSwitching));
        Assert.Same(c.PlayerWeaponSettings.PrimaryWeaponSlots, rifle.Transform.Parent);
        Tap(KeyCode.Alpha1);
        Assert.True(Until(() => c.currentEquipedWeapon == rifle && !c.isSwitching));
        Assert.Same(c.PlayerWeaponSettings.SecondaryWeaponSlot, pistol.Transform.Parent);

        Walk(KeyCode.D, battleRifle);
        Tap(KeyCode.E);
        Assert.True(Until(() => c.currentEquipedWeapon == battleRifle));
        // The battle rifle is of the same type as the rifle in hand, so the rifle is thrown away
        // and loses its parent.
        Assert.Null(rifle.Transform.Parent);
        var body = rifle.GetComponent<RigidBody>()!;
        // The rifle must come to rest before the shooting, as the summary is later expected to
        // report it as resting.
        Assert.True(Until(() => body.Velocity.Length() < WeaponSummary.RestingSpeed, 240));
        var landed = rifle.Transform.Position;
        Assert.InRange(landed.Y - OutdoorWorld.HeightAt(landed.X, landed.Z), -0.05f, 0.3f);

        var marksman = new MouseMarksman(g, keys);
        marksman.PressAim();
        Step(30);
        marksman.Calibrate();
        // At most 1800 rounds, 30 seconds at 60 frames a second, ending at the first score. Frames
        // are counted and observed here because this loop does not go through the local Step.
        for (var i = 0; i < 60 * 30 && g.Spawner.Score == 0; i++)
        {
            marksman.Frame();
            trace.Observe(g.World, ++frames);
        }
        Assert.True(g.Spawner.Score > 0);

        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, frames, trace));
        var root = summary.RootElement;
        // The order counts: the weapon in hand comes first, then the one on the body.
        Assert.Equal(["Battle Rifle", "Pistol"], root.GetProperty("carried").EnumerateArray().Select(e => e.GetString()));
        var dropped = root.GetProperty("dropped").EnumerateArray().ToList();
        // Weapons still lying where the level put them are not listed; only the rifle that was
        // carried and thrown is.
        Assert.Single(dropped);
        Assert.Equal("Assault Rifle", dropped[0].GetProperty("name").GetString());
        Assert.True(dropped[0].GetProperty("resting").GetBoolean());
        Assert.True(root.GetProperty("kills").GetInt32() >= 1);
        Assert.Empty(g.Log.Texts(LogLevel.Error));
    }
}
