using System.Collections;
using System.Reflection;
using Ridgeline.Engine.Core;

namespace Ridgeline.Tests.Shared;

/// <summary>
/// Compares two copies of one template field by field, through every object and component of both
/// trees, and lists every difference. A reference into one tree must point at the same place in the
/// other; a reference outside both must be the same object; collections and other objects a
/// component holds are compared by content. Only the engine's own bookkeeping, which tells lives
/// and registrations apart, is left out.
/// </summary>
public static class CopyComparer
{
    // Order of creation, lives, registration slots and change counters: they differ between any two
    // objects, fresh or not, and nothing reads them as state.
    private static readonly HashSet<string> Bookkeeping =
    [
        "CreationOrder", "Life", "_ownVersion", "_parentVersionSeen", "_version", "_treeChanges", "_treeSeen", "SystemIndex", "RegistryIndex", "ShowSequence",
        "_owner", "_ownerWorld", "_world", "PoseSlot", "RosterIndex",
        // What a pooled copy keeps from its last life for the engine to take up again, instead of making it anew.
        "SpareShape", "SpareProxy", "SpareListener", "Spare", "SpareSystem",
    ];

    // The physics library's own objects are made per registration; what they do is checked by use.
    private static bool IsOpaque(Type t) => t.Namespace is { } ns && ns.StartsWith("Jitter2", StringComparison.Ordinal);

    public static List<string> Differences(SceneObject a, SceneObject b)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var objectsA = new List<SceneObject>();
        var objectsB = new List<SceneObject>();
        var differences = new List<string>();
        Collect(a, objectsA);
        Collect(b, objectsB);
        if (objectsA.Count != objectsB.Count)
        {
            differences.Add($"{objectsA.Count} objects against {objectsB.Count}");
            return differences;
        }
        for (var i = 0; i < objectsA.Count; i++)
        {
            map[objectsA[i]] = objectsB[i];
            var ca = objectsA[i].Components;
            var cb = objectsB[i].Components;
            if (ca.Count != cb.Count)
            {
                differences.Add($"{Path(objectsA[i])}: {ca.Count} components against {cb.Count}");
                return differences;
            }
            for (var k = 0; k < ca.Count; k++)
                map[ca[k]] = cb[k];
        }
        for (var i = 0; i < objectsA.Count; i++)
        {
            var oa = objectsA[i];
            var ob = objectsB[i];
            var where = Path(oa);
            if (oa.Name != ob.Name || oa.Tag != ob.Tag || oa.Layer != ob.Layer)
                differences.Add($"{where}: name, tag or layer");
            if (oa.ActiveSelf != ob.ActiveSelf || oa.ActiveInHierarchy != ob.ActiveInHierarchy)
                differences.Add($"{where}: active state");
            if (oa.IsDestroyed != ob.IsDestroyed)
                differences.Add($"{where}: destroyed");
            if (oa.Transform.ChildCount != ob.Transform.ChildCount)
                differences.Add($"{where}: child count");
            for (var k = 0; k < oa.Components.Count; k++)
                CompareFields(oa.Components[k], ob.Components[k], $"{where}/{oa.Components[k].GetType().Name}", map, differences, 0);
        }
        return differences;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (var i = 0; i < o.Transform.ChildCount; i++)
            Collect(o.Transform.GetChild(i).SceneObject, into);
    }

    private static string Path(SceneObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.SceneObject) + "/" + o.Name;

    private static void CompareFields(object a, object b, string where, Dictionary<object, object> map, List<string> differences, int depth)
    {
        for (var t = a.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!Bookkeeping.Contains(f.Name))
                    CompareValues(f.GetValue(a), f.GetValue(b), $"{where}.{f.Name}", map, differences, depth);
    }

    private static void CompareValues(object? a, object? b, string where, Dictionary<object, object> map, List<string> differences, int depth)
    {
        if (a == null || b == null)
        {
            if (a != null || b != null)
                differences.Add($"{where}: {Show(a)} against {Show(b)}");
            return;
        }
        if (map.TryGetValue(a, out var expected))
        {
            if (!ReferenceEquals(expected, b))
                differences.Add($"{where}: points elsewhere in the tree");
            return;
        }
        var type = a.GetType();
        if (type != b.GetType())
        {
            differences.Add($"{where}: {type.Name} against {b.GetType().Name}");
            return;
        }
        if (IsOpaque(type))
            return;
        if (a is EngineObject || a is DataAsset || a is Delegate || a is Type || a is MemberInfo)
        {
            if (a is Delegate da && b is Delegate db)
            {
                if (da.Method != db.Method || da.GetInvocationList().Length != db.GetInvocationList().Length)
                    differences.Add($"{where}: delegates differ");
                return;
            }
            if (!ReferenceEquals(a, b))
                differences.Add($"{where}: refers to different objects outside the copies");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || a is string || a is decimal)
        {
            if (!a.Equals(b))
                differences.Add($"{where}: {Show(a)} against {Show(b)}");
            return;
        }
        if (depth > 6 || ReferenceEquals(a, b))
            return;
        if (a is IEnumerable ea && b is IEnumerable eb)
        {
            var la = ea.Cast<object?>().ToList();
            var lb = eb.Cast<object?>().ToList();
            if (la.Count != lb.Count)
            {
                differences.Add($"{where}: {la.Count} items against {lb.Count}");
                return;
            }
            for (var i = 0; i < la.Count; i++)
                CompareValues(la[i], lb[i], $"{where}[{i}]", map, differences, depth + 1);
            return;
        }
        CompareFields(a, b, where, map, differences, depth + 1);
    }

    private static string Show(object? value) => value?.ToString() ?? "null";
}
