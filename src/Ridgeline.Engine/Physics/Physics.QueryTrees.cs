using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Physics;

public sealed partial class Physics
{
    // One query tree per layer: a sphere on the player's layer around an enemy in a crowd of four
    // hundred visits the player's tree alone, not every limb of every enemy near it.
    private readonly DynamicTree?[] _layerTrees = new DynamicTree?[32];
    private readonly int[] _layerProxyCount = new int[32];
    private int _occupiedLayers;

    private void AddQueryProxy(QueryProxy proxy)
    {
        var layer = proxy.Collider.SceneObject.Layer;
        var tree = _layerTrees[layer] ??= new DynamicTree(static (_, _) => false);
        proxy.Refit();
        tree.AddProxy(proxy, false);
        proxy.TreeLayer = layer;
        if (_layerProxyCount[layer]++ == 0)
            _occupiedLayers |= 1 << layer;
    }

    private void RemoveQueryProxy(QueryProxy proxy)
    {
        var layer = proxy.TreeLayer;
        if (layer < 0)
            return;
        _layerTrees[layer]!.RemoveProxy(proxy);
        proxy.TreeLayer = -1;
        if (--_layerProxyCount[layer] == 0)
            _occupiedLayers &= ~(1 << layer);
    }

    private void UpdateQueryProxy(QueryProxy proxy)
    {
        if (proxy.TreeLayer != proxy.Collider.SceneObject.Layer)
        {
            RemoveQueryProxy(proxy);
            AddQueryProxy(proxy);
            return;
        }
        if (proxy.Refit())
            _layerTrees[proxy.TreeLayer]!.Update(proxy);
    }

    /// <summary>An object's layer changed: its colliders move to the query tree of the new layer.</summary>
    protected override void OnLayerChanged(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.System != this)
                continue;
            var proxies = c.Proxies;
            for (var k = 0; k < proxies.Count; k++)
                if (proxies[k].TreeLayer >= 0)
                    UpdateQueryProxy(proxies[k]);
        }
    }

    /// <summary>Queries the trees of the mask's occupied layers with one box.</summary>
    private void QueryTrees<T>(ref T sink, in JBoundingBox box, int layerMask) where T : ISink<IDynamicTreeProxy>
    {
        var layers = _occupiedLayers & layerMask;
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            _layerTrees[layer]!.Query(ref sink, box);
        }
    }

    /// <summary>The nearest ray hit over the trees of the mask's occupied layers.</summary>
    private bool RayCastTrees(in JVector origin, in JVector direction, float maxLambda, int layerMask, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        var found = false;
        var layers = _occupiedLayers & layerMask;
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var tree = _layerTrees[layer]!;
            bool hit;
            IDynamicTreeProxy? p;
            JVector n;
            float l;
            if (float.IsPositiveInfinity(maxLambda))
                hit = tree.RayCast(origin, direction, _rayPre, _rayPost, out p, out n, out l);
            else
                hit = tree.RayCast(origin, direction, maxLambda, _rayPre, _rayPost, out p, out n, out l);
            if (hit && l < lambda)
            {
                found = true;
                proxy = p;
                normal = n;
                lambda = l;
            }
        }
        return found;
    }
}
