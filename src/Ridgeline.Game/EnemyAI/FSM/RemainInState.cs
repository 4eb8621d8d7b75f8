using Ridgeline.Engine.Core;

/// <summary>The remain marker: a transition that chooses it leaves the machine's state as it is.</summary>
[CreateAssetMenu(MenuName = "Halcyra/FSM/Remain In State", FileName = "RemainInState")]
public sealed class RemainInState : BaseState
{
}
