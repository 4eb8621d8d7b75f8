using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Game.Combat;
using Ridgeline.Game.EnemyAI.Roster;

namespace Halcyra;

/// <summary>Shove tuning: how far in front it reaches, how far it pushes and what is too heavy to push.</summary>
public sealed class ShoveSettings
{
    /// <summary>Reach in front of the body's edge to an enemy's centre, in metres.</summary>
    public float Range = 1.5f;

    /// <summary>Full width of the cone in front that the shove meets, in degrees.</summary>
    public float Arc = 100f;

    /// <summary>How far a shoved enemy is pushed back, in metres.</summary>
    public float Distance = 2f;

    /// <summary>Seconds the push takes to carry an enemy its distance.</summary>
    public float PushSeconds = 0.25f;

    /// <summary>Seconds from one shove before the next may start.</summary>
    public float Cooldown = 1.2f;

    /// <summary>Enemies of this bulk or more are too heavy to push: a shove only slows them.</summary>
    public float HeavyBulk = 1.6f;

    /// <summary>A heavy enemy's speed while slowed, as a share of its own.</summary>
    public float SlowFactor = 0.5f;

    /// <summary>Seconds a shove slows a heavy enemy.</summary>
    public float SlowSeconds = 1.5f;

    /// <summary>Layers of the bodies a shove meets.</summary>
    public int EnemyLayers;
}

public partial class PlayerController
{
    /// <summary>Shove tuning.</summary>
    [Header("Shove Data")]
    public ShoveSettings shove = new();

    /// <summary>The shove's own sound; optional.</summary>
    public AudioClip? shoveClip;

    internal int animIDShove;

    internal float shoveCooldownLeft;

    /// <summary>Shoves performed in this run, whether or not they met anyone.</summary>
    public int Shoves { get; internal set; }

    /// <summary>Enemies the shoves of this run met (pushed or slowed).</summary>
    public int ShoveHits { get; internal set; }

    // Shared by every player: shoves run on the main thread, one at a time.
    private static Collider[] s_shoveColliders = new Collider[32];
    private static readonly EnemyReactions?[] s_shoved = new EnemyReactions?[32];

    /// <summary>Starts a shove on its press when on the ground and the cool-down has run.</summary>
    internal void ShoveInput()
    {
        shoveCooldownLeft = MathF.Max(0f, shoveCooldownLeft - World.Time.DeltaTime);
        if (ShovePressed() && isGrounded && shoveCooldownLeft <= 0f && !IsDodging && !isSwitching)
            StartShove();
    }

    private void StartShove()
    {
        var s = shove;
        shoveCooldownLeft = MathF.Max(0f, s.Cooldown);
        Shoves++;
        // Toward where the player looks, so a shove goes where the crosshair is; the body turns to it.
        var forward = Flat(playerCamera.Transform.Forward);
        if (forward.LengthSquared() < 1e-8f)
            forward = Flat(Transform.Forward);
        if (forward.LengthSquared() < 1e-8f)
            return;
        forward = Vector3.Normalize(forward);
        Transform.Rotation = Transform.LookRotation(forward, Vector3.UnitY);
        animator.SetTrigger(animIDShove);
        PlayAudioClip(shoveClip, movesAudio);

        var feet = Transform.Position;
        var reach = bodyRadius + s.Range;
        var count = _physics.OverlapSphere(feet + new Vector3(0f, 1f, 0f), reach + 0.5f, s_shoveColliders, s.EnemyLayers);
        while (count == s_shoveColliders.Length)
        {
            s_shoveColliders = new Collider[s_shoveColliders.Length * 2];
            count = _physics.OverlapSphere(feet + new Vector3(0f, 1f, 0f), reach + 0.5f, s_shoveColliders, s.EnemyLayers);
        }
        var met = 0;
        var halfArc = s.Arc * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var collider = s_shoveColliders[i];
            s_shoveColliders[i] = null!;
            var reactions = collider != null ? collider.SceneObject.GetComponentInParent<EnemyReactions>() : null;
            if (reactions == null || !reactions.SceneObject.ActiveInHierarchy || AlreadyShoved(reactions, met))
                continue;
            var life = reactions.GetComponent<Health>();
            if (life != null && !(life.CurrrentHealth > 0f))
                continue;
            var to = reactions.Transform.Position - feet;
            to.Y = 0f;
            var distance = to.Length();
            if (distance > reach)
                continue;
            if (distance > 1e-3f && AngleBetween(forward, to / distance) > halfArc)
                continue;
            if (met < s_shoved.Length)
                s_shoved[met++] = reactions;
            var kind = reactions.GetComponent<EnemyKind>();
            if (kind != null && kind.Data != null && kind.Data.Bulk >= s.HeavyBulk)
                reactions.Slow(s.SlowFactor, s.SlowSeconds);
            else if (reactions.Shove(feet, s.Distance, s.PushSeconds))
                FightTally.Of(World).Staggers++;
            ShoveHits++;
        }
        for (var i = 0; i < met; i++)
            s_shoved[i] = null;
    }

    private static bool AlreadyShoved(EnemyReactions reactions, int met)
    {
        for (var i = 0; i < met; i++)
            if (ReferenceEquals(s_shoved[i], reactions))
                return true;
        return false;
    }

    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
}
