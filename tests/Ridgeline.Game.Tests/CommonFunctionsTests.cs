/*
 * Checks the static helpers of CommonFunctions for damage, layers, child lookup, angles, item
 * names and audio. Most tests open a GameWorld on the menu scene just to have somewhere to create
 * objects, hand those objects to a helper, and check its return value or what it changed. Receiver
 * and Item implement the interfaces that the damage and item helpers look for. No test depends on
 * another.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

public class CommonFunctionsTests
{
    /// <summary>
    /// Adds damage up instead of keeping the last hit, so a blow that lands twice or on the wrong
    /// receiver shows in the total.
    /// </summary>
    private sealed class Receiver : Behaviour, IDamageable
    {
        public float Taken;

        public void ApplyDamage(float damage, Vector3 damagePoint) => Taken += damage;
    }

    /// <summary>
    /// Has a name but supplies no picture, which is what makes the image lookup return null.
    /// </summary>
    private sealed class Item : Behaviour, IItemName
    {
        public string? GetItemName() => "Rifle";
    }

    [Fact]
    public void Damage_finds_the_nearest_receiver_on_the_object_or_above_it()
    {
        using var g = new GameWorld().Open("MainMenu");
        var body = g.World.CreateObject("Enemy");
        var arm = g.World.CreateObject("Arm", body.Transform);
        var hand = g.World.CreateObject("Hand", arm.Transform);
        var bodyReceiver = body.AddComponent<Receiver>();

        CommonFunctions.ApplyDamage(hand, 10f, Vector3.Zero); // a limb hit reaches the body
        Assert.Equal(10f, bodyReceiver.Taken);

        // The arm now has the nearest receiver, so the next hit must stop there and leave the
        // body's total at 10.
        var armReceiver = arm.AddComponent<Receiver>();
        CommonFunctions.ApplyDamage(arm, 5f, Vector3.Zero); // only the struck object
        Assert.Equal(5f, armReceiver.Taken);
        Assert.Equal(10f, bodyReceiver.Taken);

        CommonFunctions.ApplyDamage(g.World.CreateObject("Rock"), 5f, Vector3.Zero); // absorbed
    }

    /// <summary>
    /// For layer 31 the masked value is negative, so a match has to be tested as "not zero";
    /// "greater than zero" would lose that layer. A mask of -1 has all bits set, and 1 &lt;&lt; 9
    /// lacks the bit for layer 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(5, 0, false)]
    [InlineData(31, int.MinValue, true)] // layer 31 is the sign bit
    [InlineData(31, -1, true)]
    [InlineData(8, 1 << 9, false)]
    public void Layer_masks_match_every_layer_including_the_last(int layer, int mask, bool expected)
    {
        using var g = new GameWorld().Open("MainMenu");
        var o = g.World.CreateObject("O");
        o.Layer = layer;
        Assert.Equal(expected, CommonFunctions.IsInLayerMask(o, mask));
    }

    [Fact]
    public void The_active_child_is_the_first_whose_own_flag_is_set()
    {
        using var g = new GameWorld().Open("MainMenu");
        var parent = g.World.CreateObject("Mount");
        // A parent without children gives null, as does one whose children are all inactive.
        Assert.Null(CommonFunctions.GetActiveChildTransform(parent.Transform));
        var first = g.World.CreateObject("A", parent.Transform);
        var second = g.World.CreateObject("B", parent.Transform);
        first.SetActive(false);
        Assert.Same(second.Transform, CommonFunctions.GetActiveChildTransform(parent.Transform));
        second.SetActive(false);
        Assert.Null(CommonFunctions.GetActiveChildTransform(parent.Transform));
        second.SetActive(true);
        parent.SetActive(false); // the parent's state does not matter
        Assert.Same(second.Transform, CommonFunctions.GetActiveChildTransform(parent.Transform));
    }

    /// <summary>
    /// The raw angle is measured from local forward (Z) towards local right (X), in whole degrees:
    /// x = 1, z = 0.9 is about 48.01 and comes out as 48. Snapping picks the nearest side, with
    /// ties going to front or back: 45 becomes 0 and 48 becomes 90, while 135 and -135 both become
    /// 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f, 45f)]
    [InlineData(1f, 0f, 0.9f, 90f, 48f)]
    [InlineData(1f, 0f, -1f, 180f, 135f)]
    [InlineData(-1f, 0f, -1f, 180f, -135f)]
    [InlineData(0f, 0f, -1f, 180f, 180f)]
    [InlineData(-1f, 0f, 0f, -90f, -90f)]
    public void Hit_angles_snap_to_sides_on_whole_degrees(float x, float y, float z, float snapped, float raw)
    {
        using var g = new GameWorld().Open("MainMenu");
        var t = g.World.CreateObject("T").Transform;
        // Position, turn and scale are all off their defaults, so the helper has to work in the
        // target's own space; an angle taken from world axes would be 90 degrees out.
        t.Position = new Vector3(10, 0, -4);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        var world = t.TransformPoint(new Vector3(x, y, z));
        Assert.Equal(snapped, CommonFunctions.GetHitAngle(t, world, normalized: true));
        Assert.Equal(raw, CommonFunctions.GetHitAngle(t, world, normalized: false));
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(-100f)]
    public void Looking_at_a_point_high_or_low_only_turns_about_the_vertical(float height)
    {
        using var g = new GameWorld().Open("MainMenu");
        var t = g.World.CreateObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        // The target differs from the object in X and height but not in Z, so a level turn must
        // end facing exactly +X.
        CommonFunctions.LookAtTargetWithoutChaningY(t, new Vector3(11, height, 3));
        Assert.Equal(0f, t.Forward.Y, 5);
        Assert.Equal(1f, t.Forward.X, 5);
        // An upright up axis shows that the object has neither pitched nor rolled.
        Assert.Equal(1f, t.Up.Y, 5);
    }

    [Fact]
    public void Item_names_and_pictures_come_from_the_object_itself_only()
    {
        using var g = new GameWorld().Open("MainMenu");
        var weapon = g.World.CreateObject("Weapon");
        weapon.AddComponent<Item>();
        var child = g.World.CreateObject("Part", weapon.Transform);
        Assert.Equal("Rifle", CommonFunctions.GetItemName(weapon));
        // Unlike damage, the name lookup does not climb to the parent.
        Assert.Null(CommonFunctions.GetItemName(child));
        Assert.Null(CommonFunctions.GetItemImage(weapon));
    }

    [Fact]
    public void The_audio_helpers_set_clip_and_looping_as_they_play()
    {
        using var g = new GameWorld().Open("MainMenu");
        var source = g.World.CreateObject("S").AddComponent<AudioSource>();
        var shot = new AudioClip("shot", new float[10], 44100);
        var steps = new AudioClip("steps", new float[10], 44100);

        CommonFunctions.PlayLoopAudioClip(source, steps);
        Assert.True(source.Loop);
        Assert.Same(steps, source.Clip);
        Assert.True(source.IsPlaying);

        CommonFunctions.PlayOneShotAudioClip(source, shot);
        Assert.False(source.Loop);
        Assert.Null(source.Clip);
        // The world is not stepped, so the queued shot is still pending and can be inspected.
        Assert.Same(shot, Assert.Single(source.PendingOneShots));

        CommonFunctions.PlayOneShotAudioClip(source, null); // still clears, plays nothing
        // Still the single entry from the earlier call; a null clip queues nothing.
        Assert.Single(source.PendingOneShots);

        CommonFunctions.PlayLoopAudioClip(source, null);
        // The one-shot calls had turned looping off, so this shows that it is set again even for a
        // null clip.
        Assert.True(source.Loop);

        CommonFunctions.StopAudioClip(source);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
    }

    [Fact]
    public void Random_bools_come_out_both_ways()
    {
        var seen = new HashSet<bool>();
        for (var i = 0; i < 100; i++)
            seen.Add(CommonFunctions.GetRandomBool());
        // With a fair coin, 100 equal results in a row have a chance of 2 to the power of -99, so
        // the test does not fail by luck.
        Assert.Equal(2, seen.Count);
    }
}
