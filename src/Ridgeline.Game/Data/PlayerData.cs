using Ridgeline.Engine.Core;

namespace Halcyra;

/// <summary>The player character's movement tuning.</summary>
[CreateAssetMenu(MenuName = "Halcyra/Player/PlayerData", FileName = "PlayerData")]
public class PlayerData : DataAsset
{
    /// <summary>Damping time of the movement animation floats while moving (0 to 1).</summary>
    [Header("Animation Smoothing")]
    [ValueRange(0, 1)]
    public float StartAnimTime = 0.3f;

    /// <summary>Damping time of the same floats when stopping (0 to 1).</summary>
    [ValueRange(0, 1)]
    public float StopAnimTime = 0.15f;

    /// <summary>Travel speed while aiming.</summary>
    [Header("Movement data")]
    [ValueRange(0, 100, AboveMin = true)]
    public float AimMovement;

    /// <summary>Move input strength at or below which the character stands.</summary>
    [ValueRange(0, 1)]
    public float AllowPlayerMovement = 0.1f;

    /// <summary>Per-frame interpolation factor of turning toward the travel direction.</summary>
    [ValueRange(0, 1, AboveMin = true)]
    public float DesiredRotationSpeed = 0.1f;

    /// <summary>Radius of the ground check sphere.</summary>
    [ValueRange(0, 10, AboveMin = true)]
    public float GroundCheckDistance;

    /// <summary>Layers that count as ground.</summary>
    public int GroundCheckLayer;

    /// <summary>Upward velocity change of a jump.</summary>
    [ValueRange(0, 100)]
    public float JumpForce;

    /// <summary>Travel speed when not aiming.</summary>
    [ValueRange(0, 100, AboveMin = true)]
    public float MoveSpeed;
}
