using Ridgeline.Content.Animation;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>Puts one showcase figure into its pose and holds it there.</summary>
public sealed class PoseDirector : Behaviour
{
    /// <summary>What the figure shows.</summary>
    public enum Pose
    {
        /// <summary>Standing, unarmed.</summary>
        Idle,
        /// <summary>Aiming a rifle, the left hand on its grip.</summary>
        Aim,
        /// <summary>Halfway through the reload motion.</summary>
        Reload,
        /// <summary>An enemy at the moment its swipe lands.</summary>
        Attack,
    }

    /// <summary>Normalized time at which the reload is held: the left hand on the magazine, the head bent over it.</summary>
    public const float ReloadHoldAt = 0.17f;

    /// <summary>Normalized time at which the attack is held: the swipe lands at 0.5.</summary>
    public const float AttackHoldAt = 0.47f;

    /// <summary>The pose.</summary>
    public Pose pose;

    /// <summary>Where the left hand holds the weapon, when it has one.</summary>
    public Transform? grip;

    private Animator _animator = null!;
    private int _frames;

    /// <summary>True once the figure holds its pose.</summary>
    public bool Holding { get; private set; }

    /// <inheritdoc />
    protected override void Awake() => _animator = GetComponent<Animator>()!;

    /// <inheritdoc />
    protected override void Update()
    {
        _frames++;
        if (pose != Pose.Attack)
        {
            var armed = grip != null;
            _animator.SetLayerWeight(_animator.GetLayerIndex("WeaponHolder"), armed ? 1f : 0f);
            _animator.SetLayerWeight(_animator.GetLayerIndex("WeaponAim"), pose == Pose.Aim ? 1f : 0f);
            _animator.SetBool("aim", pose == Pose.Aim);
            _animator.SetFloat("weaponIndex", armed ? 1f : 0f);
        }
        // The motions start once the figure has settled into its stance.
        if (_frames == 10)
        {
            if (pose == Pose.Reload)
                _animator.SetTrigger("reload");
            else if (pose == Pose.Attack)
                _animator.SetTrigger(GameAnimations.EnemyAttackTriggers[1]); // the left-hand swipe, on the camera's side
        }
        var layer = pose == Pose.Reload ? _animator.GetLayerIndex("WeaponHolder") : 0;
        var info = _animator.GetCurrentStateInfo(layer);
        var inMotion = pose == Pose.Reload ? info.IsName("Reload") : info.IsName("Attack2");
        if ((pose is Pose.Reload or Pose.Attack) && inMotion && info.NormalizedTime >= (pose == Pose.Reload ? ReloadHoldAt : AttackHoldAt))
        {
            _animator.Enabled = false;
            Holding = true;
        }
        else if (pose is Pose.Idle or Pose.Aim && _frames > 20)
            Holding = true;
    }

    /// <inheritdoc />
    protected override void OnAnimatorIK(int layerIndex)
    {
        if (pose != Pose.Aim || grip == null)
            return;
        _animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        _animator.SetIKPosition(AvatarIKGoal.LeftHand, grip.Position);
    }
}
