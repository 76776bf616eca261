using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.Platform.Objects;

/// <summary>
/// Calls public operations by name: messages sent to objects, animation events, scheduled calls and
/// button bindings all land here. Each (class, operation) pair is resolved once into a compiled call.
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Receiver?> Receivers = new();

    /// <summary>Calls the operation on every component of the object that has it; no receiver is not an error.</summary>
    public static void Send(GameObject target, string operation, object? argument)
    {
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            Receiver? receiver = Resolve(c.GetType(), operation, publicOnly: true);
            if (receiver is null)
            {
                continue;
            }

            try
            {
                receiver.Invoke(c, argument);
            }
            catch (Exception e) when (Hosting.Engine.CurrentOrNull is not { RethrowComponentExceptions: true })
            {
                Hosting.Engine.ReportComponentException(c, operation, e);
            }
        }
    }

    /// <summary>Calls the operation on one component; returns false when the component has no such operation.</summary>
    public static bool Call(Component target, string operation, object? argument = null, bool publicOnly = true)
    {
        Receiver? receiver = Resolve(target.GetType(), operation, publicOnly);
        if (receiver is null)
        {
            return false;
        }

        receiver.Invoke(target, argument);
        return true;
    }

    /// <summary>True when the class has a callable operation of that name (no parameters or one).</summary>
    public static bool Has(Type type, string operation, bool publicOnly = true) => Resolve(type, operation, publicOnly) is not null;

    internal static Receiver? Resolve(Type type, string operation, bool publicOnly)
    {
        Receiver? receiver = Receivers.GetOrAdd((type, operation), static key => Build(key.Type, key.Name, publicOnly: false));
        return receiver is null || (publicOnly && !receiver.IsPublic) ? null : receiver;
    }

    private static Receiver? Build(Type type, string name, bool publicOnly)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? best = null;
        for (Type? t = type; t is not null && best is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1 || (publicOnly && !m.IsPublic))
                {
                    continue;
                }

                // Prefer the public overload, then the one without parameters.
                if (best is null || (m.IsPublic && !best.IsPublic) || (m.IsPublic == best.IsPublic && m.GetParameters().Length < best.GetParameters().Length))
                {
                    best = m;
                }
            }
        }

        return best is null ? null : new Receiver(best);
    }

    internal sealed class Receiver
    {
        private readonly Action<Component, object?> _call;

        public Receiver(MethodInfo method)
        {
            IsPublic = method.IsPublic;
            ParameterInfo[] parameters = method.GetParameters();
            ParameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
            ParameterExpression target = Expression.Parameter(typeof(Component), "target");
            ParameterExpression arg = Expression.Parameter(typeof(object), "arg");
            Expression instance = Expression.Convert(target, method.DeclaringType!);
            Expression call = ParameterType is null
                ? Expression.Call(instance, method)
                : Expression.Call(instance, method, ConvertArgument(arg, ParameterType));
            _call = Expression.Lambda<Action<Component, object?>>(call, target, arg).Compile();
            Returns = method.ReturnType;
        }

        public bool IsPublic { get; }

        public Type? ParameterType { get; }

        public Type Returns { get; }

        public void Invoke(Component target, object? argument) => _call(target, argument);

        private static Expression ConvertArgument(ParameterExpression arg, Type type)
        {
            // Missing arguments become the parameter type's default; numbers convert between kinds.
            MethodInfo convert = typeof(Receiver).GetMethod(nameof(ConvertValue), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
            return Expression.Call(convert, arg);
        }

        private static T ConvertValue<T>(object? value)
        {
            if (value is T t)
            {
                return t;
            }

            if (value is null)
            {
                return default!;
            }

            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
            {
                return (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
            }

            throw new ArgumentException($"Cannot pass a {value.GetType().Name} where a {typeof(T).Name} is expected.");
        }
    }
}
