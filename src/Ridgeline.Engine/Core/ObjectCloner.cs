using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Ridgeline.Engine.Core;

/// <summary>Base of shared read-only data (tuning records, weapon data, graphs): copies keep referring to the same asset.</summary>
public abstract class DataAsset
{
    /// <summary>The asset's name, by which other assets refer to it.</summary>
    public string name = "";
}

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

/// <summary>What an array holds, as far as refilling it goes.</summary>
internal enum ElementKind
{
    /// <summary>Plain values: copied as a block.</summary>
    Value,

    /// <summary>Engine objects: each mapped to its counterpart.</summary>
    Reference,

    /// <summary>Anything else: each element copied by its own kind.</summary>
    Other,
}

/// <summary>How a value held in a copied field is copied.</summary>
internal enum ValueKind
{
    Shared,
    EngineReference,
    Array,
    List,
    Record,
}

/// <summary>How to make and copy one class, compiled once per class.</summary>
internal sealed class FieldPlan
{
    private static readonly ConcurrentDictionary<Type, FieldPlan> Cache = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

    private readonly Type _type;
    private readonly Lazy<Action<object, object, ObjectCloner>> _copy;
    private readonly Lazy<Action<object, object, ObjectCloner>> _copyInto;
    private readonly Lazy<Func<object>> _create;
    private readonly Lazy<Func<int, object>> _createList;
    private readonly Lazy<Action<object, object>?> _refillValues;
    private readonly Lazy<Action<ObjectCloner, object, object>?> _refillList;

    private FieldPlan(Type type)
    {
        _type = type;
        Elements = ElementsOf(type);
        _copy = new(() => Compile(type, into: false));
        _copyInto = new(() => Compile(type, into: true));
        _create = new(() => CompileFactory(type));
        _createList = new(() => CompileListFactory(type));
        _refillValues = new(() => CompileRefill(type));
        _refillList = new(() => TypedRefill(type));
    }

    public static FieldPlan For(Type type) => Cache.GetOrAdd(type, static t => new FieldPlan(t));

    /// <summary>For an array type, what its elements are; <see cref="ElementKind.Other"/> for any other type.</summary>
    public ElementKind Elements { get; }

    private static ElementKind ElementsOf(Type type)
    {
        if (!type.IsArray || type.GetArrayRank() != 1)
            return ElementKind.Other;
        var element = type.GetElementType()!;
        if (element.IsValueType)
            return ElementKind.Value;
        return typeof(EngineObject).IsAssignableFrom(element) ? ElementKind.Reference : ElementKind.Other;
    }

    /// <summary>How values of a runtime type are copied, decided once per type.</summary>
    public static ValueKind KindOf(Type type) => Kinds.GetOrAdd(type, static t =>
        typeof(EngineObject).IsAssignableFrom(t) ? ValueKind.EngineReference
        : t.IsArray ? ValueKind.Array
        : ObjectCloner.IsGenericList(t) ? ValueKind.List
        : IsRecord(t) ? ValueKind.Record
        : ValueKind.Shared);

    public Component Create() => (Component)_create.Value();

    public object CreateRecord() => _create.Value();

    public object CreateList(int capacity) => _createList.Value(capacity);

    /// <summary>Refills a list of plain values from another without boxing them; false for other lists.</summary>
    public bool RefillValues(object source, object target)
    {
        var refill = _refillValues.Value;
        if (refill == null)
            return false;
        refill(source, target);
        return true;
    }

    /// <summary>Refills a pooled copy's list of engine references or sealed records in place; false for other lists.</summary>
    public bool RefillList(ObjectCloner cloner, object source, object target)
    {
        var refill = _refillList.Value;
        if (refill == null)
            return false;
        refill(cloner, source, target);
        return true;
    }

    private static Action<ObjectCloner, object, object>? TypedRefill(Type type)
    {
        if (!ObjectCloner.IsGenericList(type))
            return null;
        var element = type.GetGenericArguments()[0];
        if (element.IsValueType || !(typeof(EngineObject).IsAssignableFrom(element) || (element.IsSealed && IsRecord(element))))
            return null;
        return typeof(FieldPlan).GetMethod(nameof(RefillListOf), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(element).CreateDelegate<Action<ObjectCloner, object, object>>();
    }

    private static void RefillListOf<T>(ObjectCloner cloner, object source, object target) where T : class =>
        cloner.RefillList((List<T>)source, (List<T>)target);

    private static Action<object, object>? CompileRefill(Type type)
    {
        if (!ObjectCloner.IsGenericList(type))
            return null;
        var element = type.GetGenericArguments()[0];
        if (!element.IsValueType)
            return null;
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var into = Expression.Convert(target, type);
        var body = Expression.Block(
            Expression.Call(into, type.GetMethod("Clear")!),
            Expression.Call(into, type.GetMethod("AddRange")!, Expression.Convert(source, type)));
        return Expression.Lambda<Action<object, object>>(body, source, target).Compile();
    }

    private static Func<object> CompileFactory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
            return () => Activator.CreateInstance(type, nonPublic: true)!;
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }

    private static Func<int, object> CompileListFactory(Type type)
    {
        var ctor = type.GetConstructor([typeof(int)]);
        if (ctor == null)
            return _ => Activator.CreateInstance(type)!;
        var capacity = Expression.Parameter(typeof(int), "capacity");
        return Expression.Lambda<Func<int, object>>(Expression.Convert(Expression.New(ctor, capacity), typeof(object)), capacity).Compile();
    }

    private bool _prepared;

    /// <summary>
    /// Compiles now what bringing a pooled copy of this class back will run (its in-place copy, and
    /// the refills of the lists and records its fields hold), so that the first copy to come back
    /// in a fight neither compiles nor allocates: the first copy of a template, made as a level
    /// loads, calls this.
    /// </summary>
    public void PrepareReuse()
    {
        if (_prepared)
            return;
        _prepared = true;
        _ = _copyInto.Value;
        var isRecord = IsRecord(_type);
        for (var t = _type; t != null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsCopied(field, isRecord))
                    continue;
                var ft = field.FieldType;
                if (ObjectCloner.IsGenericList(ft))
                {
                    var list = For(ft);
                    _ = list._refillValues.Value;
                    _ = list._refillList.Value;
                    ft = ft.GetGenericArguments()[0];
                }
                else if (ft.IsArray)
                    ft = ft.GetElementType()!;
                if (IsRecord(ft))
                    For(ft).PrepareReuse();
            }
        }
    }

    public void Copy(object source, object target, ObjectCloner cloner) => _copy.Value(source, target, cloner);

    /// <summary>As <see cref="Copy"/>, refilling the target's own lists, arrays and records where it can.</summary>
    public void CopyInto(object source, object target, ObjectCloner cloner) => _copyInto.Value(source, target, cloner);

    /// <summary>The compiled <see cref="CopyInto"/> itself, for a caller that runs it over and over.</summary>
    public Action<object, object, ObjectCloner> CopyIntoDelegate => _copyInto.Value;

    /// <summary>A settings record owned by its holder: [Serializable], a class, not an engine object or data asset.</summary>
    public static bool IsRecord(Type t) =>
        t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !IsPlatformType(t) &&
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);

    private static Action<object, object, ObjectCloner> Compile(Type type, bool into)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var cloner = Expression.Parameter(typeof(ObjectCloner), "cloner");
        var typedSrc = Expression.Variable(type, "s");
        var typedDst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };
        var isRecord = IsRecord(type);
        var mapRef = typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.MapReference), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var copyValue = typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.CopyValue), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var copyValueInto = typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.CopyValueInto), BindingFlags.Instance | BindingFlags.NonPublic)!;

        for (var t = type; t != null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsCopied(field, isRecord))
                    continue;
                var from = Expression.Field(typedSrc, field);
                var to = Expression.Field(typedDst, field);
                var ft = field.FieldType;
                Expression value;
                if (ft.IsValueType || ft == typeof(string) || typeof(DataAsset).IsAssignableFrom(ft))
                    value = from;
                else if (typeof(EngineObject).IsAssignableFrom(ft))
                    value = Expression.Convert(Expression.Call(cloner, mapRef, from), ft);
                else if (ft.IsArray || ObjectCloner.IsGenericList(ft) || IsRecord(ft) || ft == typeof(object) || ft.IsInterface || ft.IsAbstract)
                    value = Expression.Convert(into
                        ? Expression.Call(cloner, copyValueInto, Expression.Convert(from, typeof(object)), Expression.Convert(to, typeof(object)))
                        : Expression.Call(cloner, copyValue, Expression.Convert(from, typeof(object))), ft);
                else
                    value = from;
                if (into && !ft.IsValueType)
                {
                    // Mostly the field already holds it: a reference written anyway costs a write barrier.
                    var held = Expression.Variable(ft, "v");
                    body.Add(Expression.Block([held],
                        Expression.Assign(held, value),
                        Expression.IfThen(Expression.Not(Expression.ReferenceEqual(to, held)), Expression.Assign(to, held))));
                }
                else
                    body.Add(Expression.Assign(to, value));
            }
        }
        body.Add(Expression.Empty());
        var block = Expression.Block([typedSrc, typedDst], body);
        return Expression.Lambda<Action<object, object, ObjectCloner>>(block, src, dst, cloner).Compile();
    }

    /// <summary>Strings, collections and other library types are [Serializable] too, but they are not settings records.</summary>
    private static bool IsPlatformType(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    internal static bool IsEngineBase(Type t) => t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject);

    internal static bool IsCopied(FieldInfo field, bool ownerIsRecord)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)))
            return false;
        if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            return false;
        // A record is copied whole; a component only its designer data.
        return ownerIsRecord || field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
    }
}
