using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Game.Combat;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Game.Economy;

public sealed partial class Shop : ICombatListener
{
    /// <inheritdoc />
    public void OnHealthDamaged(Health health, float damage, bool hasPoint, Vector3 damagePoint)
    {
    }

    /// <inheritdoc />
    public void OnHealthDied(Health health)
    {
        if (!health.CompareTag("Enemy") || !ReferenceEquals(health.World, World))
            return;
        var pay = Rules.PayFor(RosterRecord.KindOf(health.SceneObject));
        if (StruckHead(health))
            pay = Saturating.Add(pay, Rules.HeadKillBonus);
        _purse.Earn(pay);
        // The kill has been counted: the spawner's count falls back to 0 only when it cleared the wave.
        var spawner = EnemySpawner.Instance;
        if (spawner != null && ReferenceEquals(spawner.World, World) && spawner.TotalEnemiesKilled == 0)
            _purse.Earn(Rules.WaveBonusFor(Math.Max(1, EnemyDirector.WaveOf(spawner) - 1)));
    }

    // The blow that killed is still passing through the feed while it tells of the death.
    private bool StruckHead(Health health)
    {
        var feed = CombatFeed.Find(World);
        var struck = feed != null ? feed.StruckObject : null;
        if (struck == null)
            return false;
        var animator = health.GetComponent<Animator>();
        var head = animator != null ? animator.GetBoneTransform(HumanBone.Head) : null;
        return head != null && struck == head.SceneObject;
    }
}
