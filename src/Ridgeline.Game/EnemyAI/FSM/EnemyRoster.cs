using Ridgeline.Engine.Core;

/// <summary>
/// The world's live enemies, each by its root, for what must look over all of them every frame (the
/// threat arrows) without asking the physics for every collider of a crowd. An enemy is on it from
/// when its state machine is enabled until it is disabled or destroyed.
/// </summary>
public sealed class EnemyRoster : WorldSystem
{
    private readonly List<BaseStateMachine> _members = [];

    /// <summary>The world's roster, made on first use.</summary>
    public static EnemyRoster Of(World world) => world.GetSystem<EnemyRoster>() ?? world.AddSystem(new EnemyRoster());

    /// <summary>The world's roster when any enemy has joined one, else null.</summary>
    public static EnemyRoster? Find(World world) => world.GetSystem<EnemyRoster>();

    /// <summary>The live enemies, in no particular order (a leaver's place is taken by the last).</summary>
    public IReadOnlyList<BaseStateMachine> Members => _members;

    internal void Add(BaseStateMachine machine)
    {
        if (machine.RosterIndex >= 0)
            return;
        machine.RosterIndex = _members.Count;
        _members.Add(machine);
    }

    internal void Remove(BaseStateMachine machine)
    {
        var i = machine.RosterIndex;
        if (i < 0 || i >= _members.Count || !ReferenceEquals(_members[i], machine))
            return;
        var last = _members.Count - 1;
        if (i != last)
        {
            _members[i] = _members[last];
            _members[i].RosterIndex = i;
        }
        _members.RemoveAt(last);
        machine.RosterIndex = -1;
    }
}
