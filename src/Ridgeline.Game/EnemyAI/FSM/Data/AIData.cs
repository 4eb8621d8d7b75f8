using Ridgeline.Engine.Core;

/// <summary>The tuning of one kind of enemy, shared by every enemy of that kind.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Data/AIData", FileName = "AIData")]
public class AIData : DataAsset
{
    /// <summary>Damping time, in seconds, of the speed parameter while moving (0 to 1).</summary>
    [Header("Animation Data")]
    [ValueRange(0, 1)]
    public float StartAnimTime = 0.1f;

    /// <summary>Damping time of the speed parameter when standing (0 to 1).</summary>
    [ValueRange(0, 1)]
    public float StopAnimTime = 0.15f;

    /// <summary>Hit points dealt to each collider one blow strikes.</summary>
    [Header("Attack data")]
    [ValueRange(0, 100000)]
    public float Damage;

    /// <summary>Names of the animation triggers that start an attack.</summary>
    public string[] Attacks = [];

    /// <summary>Starting hit points.</summary>
    [ValueRange(0, 1000000, AboveMin = true)]
    public float Health;

    /// <summary>Full width of the view cone in degrees (0 to 360).</summary>
    [Header("Enemy Detection data")]
    [ValueRange(0, 360)]
    public float Angle;

    /// <summary>Sight radius around the eyes.</summary>
    [ValueRange(0, 1000, AboveMin = true)]
    public float Radius;

    /// <summary>The agent's stopping distance; the patrol's re-target distance; plus 0.5, the attack reach.</summary>
    [ValueRange(0, 100)]
    public float StopDistance;

    /// <summary>Radius of the random patrol walk.</summary>
    [ValueRange(0, 1000)]
    public float WonderRange = 10f;

    /// <summary>Layer mask of what enemies see and strike.</summary>
    public int TargetLayer;

    /// <summary>Layer mask of what blocks sight.</summary>
    public int ObstructionMask;

    /// <summary>The navigation agent's speed.</summary>
    [Header("Movement data")]
    [ValueRange(0, 100, AboveMin = true)]
    public float Speed;
}
