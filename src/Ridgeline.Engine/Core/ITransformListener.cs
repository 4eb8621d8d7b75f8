namespace Ridgeline.Engine.Core;

/// <summary>Hears that a transform's world pose (its own or an ancestor's) or its object's layer changed, so a mirror of it can be refreshed lazily.</summary>
internal interface ITransformListener
{
    /// <summary>The world pose changed; read it later, not here.</summary>
    void TransformChanged();

    /// <summary>The object's layer changed.</summary>
    void LayerChanged();
}
