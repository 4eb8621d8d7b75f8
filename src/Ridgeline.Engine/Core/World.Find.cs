namespace Ridgeline.Engine.Core;

public sealed partial class World
{
    private readonly Scene[] _openScenes = new Scene[2];

    /// <summary>The open scenes: the active one, then the one holding objects kept across scenes.</summary>
    private Scene[] OpenScenes()
    {
        _openScenes[0] = Scenes.ActiveScene;
        _openScenes[1] = Scenes.Persistent;
        return _openScenes;
    }

    /// <summary>The first active object with that name, in scene order, depth first.</summary>
    public SceneObject? Find(string name) => FindFirst(name, static (o, n) => o.Name == n);

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindFirst(tag, static (o, t) => o.CompareTag(t));

    private SceneObject? FindFirst(string key, Func<SceneObject, string, bool> match)
    {
        foreach (var scene in OpenScenes())
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, key, match);
                if (found != null)
                    return found;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string key, Func<SceneObject, string, bool> match)
    {
        if (!o.ActiveInHierarchy)
            return null;
        if (match(o, key))
            return o;
        foreach (var child in o.Transform.ChildList)
        {
            var found = FindIn(child.SceneObject, key, match);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every active object with that tag; returns how many it added.</summary>
    public int FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        var before = results.Count;
        foreach (var scene in OpenScenes())
            foreach (var root in scene.Roots)
                CollectTag(root, tag, results);
        return results.Count - before;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy)
            return;
        if (o.CompareTag(tag))
            results.Add(o);
        foreach (var child in o.Transform.ChildList)
            CollectTag(child.SceneObject, tag, results);
    }

    /// <summary>The first component of type T (a class or an interface) on an active object, in scene order.</summary>
    public T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in OpenScenes())
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                    return found;
            }
        return null;
    }

    /// <summary>Appends every component of type T on active objects, in scene order.</summary>
    public void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in OpenScenes())
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(results, includeInactive);
    }
}
