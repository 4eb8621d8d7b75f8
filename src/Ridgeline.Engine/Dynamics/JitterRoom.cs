using System.Collections;
using System.Reflection;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// Room made ahead of time in collections Jitter2 (2.13) keeps inside and grows the first time a
/// step needs more: each continuous-collision query's list of hits (216 bytes the first time that
/// query records one, and a query exists for each sweeping shape), the sweep's own lists, the pool
/// of touching pairs (40 bytes for each pair beyond the most ever alive at once) and their table,
/// each body's sets of touching pairs and touching bodies, the set of bodies of each island, and the
/// ground's list of shapes, which its streamed triangles join and leave. Left alone they keep allocating, a few hundred
/// bytes at a time, through the first minutes of a fight, whenever a case lands beside a body it
/// never touched or a sweep finds a first hit. Jitter2 offers no way to size them, so they are
/// reached by name; should a later Jitter2 rename them this does nothing, and the step's allocation
/// test says so.
/// </summary>
internal static class JitterRoom
{
    /// <summary>Sweeping shapes prepared for at once (cases, magazines and the bodies their impacts move).</summary>
    public const int Sweeps = 128;

    /// <summary>Hits one sweeping shape can record in a pass before its list grows.</summary>
    public const int HitsPerSweep = 8;

    /// <summary>Touching pairs alive at once in the whole world before its pool and table grow.</summary>
    public const int Pairs = 1024;

    /// <summary>Pairs a body can touch at once (the ground, a rock, other cases) before its sets grow.</summary>
    public const int PairsPerBody = 16;

    /// <summary>Pairs a static collider (a rock, a trunk) can hold at once: cases landing on it.</summary>
    public const int PairsPerStatic = 8;

    /// <summary>Pairs the ground holds at once: every case and magazine lying on it.</summary>
    public const int PairsOnGround = 512;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? ArbiterPool = typeof(Jitter2.World).GetField("arbiterPool", Instance);
    private static readonly FieldInfo? ArbiterTable = typeof(Jitter2.World).GetField("arbiters", Instance);
    private static readonly FieldInfo? ArbiterShards = ArbiterTable?.FieldType.GetField("dictionaries", Instance);
    private static readonly FieldInfo? CcdQueries = typeof(Jitter2.World).GetField("ccdQueries", Instance);
    private static readonly Type? CcdQuery = typeof(Jitter2.World).GetNestedType("CcdQuery", Instance);
    private static readonly FieldInfo? CcdHits = CcdQuery?.GetField("Hits", Instance);
    private static readonly FieldInfo? BodyContacts = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? BodyConnections = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? BodyShapes = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalShapes", Instance);
    private static readonly FieldInfo? IslandBodies = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Instance);

    private static readonly string[] SweepLists = ["ccdBodies", "ccdBodySet", "ccdShapes", "ccdContacts", "ccdPairs"];

    /// <summary>Whether every collection this reaches for was found in the Jitter2 in use.</summary>
    public static bool Reaches =>
        ArbiterPool != null && BodyShapes != null && ArbiterShards != null && CcdQueries != null && CcdQuery != null && CcdHits != null && BodyContacts != null && BodyConnections != null && IslandBodies != null &&
        Array.TrueForAll(SweepLists, n => typeof(Jitter2.World).GetField(n, Instance) != null);

    /// <summary>Makes the sweeps' room in a new world.</summary>
    public static void Prepare(Jitter2.World world)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Jitter2.Dynamics.Arbiter> pool)
        {
            pool.EnsureCapacity(Pairs);
            while (pool.Count < Pairs && Activator.CreateInstance(typeof(Jitter2.Dynamics.Arbiter), nonPublic: true) is Jitter2.Dynamics.Arbiter spare)
                pool.Push(spare);
        }
        if (ArbiterShards?.GetValue(ArbiterTable!.GetValue(world)) is Array shards)
            foreach (var shard in shards)
                Reserve(shard, Pairs / shards.Length + 1);
        foreach (var name in SweepLists)
            Reserve(typeof(Jitter2.World).GetField(name, Instance)?.GetValue(world), Sweeps);
        if (CcdQueries?.GetValue(world) is not IList queries || CcdQuery == null || CcdHits == null)
            return;
        while (queries.Count < Sweeps)
        {
            var query = Activator.CreateInstance(CcdQuery, Instance, null, [world], null);
            if (query == null)
                return;
            Reserve(CcdHits.GetValue(query), HitsPerSweep);
            queries.Add(query);
        }
    }

    /// <summary>
    /// Makes room for a body's touching pairs, <paramref name="pairs"/> at once without growing; a
    /// static body keeps no list of the bodies it touches, so it needs room for the pairs alone.
    /// </summary>
    public static void Prepare(Jitter2.Dynamics.RigidBody body, int pairs, bool moves)
    {
        (BodyContacts?.GetValue(body) as HashSet<Jitter2.Dynamics.Arbiter>)?.EnsureCapacity(pairs);
        if (!moves)
            return;
        if (BodyConnections?.GetValue(body) is List<Jitter2.Dynamics.RigidBody> { Capacity: var capacity } connections && capacity < pairs)
            connections.Capacity = pairs;
        // Its island takes in the islands of what it touches (an enemy wading through cases).
        (IslandBodies?.GetValue(body.Island) as HashSet<Jitter2.Dynamics.RigidBody>)?.EnsureCapacity(pairs);
    }

    /// <summary>Makes room for <paramref name="shapes"/> shapes on one body: the ground takes its streamed triangles on and off.</summary>
    public static void PrepareShapes(Jitter2.Dynamics.RigidBody body, int shapes)
    {
        if (BodyShapes?.GetValue(body) is List<Jitter2.Collision.Shapes.RigidBodyShape> { Capacity: var capacity } list && capacity < shapes)
            list.Capacity = shapes;
    }

    private static void Reserve(object? collection, int capacity)
    {
        switch (collection)
        {
            case null:
                return;
            case IList list when collection.GetType().GetProperty("Capacity") is { } property:
                if ((int)property.GetValue(list)! < capacity)
                    property.SetValue(list, capacity);
                return;
            default:
                collection.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [capacity]);
                return;
        }
    }
}
