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

    public SceneObject Clone(World world, SceneObject template, Scene scene)
    {
        _map.Clear();
        _pairs.Clear();
        try
        {
            var root = CopyTree(world, template, null, scene);
            foreach (var (source, copy) in _pairs)
                FieldPlan.For(source.GetType()).Copy(source, copy, this);
            return root;
        }
        finally
        {
            _map.Clear();
            _pairs.Clear();
        }
    }

    private SceneObject CopyTree(World world, SceneObject source, SceneObject? parent, Scene scene)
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
        }

        foreach (var child in source.Transform.ChildList)
            if (!child.IsDestroyed)
                CopyTree(world, child.SceneObject, copy, scene);
        return copy;
    }

    internal EngineObject? MapReference(EngineObject? reference)
    {
        if (ReferenceEquals(reference, null))
            return null;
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
                    for (var i = 0; i < array.Length; i++)
                        copy.SetValue(CopyValue(array.GetValue(i)), i);
                    return copy;
                }
            case ValueKind.List:
                {
                    var list = (IList)value;
                    var copy = (IList)FieldPlan.For(type).CreateList(list.Count);
                    for (var i = 0; i < list.Count; i++)
                        copy.Add(CopyValue(list[i]));
                    return copy;
                }
            case ValueKind.Record:
                {
                    var plan = FieldPlan.For(type);
                    var record = plan.CreateRecord();
                    plan.Copy(value, record, this);
                    return record;
                }
            default:
                return value;
        }
    }

    internal static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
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
    private readonly Lazy<Func<object>> _create;
    private readonly Lazy<Func<int, object>> _createList;

    private FieldPlan(Type type)
    {
        _type = type;
        _copy = new(() => Compile(type));
        _create = new(() => CompileFactory(type));
        _createList = new(() => CompileListFactory(type));
    }

    public static FieldPlan For(Type type) => Cache.GetOrAdd(type, static t => new FieldPlan(t));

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

    public void Copy(object source, object target, ObjectCloner cloner) => _copy.Value(source, target, cloner);

    /// <summary>A settings record owned by its holder: [Serializable], a class, not an engine object or data asset.</summary>
    public static bool IsRecord(Type t) =>
        t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !IsPlatformType(t) &&
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);

    private static Action<object, object, ObjectCloner> Compile(Type type)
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
                    value = Expression.Convert(Expression.Call(cloner, copyValue, Expression.Convert(from, typeof(object))), ft);
                else
                    value = from;
                body.Add(Expression.Assign(to, value));
            }
        }
        body.Add(Expression.Empty());
        var block = Expression.Block([typedSrc, typedDst], body);
        return Expression.Lambda<Action<object, object, ObjectCloner>>(block, src, dst, cloner).Compile();
    }

    /// <summary>Strings, collections and other library types are [Serializable] too, but they are not settings records.</summary>
    private static bool IsPlatformType(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static bool IsEngineBase(Type t) => t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject);

    private static bool IsCopied(FieldInfo field, bool ownerIsRecord)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)))
            return false;
        if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            return false;
        // A record is copied whole; a component only its designer data.
        return ownerIsRecord || field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
    }
}
