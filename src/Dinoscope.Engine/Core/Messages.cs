/*
 * Turns an operation name into a direct delegate call on whatever type the target has. Call,
 * Deliver and CallOrWarn go through Lookup, which builds an Entry by reflection the first time a
 * type and name meet and caches it; Run then picks the delegate that fits the argument. Exceptions
 * raised in an operation are caught in Run and handed to FaultWatch.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Dinoscope.Engine.Core;

/// <summary>
/// Calls operations by name: messages to objects, delayed calls, button bindings. Lookups are cached per
/// type and compiled to delegates so a call by name costs about as much as a virtual call.
/// </summary>
public static class Messages
{
    /// <summary>
    /// Build sets at least one of the two delegates; Run relies on that when it falls through to
    /// NoArg.
    /// </summary>
    private sealed class Entry
    {
        public Action<object>? NoArg;
        public Action<object, object?>? OneArg;
        public Type? ArgType;
    }

    /// <summary>
    /// A null entry records a miss, so a name the type lacks costs reflection just once, not on
    /// every message.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Entry?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> Warned = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>True when the type has a parameterless or one-argument operation with that name.</summary>
    public static bool Has(Type type, string operation) => Lookup(type, operation) != null;

    /// <summary>Calls the operation on one target; returns false when the target has none.</summary>
    public static bool Call(object target, string operation, object? argument = null)
    {
        var e = Lookup(target.GetType(), operation);
        if (e == null) return false;
        Run(target, operation, e, argument);
        // True means an operation was found, not that it succeeded: Run catches what it throws.
        return true;
    }

    internal static void Deliver(GameObject go, string operation, object? argument)
    {
        var comps = go.ComponentList;
        // a receiver may add or remove components; walk a stable count
        int n = comps.Count;
        // With 3 components at the start, one added by a receiver is not visited in this pass; the
        // second test keeps the index valid when the list shrinks.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            // An earlier receiver may have destroyed this one during the same delivery.
            if (c.DestroyedFlag) continue;
            var e = Lookup(c.GetType(), operation);
            if (e != null) Run(c, operation, e, argument);
        }
    }

    /// <summary>Calls a parameterless operation, logging once per type when it does not exist.</summary>
    internal static void CallOrWarn(object target, string operation)
    {
        var e = Lookup(target.GetType(), operation);
        if (e == null)
        {
            if (Warned.TryAdd((target.GetType(), operation), true))
                Log.Warn($"{target.GetType().Name} has no operation '{operation}' to call");
            return;
        }
        Run(target, operation, e, null);
    }

    private static void Run(object target, string operation, Entry e, object? argument)
    {
        try
        {
            // A null argument prefers the parameterless form when both exist. An argument given to
            // a type with only that form is dropped.
            if (e.OneArg != null && (argument != null || e.NoArg == null))
            {
                // On a type mismatch the parameterless form wins; without one the value is
                // converted, so an int 3 reaches a float parameter as 3f. A failed conversion
                // lands in the catch below.
                if (argument == null || e.ArgType!.IsInstanceOfType(argument)) e.OneArg(target, argument);
                else if (e.NoArg != null) e.NoArg(target);
                else e.OneArg(target, Convert.ChangeType(argument, e.ArgType!));
            }
            else e.NoArg!(target);
        }
        catch (Exception ex)
        {
            FaultWatch.Report(ex, operation, target.GetType());
        }
    }

    private static Entry? Lookup(Type type, string operation) => Cache.GetOrAdd((type, operation), static key => Build(key.Item1, key.Item2));

    private static Entry? Build(Type type, string name)
    {
        Entry? e = null;
        // Walks from the most derived type up, so an override is found before its base; going
        // level by level also reaches private methods of base classes.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // The first match of each shape is kept, and the two may come from different
                // levels.
                if (ps.Length == 0 && (e?.NoArg == null))
                {
                    e ??= new Entry();
                    e.NoArg = CompileNoArg(type, m);
                }
                else if (ps.Length == 1 && (e?.OneArg == null) && !ps[0].ParameterType.IsByRef)
                {
                    e ??= new Entry();
                    e.OneArg = CompileOneArg(type, m, ps[0].ParameterType);
                    e.ArgType = ps[0].ParameterType;
                }
            }
        }
        return e;
    }

    private static Action<object> CompileNoArg(Type type, MethodInfo m)
    {
        var p = Expression.Parameter(typeof(object), "t");
        var call = Expression.Call(Expression.Convert(p, m.DeclaringType!), m);
        return Expression.Lambda<Action<object>>(call, p).Compile();
    }

    private static Action<object, object?> CompileOneArg(Type type, MethodInfo m, Type argType)
    {
        var p = Expression.Parameter(typeof(object), "t");
        var a = Expression.Parameter(typeof(object), "a");
        // Null becomes the default of a value type, such as 0 for int. Unbox needs the exact type,
        // which Run ensures beforehand.
        Expression arg = argType.IsValueType
            ? Expression.Condition(Expression.Equal(a, Expression.Constant(null)), Expression.Default(argType), Expression.Unbox(a, argType))
            : Expression.Convert(a, argType);
        var call = Expression.Call(Expression.Convert(p, m.DeclaringType!), m, arg);
        return Expression.Lambda<Action<object, object?>>(call, p, a).Compile();
    }
}
