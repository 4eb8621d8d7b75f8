using Ridgeline.Engine.Core;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// What the spawner's template is in a level with a roster: the moment a copy is made it hands
/// itself to the director, which brings the kind the wave table names onto the field (or keeps
/// this copy waiting, dormant and off the field, while the field is full).
/// </summary>
public sealed class RosterSpawn : Behaviour
{
    protected override void Awake()
    {
        var director = EnemyDirector.Instance;
        if (director == null || !ReferenceEquals(director.World, World) || director.IsDestroyed)
        {
            Log.Warning("An enemy copy was made with no director in the level; it is let go.", this);
            Destroy(SceneObject);
            return;
        }
        director.Arrive(this);
    }
}
