namespace Ridgeline.Engine.Core;

/// <summary>Hears that a transform's world pose changed (its own or an ancestor's), so a mirror of it can be refreshed lazily.</summary>
internal interface ITransformListener
{
    /// <summary>The world pose changed; read it later, not here.</summary>
    void TransformChanged();
}
