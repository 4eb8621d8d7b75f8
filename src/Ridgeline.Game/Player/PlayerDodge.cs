using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;

namespace Halcyra;

/// <summary>Dodge roll tuning.</summary>
public sealed class DodgeSettings
{
    /// <summary>Ground the roll covers when nothing stops it, in metres.</summary>
    public float Distance = 3f;

    /// <summary>Seconds the roll lasts.</summary>
    public float Duration = 0.5f;

    /// <summary>Seconds from the roll's start in which no blow lands.</summary>
    public float Window = 0.4f;

    /// <summary>Seconds from one roll's start before the next may start.</summary>
    public float Cooldown = 1f;

    /// <summary>Layers that stop a roll: trunks, rocks and the shore's walls.</summary>
    public int BlockingLayers;

    /// <summary>How near a blocker the body's edge stops, in metres.</summary>
    public float Clearance = 0.05f;
}

public partial class PlayerController
{
    /// <summary>Dodge roll tuning.</summary>
    [Header("Dodge Data")]
    public DodgeSettings dodge = new();

    /// <summary>The roll's own sound; optional.</summary>
    public AudioClip? dodgeClip;

    /// <summary>Where the roll's sound plays; optional.</summary>
    public AudioSource? movesAudio;

    /// <summary>Radius of the body that a roll keeps clear of blockers.</summary>
    public float bodyRadius = 0.3f;

    internal int animIDDodge;

    /// <summary>Seconds the running roll has left, 0 when none runs.</summary>
    internal float dodgeTimeLeft;

    /// <summary>Seconds the roll's window has left: while above 0, the receiver lets no blow through.</summary>
    internal float dodgeWindowLeft;

    internal float dodgeCooldownLeft;

    /// <summary>Rolls started in this run, whether or not they met anyone.</summary>
    public int Dodges { get; internal set; }

    private Vector3 _dodgeDirection;

    internal bool IsDodging => dodgeTimeLeft > 0f;

    /// <summary>Starts a roll on its press when on the ground and the cool-down has run, then carries a running one.</summary>
    internal void DodgeInput()
    {
        var dt = World.Time.DeltaTime;
        dodgeCooldownLeft = MathF.Max(0f, dodgeCooldownLeft - dt);
        dodgeWindowLeft = MathF.Max(0f, dodgeWindowLeft - dt);
        if (!IsDodging && DodgePressed() && isGrounded && dodgeCooldownLeft <= 0f && !IsReloading() && !isSwitching)
            StartDodge();
        if (IsDodging)
            DodgeStep(dt);
    }

    private void StartDodge()
    {
        var s = dodge;
        // Along the travel asked for; a player standing still rolls back, away from what faces it.
        var camera = playerCamera.Transform;
        var wish = Flat(camera.Forward) * vertical + Flat(camera.Right) * horizontal;
        _dodgeDirection = speed > data.AllowPlayerMovement && wish.LengthSquared() > 1e-8f
            ? Vector3.Normalize(wish)
            : -Flat(Transform.Forward);
        if (_dodgeDirection.LengthSquared() < 1e-8f)
            _dodgeDirection = -Vector3.UnitZ;
        dodgeTimeLeft = MathF.Max(s.Duration, 1e-3f);
        dodgeWindowLeft = MathF.Max(0f, s.Window);
        dodgeCooldownLeft = MathF.Max(0f, s.Cooldown);
        Dodges++;
        isSprinting = false;
        _sprintToggledOn = false;
        animator.SetTrigger(animIDDodge);
        PlayAudioClip(dodgeClip, movesAudio);
    }

    private void DodgeStep(float dt)
    {
        var s = dodge;
        var step = MathF.Min(dt, dodgeTimeLeft) * s.Distance / MathF.Max(s.Duration, 1e-3f);
        dodgeTimeLeft = MathF.Max(0f, dodgeTimeLeft - dt);
        // The body's physics alone would let a roll's speed sink it into a trunk before pushing it
        // out, so the roll looks ahead at knee and chest height and ends at what it meets.
        var allowed = step;
        var feet = Transform.Position;
        for (var h = 0; h < 2; h++)
        {
            var origin = feet + new Vector3(0f, h == 0 ? 0.7f : 1.3f, 0f);
            if (_physics.SphereCast(origin, _dodgeDirection, bodyRadius * 0.9f, step + s.Clearance, out var distance, s.BlockingLayers))
                allowed = MathF.Min(allowed, MathF.Max(0f, distance - s.Clearance));
        }
        Transform.Position = feet + _dodgeDirection * allowed;
        if (allowed < step)
            dodgeTimeLeft = 0f;
    }
}
