using Ridgeline.Engine.Core;

namespace Ridgeline.Game.EnemyAI;

/// <summary>
/// The world's live enemies, each by its root, for what must look over all of them every frame (the
/// threat arrows) without asking the physics for every collider of a crowd. An enemy is on it from
/// when its state machine is enabled until it is disabled or destroyed.
/// </summary>
public sealed class EnemyRoster : WorldSystem
{
    private readonly SwapList<BaseStateMachine> _members = new(static (m, i) => m.RosterIndex = i, static m => m.RosterIndex);

    /// <summary>The world's roster, made on first use.</summary>
    public static EnemyRoster Of(World world) => world.GetSystem<EnemyRoster>() ?? world.AddSystem(new EnemyRoster());

    /// <summary>The world's roster when any enemy has joined one, else null.</summary>
    public static EnemyRoster? Find(World world) => world.GetSystem<EnemyRoster>();

    /// <summary>The live enemies, in no particular order (a leaver's place is taken by the last).</summary>
    public IReadOnlyList<BaseStateMachine> Members => _members.Items;

    internal void Add(BaseStateMachine machine) => _members.Add(machine);

    internal void Remove(BaseStateMachine machine) => _members.Remove(machine);
}
