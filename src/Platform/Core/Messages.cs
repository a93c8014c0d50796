using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Calls a method by name on every enabled component of a node that has an instance method (public
/// or private) of that name taking zero or one parameter, in component order, synchronously. The
/// method is looked up once per (type, name) and kept as a delegate; the float and int overloads do
/// not box. An int reaches a float parameter as a float; a Node reaches a Transform parameter as its
/// transform and the other way round. A one-parameter method whose type does not fit is an error.
/// Inactive or destroyed nodes receive nothing.
/// </summary>
public static class Messages
{
    /// <summary>
    /// A null value records that the type has no such method, so repeated sends to non-receivers
    /// skip reflection too. Entries are not removed, so the cache grows with each distinct pair of
    /// type and name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Cache = new();

    /// <summary>Sends with an optional argument; with <paramref name="required"/> and no receiver, logs an error.</summary>
    public static void Send(Node target, string method, object? arg = null, bool required = false) =>
        Deliver(target, method, arg, required);

    /// <summary>Sends a float without boxing it.</summary>
    public static void Send(Node target, string method, float arg, bool required = false) =>
        Deliver(target, method, arg, required);

    /// <summary>Sends an int without boxing it (a float parameter gets it as a float).</summary>
    public static void Send(Node target, string method, int arg, bool required = false) =>
        Deliver(target, method, arg, required);

    /// <summary>True when a component of the node would receive the method (ignoring activity).</summary>
    public static bool HasReceiver(Node target, string method)
    {
        // Looks at method names alone, so true does not promise that a given argument will fit the
        // parameter.
        foreach (var c in target.ComponentList)
        {
            if (Lookup(c.GetType(), method) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Looks <paramref name="methods"/> up now for every component type on the node, so that the
    /// first send of each in a frame builds nothing; a scene calls it for its nodes as it loads.
    /// </summary>
    public static void Prepare(Node target, IReadOnlyList<string> methods)
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            for (var k = 0; k < methods.Count; k++)
            {
                Lookup(components[i].GetType(), methods[k]);
            }
        }
    }

    // Generic so that a float or an int reaches its receiver unboxed (the JIT makes one body per type).
    private static void Deliver<T>(Node target, string method, T arg, bool required)
    {
        var received = 0;
        if (Receivable(target))
        {
            var components = target.ComponentList;
            var count = components.Count;
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.Enabled && !c.Destroyed && Lookup(c.GetType(), method) is { } r && r.Invoke(c, arg, method))
                {
                    received++;
                }
            }
        }

        Report(target, method, received, required);
    }

    private static bool Receivable(Node target) => !target.Destroyed && target.ActiveInHierarchy;

    private static void Report(Node target, string method, int received, bool required)
    {
        // An inactive or destroyed target also ends here with a count of 0, so a required message
        // to one is logged as an error.
        if (received == 0 && required)
        {
            Log.Error($"Message {method} to {target.Path} has no receiver.");
        }
    }

    private static Receiver? Lookup(Type type, string method)
    {
        if (Cache.TryGetValue((type, method), out var r))
        {
            return r;
        }

        r = Build(type, method);
        // Two threads may build the same entry at once; TryAdd keeps the first, and the loser's
        // own Receiver works equally well for this call.
        Cache.TryAdd((type, method), r);
        return r;
    }

    private static Receiver? Build(Type type, string name)
    {
        MethodInfo? zero = null;
        MethodInfo? one = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // The most derived declaration wins, as a derived method hides or overrides a base one.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly makes the walk go level by level, which is needed to find private
            // methods of base classes: reflection on the derived type does not return those.
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    // The two shapes are filled independently, so a derived Foo() and a base
                    // Foo(int) can both end up in one Receiver.
                    zero ??= m;
                }
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef)
                {
                    // By-ref parameters (ref, in, out) are passed over because a by-ref type
                    // cannot be a type argument of Action or OneInvoker.
                    one ??= m;
                }
            }
        }

        if (zero is null && one is null)
        {
            return null;
        }

        return new Receiver(zero is null ? null : MakeZero(zero), one is null ? null : MakeOne(one));
    }

    private static Invoker MakeZero(MethodInfo m)
    {
        if (m.ReturnType != typeof(void))
        {
            return new ReflectionInvoker(m);
        }

        // An open instance delegate, whose first argument is the object to call on. It is typed by
        // the declaring class, which may be a base of the component's class, so one form serves
        // inherited private methods as well.
        var del = m.CreateDelegate(typeof(Action<>).MakeGenericType(m.DeclaringType!));
        return (Invoker)Activator.CreateInstance(typeof(ZeroInvoker<>).MakeGenericType(m.DeclaringType!), del)!;
    }

    private static Invoker MakeOne(MethodInfo m)
    {
        var p = m.GetParameters()[0].ParameterType;
        if (m.ReturnType != typeof(void))
        {
            return new ReflectionInvoker(m);
        }

        var del = m.CreateDelegate(typeof(Action<,>).MakeGenericType(m.DeclaringType!, p));
        return (Invoker)Activator.CreateInstance(typeof(OneInvoker<,>).MakeGenericType(m.DeclaringType!, p), del)!;
    }

    /// <summary>Turns an argument into the parameter's type, or reports that it does not fit.</summary>
    internal static bool TryConvert(object? arg, Type target, out object? value)
    {
        // A null argument fits every parameter type: reference types get null and value types
        // their default, so an int parameter receives 0.
        value = null;
        if (arg is null)
        {
            if (target.IsValueType)
            {
                value = Activator.CreateInstance(target);
            }

            return true;
        }

        // Checked before the conversions, so an argument that already matches, or whose base type
        // or interface is the parameter type, passes unchanged.
        if (target.IsInstanceOfType(arg))
        {
            value = arg;
            return true;
        }

        // These cases need the exact target type. A component can stand in for its node or
        // transform, and a double is narrowed to float, but nothing turns a float into an int:
        // 2.5f sent to an int parameter returns false.
        switch (arg)
        {
            case int i when target == typeof(float):
                value = (float)i;
                return true;
            case int i when target == typeof(double):
                value = (double)i;
                return true;
            case double d when target == typeof(float):
                value = (float)d;
                return true;
            case float f when target == typeof(double):
                value = (double)f;
                return true;
            case Transform t when target == typeof(Node):
                value = t.Node;
                return true;
            case Node n when target == typeof(Transform):
                value = n.Transform;
                return true;
            case Component c when target == typeof(Node):
                value = c.Node;
                return true;
            case Component c when target == typeof(Transform):
                value = c.Transform;
                return true;
            default:
                return false;
        }
    }

    private sealed class Receiver(Invoker? zero, Invoker? one)
    {
        public bool Invoke<T>(Component c, T arg, string method)
        {
            if (typeof(T) == typeof(float))
            {
                return Invoke(c, Unsafe.As<T, float>(ref arg), method);
            }

            if (typeof(T) == typeof(int))
            {
                return Invoke(c, Unsafe.As<T, int>(ref arg), method);
            }

            return Invoke(c, (object?)arg, method);
        }

        public bool Invoke(Component c, object? arg, string method)
        {
            if (arg is null && zero is not null)
            {
                return zero.Call(c);
            }

            if (one is not null)
            {
                if (one.Call(c, arg))
                {
                    return true;
                }

                if (zero is null)
                {
                    Log.Error($"Message {method} to {c}: the argument {arg?.GetType().Name ?? "null"} does not fit the parameter.");
                    return false;
                }
            }

            return zero!.Call(c);
        }

        public bool Invoke(Component c, float arg, string method)
        {
            if (one is not null && one.Call(c, arg))
            {
                return true;
            }

            return zero is not null ? zero.Call(c) : Invoke(c, (object)arg, method);
        }

        public bool Invoke(Component c, int arg, string method)
        {
            if (one is not null && one.Call(c, arg))
            {
                return true;
            }

            return zero is not null ? zero.Call(c) : Invoke(c, (object)arg, method);
        }
    }

    /// <summary>
    /// The base answers false, meaning that nothing was called, so each subclass overrides just the
    /// argument forms it can take and Receiver can move on to its next choice.
    /// </summary>
    private abstract class Invoker
    {
        public virtual bool Call(Component c) => false;

        public virtual bool Call(Component c, object? arg) => false;

        public virtual bool Call(Component c, float arg) => false;

        public virtual bool Call(Component c, int arg) => false;
    }

    private sealed class ZeroInvoker<TC>(Action<TC> call) : Invoker
        where TC : class
    {
        public override bool Call(Component c)
        {
            // The unchecked cast holds because the Receiver was looked up by this component's own
            // type, and TC is that type or one of its bases.
            call(Unsafe.As<TC>(c));
            return true;
        }
    }

    private sealed class OneInvoker<TC, TP>(Action<TC, TP> call) : Invoker
        where TC : class
    {
        public override bool Call(Component c, object? arg)
        {
            if (!TryConvert(arg, typeof(TP), out var value))
            {
                return false;
            }

            call(Unsafe.As<TC>(c), (TP)value!);
            return true;
        }

        public override bool Call(Component c, float arg)
        {
            if (typeof(TP) == typeof(float))
            {
                // Reinterprets the float as TP without boxing, which is valid because the test
                // above has shown the two to be the same type.
                call(Unsafe.As<TC>(c), Unsafe.As<float, TP>(ref arg));
                return true;
            }

            if (typeof(TP) == typeof(double))
            {
                var d = (double)arg;
                call(Unsafe.As<TC>(c), Unsafe.As<double, TP>(ref d));
                return true;
            }

            return false;
        }

        public override bool Call(Component c, int arg)
        {
            if (typeof(TP) == typeof(int))
            {
                call(Unsafe.As<TC>(c), Unsafe.As<int, TP>(ref arg));
                return true;
            }

            if (typeof(TP) == typeof(float))
            {
                // The value is converted into a local first, because Unsafe.As changes only how
                // the bits are read: an int 1 viewed directly as a float would not be 1f.
                var f = (float)arg;
                call(Unsafe.As<TC>(c), Unsafe.As<float, TP>(ref f));
                return true;
            }

            if (typeof(TP) == typeof(double))
            {
                var d = (double)arg;
                call(Unsafe.As<TC>(c), Unsafe.As<double, TP>(ref d));
                return true;
            }

            return false;
        }
    }

    /// <summary>For methods that return a value (not bindable to an Action); these box.</summary>
    private sealed class ReflectionInvoker(MethodInfo method) : Invoker
    {
        /// <summary>
        /// Null marks a zero-parameter method, and the Call overloads use it to refuse the wrong
        /// shape.
        /// </summary>
        private readonly Type? _param = method.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null;

        public override bool Call(Component c)
        {
            if (_param is not null)
            {
                return false;
            }

            // The return value is discarded. Unlike the delegate path, an exception in the method
            // arrives wrapped in a TargetInvocationException.
            method.Invoke(c, null);
            return true;
        }

        public override bool Call(Component c, object? arg)
        {
            if (_param is null || !TryConvert(arg, _param, out var value))
            {
                return false;
            }

            method.Invoke(c, [value]);
            return true;
        }

        /// <summary>
        /// The cast to object selects the overload above, where TryConvert also handles widening to
        /// double.
        /// </summary>
        public override bool Call(Component c, float arg) => Call(c, (object)arg);

        public override bool Call(Component c, int arg) => Call(c, (object)arg);
    }
}
