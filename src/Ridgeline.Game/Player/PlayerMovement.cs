namespace Halcyra;

public partial class PlayerController
{
    /// <summary>Whether the feet touch the ground, and how high they are when not.</summary>
    internal void GroundChecker()
    {
    }

    /// <summary>Reads the move input and runs the movement step.</summary>
    internal void MovementInput()
    {
    }

    /// <summary>Moves the character relative to the camera and turns it toward its travel.</summary>
    internal void Movement()
    {
    }

    /// <summary>Jumps when on the ground and the jump input was pressed.</summary>
    internal void JumpInput()
    {
    }

    /// <summary>The jump: an upward velocity change, and a wider crosshair.</summary>
    internal void OnJump()
    {
    }
}
