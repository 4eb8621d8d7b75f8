using Ridgeline.Engine.Core;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// The kind one enemy is, and the little each of the kinds' own actions keeps for that enemy between
/// frames (the actions themselves are shared assets and keep nothing).
/// </summary>
public sealed class EnemyKind : Behaviour
{
    /// <summary>The kind.</summary>
    public EnemyKindData Data = null!;

    /// <summary>Game time the current wind-up, fuse or spit lands; 0 while none is under way.</summary>
    [HideInInspector] public double ActionAt;

    /// <summary>Game time the next spit may be thrown.</summary>
    [HideInInspector] public double ReadyAt;

    /// <summary>The kind's name, as the summary counts it.</summary>
    public string KindName => Data.name;

    /// <summary>Whether a wind-up, fuse or throw is under way.</summary>
    public bool Busy => ActionAt > 0;

    protected override void OnEnable()
    {
        ActionAt = 0;
        ReadyAt = 0;
    }
}
