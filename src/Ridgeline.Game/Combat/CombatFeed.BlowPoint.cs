using System.Numerics;

namespace Ridgeline.Game.Combat;

public sealed partial class CombatFeed
{
    // A receiver's damage call sees the point a blow came from but hands its health only the damage,
    // so the listeners (the HUD's direction chevron) learn the point from here while the blow passes.
    private bool _carryingPoint;
    private Vector3 _carriedPoint;
    private Ridgeline.Engine.Core.SceneObject? _carriedStruck;

    /// <summary>
    /// The object the blow now being handed on struck (a bone's collider, or the holder's root), or
    /// null outside a blow: listeners tell a head from a body by it while they are told.
    /// </summary>
    public Ridgeline.Engine.Core.SceneObject? StruckObject => _carriedStruck;

    /// <summary>
    /// Holds <paramref name="damagePoint"/> as the point of the blow or shot now being handed to its
    /// receiver, until the returned scope is disposed; blows inside blows restore the outer point.
    /// </summary>
    internal BlowPointScope CarryBlowPoint(Vector3 damagePoint, Ridgeline.Engine.Core.SceneObject? struck = null)
    {
        var scope = new BlowPointScope(this, _carryingPoint, _carriedPoint, _carriedStruck);
        _carryingPoint = true;
        _carriedPoint = damagePoint;
        _carriedStruck = struck;
        return scope;
    }

    /// <summary>What was carried before a blow's point, put back when the blow has passed.</summary>
    internal readonly struct BlowPointScope(CombatFeed feed, bool carrying, Vector3 point, Ridgeline.Engine.Core.SceneObject? struck) : IDisposable
    {
        public void Dispose() => (feed._carryingPoint, feed._carriedPoint, feed._carriedStruck) = (carrying, point, struck);
    }
}
