/*
 * Delivers a call by method name to the components of an object, and reports each send to the
 * world's trace. Both Send overloads walk the component list, skip those destroyed or not yet
 * created, and ask the shared cache for a delegate keyed by the component's runtime type. On a
 * miss, a builder searches the type by reflection and wraps the method it finds so that later
 * sends skip the search. The one-argument builder falls back to the no-argument one when no method
 * fits.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace AirtimeRush.Engine;

/// <summary>
/// Named messages: a call by method name to every component of one active object.
/// The method is looked up once per component type, name and argument type, and kept as a delegate.
/// A one-argument send also reaches methods of that name that take no argument.
/// </summary>
internal static class Messages
{
    /// <summary>
    /// Arg is null for a send without an argument, which keeps the two kinds of send for one name
    /// in separate entries.
    /// </summary>
    private readonly record struct Key(Type Component, string Name, Type? Arg);

    /// <summary>
    /// A null value records that the type has no such method, so a miss is searched for just once
    /// too.
    /// </summary>
    private static readonly ConcurrentDictionary<Key, Delegate?> Cache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static void Send(SceneObject target, string name)
    {
        int receivers = 0;
        if (target.ActiveInHierarchy && !target.IsDestroyed)
        {
            var comps = target.Components;
            // Indexed, with Count read again on each pass, because a receiver may add or remove
            // components; a foreach over the list would then throw.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.IsCreated) continue;
                var d = (Action<Component>?)Cache.GetOrAdd(new Key(c.GetType(), name, null), NoArgBuilder);
                if (d != null)
                {
                    receivers++;
                    d(c);
                }
                if (comps.Count <= i) break;
            }
        }
        // Recorded even when the object is inactive or nothing answered; receivers is then 0.
        target.World.MessageTrace?.Record(target, name, null, receivers);
    }

    /// <summary>
    /// T is the compile-time type of the argument: a derived object sent through a base-typed
    /// variable is looked up as the base type.
    /// </summary>
    public static void Send<T>(SceneObject target, string name, T arg)
    {
        int receivers = 0;
        if (target.ActiveInHierarchy && !target.IsDestroyed)
        {
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.IsCreated) continue;
                var d = Cache.GetOrAdd(new Key(c.GetType(), name, typeof(T)), Builders<T>.WithArg);
                // The delegate's type tells which builder path made it; null matches neither case
                // and the component is passed over.
                switch (d)
                {
                    case Action<Component, T> withArg:
                        receivers++;
                        withArg(c, arg);
                        break;
                    case Action<Component> noArg:
                        receivers++;
                        noArg(c);
                        break;
                }
                if (comps.Count <= i) break;
            }
        }
        target.World.MessageTrace?.Record(target, name, arg, receivers);
    }

    private static class Builders<T>
    {
        public static readonly Func<Key, Delegate?> WithArg = BuildWithArg<T>;
    }

    private static readonly Func<Key, Delegate?> NoArgBuilder = BuildNoArg;

    private static Delegate? BuildNoArg(Key key)
    {
        var m = Find(key.Component, key.Name, 0, null);
        if (m == null) return null;
        // An Action cannot bind to a method that returns a value, so that kind goes through
        // reflection and its result is dropped.
        if (m.ReturnType != typeof(void))
            return (Action<Component>)(c => m.Invoke(c, null));
        return (Delegate)typeof(Messages).GetMethod(nameof(MakeNoArg), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
    }

    private static Delegate? BuildWithArg<T>(Key key)
    {
        var m = Find(key.Component, key.Name, 1, typeof(T));
        if (m != null)
        {
            // Sending the int 5 to a float method ends here with p as float, so each call converts
            // 5 to 5f.
            var p = m.GetParameters()[0].ParameterType;
            if (p == typeof(T) && m.ReturnType == typeof(void))
                return (Delegate)typeof(Messages).GetMethod(nameof(MakeWithArg), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(m.DeclaringType!, typeof(T)).Invoke(null, new object[] { m })!;
            // Different but compatible parameter type (a number sent to a float method, a derived object):
            // convert per call. Rare, so reflection is acceptable here.
            return (Action<Component, T>)((c, a) => m.Invoke(c, new[] { Convert(a, p) }));
        }
        return BuildNoArg(key with { Arg = null });
    }

    private static object? Convert<T>(T value, Type target)
    {
        if (value == null || target.IsInstanceOfType(value)) return value;
        // Narrowing rounds halves to the even number (2.5f becomes 2 for an int), and a value out
        // of range throws, such as 300 for a byte.
        return System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static MethodInfo? Find(Type type, string name, int paramCount, Type? argType)
    {
        // Goes from the most derived type upwards, one level at a time, since private methods of a
        // base class show up only on the type that declares them. A compatible method in a derived
        // type wins over an exact match in a base.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length != paramCount) continue;
                if (paramCount == 1 && argType != null && !Compatible(ps[0].ParameterType, argType)) continue;
                return m;
            }
        }
        return null;
    }

    private static bool Compatible(Type param, Type arg)
    {
        if (param.IsAssignableFrom(arg)) return true;
        return IsNumber(param) && IsNumber(arg);
    }

    /// <summary>
    /// Types outside this list, such as uint or decimal, get no numeric conversion and need an
    /// assignable parameter.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    /// <summary>
    /// TC is the type declaring the method. The delegate is unbound, taking its receiver as the
    /// first argument, so one cached copy serves every component of the type.
    /// </summary>
    private static Action<Component> MakeNoArg<TC>(MethodInfo m) where TC : class
    {
        var d = (Action<TC>)Delegate.CreateDelegate(typeof(Action<TC>), m);
        return c => d((TC)(object)c);
    }

    private static Action<Component, TA> MakeWithArg<TC, TA>(MethodInfo m) where TC : class
    {
        var d = (Action<TC, TA>)Delegate.CreateDelegate(typeof(Action<TC, TA>), m);
        return (c, a) => d((TC)(object)c, a);
    }
}
