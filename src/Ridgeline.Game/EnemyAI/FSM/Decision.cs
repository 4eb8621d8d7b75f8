using Ridgeline.Engine.Core;

/// <summary>A question a transition asks each frame about one enemy. Keeps no per-enemy data.</summary>
public abstract class Decision : DataAsset
{
    /// <summary>For subclasses only.</summary>
    protected Decision() { }

    /// <summary>The answer for this enemy now.</summary>
    public abstract bool Decide(BaseStateMachine state);
}
