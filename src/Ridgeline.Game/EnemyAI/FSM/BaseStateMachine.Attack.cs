using Halcyra;
using Halcyra.AIHelper;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

public partial class BaseStateMachine
{
    // Shared by every enemy: blows land from animation events on the main thread, one at a time.
    private static Collider[] s_struck = new Collider[16];

    // Called by the hit events of the attack animations, with the blow they deliver.
    private void OnAttack(MeleeAttack meleeAttack)
    {
        var bone = meleeAttack.AttackPart switch
        {
            AttackPart.RightHand => HumanBone.RightHand,
            AttackPart.LeftHand => HumanBone.LeftHand,
            _ => (HumanBone?)null,
        };
        if (bone == null)
            return;
        var hand = Animator.GetBoneTransform(bone.Value);
        if (hand == null)
            return;
        CheckForEnemies(hand, meleeAttack);
    }

    // Every collider inside the sphere takes the blow, so a body with two colliders in reach is hit twice.
    private void CheckForEnemies(Transform obj, MeleeAttack meleeAttack)
    {
        var physics = Physics.Of(World);
        var centre = obj.Position;
        var count = physics.OverlapSphere(centre, meleeAttack.AttackRadius, s_struck, Data.TargetLayer);
        while (count == s_struck.Length)
        {
            s_struck = new Collider[s_struck.Length * 2];
            count = physics.OverlapSphere(centre, meleeAttack.AttackRadius, s_struck, Data.TargetLayer);
        }
        var from = Transform.Position;
        using var strike = Ridgeline.Game.EnemyAI.Roster.RosterRecord.Strike(Ridgeline.Game.EnemyAI.Roster.RosterRecord.KindOf(SceneObject));
        for (var i = 0; i < count; i++)
        {
            var struck = s_struck[i];
            s_struck[i] = null!;
            if (struck != null)
                CommonFunctions.ApplyDamage(struck.SceneObject, Data.Damage, from);
        }
    }
}
