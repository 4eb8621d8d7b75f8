using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Settings;

namespace Halcyra;

/// <summary>What last turned the view: a mouse is never assisted, a stick or a finger may be.</summary>
public enum LookDevice
{
    /// <summary>Mouse movement.</summary>
    Mouse,

    /// <summary>A gamepad's stick.</summary>
    Pad,

    /// <summary>A finger's drag on the screen.</summary>
    Touch,
}

/// <summary>Aim assist tuning: how much it slows the look over an enemy and how hard it pulls, at full strength.</summary>
public sealed class AimAssistSettings
{
    /// <summary>Share of the look taken off while the crosshair is over an enemy, at full strength.</summary>
    public float SlowShare = 0.5f;

    /// <summary>Most the view is turned toward an enemy near the crosshair while aiming, in degrees a second at full strength.</summary>
    public float PullDegreesPerSecond = 8f;

    /// <summary>Degrees off the crosshair within which an enemy pulls.</summary>
    public float Cone = 6f;

    /// <summary>Farthest an enemy is assisted, in metres.</summary>
    public float Range = 40f;

    /// <summary>Height over an enemy's feet the assist aims at: the chest.</summary>
    public float AimHeight = 1.2f;

    /// <summary>Half the width of an enemy's body, for when the crosshair is over it, in metres.</summary>
    public float BodyRadius = 0.35f;

    /// <summary>Layers that hide an enemy from the assist: the ground, trunks and rocks.</summary>
    public int BlockingLayers;
}

public partial class PlayerController
{
    /// <summary>Aim assist tuning.</summary>
    [Header("Aim Assist Data")]
    public AimAssistSettings aimAssist = new();

    /// <summary>Aim assist strength, 0 (off, the default) to 1; for the pad and touch only.</summary>
    public float aimAssistStrength;

    /// <summary>Look scale of the mouse, under the sensitivity factor; 1 by default.</summary>
    public float mouseLookScale = 1f;

    /// <summary>Look scale of a stick, under the sensitivity factor; 1 by default.</summary>
    public float padLookScale = 1f;

    /// <summary>Look scale of a finger's drag, under the sensitivity factor; 1 by default.</summary>
    public float touchLookScale = 1f;

    /// <summary>What last turned the view.</summary>
    public LookDevice LastLookDevice { get; private set; }

    /// <summary>Degrees the assist's pull has turned the view in this run.</summary>
    public float AssistPulledDegrees { get; private set; }

    private readonly List<SceneObject> _assistEnemies = new(256);
    private int _assistFrame = -1;
    private bool _lookDeviceKnown;
    private float _assistSlow = 1f;
    private float _assistPan;
    private float _assistTilt;

    /// <summary>Takes the stored aim assist strength and look scales.</summary>
    public void ReadAssistSettings()
    {
        aimAssistStrength = AssistPreferences.AimAssist(World) / 100f;
        mouseLookScale = AssistPreferences.LookScale(World, AssistPreferences.MouseLookScaleKey);
        padLookScale = AssistPreferences.LookScale(World, AssistPreferences.PadLookScaleKey);
        touchLookScale = AssistPreferences.LookScale(World, AssistPreferences.TouchLookScaleKey);
    }

    /// <summary>The look scale of a device.</summary>
    private float LookScale(LookDevice device) => device switch
    {
        LookDevice.Mouse => mouseLookScale,
        LookDevice.Pad => padLookScale,
        _ => touchLookScale,
    };

    /// <summary>
    /// The look of one axis as the specified sensitivity gives it, scaled for its device and, for a
    /// stick or a finger, slowed over an enemy and pulled toward one while aiming.
    /// </summary>
    private float AssistedLook(string axisName, float raw, float factor)
    {
        var device = TouchMode || _input.TouchCount > 0 ? LookDevice.Touch
            : _input.IsPointerMotion(axisName) ? LookDevice.Mouse
            : LookDevice.Pad;
        if (raw != 0f)
        {
            LastLookDevice = device;
            _lookDeviceKnown = true;
        }
        else if (!_lookDeviceKnown)
        {
            LastLookDevice = TouchMode ? LookDevice.Touch : _input.IsGamepadConnected ? LookDevice.Pad : LookDevice.Mouse;
        }
        var value = raw * factor * LookScale(raw != 0f ? device : LastLookDevice);
        if (!(aimAssistStrength > 0f) || LastLookDevice == LookDevice.Mouse || raw != 0f && device == LookDevice.Mouse)
            return value;
        AssistStep();
        return value * _assistSlow + (axisName == PlayerKeys.LookX ? _assistPan : _assistTilt);
    }

    /// <summary>This frame's slowing and pull, worked out once however many cameras read the look.</summary>
    private void AssistStep()
    {
        var frame = World.Time.FrameCount;
        if (frame == _assistFrame)
            return;
        _assistFrame = frame;
        _assistSlow = 1f;
        _assistPan = 0f;
        _assistTilt = 0f;
        var s = aimAssist;
        var strength = Math.Clamp(aimAssistStrength, 0f, 1f);
        var eye = playerCamera.Transform;
        var from = eye.Position;
        var forward = eye.Forward;
        var best = float.MaxValue;
        var bestDirection = Vector3.Zero;
        var bestDistance = 0f;
        World.FindObjectsWithTag("Enemy", _assistEnemies);
        for (var i = 0; i < _assistEnemies.Count; i++)
        {
            var enemy = _assistEnemies[i];
            if (!enemy.ActiveInHierarchy)
                continue;
            var life = enemy.GetComponent<Health>();
            if (life != null && !(life.CurrrentHealth > 0f))
                continue;
            var to = enemy.Transform.Position + new Vector3(0f, s.AimHeight, 0f) - from;
            var distance = to.Length();
            if (distance < 0.5f || distance > s.Range)
                continue;
            var direction = to / distance;
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(direction, forward), -1f, 1f)) * (180f / MathF.PI);
            if (off < best && off <= s.Cone)
            {
                best = off;
                bestDirection = direction;
                bestDistance = distance;
            }
        }
        _assistEnemies.Clear();
        if (best == float.MaxValue)
            return;
        if (s.BlockingLayers != 0 && _physics.Raycast(from, bestDirection, out _, bestDistance, s.BlockingLayers))
            return;
        var over = MathF.Atan2(s.BodyRadius, bestDistance) * (180f / MathF.PI);
        if (best <= over)
            _assistSlow = 1f - Math.Clamp(s.SlowShare, 0f, 1f) * strength;
        var dt = World.Time.DeltaTime;
        if (!isAimming || !(dt > 0f))
            return;
        // The turn toward the enemy's chest, in the cameras' own pan and tilt (tilt grows downward).
        var yaw = Wrap(Yaw(bestDirection) - Yaw(forward));
        var pitch = Pitch(bestDirection) - Pitch(forward);
        var most = MathF.Max(0f, s.PullDegreesPerSecond) * strength * dt;
        var length = MathF.Sqrt(yaw * yaw + pitch * pitch);
        if (length > most && length > 0f)
        {
            yaw *= most / length;
            pitch *= most / length;
        }
        // Given as look input the cameras turn by as they turn by a stick's or a finger's, so both
        // cameras move together and nothing writes their angles behind the input's back.
        var look = pov;
        var perPan = look.SpeedMode == LookSpeedMode.MaxSpeed ? look.PanSpeed * dt : look.PanSpeed;
        var perTilt = look.SpeedMode == LookSpeedMode.MaxSpeed ? look.TiltSpeed * dt : look.TiltSpeed;
        if (!(perPan > 0f) || !(perTilt > 0f))
            return;
        var tiltSign = look.InvertTilt != CameraDirector.Of(World).InvertVerticalLook ? -1f : 1f;
        _assistPan = yaw / perPan;
        _assistTilt = pitch * tiltSign / perTilt;
        AssistPulledDegrees += MathF.Min(length, most);
    }

    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);

    private static float Pitch(Vector3 d) => MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
