using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.Platform.Objects;

/// <summary>
/// Calls public operations by name: messages sent to objects, animation events, scheduled calls and
/// button bindings all land here. An operation is picked among its overloads by the kind of the
/// argument passed, so a call with a number reaches the overload that takes one. Each (class,
/// operation, argument kind) is resolved once into a compiled call.
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentDictionary<Key, Receiver?> Receivers = new();

    /// <summary>Calls the operation on every component of the object that has it; no receiver is not an error.</summary>
    /// <remarks>A message whose receiver takes no argument is delivered without it.</remarks>
    public static void Send(GameObject target, string operation, object? argument)
    {
        Type? argumentType = argument?.GetType();
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            Receiver? receiver = Resolve(c.GetType(), operation, argumentType, exact: false, publicOnly: true);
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

    /// <summary>
    /// As <see cref="Send(GameObject, string, object?)"/> for a value argument, without boxing it: a
    /// receiver whose parameter is of type <typeparamref name="T"/> (or that takes none) gets it through
    /// a typed call, so a hit delivered every frame allocates nothing. Receivers that take the value
    /// as something else (a number of another kind, an object) get it as the untyped send gives it.
    /// </summary>
    public static void Send<T>(GameObject target, string operation, T argument)
        where T : struct
    {
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            Receiver? receiver = Resolve(c.GetType(), operation, typeof(T), exact: false, publicOnly: true);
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
        Receiver? receiver = Resolve(target.GetType(), operation, argument?.GetType(), exact: false, publicOnly);
        if (receiver is null)
        {
            return false;
        }

        receiver.Invoke(target, argument);
        return true;
    }

    /// <summary>
    /// Resolves now what a later <see cref="Send"/> of <paramref name="operation"/> to
    /// <paramref name="target"/> reaches on each of its components. Resolving an operation of a class
    /// for the first time costs kilobytes, so a component that sends a message in play (a blow, a
    /// death) prepares it when it wakes, which for a pooled member is while its scene loads.
    /// </summary>
    public static void PrepareMessage(GameObject target, string operation, Type? argumentType = null)
    {
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Resolve(components[i].GetType(), operation, argumentType, exact: false, publicOnly: true);
        }
    }

    /// <summary>
    /// Resolves now, for every class of component in <paramref name="scene"/> (inactive objects and
    /// pooled stock included), what a <see cref="Send{T}"/> of <paramref name="operation"/> reaches,
    /// typed call included, and whether the class <see cref="Accepts"/> it. For messages that may
    /// land on any object (a shot, a blast), whose senders cannot prepare the few objects they meet.
    /// </summary>
    public static void PrepareMessageInScene<T>(Scenes.Scene scene, string operation)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(scene);
        var seen = new HashSet<Type>();
        var pending = new Stack<Transform>();
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            pending.Push(roots[i].Transform);
        }

        while (pending.TryPop(out Transform? t))
        {
            List<Component> components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Type type = components[i].GetType();
                if (seen.Add(type))
                {
                    Resolve(type, operation, typeof(T), exact: false, publicOnly: true)?.PrepareTyped<T>();
                    Resolve(type, operation, typeof(T), exact: true, publicOnly: true);
                }
            }

            IReadOnlyList<Transform> children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                pending.Push(children[i]);
            }
        }
    }

    /// <summary>Resolves now a component's own operation that it will schedule in play (see <see cref="PrepareMessage"/>).</summary>
    public static void PrepareCall(Component target, string operation) => Resolve(target.GetType(), operation, publicOnly: false);

    /// <summary>True when the class has a callable operation of that name (no parameters or one).</summary>
    public static bool Has(Type type, string operation, bool publicOnly = true) => Resolve(type, operation, null, exact: false, publicOnly) is not null;

    /// <summary>
    /// True when the class has a public overload of the operation that takes exactly what a caller
    /// passes: no parameter for <paramref name="argumentType"/> null, else one parameter that accepts it.
    /// </summary>
    public static bool Accepts(Type type, string operation, Type? argumentType) => Resolve(type, operation, argumentType, exact: true, publicOnly: true) is not null;

    /// <summary>An argument-less call (a scheduled one): the overload without parameters, else one given its parameter's default.</summary>
    internal static Receiver? Resolve(Type type, string operation, bool publicOnly) => Resolve(type, operation, null, exact: false, publicOnly);

    /// <summary>
    /// The overload a call with an argument of <paramref name="argumentType"/> (null: none) reaches.
    /// With <paramref name="exact"/> only an overload that takes that argument (or, for none, no
    /// parameter) qualifies; otherwise a convertible number, then an overload without parameters
    /// (the argument dropped) will do.
    /// </summary>
    internal static Receiver? Resolve(Type type, string operation, Type? argumentType, bool exact, bool publicOnly)
        => Receivers.GetOrAdd(new Key(type, operation, argumentType, exact, publicOnly), static key => Build(key));

    private static Receiver? Build(Key key)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? best = null;
        int bestRank = 0;

        // Most derived class first: an overload there wins a tie with one of a base class.
        for (Type? t = key.Type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != key.Name || m.IsGenericMethodDefinition || (key.PublicOnly && !m.IsPublic))
                {
                    continue;
                }

                int rank = Rank(m, key.Argument, key.Exact);
                if (rank > bestRank)
                {
                    best = m;
                    bestRank = rank;
                }
            }
        }

        return best is null ? null : new Receiver(best);
    }

    /// <summary>How well an overload fits a call: 0 not at all; public ones beat others of the same fit.</summary>
    private static int Rank(MethodInfo m, Type? argument, bool exact)
    {
        ParameterInfo[] parameters = m.GetParameters();
        if (parameters.Length > 1)
        {
            return 0;
        }

        Type? parameter = parameters.Length == 1 ? parameters[0].ParameterType : null;
        int fit;
        if (argument is null)
        {
            // No argument: the overload without parameters, else one that gets its parameter's default.
            fit = parameter is null ? 4 : exact ? 0 : 1;
        }
        else if (parameter is null)
        {
            fit = exact ? 0 : 1;
        }
        else if (parameter == argument || Nullable.GetUnderlyingType(parameter) == argument)
        {
            fit = 4;
        }
        else if (parameter.IsAssignableFrom(argument))
        {
            fit = 3;
        }
        else
        {
            fit = !exact && IsNumber(parameter) && IsNumber(argument) ? 2 : 0;
        }

        return fit == 0 ? 0 : (fit * 2) + (m.IsPublic ? 1 : 0);
    }

    private static bool IsNumber(Type t) => (t.IsPrimitive && t != typeof(bool) && t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr)) || t == typeof(decimal);

    private readonly record struct Key(Type Type, string Name, Type? Argument, bool Exact, bool PublicOnly);

    internal sealed class Receiver
    {
        private readonly Action<Component, object?> _call;
        private readonly MethodInfo _method;

        // Made on the first typed call: every call through this receiver passes the same argument type.
        private object? _typed;

        public Receiver(MethodInfo method)
        {
            _method = method;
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

        /// <summary>Makes now the typed call a later <see cref="Invoke{T}"/> makes on its first use.</summary>
        public void PrepareTyped<T>()
            where T : struct => _typed ??= BuildTyped<T>();

        /// <summary>Calls with a value argument, typed when the operation takes exactly that type (or nothing).</summary>
        public void Invoke<T>(Component target, T argument)
            where T : struct
        {
            _typed ??= BuildTyped<T>();
            if (_typed is Action<Component, T> typed)
            {
                typed(target, argument);
            }
            else
            {
                _call(target, argument);
            }
        }

        // The typed call, or this receiver itself when the parameter needs the untyped conversions.
        private object BuildTyped<T>()
        {
            Type? parameter = ParameterType;
            if (parameter is not null && parameter != typeof(T) && Nullable.GetUnderlyingType(parameter) != typeof(T))
            {
                return this;
            }

            ParameterExpression target = Expression.Parameter(typeof(Component), "target");
            ParameterExpression arg = Expression.Parameter(typeof(T), "arg");
            Expression instance = Expression.Convert(target, _method.DeclaringType!);
            Expression call = parameter is null
                ? Expression.Call(instance, _method)
                : Expression.Call(instance, _method, parameter == typeof(T) ? arg : Expression.Convert(arg, parameter));
            return Expression.Lambda<Action<Component, T>>(call, target, arg).Compile();
        }

        private static MethodCallExpression ConvertArgument(ParameterExpression arg, Type type)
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
