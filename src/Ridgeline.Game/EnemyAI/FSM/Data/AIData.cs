using Ridgeline.Engine.Core;

/// <summary>The tuning of one kind of enemy, shared by every enemy of that kind.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Data/AIData", FileName = "AIData")]
public class AIData : DataAsset
{
    /// <summary>Damping time, in seconds, of the speed parameter while moving (0 to 1).</summary>
    [Header("Animation Data")]
    public float StartAnimTime = 0.1f;

    /// <summary>Damping time of the speed parameter when standing (0 to 1).</summary>
    public float StopAnimTime = 0.15f;

    /// <summary>Hit points dealt to each collider one blow strikes.</summary>
    [Header("Attack data")]
    public float Damage;

    /// <summary>Names of the animation triggers that start an attack.</summary>
    public string[] Attacks = [];

    /// <summary>Starting hit points.</summary>
    public float Health;

    /// <summary>Full width of the view cone in degrees (0 to 360).</summary>
    [Header("Enemy Detection data")]
    public float Angle;

    /// <summary>Sight radius around the eyes.</summary>
    public float Radius;

    /// <summary>The agent's stopping distance; the patrol's re-target distance; plus 0.5, the attack reach.</summary>
    public float StopDistance;

    /// <summary>Radius of the random patrol walk.</summary>
    public float WonderRange = 10f;

    /// <summary>Layer mask of what enemies see and strike.</summary>
    public int TargetLayer;

    /// <summary>Layer mask of what blocks sight.</summary>
    public int ObstructionMask;

    /// <summary>The navigation agent's speed.</summary>
    [Header("Movement data")]
    public float Speed;
}
