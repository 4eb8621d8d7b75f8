using System.Collections;

namespace Ridgeline.Engine.Core;

/// <summary>
/// Deep copies of object trees. Designer data (public fields and fields marked
/// <see cref="SerializeFieldAttribute"/>) is copied; a reference into the copied tree is redirected
/// to its copy, one outside it is kept; a [Serializable] settings record is copied by value;
/// lists and arrays are copied element by element; delegates (event subscriptions) are not copied.
/// Private run-time fields keep the values the constructor gives them.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _pairs = [];

    // Filled while a copy of a template is made, so it can later go back to a pool.
    private readonly List<SceneObject> _sources = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<int> _parents = [];
    private readonly List<Component> _sourceComponents = [];
    private readonly List<Component> _components = [];
    private readonly List<int> _componentStart = [];
    private List<object?>? _owned;
    private int _ownedCursor;

    // The copy being brought back: a reference to a part of its template goes to the same part of
    // the copy by the part's place in the template, with no map to fill.
    private PooledCopy? _reusing;
    private Type? _lastType;
    private ValueKind _lastKind;
    private FieldPlan? _lastPlan;

    /// <summary>A fresh deep copy; for a template, <paramref name="record"/> describes it part by part.</summary>
    public SceneObject Clone(World world, SceneObject template, Scene? scene, out PooledCopy? record)
    {
        _map.Clear();
        _pairs.Clear();
        ClearRecord();
        record = null;
        try
        {
            var recording = template.IsTemplate;
            var root = CopyTree(world, template, null, -1, scene, recording);
            if (recording && AllResettable())
            {
                _componentStart.Add(_components.Count);
                record = new PooledCopy(template, _sources, _objects, _parents, _sourceComponents, _components, _componentStart);
                record.NumberTemplateParts();
                _owned = record.Owned;
                _ownedCursor = 0;
            }
            foreach (var (source, copy) in _pairs)
                FieldPlan.For(source.GetType()).Copy(source, copy, this);
            return root;
        }
        finally
        {
            _map.Clear();
            _pairs.Clear();
            ClearRecord();
        }
    }

    /// <summary>
    /// Brings a destroyed copy back as a fresh copy of its template would start: every part's
    /// run-time state as its constructor leaves it, the template's designer data copied in, in
    /// place wherever the copy's own lists and records can take it. Null when some part holds
    /// state that cannot be put back; the caller then makes a new copy.
    /// </summary>
    public SceneObject? Reuse(World world, PooledCopy copy, Scene? scene)
    {
        var components = copy.Components;
        var resets = copy.ResetPlans;
        for (var j = 0; j < components.Length; j++)
            if (!resets[j].Reset(components[j]))
                return null;

        _owned = copy.Owned;
        _ownedCursor = 0;
        _reusing = copy;
        try
        {
            var objects = copy.Objects;
            var sources = copy.Sources;
            for (var i = 0; i < objects.Length; i++)
            {
                var o = objects[i];
                o.Revive(sources[i], scene);
                if (i > 0)
                    objects[copy.Parents[i]].Transform.AttachChildRaw(o.Transform);
            }
            var sourceComponents = copy.SourceComponents;
            for (var j = 0; j < components.Length; j++)
            {
                var c = components[j];
                var source = sourceComponents[j];
                c.Revive();
                if (c is Transform t)
                {
                    t.CopyLocalPose((Transform)source);
                    continue;
                }
                c.CopyEngineStateFrom(source);
                c.CreationOrder = world.NextCreationOrder();
                world.Register(c);
            }
            var plans = copy.FieldPlans;
            for (var j = 0; j < components.Length; j++)
                plans[j]?.CopyInto(sourceComponents[j], components[j], this);
            // What the last life's copy had past this one's end is no longer held by it.
            if (_ownedCursor < copy.Owned.Count)
                copy.Owned.RemoveRange(_ownedCursor, copy.Owned.Count - _ownedCursor);
            return copy.Root;
        }
        finally
        {
            _owned = null;
            _reusing = null;
        }
    }

    private bool AllResettable()
    {
        foreach (var c in _components)
            if (!ResetPlan.For(c.GetType()).Supported)
                return false;
        return true;
    }

    private void ClearRecord()
    {
        _sources.Clear();
        _objects.Clear();
        _parents.Clear();
        _sourceComponents.Clear();
        _components.Clear();
        _componentStart.Clear();
        _owned = null;
    }

    private SceneObject CopyTree(World world, SceneObject source, SceneObject? parent, int parentIndex, Scene? scene, bool recording)
    {
        var copy = new SceneObject(world, source.Name, scene, isTemplate: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalPose(source.Transform);
        if (parent != null)
            parent.Transform.AttachChildRaw(copy.Transform);
        var index = _objects.Count;
        if (recording)
        {
            _sources.Add(source);
            _objects.Add(copy);
            _parents.Add(parentIndex);
            _componentStart.Add(_components.Count);
            _sourceComponents.Add(source.Transform);
            _components.Add(copy.Transform);
        }

        var components = source.ComponentList;
        for (var i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            var clone = FieldPlan.For(c.GetType()).Create();
            clone.CopyEngineStateFrom(c);
            _map[c] = clone;
            _pairs.Add((c, clone));
            copy.AddExisting(clone, wake: false);
            if (recording)
            {
                _sourceComponents.Add(c);
                _components.Add(clone);
            }
        }

        foreach (var child in source.Transform.ChildList)
            if (!child.IsDestroyed)
                CopyTree(world, child.SceneObject, copy, index, scene, recording);
        return copy;
    }

    internal EngineObject? MapReference(EngineObject? reference)
    {
        if (ReferenceEquals(reference, null))
            return null;
        if (_reusing != null)
            return _reusing.Counterpart(reference);
        return _map.TryGetValue(reference, out var copy) ? copy : reference;
    }

    internal object? CopyValue(object? value)
    {
        if (value == null)
            return null;
        var type = value.GetType();
        switch (FieldPlan.KindOf(type))
        {
            case ValueKind.EngineReference:
                return MapReference((EngineObject)value);
            case ValueKind.Array:
                {
                    var array = (Array)value;
                    var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                    Own(copy);
                    for (var i = 0; i < array.Length; i++)
                        copy.SetValue(CopyValue(array.GetValue(i)), i);
                    return copy;
                }
            case ValueKind.List:
                {
                    var list = (IList)value;
                    var copy = (IList)FieldPlan.For(type).CreateList(list.Count);
                    Own(copy);
                    for (var i = 0; i < list.Count; i++)
                        copy.Add(CopyValue(list[i]));
                    return copy;
                }
            case ValueKind.Record:
                {
                    var plan = FieldPlan.For(type);
                    var record = plan.CreateRecord();
                    Own(record);
                    plan.Copy(value, record, this);
                    return record;
                }
            default:
                return value;
        }
    }

    /// <summary>
    /// <see cref="CopyValue"/> into what a pooled copy's field already holds, when that is a list,
    /// array or record this copier made for the copy: refilled in place rather than made anew.
    /// </summary>
    internal object? CopyValueInto(object? value, object? existing)
    {
        if (value == null)
            return null;
        var type = value.GetType();
        if (existing == null || _owned == null || existing.GetType() != type)
            return CopyValue(value);
        var slot = _ownedCursor;
        if (slot >= _owned.Count || !ReferenceEquals(_owned[slot], existing))
            return CopyValue(value);
        _ownedCursor = slot + 1;
        // A list holds one type over and over: the last one's kind and plan are kept at hand.
        if (!ReferenceEquals(type, _lastType))
        {
            _lastType = type;
            _lastKind = FieldPlan.KindOf(type);
            _lastPlan = FieldPlan.For(type);
        }
        switch (_lastKind)
        {
            case ValueKind.Array:
                {
                    var array = (Array)value;
                    var into = (Array)existing;
                    if (into.Length != array.Length)
                    {
                        _ownedCursor = slot;
                        return CopyValue(value);
                    }
                    switch (_lastPlan!.Elements)
                    {
                        case ElementKind.Value:
                            Array.Copy(array, into, array.Length);
                            return into;
                        case ElementKind.Reference:
                            {
                                // A bone table and the like: each entry goes to its counterpart in this copy.
                                var references = (EngineObject?[])array;
                                var targets = (EngineObject?[])into;
                                for (var i = 0; i < references.Length; i++)
                                {
                                    var mapped = MapReference(references[i]);
                                    if (!ReferenceEquals(targets[i], mapped))
                                        targets[i] = mapped;
                                }
                                return into;
                            }
                        default:
                            {
                                var objects = (object?[])array;
                                var targets = (object?[])into;
                                for (var i = 0; i < objects.Length; i++)
                                    targets[i] = CopyValueInto(objects[i], targets[i]);
                                return into;
                            }
                    }
                }
            case ValueKind.List:
                {
                    var plan = _lastPlan!;
                    if (plan.RefillValues(value, existing) || plan.RefillList(this, value, existing))
                        return existing;
                    var list = (IList)value;
                    var into = (IList)existing;
                    var keep = Math.Min(list.Count, into.Count);
                    for (var i = 0; i < keep; i++)
                        into[i] = CopyValueInto(list[i], into[i]);
                    for (var i = into.Count - 1; i >= list.Count; i--)
                        into.RemoveAt(i);
                    for (var i = keep; i < list.Count; i++)
                        into.Add(CopyValue(list[i]));
                    return into;
                }
            case ValueKind.Record:
                _lastPlan!.CopyInto(value, existing, this);
                return existing;
            default:
                _ownedCursor = slot;
                return CopyValue(value);
        }
    }

    /// <summary>
    /// Refills a pooled copy's own list of engine references or of settings records of one sealed
    /// class, element by element as <see cref="CopyValueInto"/> would, without going through the
    /// list's untyped interface or looking up each element's kind.
    /// </summary>
    internal void RefillList<T>(List<T> source, List<T> into) where T : class
    {
        var count = source.Count;
        if (into.Count > count)
            into.RemoveRange(count, into.Count - count);
        var keep = into.Count;
        if (ListElement<T>.IsReference)
        {
            for (var i = 0; i < keep; i++)
            {
                var mapped = (T?)(object?)MapReference((EngineObject?)(object?)source[i]);
                if (!ReferenceEquals(into[i], mapped))
                    into[i] = mapped!;
            }
        }
        else
        {
            var copyInto = ListElement<T>.CopyInto!;
            var owned = _owned!;
            for (var i = 0; i < keep; i++)
            {
                var from = source[i];
                var to = into[i];
                var slot = _ownedCursor;
                if (from != null && to != null && slot < owned.Count && ReferenceEquals(owned[slot], to))
                {
                    _ownedCursor = slot + 1;
                    copyInto(from, to, this);
                }
                else
                    into[i] = (T)CopyValue(from)!;
            }
        }
        for (var i = keep; i < count; i++)
            into.Add((T)CopyValue(source[i])!);
    }

    /// <summary>What <see cref="RefillList"/> knows of a list's element class, found once per class.</summary>
    private static class ListElement<T>
    {
        public static readonly bool IsReference = typeof(EngineObject).IsAssignableFrom(typeof(T));

        public static readonly Action<object, object, ObjectCloner>? CopyInto = FieldPlan.IsRecord(typeof(T)) ? FieldPlan.For(typeof(T)).CopyIntoDelegate : null;
    }

    /// <summary>Enters an object just made for a pooled copy at the copier's place in <see cref="PooledCopy.Owned"/>.</summary>
    private void Own(object made)
    {
        if (_owned == null)
            return;
        var slot = _ownedCursor++;
        if (slot < _owned.Count)
            _owned[slot] = made;
        else
            _owned.Add(made);
    }

    internal static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
