using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Ridgeline.Engine.Core;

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
