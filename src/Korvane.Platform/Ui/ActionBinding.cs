using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Ui;

/// <summary>What a bound operation receives.</summary>
public enum ActionArgument
{
    /// <summary>No argument.</summary>
    None,

    /// <summary>The control's own value (a slider's number, a toggle's state).</summary>
    Value,
    Int,
    Float,
    String,
    Bool,
    Object,
}

/// <summary>
/// One operation bound in scene data to a control: the public operation named
/// <see cref="Operation"/> on <see cref="Target"/>, with an optional fixed argument. Copied per
/// clone, with a target inside the cloned tree remapped to the clone's own component.
/// </summary>
[CloneByValue]
public sealed class ActionBinding
{
    public ActionBinding()
    {
    }

    public ActionBinding(Component target, string operation)
    {
        Target = target;
        Operation = operation;
    }

    public Component? Target { get; set; }

    public string Operation { get; set; } = "";

    public ActionArgument Argument { get; set; }

    public int IntArgument { get; set; }

    public float FloatArgument { get; set; }

    public string? StringArgument { get; set; }

    public bool BoolArgument { get; set; }

    public GameObject? ObjectArgument { get; set; }

    public static ActionBinding WithValue(Component target, string operation) => new(target, operation) { Argument = ActionArgument.Value };

    public static ActionBinding WithInt(Component target, string operation, int value) => new(target, operation) { Argument = ActionArgument.Int, IntArgument = value };

    public static ActionBinding WithFloat(Component target, string operation, float value) => new(target, operation) { Argument = ActionArgument.Float, FloatArgument = value };

    public static ActionBinding WithString(Component target, string operation, string value) => new(target, operation) { Argument = ActionArgument.String, StringArgument = value };

    public static ActionBinding WithBool(Component target, string operation, bool value) => new(target, operation) { Argument = ActionArgument.Bool, BoolArgument = value };

    public static ActionBinding WithObject(Component target, string operation, GameObject? value) => new(target, operation) { Argument = ActionArgument.Object, ObjectArgument = value };

    /// <summary>Calls every binding in order; a destroyed target is skipped, a missing operation is logged.</summary>
    public static void InvokeAll(List<ActionBinding>? bindings, object? value = null)
    {
        if (bindings is null)
        {
            return;
        }

        for (int i = 0; i < bindings.Count; i++)
        {
            bindings[i].Invoke(value);
        }
    }

    /// <summary>
    /// The kind of argument the bound operation receives: null for none; for <see cref="ActionArgument.Value"/>
    /// the control's value type (<paramref name="valueType"/>).
    /// </summary>
    public Type? ArgumentType(Type? valueType) => Argument switch
    {
        ActionArgument.Value => valueType,
        ActionArgument.Int => typeof(int),
        ActionArgument.Float => typeof(float),
        ActionArgument.String => typeof(string),
        ActionArgument.Bool => typeof(bool),
        ActionArgument.Object => typeof(GameObject),
        _ => null,
    };

    /// <summary>
    /// What is wrong with the binding, or null when it reaches an operation that takes what it passes.
    /// <paramref name="valueType"/> is the type of the value its control hands to a
    /// <see cref="ActionArgument.Value"/> binding (null when the control has none).
    /// </summary>
    public string? Problem(Type? valueType)
    {
        if (Target is null)
        {
            return $"binds '{Operation}' to no component";
        }

        Type type = Target.GetType();
        if (string.IsNullOrEmpty(Operation))
        {
            return $"names no operation of {type.Name}";
        }

        if (Argument == ActionArgument.Value && valueType is null)
        {
            return $"passes its control's value to {type.Name}.{Operation}, but the control has no value";
        }

        Type? argument = ArgumentType(valueType);
        if (Messaging.Accepts(type, Operation, argument))
        {
            return null;
        }

        string passing = argument is null ? "with no argument" : $"with a {argument.Name}";
        return Messaging.Has(type, Operation)
            ? $"calls {type.Name}.{Operation} {passing}, and no public overload of {Operation} takes that"
            : $"calls {type.Name}.{Operation}, which is no public operation of {type.Name}";
    }

    public void Invoke(object? value = null)
    {
        Component? target = Target;
        if (!target.Exists() || string.IsNullOrEmpty(Operation))
        {
            return;
        }

        object? argument = Argument switch
        {
            ActionArgument.Value => value,
            ActionArgument.Int => IntArgument,
            ActionArgument.Float => FloatArgument,
            ActionArgument.String => StringArgument,
            ActionArgument.Bool => BoolArgument,
            ActionArgument.Object => ObjectArgument,
            _ => null,
        };

        // The overload that takes what the binding passes, never another of the same name.
        Messaging.Receiver? receiver = Messaging.Resolve(target.GetType(), Operation, ArgumentType(value?.GetType()), exact: true, publicOnly: true);
        if (receiver is null)
        {
            // Scenes are checked when built; this catches bindings made outside a scene.
            Log.Warn($"Bound operation {target.GetType().Name}.{Operation} does not exist for this argument (on '{target.Name}').");
            return;
        }

        try
        {
            receiver.Invoke(target, argument);
        }
        catch (Exception e) when (Engine.CurrentOrNull is not { RethrowComponentExceptions: true })
        {
            Engine.ReportComponentException(target, Operation, e);
        }
    }

    public override string ToString() => $"{Target?.GetType().Name ?? "(none)"}.{Operation}";
}
