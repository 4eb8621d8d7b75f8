using Ridgeline.Engine.Core;

/// <summary>Something a state does every frame to one enemy. Keeps no per-enemy data.</summary>
public abstract class FSMAction : DataAsset
{
    /// <summary>For subclasses only.</summary>
    protected FSMAction() { }

    /// <summary>Acts on this enemy for one frame.</summary>
    public abstract void Execute(BaseStateMachine stateMachine);
}
