using Ridgeline.Engine.Core;

/// <summary>What every state reference holds. The base does nothing when run.</summary>
public class BaseState : DataAsset
{
    /// <summary>Runs one frame of the state for the given enemy.</summary>
    public virtual void Execute(BaseStateMachine machine) { }
}
