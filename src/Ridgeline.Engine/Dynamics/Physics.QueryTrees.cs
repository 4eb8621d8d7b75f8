using Jitter2.Collision;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    // One query tree per layer: a query walks only the layers of its mask, so a look for the player
    // never passes through the island's trees, rocks and enemies.
    private readonly DynamicTree?[] _layerTrees = new DynamicTree?[32];
    private int _occupiedLayers;

    private void AddQueryProxy(QueryProxy proxy)
    {
        var layer = proxy.Collider.SceneObject.Layer;
        var tree = _layerTrees[layer] ??= new DynamicTree(static (_, _) => false);
        proxy.Layer = layer;
        proxy.FitExactly();
        tree.AddProxy(proxy, false);
        _occupiedLayers |= 1 << layer;
    }

    private void RemoveQueryProxy(QueryProxy proxy) => _layerTrees[proxy.Layer]!.RemoveProxy(proxy);

    /// <summary>An entry moved: the tree hears of it only when it has left the room kept round it.</summary>
    private void UpdateQueryProxy(QueryProxy proxy)
    {
        if (proxy.Refit())
            _layerTrees[proxy.Layer]!.Update(proxy);
    }

    /// <summary>An object changed layer: its colliders' entries move to the new layer's tree.</summary>
    protected override void OnLayerChanged(Core.SceneObject o)
    {
        if (o.Transform.ChangeListener is not TransformTrack track)
            return;
        foreach (var c in track.Colliders)
        {
            if (c.Proxies.Count == 0 || c.Proxies[0].Layer == c.SceneObject.Layer)
                continue;
            foreach (var proxy in c.Proxies)
            {
                RemoveQueryProxy(proxy);
                AddQueryProxy(proxy);
            }
        }
    }
}
