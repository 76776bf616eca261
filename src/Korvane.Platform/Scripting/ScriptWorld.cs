/*
 * Resolves script paths against the engine, largely by reflection, to read, write or call what
 * they name. Read and Write handle built-in kinds such as the time scale and stored settings
 * directly; a member path goes through Chain, which builds a list of Slots whose last entry is the
 * target and whose earlier ones record how it was reached. Write needs that trail to copy changed
 * structs back to their owners. Call finds its instance, then Methods gathers the candidates and
 * Invoke runs the first that accepts the arguments. Paths and arguments that do not fit are
 * reported as ScriptException.
 */
using System.Collections;
using System.Reflection;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Scripting;

/// <summary>
/// What a script's paths reach in a running engine. A member path starts at the live component of
/// a class (the first enabled one on an active object, else the first on an active object, else any,
/// depth-first through the active scene), at a class's static member, or at a scene object by name.
/// Then each name picks a field or property (private ones too; exact case first, then any case).
/// On a scene object, <c>active</c> is its own active flag (activeSelf; <c>activeInHierarchy</c> is
/// there too); a name the object lacks is looked up as a component class on it, then as a member of
/// its components (so <c>.text</c> and <c>.fillAmount</c> reach the label or image on it), then as a
/// child object. A component falls back to its object the same way.
/// </summary>
internal sealed class ScriptWorld(Engine engine)
{
    /// <summary>
    /// DeclaredOnly fits the loops that climb BaseType themselves: reflection does not return a
    /// base class's private members for a derived type, so each level is asked in turn. Callers
    /// must add Instance or Static, or nothing is found.
    /// </summary>
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public Engine Engine { get; } = engine;

    public object? Read(ScriptPath path) => path.Kind switch
    {
        ScriptPathKind.Scene => Engine.Scenes.Active.Name,
        ScriptPathKind.TimeScale => Engine.Clock.TimeScale,
        ScriptPathKind.GameTime => Engine.Clock.FrameGameTime,
        ScriptPathKind.RealTime => Engine.Clock.RealTime,
        ScriptPathKind.Frame => Engine.Clock.FrameCount,
        ScriptPathKind.Pref => ReadPref(Engine.Settings, path.Key!),
        _ => Chain(path)[^1].Get(),
    };

    public void Write(ScriptPath path, ScriptLiteral literal)
    {
        switch (path.Kind)
        {
            case ScriptPathKind.TimeScale:
                if (!literal.IsNumber || literal.Number < 0)
                {
                    throw new ScriptException($"time.scale takes a number of 0 or more, not {literal}");
                }

                // Saturated, not overflowed to infinity: the clock takes anything past its range as its most.
                Engine.Clock.TimeScale = (float)Math.Min(literal.Number, float.MaxValue);
                return;
            case ScriptPathKind.Pref:
                WritePref(Engine.Settings, path.Key!, literal);
                return;
            case ScriptPathKind.Member:
                break;
            default:
                throw new ScriptException($"{path} cannot be set");
        }

        // The path is resolved, checked for a setter and the literal converted before anything is
        // assigned, so a failure in those steps leaves the member as it was.
        List<Slot> chain = Chain(path);
        Slot last = chain[^1];
        if (!last.CanSet)
        {
            throw new ScriptException($"{path} cannot be set");
        }

        if (!ScriptValues.TryConvert(literal, last.Type, out object? value, out string error))
        {
            throw new ScriptException($"{path}: {error}");
        }

        // When the owner is a struct, this changes only the boxed copy that the slot before it
        // returned.
        last.Set(value);

        // A struct read out of a field is a copy: write each changed copy back into its owner.
        for (int i = chain.Count - 2; i >= 0; i--)
        {
            // Take a component Mover with a struct field position, and a write of 5 to
            // Mover.position.x. The chain is Mover, position, x; the owner of x is the boxed
            // position just changed, so position is set to that box. Mover is a reference type, so
            // the loop then stops: the object itself already has the change. A slot without an
            // owner ends the loop too.
            if (!chain[i].Type.IsValueType || chain[i + 1].Owner is not { } box)
            {
                break;
            }

            // A struct from a property without a setter ends here. Throwing tells the script that
            // its change reached only a copy.
            if (!chain[i].CanSet)
            {
                throw new ScriptException($"{path}: {chain[i].Describe} is a value that cannot be set back");
            }

            chain[i].Set(box);
        }
    }

    /// <summary>Calls an operation; a static one when the target is just a class that has it.</summary>
    public object? Call(ScriptPath target, string operation, IReadOnlyList<ScriptLiteral> args)
    {
        object? instance;
        // A lone class name without an index is tried as a class, static operations before
        // instance ones. Other targets, such as a scene object's name, are read as a path.
        if (target.Segments.Count == 1 && target.Segments[0].Index is null && ScriptTypes.Find(target.Segments[0].Name) is { } type)
        {
            MethodInfo[] statics = Methods(type, operation, BindingFlags.Static);
            if (statics.Length > 0)
            {
                // Static calls return here, so the sequence start at the end of the method applies
                // to calls on a component only.
                return Invoke(null, statics, args, $"{type.Name}.{operation}");
            }

            // A misspelt operation is the script's fault whether or not an instance is live.
            if (Methods(type, operation, BindingFlags.Instance).Length == 0)
            {
                throw NoOperation(type, operation);
            }

            if (!typeof(Component).IsAssignableFrom(type))
            {
                throw new ScriptException($"{type.Name} has no static operation {operation}");
            }

            instance = FindLive(type) ?? throw NoLive(type);
        }
        else
        {
            instance = Read(target);
        }

        instance = Live(instance) ?? throw new ScriptException($"{target} is null or destroyed");
        // The lookup uses the runtime type, so an operation of a subclass is found through a field
        // declared as its base class.
        MethodInfo[] methods = Methods(instance.GetType(), operation, BindingFlags.Instance);
        if (methods.Length == 0 && instance is GameObject obj)
        {
            // An object that lacks the operation passes the call to its first component that has
            // it. The instance must change together with the methods, because reflection can
            // invoke them only on an object of their own class.
            foreach (Component c in obj.Components)
            {
                methods = Methods(c.GetType(), operation, BindingFlags.Instance);
                if (methods.Length > 0)
                {
                    instance = c;
                    break;
                }
            }
        }

        if (methods.Length == 0)
        {
            throw NoOperation(instance.GetType(), operation);
        }

        object? result = Invoke(instance, methods, args, $"{target}.{operation}");
        if (result is IEnumerator routine && instance is Component host)
        {
            // An operation that returns a sequence is meant to run as one.
            host.StartSequence(routine);
        }

        return result;
    }

    /// <summary>A stored setting as the type it holds: int, float or string; a key never written reads 0.</summary>
    public static object ReadPref(SettingsStore store, string key)
    {
        // Reading with two different defaults tells which type the key holds without a type query.
        if (store.GetInt(key, 0) == store.GetInt(key, 1))
        {
            // This rests on the store returning the default it is given when the key holds no int:
            // a stored 7 comes back as 7 both times, while a missing key gives 0 and then 1.
            return store.GetInt(key);
        }

        // Comparing bits rather than values lets a stored NaN count as a float, since NaN never
        // equals itself.
        if (BitConverter.SingleToInt32Bits(store.GetFloat(key, 0f)) == BitConverter.SingleToInt32Bits(store.GetFloat(key, 1f)))
        {
            return store.GetFloat(key);
        }

        // A string built at run time is an instance of its own, so the reference check below
        // cannot confuse it with a stored string that has the same text.
        string missing = new('\0', 1);
        string s = store.GetString(key, missing);
        return ReferenceEquals(s, missing) ? 0 : s;
    }

    /// <summary>
    /// A bool is stored as 1 or 0 and so reads back as a number. A null literal and an int outside
    /// 32 bits reach the default case and throw, so nothing is cut to fit.
    /// </summary>
    public static void WritePref(SettingsStore store, string key, ScriptLiteral literal)
    {
        switch (literal.Kind)
        {
            case ScriptLiteralKind.Int when literal.Integer is >= int.MinValue and <= int.MaxValue:
                store.SetInt(key, (int)literal.Integer);
                break;
            case ScriptLiteralKind.Float:
                store.SetFloat(key, (float)literal.Number);
                break;
            case ScriptLiteralKind.String:
                store.SetString(key, literal.Text!);
                break;
            case ScriptLiteralKind.Bool:
                store.SetInt(key, literal.Flag ? 1 : 0);
                break;
            default:
                throw new ScriptException($"a stored setting holds a 32-bit int, a float or a string, not {literal}");
        }
    }

    /// <summary>The text a label on the object shows: a string member named text on one of its components.</summary>
    public static string? TextOf(GameObject obj)
    {
        foreach (Component c in obj.Components)
        {
            // FindMember falls back to any case, so a member named Text serves as well. A
            // component whose match is not a string is passed over and the next one is tried.
            if (!c.IsDestroyed && FindMember(c, c.GetType(), "text", BindingFlags.Instance) is { } slot && slot.Type == typeof(string))
            {
                return slot.Get() as string;
            }
        }

        return null;
    }

    /// <summary>The first component of the class, preferring enabled ones on active objects.</summary>
    public Component? FindLive(Type type)
    {
        // Both fallbacks are shared by the searches of all roots. An enabled component under the
        // last root therefore still beats a disabled one under the first.
        Component? onActive = null;
        Component? any = null;
        foreach (GameObject root in Engine.Scenes.Active.Roots)
        {
            Component? enabled = Search(root, type, ref onActive, ref any);
            if (enabled is not null)
            {
                return enabled;
            }
        }

        return onActive ?? any;
    }

    /// <summary>A scene object by name, preferring one that is active in the hierarchy.</summary>
    public GameObject? FindObject(string name)
    {
        GameObject? active = Engine.Scenes.FindObject(name);
        if (active is not null)
        {
            return active;
        }

        // This pass ignores the active flag, so it also finds inactive objects. Among objects of
        // the same name, the first in depth-first order wins.
        foreach (GameObject root in Engine.Scenes.Active.Roots)
        {
            GameObject? found = FindAny(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Only an enabled component is returned, and that ends the search at every level of the
    /// recursion. Lesser matches go into the ref parameters, where ??= keeps the first one met.
    /// </summary>
    private static Component? Search(GameObject obj, Type type, ref Component? onActive, ref Component? any)
    {
        foreach (Component c in obj.Components)
        {
            // IsInstanceOfType also accepts subclasses, so naming a base class finds a component
            // derived from it.
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                if (c.IsActiveAndEnabled)
                {
                    return c;
                }

                if (obj.ActiveInHierarchy)
                {
                    onActive ??= c;
                }

                any ??= c;
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            Component? found = Search(child.GameObject, type, ref onActive, ref any);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Tests the object before its children. A destroyed object is not returned itself, but the
    /// search still goes on below it.
    /// </summary>
    private static GameObject? FindAny(GameObject obj, string name)
    {
        if (obj.Name == name && !obj.IsDestroyed)
        {
            return obj;
        }

        foreach (Transform child in obj.Transform.Children)
        {
            GameObject? found = FindAny(child.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Turns a destroyed object or component into null, so callers need a single null test; other
    /// values pass through unchanged.
    /// </summary>
    private static object? Live(object? value) => value switch
    {
        GameObject o when !o.Exists() => null,
        Component c when !c.Exists() => null,
        _ => value,
    };

    private static ScriptException NoLive(Type type) => new($"no {type.Name} in the active scene");

    private static ScriptException NoOperation(Type type, string operation)
    {
        // The class's own operations: the engine's base classes would only crowd the hint.
        var names = new List<string>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                // Special names are property and event accessors and operators, which a script
                // would not call as operations.
                if (!m.IsSpecialName)
                {
                    names.Add(m.Name);
                }
            }
        }

        return new ScriptException($"{type.Name} has no operation {operation}{ScriptNames.Hint(operation, names)}");
    }

    /// <summary>
    /// Lists the slots from the start of the path to its target, never empty. Each member slot is
    /// looked up on the value the step before it gave, so resolving a path reads every value along
    /// it and can run property getters.
    /// </summary>
    private List<Slot> Chain(ScriptPath path)
    {
        IReadOnlyList<ScriptPathSegment> segments = path.Segments;
        var chain = new List<Slot>(segments.Count + 1);
        ScriptPathSegment first = segments[0];
        Type? type = ScriptTypes.Find(first.Name);
        object? current;
        int next = 1;
        // A class wins over a scene object of the same name, because objects are searched only
        // when no class is found.
        if (type is not null)
        {
            bool isComponent = typeof(Component).IsAssignableFrom(type);

            // On a component class a static member must match exactly, so it never hides an instance member of another case.
            Slot? staticMember = segments.Count > 1 ? FindMember(null, type, segments[1].Name, BindingFlags.Static, exactOnly: isComponent) : null;
            if (staticMember is not null)
            {
                chain.Add(staticMember);
                current = Indexed(chain, staticMember, segments[1], path);
                // The static member has used up segment 1. The class itself gets no slot, since it
                // has no value to read.
                next = 2;
            }
            else if (isComponent)
            {
                // A lone class name reads as its live component, or null when there is none.
                current = FindLive(type) ?? (segments.Count == 1 && first.Index is null ? null : throw NoLive(type));
                // The slot cannot be set, so a write to a bare class name is refused, while a read
                // gives the component.
                chain.Add(new ValueSlot(current, type, type.Name));
                current = Indexed(chain, chain[^1], first, path);
            }
            else
            {
                throw new ScriptException(segments.Count > 1
                    ? $"{type.Name} is not a component and has no static member {segments[1].Name}"
                    : $"{type.Name} is a class, not a value");
            }
        }
        else
        {
            current = FindObject(first.Name)
                ?? throw new ScriptException($"no component class, class or scene object is named {first.Name} (scene '{Engine.Scenes.Active.Name}')");
            chain.Add(new ValueSlot(current, typeof(GameObject), $"object '{first.Name}'"));
            current = Indexed(chain, chain[^1], first, path);
        }

        for (int i = next; i < segments.Count; i++)
        {
            ScriptPathSegment segment = segments[i];
            // Live makes null and destroyed look the same; current still tells them apart for the
            // message.
            object owner = Live(current) ?? throw new ScriptException($"{Prefix(path, i)} is {(current is null ? "null" : "destroyed")}, so it has no {segment.Name}");
            Slot slot = Member(owner, segment.Name)
                ?? throw new ScriptException($"{Prefix(path, i)} ({ScriptFormat.Value(owner)}) has no {segment.Name}");
            chain.Add(slot);
            // The value after any index is applied becomes the owner for the next segment.
            current = Indexed(chain, slot, segment, path);
        }

        return chain;
    }

    /// <summary>
    /// Returns the value the next segment starts from. The caller has already added the slot; an
    /// index adds a second one for the item, so a segment such as items[2] leaves both the list and
    /// its item in the chain. Write can then put a changed struct item back into its list.
    /// </summary>
    private static object? Indexed(List<Slot> chain, Slot slot, ScriptPathSegment segment, ScriptPath path)
    {
        object? value = slot.Get();
        if (segment.Index is not int index)
        {
            return value;
        }

        if (value is not IList list)
        {
            throw new ScriptException($"{segment.Name} in {path} is not a list");
        }

        // An index equal to the count is already outside: with 3 items the last valid index is 2.
        if (index >= list.Count)
        {
            throw new ScriptException($"{segment} in {path} is past the end ({list.Count} items)");
        }

        var item = new IndexSlot(list, index);
        chain.Add(item);
        return item.Get();
    }

    /// <summary>
    /// Gives the part of the path resolved so far, for messages: with a count of 2, A.B.c yields
    /// A.B.
    /// </summary>
    private static string Prefix(ScriptPath path, int count) => string.Join('.', path.Segments.Take(count));

    /// <summary>
    /// A component's or transform's own members come first and hide those of its object. Other
    /// values, boxed structs included, have no object to fall back to.
    /// </summary>
    private static Slot? Member(object owner, string name)
    {
        switch (owner)
        {
            case GameObject obj:
                return OnObject(obj, name);
            case Component c:
                return FindMember(c, c.GetType(), name, BindingFlags.Instance) ?? OnObject(c.GameObject, name);
            case Transform t:
                return FindMember(t, typeof(Transform), name, BindingFlags.Instance) ?? OnObject(t.GameObject, name);
            default:
                return FindMember(owner, owner.GetType(), name, BindingFlags.Instance);
        }
    }

    /// <summary>
    /// The order of the steps settles name clashes: the object's own member beats a component
    /// class, which beats a member of a component, which beats a child. Changing it changes what
    /// existing scripts reach. Only the exact spelling active is special; Active goes through the
    /// normal lookup.
    /// </summary>
    private static Slot? OnObject(GameObject obj, string name)
    {
        if (name == "active")
        {
            return new ActiveSlot(obj);
        }

        Slot? own = FindMember(obj, typeof(GameObject), name, BindingFlags.Instance);
        if (own is not null)
        {
            return own;
        }

        foreach (Component c in obj.Components)
        {
            // The class name must match exactly, in case too, and the name of a base class does
            // not count.
            if (!c.IsDestroyed && c.GetType().Name == name)
            {
                return new ValueSlot(c, c.GetType(), $"{name} on '{obj.Name}'");
            }
        }

        // Components are tried in their order on the object, so when two have the member, the
        // first one supplies it.
        foreach (Component c in obj.Components)
        {
            Slot? member = c.IsDestroyed ? null : FindMember(c, c.GetType(), name, BindingFlags.Instance);
            if (member is not null)
            {
                return member;
            }
        }

        // Only direct children are looked at; a deeper object takes one path segment per level.
        foreach (Transform child in obj.Transform.Children)
        {
            if (child.GameObject.Name == name && !child.GameObject.IsDestroyed)
            {
                return new ValueSlot(child.GameObject, typeof(GameObject), $"object '{name}'");
            }
        }

        return null;
    }

    /// <summary>
    /// The exact pass climbs the whole class hierarchy before the loose pass starts, so an exact
    /// name in a base class beats another case in the derived one. With a field health and a
    /// property Health in one class, each is reached by its exact name, and HEALTH gives the field
    /// because fields are checked first. The owner is null for static members.
    /// </summary>
    private static Slot? FindMember(object? owner, Type type, string name, BindingFlags kind, bool exactOnly = false)
    {
        return Find(StringComparison.Ordinal) ?? (exactOnly ? null : Find(StringComparison.OrdinalIgnoreCase));

        Slot? Find(StringComparison comparison)
        {
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(AnyMember | kind))
                {
                    // Names containing < are passed over, so an auto-property is reached as a
                    // property and not through its backing field.
                    if (string.Equals(f.Name, name, comparison) && !f.Name.Contains('<', StringComparison.Ordinal))
                    {
                        return new FieldSlot(owner, f);
                    }
                }

                foreach (PropertyInfo p in t.GetProperties(AnyMember | kind))
                {
                    // Indexers are left out because a path has no arguments for them, and
                    // write-only properties because a slot must be readable.
                    if (string.Equals(p.Name, name, comparison) && p.GetIndexParameters().Length == 0 && p.GetMethod is not null)
                    {
                        return new PropertySlot(owner, p);
                    }
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Matches the name in its exact case, private methods included, and returns an empty array
    /// when there is none. The sort is stable, so among equals a derived class's method stays ahead
    /// of its base's.
    /// </summary>
    private static MethodInfo[] Methods(Type type, string name, BindingFlags kind)
    {
        var found = new List<MethodInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(AnyMember | kind))
            {
                // An override and the virtual method it replaces share a base definition, so only
                // the override, met first, is kept. Overloads have different ones and all stay.
                // Generic methods are skipped, as literals give no type arguments.
                if (m.Name == name && !m.IsGenericMethodDefinition && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }

        // Public operations first, then the ones with fewer parameters.
        return found.OrderBy(m => m.IsPublic ? 0 : 1).ThenBy(m => m.GetParameters().Length).ToArray();
    }

    /// <summary>
    /// Runs the first method whose parameters accept the arguments, not the closest match, so the
    /// order set by Methods decides between overloads. For example, the literal 3 goes to a float
    /// overload if that one comes first.
    /// </summary>
    private static object? Invoke(object? instance, MethodInfo[] methods, IReadOnlyList<ScriptLiteral> args, string what)
    {
        string? lastError = null;
        foreach (MethodInfo m in methods)
        {
            ParameterInfo[] parameters = m.GetParameters();
            // Missing arguments are allowed only where defaults cover them: for (int count, float
            // delay = 1) one argument passes and none does not.
            if (args.Count > parameters.Length || parameters.Skip(args.Count).Any(p => !p.HasDefaultValue))
            {
                continue;
            }

            object?[] values = new object?[parameters.Length];
            bool ok = true;
            for (int i = 0; i < parameters.Length && ok; i++)
            {
                if (i >= args.Count)
                {
                    values[i] = parameters[i].DefaultValue;
                }
                else if (!ScriptValues.TryConvert(args[i], parameters[i].ParameterType, out values[i], out string error))
                {
                    // Only the last conversion failure is kept, and a later overload may still
                    // succeed. Positions are reported from 1.
                    lastError = $"argument {i + 1} ({parameters[i].Name}): {error}";
                    ok = false;
                }
            }

            if (!ok)
            {
                continue;
            }

            try
            {
                return m.Invoke(instance, values);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the operation threw; the inner exception has the type and
                // message a script writer can use.
                throw new ScriptException($"{what} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}", e.InnerException);
            }
        }

        // Without a conversion error every candidate failed on the number of arguments, so the
        // signatures are listed. Otherwise the conversion error is the more useful message.
        string signatures = string.Join("; ", methods.Select(m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => $"{ScriptValues.Name(p.ParameterType)} {p.Name}"))})"));
        throw new ScriptException(lastError is null
            ? $"{what} takes other arguments than {args.Count}: {signatures}"
            : $"{what}: {lastError}");
    }

    /// <summary>A place a path leads to: read it, and write it where that is allowed.</summary>
    private abstract class Slot(object? owner)
    {
        /// <summary>
        /// The object the slot reads from and writes to; for a struct it is the boxed copy, which
        /// Write hands to the slot before. It is null for static members and fixed values, and that
        /// stops the copying back.
        /// </summary>
        public object? Owner { get; } = owner;

        public abstract Type Type { get; }

        public abstract bool CanSet { get; }

        public abstract string Describe { get; }

        public abstract object? Get();

        public abstract void Set(object? value);
    }

    /// <summary>
    /// A fixed value found by lookup, such as a live component or a child object. It has no place
    /// to assign to, so a path may pass through it but not write to it.
    /// </summary>
    private sealed class ValueSlot(object? value, Type type, string describe) : Slot(null)
    {
        public override Type Type => type;

        public override bool CanSet => false;

        public override string Describe => describe;

        public override object? Get() => value;

        public override void Set(object? v) => throw new ScriptException($"{describe} cannot be set");
    }

    private sealed class FieldSlot(object? owner, FieldInfo info) : Slot(owner)
    {
        public override Type Type => info.FieldType;

        /// <summary>
        /// Constants are refused because they have no storage that could be changed.
        /// </summary>
        public override bool CanSet => !info.IsLiteral;

        public override string Describe => info.Name;

        public override object? Get() => info.GetValue(Owner);

        public override void Set(object? value) => info.SetValue(Owner, value);
    }

    private sealed class PropertySlot(object? owner, PropertyInfo property) : Slot(owner)
    {
        public override Type Type => property.PropertyType;

        /// <summary>
        /// SetMethod also reports a private setter, so such a property can be written.
        /// </summary>
        public override bool CanSet => property.SetMethod is not null;

        public override string Describe => property.Name;

        public override object? Get()
        {
            try
            {
                return property.GetValue(Owner);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps an exception thrown by the getter; unwrapping it shows the
                // script the real cause.
                throw new ScriptException($"reading {property.Name} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}", e.InnerException);
            }
        }

        public override void Set(object? value)
        {
            try
            {
                property.SetValue(Owner, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new ScriptException($"setting {property.Name} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}", e.InnerException);
            }
        }
    }

    /// <summary>
    /// Stands for the object's own flag: it can read true while an inactive parent keeps the object
    /// inactive in the hierarchy.
    /// </summary>
    private sealed class ActiveSlot(GameObject obj) : Slot(obj)
    {
        public override Type Type => typeof(bool);

        public override bool CanSet => true;

        public override string Describe => "active";

        public override object? Get() => obj.ActiveSelf;

        /// <summary>
        /// The cast holds because Type is bool, and TryConvert refuses null and other kinds for a
        /// bool.
        /// </summary>
        public override void Set(object? value) => obj.SetActive((bool)value!);
    }

    /// <summary>
    /// One place in a list. Indexed checks the index against the count before creating the slot.
    /// </summary>
    private sealed class IndexSlot(IList list, int index) : Slot(list)
    {
        /// <summary>
        /// Gives TryConvert the type to aim for: int for both int[] and List&lt;int&gt;, and object
        /// when the list's type has no generic argument.
        /// </summary>
        public override Type Type => list.GetType().IsArray ? list.GetType().GetElementType()! : (list.GetType().GetGenericArguments().FirstOrDefault() ?? typeof(object));

        /// <summary>
        /// An array has a fixed size, but its items can still be replaced.
        /// </summary>
        public override bool CanSet => !list.IsReadOnly || list.GetType().IsArray;

        public override string Describe => $"item {index}";

        public override object? Get() => list[index];

        public override void Set(object? value) => list[index] = value;
    }
}
