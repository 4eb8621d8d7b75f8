using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

/// <summary>
/// Can the enemy see something on its target layers: inside the sight sphere around the eyes,
/// strictly inside the view cone about the root's forward direction, with nothing on the obstruction
/// layers between. Sets the machine's target to what it sees, or clears it.
/// </summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Decisions/Enemy Detection")]
public class EnemyDetectionDecision : Decision
{
    private const float RadToDeg = 57.29578f;

    // One buffer for every enemy: decisions run on the main thread, one at a time, and only the
    // first collider reported is judged, so the buffer need hold no more than that.
    private static readonly Collider[] s_seen = new Collider[1];

    /// <inheritdoc />
    public override bool Decide(BaseStateMachine state)
    {
        if (!state.LooksThisFrame)
            return state.Target != null;
        var eyes = state.Eyes;
        if (eyes == null)
            return Lose(state);
        var data = state.Data;
        var physics = Physics.Of(state.World);
        var eyePosition = eyes.Position;
        if (physics.OverlapSphere(eyePosition, data.Radius, s_seen, data.TargetLayer) == 0)
            return Lose(state);
        var candidate = s_seen[0].Transform;
        s_seen[0] = null!;

        var root = state.Transform;
        var dir = candidate.Position - root.Position;
        var length = dir.Length();
        dir = length > 0.00001f ? dir / length : Vector3.Zero;
        if (!(ViewAngle(dir, root.Forward) < data.Angle * 0.5f))
            return Lose(state);

        var reach = Vector3.Distance(eyePosition, candidate.Position);
        // A zero direction casts no ray: nothing can lie along it.
        if (dir != Vector3.Zero && physics.Raycast(eyePosition, dir, reach, data.ObstructionMask))
            return Lose(state);
        state.Target = candidate;
        return true;
    }

    /// <summary>The angle in degrees between two directions; 0 when either is zero.</summary>
    internal static float ViewAngle(Vector3 from, Vector3 to)
    {
        var d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f)) * RadToDeg;
    }

    private static bool Lose(BaseStateMachine state)
    {
        state.Target = null;
        return false;
    }
}
