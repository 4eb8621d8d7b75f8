using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;

namespace Halcyra;

public partial class PlayerController
{
    /// <summary>The normal camera over the shoulder, which swaps sides with the aim camera; optional.</summary>
    [Header("Shoulder Data")]
    public VirtualCamera? followCamera;

    /// <summary>Seconds the view takes to move to the other shoulder.</summary>
    public float shoulderBlendSeconds = 0.25f;

    /// <summary>Whether the view is over (or on its way to) the left shoulder.</summary>
    public bool LeftShoulder { get; private set; }

    /// <summary>Shoulder swaps asked for in this run.</summary>
    public int ShoulderSwaps { get; private set; }

    // How far the move to the left shoulder has gone, 0 (right) to 1 (left), linear in time.
    private float _shoulderLeftness;
    private ThirdPersonFollow? _followBody;
    private ThirdPersonFollow? _aimBody;

    /// <summary>
    /// Where a shot starts. Over the right shoulder, the muzzle, as always. Away from it, the weapon
    /// is still in the right hand, so a shot from the muzzle at a point under the crosshair crosses
    /// the view at a slant and grazes past a near enemy; it starts instead on the crosshair's own
    /// line, level with the muzzle, and strikes what the crosshair is on.
    /// </summary>
    internal Vector3 ShotOrigin(Vector3 muzzle)
    {
        if (_shoulderLeftness <= 0f)
            return muzzle;
        var eye = playerCamera.Transform;
        var along = MathF.Max(0f, Vector3.Dot(muzzle - eye.Position, eye.Forward));
        return eye.Position + eye.Forward * along;
    }

    /// <summary>Sends the view to the other shoulder.</summary>
    internal void SwapShoulder()
    {
        LeftShoulder = !LeftShoulder;
        ShoulderSwaps++;
    }

    /// <summary>A press swaps the side; both cameras then ease across together, so aiming mid-swap stays on the same side.</summary>
    internal void ShoulderInput()
    {
        if (ShoulderPressed())
            SwapShoulder();
        var target = LeftShoulder ? 1f : 0f;
        if (_shoulderLeftness == target)
            return;
        var step = World.Time.DeltaTime / MathF.Max(shoulderBlendSeconds, 1e-3f);
        _shoulderLeftness = _shoulderLeftness < target ? MathF.Min(target, _shoulderLeftness + step) : MathF.Max(target, _shoulderLeftness - step);
        var t = _shoulderLeftness;
        var side = 1f - t * t * (3f - 2f * t);
        _aimBody ??= aimCamera.GetComponent<ThirdPersonFollow>();
        if (followCamera != null)
            _followBody ??= followCamera.GetComponent<ThirdPersonFollow>();
        if (_aimBody != null)
            _aimBody.CameraSide = side;
        if (_followBody != null)
            _followBody.CameraSide = side;
    }
}
