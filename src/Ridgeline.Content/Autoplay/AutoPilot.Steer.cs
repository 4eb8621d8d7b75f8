using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Content.Autoplay;

public sealed partial class AutoPilot
{
    // Look input: a pixel of mouse motion is 0.1 of the look axis, which turns the view at 300
    // degrees a second across and 200 up and down at full input (at the default sensitivity).
    private const float PanDegreesPerPixelSecond = 30f;
    private const float TiltDegreesPerPixelSecond = 20f;

    // Beyond this from the island's middle the bot leans back inland, so a retreat never ends at the water.
    private const float InlandRadius = 22f;

    private Vector3 _lastFeet;
    private int _stuckCheck;
    private int _detourFrames;
    private float _detourAngle;
    private float _side = 1f;
    private Vector3 _lastMove;
    private int _promptWait;
    private SceneObject? _letBe;
    private int _letBeUntil;

    // How long the bot waits at a wanted weapon for the prompt to name it, and how long it then lets it be.
    private const int PromptPatienceFrames = 45;
    private const int LetBeFrames = 600;

    private void TurnToward(Transform eye, Vector3 point, float dt)
    {
        var to = point - eye.Position;
        if (to.LengthSquared() < 1e-4f)
            return;
        to = Vector3.Normalize(to);
        var forward = eye.Forward;
        var yaw = WrapDegrees(Heading(to) - Heading(forward));
        var pitch = Pitch(to) - Pitch(forward);
        TurnBy(yaw, pitch, dt);
    }

    /// <summary>With nobody in view, brings the view back to the horizon along the way it faces.</summary>
    private void Level(Transform eye, float dt)
    {
        var yaw = _lastMove.LengthSquared() > 0.01f ? WrapDegrees(Heading(_lastMove) - Heading(eye.Forward)) * 0.3f : 0f;
        TurnBy(yaw, 4f - Pitch(eye.Forward), dt);
    }

    private void TurnBy(float yaw, float pitch, float dt)
    {
        // Close a part of the gap each frame, never faster than a hand turns a mouse.
        var limit = MaxTurnRate * dt;
        var stepYaw = Math.Clamp(yaw * 0.4f, -limit, limit);
        var stepPitch = Math.Clamp(pitch * 0.4f, -limit * 0.6f, limit * 0.6f);
        _look = new Vector2(stepYaw / (PanDegreesPerPixelSecond * dt), stepPitch / (TiltDegreesPerPixelSecond * dt));
    }

    /// <summary>Whether the view's centre is close enough to the point for a shot to be worth its round.</summary>
    private static bool OnTarget(Transform eye, Vector3 point)
    {
        var to = point - eye.Position;
        var distance = to.Length();
        if (distance < 1e-3f)
            return true;
        var cos = Vector3.Dot(eye.Forward, to / distance);
        var tolerance = MathF.Max(MathF.Atan(0.5f / distance), 1.5f * MathF.PI / 180f);
        return cos >= MathF.Cos(tolerance);
    }

    private void Move(World world, PlayerController controller, Transform eye, Vector3 feet, Weapon? weapon, bool flee, bool visible)
    {
        var want = Vector3.Zero;
        // With nothing left to shoot, running from the crowd only puts off the end: a weapon on the
        // ground comes first.
        var dry = Dry(controller, weapon);
        var evade = Evade(world, feet);
        if (evade != Vector3.Zero)
        {
            Activity = "evading";
            want = evade;
        }
        else if (_escapeFrames > 0)
        {
            // Standing struck too long (pinned at a weapon, against a rock, in a crowd): get out
            // sideways from the blows before anything else.
            _escapeFrames--;
            Activity = "breaking away";
            var away = Flat(feet - (_crowdCount > 0 ? _crowdCentre : _nearest != null ? _nearest.Transform.Position : feet - eye.Forward));
            want = Rotate(away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Flat(-eye.Forward), _escapeAngle);
        }
        else if (dry && _lyingWeapon != null)
        {
            Activity = "taking a weapon";
            want = Flat(_lyingWeapon.Transform.Position - feet);
            TakeIfInReach(controller);
        }
        else if (dry && LaidCrate(world) is { } crate)
        {
            // An ammunition crate comes to a fight run dry: walking onto it fills the reserves.
            Activity = "taking rounds";
            want = Flat(crate.Transform.Position - feet);
        }
        else if (flee || _nearestDistance < DangerDistance)
        {
            Activity = "backing away";
            var away = Flat(feet - (_crowdCount > 0 ? _crowdCentre : _nearest!.Transform.Position));
            want = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Flat(-eye.Forward);
        }
        else if ((_shopGoal = ShoppingGoal(world, controller)) != null)
        {
            want = Shopping(controller, feet);
        }
        else if (_lyingWeapon != null && _nearestDistance > 8f)
        {
            Activity = "taking a weapon";
            want = Flat(_lyingWeapon.Transform.Position - feet);
            TakeIfInReach(controller);
        }
        else if (_nearest != null && (_nearestDistance > 22f || !visible && _nearestDistance > 8f))
        {
            Activity = "seeking";
            want = Flat(_nearest.Transform.Position - feet);
        }
        else
        {
            Activity = _nearest != null ? "fighting" : "waiting";
        }

        var inland = Flat(-feet);
        if (want.LengthSquared() > 1e-4f && inland.Length() > InlandRadius)
            want = Vector3.Normalize(want) + Vector3.Normalize(inland) * ((inland.Length() - InlandRadius) / 4f);
        if (want.LengthSquared() < 1e-4f)
        {
            _lastMove = Vector3.Zero;
            _stuckCheck = 0;
            return;
        }
        want = AroundObstacles(world, feet, Vector3.Normalize(want));
        _lastMove = want;

        var forward = Flat(eye.Forward);
        var right = Flat(eye.Right);
        if (forward.LengthSquared() < 1e-6f)
            return;
        forward = Vector3.Normalize(forward);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.Zero;
        var v = Vector3.Dot(want, forward);
        var h = Vector3.Dot(want, right);
        if (v > 0.38f)
            Hold(InputBindings.Actions.MoveForward);
        else if (v < -0.38f)
            Hold(InputBindings.Actions.MoveBack);
        if (h > 0.38f)
            Hold(InputBindings.Actions.MoveRight);
        else if (h < -0.38f)
            Hold(InputBindings.Actions.MoveLeft);
    }

    /// <summary>
    /// Presses "Pickup" only when the prompt names a weapon worth taking: standing on another (the
    /// empty one it just dropped, say), a press would take that one instead. When the prompt keeps
    /// naming one not worth it for <see cref="PromptPatienceFrames"/>, the wanted weapon is let be
    /// for a while (it lies under or among others the hand reaches first).
    /// </summary>
    private void TakeIfInReach(PlayerController controller)
    {
        if (_lyingWeaponDistance >= 1.2f)
        {
            _promptWait = 0;
            return;
        }
        var touched = controller.ItemInReach;
        if (touched != null && (touched == _lyingWeapon! || touched.GetComponent<Weapon>() != null && WantsWeapon(controller, controller.WeaponInHands, touched)))
        {
            _promptWait = 0;
            Tap(InputBindings.Actions.Pickup);
        }
        else if (++_promptWait > PromptPatienceFrames)
        {
            _promptWait = 0;
            _letBe = _lyingWeapon;
            _letBeUntil = _frame + LetBeFrames;
        }
    }

    /// <summary>
    /// Turns the wanted way aside when a trunk or rock stands just ahead, and sets off sideways for a
    /// while when half a second of walking got nowhere.
    /// </summary>
    private Vector3 AroundObstacles(World world, Vector3 feet, Vector3 want)
    {
        if (++_stuckCheck >= 30)
        {
            if (Flat(feet - _lastFeet).Length() < 0.3f && _detourFrames == 0)
            {
                _side = _random.Value < 0.5f ? -1f : 1f;
                _detourAngle = _side * _random.Range(70f, 120f);
                _detourFrames = _random.Range(30, 70);
            }
            _stuckCheck = 0;
            _lastFeet = feet;
        }
        if (_detourFrames > 0)
        {
            _detourFrames--;
            return Rotate(want, _detourAngle);
        }
        var physics = Physics.Of(world);
        var knee = feet + new Vector3(0f, 0.6f, 0f);
        for (var i = 0; i < 7; i++)
        {
            // 0, then 40 degrees to one side, to the other, 80 to one side...
            var angle = i == 0 ? 0f : ((i + 1) / 2) * 40f * (i % 2 == 1 ? _side : -_side);
            var dir = Rotate(want, angle);
            if (!physics.Raycast(knee, dir, out _, 1.5f, 1 << GameLayers.Ground))
                return dir;
        }
        return want;
    }

    /// <summary>
    /// Whether a weapon lying about is worth the walk. One with no rounds in it or its reserve is
    /// worth nothing. Taking a weapon gives up the carried one of its type (in the hands or on the
    /// body), so a loaded one is worth it when no weapon of its type is carried, or when the carried
    /// one is running dry and the lying one holds more.
    /// </summary>
    internal static bool WantsWeapon(PlayerController controller, Weapon? held, SceneObject lying)
    {
        var item = lying.GetComponent<Weapon>()!;
        var rounds = Rounds(item);
        if (rounds <= 0)
            return false;
        var type = item.data.weaponType;
        var carried = held != null && held.data.weaponType == type ? held : controller.StowedWeapon(type == WeaponType.PrimaryWeapon ? 1 : 2);
        if (carried == null)
            return true;
        var carriedRounds = Rounds(carried);
        return carriedRounds < carried.data.MagSize * 2 && rounds > carriedRounds;
    }

    private static int Rounds(Weapon weapon) => Math.Max(0, weapon.currentAmmo) + Math.Max(0, weapon.totalAmmo);

    /// <summary>Whether nothing carried has a round left: then a weapon on the ground is worth any risk.</summary>
    private static bool Dry(PlayerController controller, Weapon? held)
    {
        if (held != null && held.currentAmmo + held.totalAmmo > 0)
            return false;
        for (var slot = 1; slot <= 2; slot++)
        {
            var stowed = controller.StowedWeapon(slot);
            if (stowed != null && stowed.currentAmmo + stowed.totalAmmo > 0)
                return false;
        }
        return true;
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector3(v.X * c + v.Z * s, 0f, -v.X * s + v.Z * c);
    }

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);

    /// <summary>Degrees below the horizon.</summary>
    private static float Pitch(Vector3 v) => -MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * (180f / MathF.PI);

    private static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d > 180f)
            d -= 360f;
        else if (d < -180f)
            d += 360f;
        return d;
    }
}
