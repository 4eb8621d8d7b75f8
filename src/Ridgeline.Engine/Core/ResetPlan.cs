using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ridgeline.Engine.Core;

/// <summary>
/// Puts an object's run-time fields (those a copy does not take from its template) back to what its
/// constructor gives them, in place, so a pooled copy starts as a fresh one would. The constructor's
/// values are read off two instances made once per class: a value both share (a number, an empty
/// shared array, a string) is written back; a collection or state object each made for itself is
/// emptied or reset in place, without allocating. A class with a field none of these rules covers
/// is not reset at all (<see cref="Supported"/> is false) and its copies are always made anew.
/// </summary>
internal sealed class ResetPlan
{
    private const int MaxDepth = 4;
    private static readonly ConcurrentDictionary<Type, ResetPlan> Cache = new();

    private readonly Func<object, object, bool>? _reset;

    private ResetPlan(Func<object, object, bool>? reset, string? refusal)
    {
        _reset = reset;
        Refusal = refusal;
    }

    /// <summary>True when every run-time field of the class can be put back in place.</summary>
    public bool Supported => _reset != null;

    /// <summary>Why the class cannot be reset, for diagnostics; null when it can.</summary>
    public string? Refusal { get; }

    public static ResetPlan For(Type type) => Cache.GetOrAdd(type, static t => Build(t));

    /// <summary>Resets <paramref name="target"/>; false when something it holds has been replaced in a way the plan cannot undo.</summary>
    public bool Reset(object target) => _reset != null && _reset(target, target);

    private static ResetPlan Build(Type type)
    {
        object first, second;
        try
        {
            first = Construct(type);
            second = Construct(type);
        }
        catch (Exception e)
        {
            return new ResetPlan(null, $"{type.Name} cannot be constructed: {e.Message}");
        }
        var reset = Compile(type, first, second, first, 0, out var refusal);
        return new ResetPlan(reset, refusal);
    }

    private static object Construct(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException("no parameterless constructor");
        return ctor.Invoke(null);
    }

    /// <summary>
    /// Compiles the reset of one object of <paramref name="type"/> whose fresh state is
    /// <paramref name="first"/> (and, made separately, <paramref name="second"/>). The delegate takes
    /// the outermost object being reset (for fields pointing back at it) and the object to reset.
    /// </summary>
    private static Func<object, object, bool>? Compile(Type type, object first, object second, object rootPrototype, int depth, out string? refusal)
    {
        refusal = null;
        var root = Expression.Parameter(typeof(object), "root");
        var target = Expression.Parameter(typeof(object), "target");
        var typed = Expression.Variable(type, "t");
        var fail = Expression.Label(typeof(bool), "done");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(target, type)) };

        foreach (var field in RuntimeFields(type))
        {
            var a = field.GetValue(first);
            var b = field.GetValue(second);
            var step = FieldReset(field, typed, root, a, b, rootPrototype, depth, fail, out refusal);
            if (refusal != null)
            {
                refusal = $"{type.Name}.{field.Name}: {refusal}";
                return null;
            }
            if (step != null)
                body.Add(step);
        }
        body.Add(Expression.Label(fail, Expression.Constant(true)));
        var block = Expression.Block(typeof(bool), [typed], body);
        return Expression.Lambda<Func<object, object, bool>>(block, root, target).Compile();
    }

    /// <summary>Every instance field below the engine's base classes that a copy does not take from its template.</summary>
    private static IEnumerable<FieldInfo> RuntimeFields(Type type)
    {
        var isRecord = FieldPlan.IsRecord(type);
        for (var t = type; t != null && t != typeof(object) && !FieldPlan.IsEngineBase(t); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((!typeof(EngineObject).IsAssignableFrom(type) || !FieldPlan.IsCopied(field, isRecord)) && !field.IsDefined(typeof(KeptAcrossLivesAttribute)))
                    yield return field;
    }

    private static Expression? FieldReset(FieldInfo field, ParameterExpression owner, ParameterExpression root, object? a, object? b,
        object rootPrototype, int depth, LabelTarget fail, out string? refusal)
    {
        refusal = null;
        var ft = field.FieldType;
        var access = Expression.Field(owner, field);
        var writable = !field.IsInitOnly;
        var failed = Expression.Return(fail, Expression.Constant(false));

        if (ft.IsValueType)
        {
            if (field.IsInitOnly)
                return null; // fixed by the constructor, never changes
            if (ContainsReferences(ft) && !SharesEverything(a, b))
            {
                refusal = "a value holding objects made per instance";
                return null;
            }
            return Expression.Assign(access, ValueConstant(ft, a));
        }
        if (a == null || ReferenceEquals(a, b) || (a is string sa && b is string sb && sa == sb))
        {
            if (!writable)
                return null;
            if (a != null && ReferenceEquals(a, rootPrototype))
                return Expression.Assign(access, Expression.Convert(root, ft));
            return Expression.Assign(access, ValueConstant(ft, a));
        }
        if (ReferenceEquals(a, rootPrototype))
            return writable ? Expression.Assign(access, Expression.Convert(root, ft)) : null;

        var rt = a.GetType();
        if (b == null || b.GetType() != rt)
        {
            refusal = "made differently by each constructor call";
            return null;
        }
        var current = Expression.Convert(access, rt);
        var sameType = Expression.AndAlso(
            Expression.NotEqual(access, Expression.Constant(null, ft)),
            Expression.Equal(Expression.Call(access, typeof(object).GetMethod(nameof(GetType))!), Expression.Constant(rt, typeof(Type))));

        if (a is Delegate da)
        {
            // Bound by the constructor to its own instance: the copy's own delegate is already right,
            // as long as nothing has been added to it since.
            var d = Expression.Convert(access, typeof(Delegate));
            var intact = Expression.AndAlso(
                Expression.NotEqual(access, Expression.Constant(null, ft)),
                Expression.AndAlso(
                    Expression.Property(d, nameof(Delegate.HasSingleTarget)),
                    Expression.Equal(Expression.Property(d, nameof(Delegate.Method)), Expression.Constant(da.Method, typeof(MethodInfo)))));
            return Expression.IfThen(Expression.Not(intact), failed);
        }
        if (rt.IsArray)
        {
            var array = (Array)a;
            var element = rt.GetElementType()!;
            if (rt.GetArrayRank() != 1 || (ContainsReferences(element) && !AllNull(array)))
            {
                refusal = "an array holding objects";
                return null;
            }
            var prototype = Expression.Constant(array, typeof(Array));
            var inPlace = Expression.AndAlso(sameType, Expression.Equal(Expression.ArrayLength(current), Expression.Constant(array.Length)));
            var copy = Expression.Call(typeof(Array).GetMethod(nameof(Array.Copy), [typeof(Array), typeof(Array), typeof(int)])!,
                prototype, Expression.Convert(access, typeof(Array)), Expression.Constant(array.Length));
            // A grown buffer goes back to the constructor's size, as a fresh one would have it.
            Expression otherwise = writable
                ? Expression.Assign(access, Expression.Convert(Expression.Call(prototype, typeof(Array).GetMethod(nameof(Array.Clone))!), ft))
                : failed;
            return Expression.IfThenElse(inPlace, copy, otherwise);
        }
        if (IsPlatform(rt))
        {
            var clear = rt.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (clear == null || !IsEmpty(a))
            {
                refusal = $"a {rt.Name} that cannot be emptied in place";
                return null;
            }
            return Expression.IfThenElse(sameType, Expression.Call(current, clear), failed);
        }
        if (a is EngineObject || a is DataAsset || depth >= MaxDepth)
        {
            refusal = "an object made by the constructor";
            return null;
        }
        var nested = Compile(rt, a, b, rootPrototype, depth + 1, out refusal);
        if (nested == null)
            return null;
        var call = Expression.Invoke(Expression.Constant(nested), root, Expression.Convert(access, typeof(object)));
        return Expression.IfThen(Expression.Not(Expression.AndAlso(sameType, call)), failed);
    }

    /// <summary>
    /// A struct's fresh value as the compiled code can best write it: zero as a default, a number
    /// as a literal, a small struct of numbers (a vector, a quaternion, a matrix) built from
    /// literals; only anything else is read out of the delegate's closure, unboxed on every reset.
    /// </summary>
    private static Expression ValueConstant(Type type, object? value)
    {
        if (value == null)
            return Expression.Default(type);
        if (Nullable.GetUnderlyingType(type) != null)
            return Expression.Constant(value, type);
        if (value.Equals(RuntimeHelpers.GetUninitializedObject(type)))
            return Expression.Default(type);
        if (type.IsPrimitive || type.IsEnum)
            return Expression.Constant(value, type);
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var f in fields)
            if (!f.IsPublic || f.IsInitOnly || !f.FieldType.IsPrimitive)
                return Expression.Constant(value, type);
        var bindings = new MemberBinding[fields.Length];
        for (var i = 0; i < fields.Length; i++)
            bindings[i] = Expression.Bind(fields[i], Expression.Constant(fields[i].GetValue(value), fields[i].FieldType));
        return Expression.MemberInit(Expression.New(type), bindings);
    }

    private static bool IsPlatform(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static bool IsEmpty(object value) => value switch
    {
        ICollection c => c.Count == 0,
        System.Text.StringBuilder s => s.Length == 0,
        _ => CountOf(value) == 0,
    };

    private static int CountOf(object value) =>
        value.GetType().GetProperty("Count", BindingFlags.Instance | BindingFlags.Public)?.GetValue(value) is int n ? n : -1;

    private static bool AllNull(Array array)
    {
        foreach (var item in array)
            if (item != null)
                return false;
        return true;
    }

    private static bool ContainsReferences(Type t) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!;

    /// <summary>Two values of a struct whose object fields are the same objects (or empty) in both.</summary>
    private static bool SharesEverything(object? a, object? b)
    {
        if (a == null || b == null)
            return a == null && b == null;
        foreach (var f in a.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var x = f.GetValue(a);
            var y = f.GetValue(b);
            if (f.FieldType.IsValueType ? ContainsReferences(f.FieldType) && !SharesEverything(x, y) : !ReferenceEquals(x, y))
                return false;
        }
        return true;
    }
}
