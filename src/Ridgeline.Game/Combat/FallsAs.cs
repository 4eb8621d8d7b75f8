using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Combat;

/// <summary>The body an enemy leaves when it dies, when it is not the level's one body: a kind's own size and colours.</summary>
public sealed class FallsAs : Component
{
    /// <summary>The body's template.</summary>
    public SceneObject? Body;
}
