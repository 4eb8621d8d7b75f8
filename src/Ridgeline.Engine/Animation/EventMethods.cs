/*
 * Finds the method that an animation event names on a behaviour class and calls it through a
 * compiled delegate. Find looks in a process-wide cache and on a miss runs Build, which walks up
 * the class hierarchy and rates candidates with Score. Compile then fills one delegate field of a
 * new EventMethod, and Invoke calls whichever field is set. Nothing changes an instance after
 * Compile, so one can serve all targets of its class.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

/// <summary>
/// The method an animation event calls on a behaviour class, found once per class, name and
/// argument kind, and called through a compiled delegate so firing an event does not box or allocate.
/// </summary>
internal sealed class EventMethod
{
    /// <summary>
    /// Null results are cached too, so a missing method is searched for once. The argument kind is
    /// part of the key because the same name can lead to different overloads.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), EventMethod?> Cache = new();

    /// <summary>
    /// Compile sets exactly one of these five delegates, and Invoke relies on that.
    /// </summary>
    private Action<Behaviour>? _none;
    private Action<Behaviour, int>? _int;
    private Action<Behaviour, float>? _float;
    private Action<Behaviour, string?>? _string;
    private Action<Behaviour, object?>? _object;
    /// <summary>
    /// The declared parameter type, used only with _object. Invoke tests against it first because
    /// the cast inside the delegate would throw on a mismatch.
    /// </summary>
    private Type _objectType = typeof(object);

    /// <summary>The method of that name the event can call on <paramref name="type"/>, or null.</summary>
    public static EventMethod? Find(Type type, string name, AnimationEventArgument argument) =>
        Cache.GetOrAdd((type, name, argument), static key => Build(key.Item1, key.Item2, key.Item3));

    /// <summary>Calls the method with the event's argument; false when an object argument does not fit the parameter.</summary>
    public bool Invoke(Behaviour target, AnimationEvent e)
    {
        if (_none != null)
            _none(target);
        else if (_int != null)
            _int(target, e.IntParameter);
        else if (_float != null)
            _float(target, e.FloatParameter);
        else if (_string != null)
            _string(target, e.StringParameter);
        else
        {
            var arg = e.ObjectReferenceParameter;
            // Null needs its own test: IsInstanceOfType is false for null, yet null is a valid
            // value for a reference parameter.
            if (arg != null && !_objectType.IsInstanceOfType(arg))
                return false;
            _object!(target, arg);
        }
        return true;
    }

    private static EventMethod? Build(Type type, string name, AnimationEventArgument argument)
    {
        MethodInfo? best = null;
        var bestScore = 0;
        // Stops short of Behaviour, so methods declared there or higher cannot be event targets.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            // Reading each level's own declarations also finds private methods of base classes,
            // which reflection on the derived type leaves out.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!string.Equals(m.Name, name, StringComparison.Ordinal) || m.IsGenericMethodDefinition)
                    continue;
                var score = Score(m.GetParameters(), argument);
                // The strict comparison keeps the first of equals and never accepts a score of 0.
                // For an int event, Step(int) scores 3 and beats Step() with 1.
                if (score > bestScore)
                {
                    best = m;
                    bestScore = score;
                }
            }
            // Only a usable signature ends the walk. For an int event, a derived Step(string)
            // scores 0 and the base class is still searched, but a derived Step() hides a base
            // Step(int).
            if (best != null)
                break; // the most derived class that declares the name wins
        }
        return best == null ? null : Compile(type, best);
    }

    /// <summary>How well a method fits the event: its own argument kind first, then no parameters.</summary>
    private static int Score(ParameterInfo[] ps, AnimationEventArgument argument)
    {
        if (ps.Length == 0)
            return 1;
        if (ps.Length != 1 || ps[0].ParameterType.IsByRef)
            return 0;
        var p = ps[0].ParameterType;
        // Int and float must be tested before the general value-type case, which turns away
        // parameters such as bool or enums.
        var kind = p == typeof(int) ? AnimationEventArgument.Int
            : p == typeof(float) ? AnimationEventArgument.Float
            : p == typeof(string) ? AnimationEventArgument.String
            : p.IsValueType ? AnimationEventArgument.None
            : AnimationEventArgument.Object;
        // Without this, an event with no argument would match an unsupported value-type parameter,
        // None being equal to None.
        if (kind == AnimationEventArgument.None)
            return 0;
        return kind == argument ? 3 : 0;
    }

    private static EventMethod Compile(Type type, MethodInfo method)
    {
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var instance = Expression.Convert(target, type);
        var ps = method.GetParameters();
        var result = new EventMethod();
        if (ps.Length == 0)
        {
            // The delegate returns void, so a method's return value is dropped.
            result._none = Expression.Lambda<Action<Behaviour>>(Expression.Call(instance, method), target).Compile();
            return result;
        }
        var p = ps[0].ParameterType;
        if (p == typeof(int))
            result._int = Lambda<int>(instance, method, target);
        else if (p == typeof(float))
            result._float = Lambda<float>(instance, method, target);
        else if (p == typeof(string))
            result._string = Lambda<string?>(instance, method, target);
        else
        {
            var arg = Expression.Parameter(typeof(object), "arg");
            result._object = Expression.Lambda<Action<Behaviour, object?>>(
                Expression.Call(instance, method, Expression.Convert(arg, p)), target, arg).Compile();
            result._objectType = p;
        }
        return result;
    }

    private static Action<Behaviour, T> Lambda<T>(Expression instance, MethodInfo method, ParameterExpression target)
    {
        // T is exactly the parameter's type, so no conversion is needed and an int or float is not
        // boxed.
        var arg = Expression.Parameter(typeof(T), "arg");
        return Expression.Lambda<Action<Behaviour, T>>(Expression.Call(instance, method, arg), target, arg).Compile();
    }
}
