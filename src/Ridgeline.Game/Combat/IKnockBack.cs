using System.Numerics;

namespace Ridgeline.Game.Combat;

/// <summary>What a heavy blow can throw back: the push goes through the holder's own movement, so it stops at what would stop a step.</summary>
public interface IKnockBack
{
    /// <summary>Throws the holder <paramref name="distance"/> metres away from <paramref name="from"/> over a short while; false when nothing moves (a roll's window let the blow by).</summary>
    bool KnockBack(Vector3 from, float distance);
}
