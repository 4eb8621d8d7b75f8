using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Halcyra;

public partial class PlayerController
{
    /// <summary>The ground check point.</summary>
    [Header("GroundChecker Data")]
    public GroundCheckerSettings groundChecker = new();

    internal bool isGrounded;
    internal float horizontal;
    internal float vertical;
    internal float speed;
    internal Vector3 desiredMoveDirection;
    internal float playerVeloticy;

    /// <summary>Distance a ray looks down for the ground under airborne feet, and the height reported when it finds none.</summary>
    internal const float GroundRayLength = 100f;

    private readonly Collider[] _groundHits = new Collider[1];

    /// <summary>Whether the feet touch the ground, and how high they are when not.</summary>
    internal void GroundChecker()
    {
        var p = groundChecker.GroundcheckerTransform.Position;
        isGrounded = _physics.OverlapSphere(p, data.GroundCheckDistance, _groundHits, data.GroundCheckLayer) > 0;
        animator.SetBool(animIDGrounded, isGrounded);
        if (isGrounded)
            return;
        var height = _physics.Raycast(p, -Vector3.UnitY, out var hit, GroundRayLength, data.GroundCheckLayer) ? hit.Distance : GroundRayLength;
        animator.SetFloat(animIDGroundCheckDistance, height);
    }

    /// <summary>Reads the move input and runs the movement step.</summary>
    internal void MovementInput()
    {
        ReadMoveInput();
        var dt = World.Time.DeltaTime;
        speed = MathF.Min(horizontal * horizontal + vertical * vertical, 1f);
        SprintStep(dt);
        var s = crossHairSettings;
        if (speed > data.AllowPlayerMovement)
        {
            s.CrossHairSpread = MoveToward(s.CrossHairSpread, s.MaxSpread, dt * speed);
            if (isGrounded)
            {
                if (isAimming)
                {
                    animator.SetFloat(animIDHor, horizontal, data.StartAnimTime, dt);
                    animator.SetFloat(animIDVer, vertical, data.StartAnimTime, dt);
                }
                else
                {
                    animator.SetFloat(animIDSpeed, speed, data.StartAnimTime, dt);
                }
            }
            Movement();
        }
        else
        {
            s.CrossHairSpread = MoveToward(s.CrossHairSpread, s.MinSpread, dt * 5f);
            animator.SetFloat(animIDSpeed, 0f, data.StopAnimTime, dt);
            animator.SetFloat(animIDHor, 0f, data.StopAnimTime, dt);
            animator.SetFloat(animIDVer, 0f, data.StopAnimTime, dt);
        }
    }

    /// <summary>Moves the character relative to the camera and turns it toward its travel.</summary>
    internal void Movement()
    {
        var camera = playerCamera.Transform;
        var f = Flat(camera.Forward);
        var r = Flat(camera.Right);
        desiredMoveDirection = f * vertical + r * horizontal;
        // Two full keyboard axes would otherwise travel √2 times as fast as one; a half push of the
        // stick keeps its half speed.
        var length = desiredMoveDirection.Length();
        if (length > 1f)
            desiredMoveDirection /= length;
        if (isAimming)
        {
            playerVeloticy = data.AimMovement;
        }
        else
        {
            playerVeloticy = data.MoveSpeed * SprintFactor;
            if (desiredMoveDirection.LengthSquared() > 1e-10f)
            {
                var towards = Transform.LookRotation(Vector3.Normalize(desiredMoveDirection), Vector3.UnitY);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, towards, Math.Clamp(data.DesiredRotationSpeed, 0f, 1f));
            }
        }
        Transform.Position += desiredMoveDirection * (World.Time.DeltaTime * playerVeloticy);
    }

    /// <summary>Jumps when on the ground and the jump input was pressed.</summary>
    internal void JumpInput()
    {
        if (isGrounded && JumpPressed())
            OnJump();
    }

    /// <summary>The jump: an upward velocity change, and a wider crosshair.</summary>
    internal void OnJump()
    {
        animator.SetTrigger(animIDJump);
        playerRigidbody.AddForce(Transform.Up * data.JumpForce, ForceMode.VelocityChange);
        var widen = MathF.Sqrt(data.MoveSpeed * MathF.Abs(_physics.Gravity.Y) * data.JumpForce) * World.Time.DeltaTime;
        crossHairSettings.CrossHairSpread = MoveToward(crossHairSettings.CrossHairSpread, crossHairSettings.MaxSpread, widen);
    }

    /// <summary>This frame's move input: the on-screen stick in touch mode, else the named axes (keys and the left stick).</summary>
    private void ReadMoveInput()
    {
        if (TouchMode && joystick != null)
        {
            horizontal = joystick.Horizontal;
            vertical = joystick.Vertical;
        }
        else
        {
            horizontal = _input.GetAxis(PlayerKeys.HorizontalAxis);
            vertical = _input.GetAxis(PlayerKeys.VerticalAxis);
        }
    }

    /// <summary>The vector on the ground plane, of length 1; zero when it points straight up or down.</summary>
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>A moved toward B by t, with t kept within 0 to 1.</summary>
    private static float MoveToward(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
