using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Tests.Weapons;

namespace Ridgeline.Game.Tests.Carry;

/// <summary>
/// How the player holds each weapon in the level: the left hand on the grip standing, walking and
/// aiming, the weapon close to the body when not aiming, and the spine's aim held within its
/// limits through a fight at point blank with the mouse swinging fast.
/// </summary>
public class HoldTests
{
    public enum Stance
    {
        Idle,
        Walk,
        Aim,
    }

    public static TheoryData<string, Stance> Holds()
    {
        var data = new TheoryData<string, Stance>();
        foreach (var kind in AimView.Kinds)
            foreach (var stance in Enum.GetValues<Stance>())
                data.Add(kind, stance);
        return data;
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_left_hand_stays_on_the_grip(string kind, Stance stance)
    {
        using var v = new AimView(kind);
        var keys = new ScriptedInputBackend();
        Ridgeline.Engine.Inputs.Input.Of(v.Game.World).Backend = keys;
        if (stance == Stance.Aim)
            v.Aiming();
        if (stance == Stance.Walk)
            keys.Press(KeyCode.W);
        v.Game.Step(20);
        var hand = v.Controller.animator.GetBoneTransform(HumanBone.LeftHand)!;
        var worst = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            v.Game.Step();
            worst = MathF.Max(worst, Vector3.Distance(hand.Position, v.Weapon.leftHandRef!.Position));
        }
        Assert.True(worst < 0.03f, $"{kind} {stance}: the left hand came {worst:F3} m off the grip");
        if (stance == Stance.Walk)
            Assert.True(v.Controller.playerVeloticy > 1f);
    }

    [Theory]
    [MemberData(nameof(PointBlankTests.Kinds), MemberType = typeof(PointBlankTests))]
    public void Not_aiming_the_weapon_is_held_close_in_front_of_the_body(string kind)
    {
        using var v = new AimView(kind);
        v.Game.Step(30);
        var player = v.Game.Player.Transform;
        var local = Vector3.Transform(v.Weapon.Transform.Position - player.Position, Quaternion.Inverse(player.Rotation));
        // The hand on the grip in front of the chest and belly, not out at arm's length.
        Assert.InRange(local.Z, 0.1f, 0.35f);
        Assert.InRange(local.X, -0.05f, 0.2f);
        Assert.InRange(local.Y, 1.05f, 1.35f);
    }

    [Fact]
    public void In_a_point_blank_fight_with_fast_mouse_moves_the_spines_aim_never_passes_its_limits()
    {
        using var v = new AimView(AimView.Kinds[0]);
        var keys = new ScriptedInputBackend();
        Ridgeline.Engine.Inputs.Input.Of(v.Game.World).Backend = keys;
        v.Aiming();
        var c = v.Controller;
        var spine = c.upperBodySettingsIK.Spine;
        var enemies = v.Game.Enemies();
        var (worstYaw, worstPitch) = (0f, 0f);
        var previous = Vector2.Zero;
        var worstSwing = 0f;
        for (var frame = 0; frame < 360; frame++)
        {
            // The wave crowds in close all round; the mouse flicks left and right and up and down.
            var feet = v.Game.Player.Transform.Position;
            for (var i = 0; i < enemies.Count; i++)
            {
                var a = frame * 0.02f + i * 2.1f;
                enemies[i].Transform.Position = feet + new Vector3(MathF.Sin(a) * (0.75f + 0.25f * i), 0f, MathF.Cos(a) * (0.75f + 0.25f * i));
            }
            var flick = frame % 40 < 20 ? 1f : -1f;
            keys.MoveMouse(new Vector2(flick * 90f, (frame % 60 < 30 ? 1f : -1f) * 45f));
            keys.SetMouseButton(0, true);
            v.Weapon.currentAmmo = v.Weapon.data.MagSize;
            v.Game.Step();
            var hips = spine.Parent!.Forward;
            var d = Vector3.Normalize(c.upperBodySettingsIK.LookAt.Position - spine.Position);
            var yaw = MathF.IEEERemainder(MathF.Atan2(d.X, d.Z) - MathF.Atan2(hips.X, hips.Z), 2f * MathF.PI) * 180f / MathF.PI;
            var pitch = MathF.Asin(d.Y) * 180f / MathF.PI;
            worstYaw = MathF.Max(worstYaw, MathF.Abs(yaw));
            worstPitch = MathF.Max(worstPitch, MathF.Abs(pitch));
            var aim = new Vector2(yaw, pitch);
            if (frame > 0)
                worstSwing = MathF.Max(worstSwing, (aim - previous).Length());
            previous = aim;
        }
        Assert.True(c.ShotsFired > 20);
        Assert.True(worstYaw <= PlayerController.SpineYawLimit + 0.5f, $"the spine's aim turned {worstYaw}° from the hips");
        Assert.True(worstPitch <= PlayerController.SpinePitchLimit + 0.5f, $"the spine's aim tilted {worstPitch}°");
        // Eased: against the hips (which turn with the view at once), a flick of 90 px in a frame
        // moves the spine's aim by only a few degrees a frame.
        Assert.True(worstSwing < 12f, $"the spine's aim swung {worstSwing}° against the hips in one frame");
    }
}
