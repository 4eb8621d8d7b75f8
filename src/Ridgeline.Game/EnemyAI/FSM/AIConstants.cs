/// <summary>The names of the enemy's animation parameters.</summary>
public static class AIConstants
{
    /// <summary>Bool, raised while an attack animation plays.</summary>
    public static readonly string IsAttacking = "isAttacking";

    /// <summary>Trigger of the death animation.</summary>
    public static readonly string Dead = "dead";

    /// <summary>Float, the enemy's movement speed for the locomotion blend.</summary>
    public static readonly string Speed = "speed";
}
