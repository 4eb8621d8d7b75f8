using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Cameras;

/// <summary>How look input turns a <see cref="PanTilt"/>.</summary>
public enum LookSpeedMode
{
    /// <summary>
    /// Input 1 turns at the speed in degrees per second; pointer movement (already a distance)
    /// turns by the pointer gains instead, whatever the frame's length.
    /// </summary>
    MaxSpeed,

    /// <summary>Input 1 turns by the speed in degrees, once (for input that is already a per-frame movement).</summary>
    InputValueGain,
}

/// <summary>
/// Turns its virtual camera from look input: pan (yaw, degrees, right positive) and tilt (pitch,
/// degrees, down positive), read each update through the director's input-axis provider under
/// <see cref="HorizontalAxisName"/> and <see cref="VerticalAxisName"/>.
/// </summary>
public sealed class PanTilt : Behaviour
{
    private float _pan;
    private float _tilt;

    /// <summary>Yaw in degrees; kept within the pan range (wrapped round when it is the full circle).</summary>
    public float PanValue
    {
        get => _pan;
        set => _pan = KeepPan(value);
    }

    /// <summary>Pitch in degrees, positive looking down; kept within the tilt range.</summary>
    public float TiltValue
    {
        get => _tilt;
        set => _tilt = float.IsNaN(value) ? 0f : Math.Clamp(value, MinTilt, MaxTilt);
    }

    /// <summary>The axis read for panning.</summary>
    [field: SerializeField] public string HorizontalAxisName { get; set; } = "Mouse X";

    /// <summary>The axis read for tilting.</summary>
    [field: SerializeField] public string VerticalAxisName { get; set; } = "Mouse Y";

    /// <summary>Pan speed (see <see cref="SpeedMode"/>).</summary>
    [field: SerializeField] public float PanSpeed { get; set; } = 300f;

    /// <summary>Tilt speed (see <see cref="SpeedMode"/>).</summary>
    [field: SerializeField] public float TiltSpeed { get; set; } = 200f;

    /// <summary>
    /// Degrees of pan per unit of pointer movement in <see cref="LookSpeedMode.MaxSpeed"/>, once per
    /// frame that moved (a mouse reports a distance, so it must not be scaled by the frame's
    /// length). The default turns as the pan speed used to at 60 frames per second.
    /// </summary>
    [field: SerializeField] public float PointerPanGain { get; set; } = 5f;

    /// <summary>Degrees of tilt per unit of pointer movement in <see cref="LookSpeedMode.MaxSpeed"/>; see <see cref="PointerPanGain"/>.</summary>
    [field: SerializeField] public float PointerTiltGain { get; set; } = 10f / 3f;

    /// <summary>How input becomes degrees.</summary>
    [field: SerializeField] public LookSpeedMode SpeedMode { get; set; } = LookSpeedMode.MaxSpeed;

    /// <summary>Positive vertical input looks up (the usual for mouse and stick).</summary>
    [field: SerializeField] public bool InvertTilt { get; set; } = true;

    /// <summary>Smallest pan in degrees.</summary>
    [field: SerializeField] public float MinPan { get; set; } = -180f;

    /// <summary>Largest pan in degrees; with <see cref="MinPan"/> 360 apart the pan wraps round.</summary>
    [field: SerializeField] public float MaxPan { get; set; } = 180f;

    /// <summary>Highest look (most negative pitch) in degrees.</summary>
    [field: SerializeField] public float MinTilt { get; set; } = -70f;

    /// <summary>Lowest look in degrees.</summary>
    [field: SerializeField] public float MaxTilt { get; set; } = 70f;

    /// <summary>The rotation of the current pan and tilt.</summary>
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(_pan * (MathF.PI / 180f), _tilt * (MathF.PI / 180f), 0f);

    /// <summary>Only the pan, as a rotation about the vertical.</summary>
    public Quaternion PanRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, _pan * (MathF.PI / 180f));

    internal void ReadInput(float dt, CameraDirector director)
    {
        var rate = SpeedMode == LookSpeedMode.MaxSpeed;
        var input = rate ? Ridgeline.Engine.Inputs.Input.Of(World) : null;
        var h = director.ReadAxis(HorizontalAxisName);
        var v = director.ReadAxis(VerticalAxisName);
        if (float.IsFinite(h))
            PanValue = _pan + h * (!rate ? PanSpeed : input!.IsPointerMotion(HorizontalAxisName) ? PointerPanGain : PanSpeed * dt);
        if (float.IsFinite(v))
            TiltValue = _tilt + (InvertTilt != director.InvertVerticalLook ? -v : v) * (!rate ? TiltSpeed : input!.IsPointerMotion(VerticalAxisName) ? PointerTiltGain : TiltSpeed * dt);
    }

    private float KeepPan(float value)
    {
        if (!float.IsFinite(value))
            return _pan;
        if (MaxPan - MinPan >= 360f - 1e-3f)
        {
            var span = MaxPan - MinPan;
            var wrapped = (value - MinPan) % span;
            if (wrapped < 0f)
                wrapped += span;
            return MinPan + wrapped;
        }
        return Math.Clamp(value, MinPan, MaxPan);
    }
}
