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

        try
        {
            if (!Messaging.Call(target, Operation, argument))
            {
                Log.Warn($"Bound operation {target.GetType().Name}.{Operation} does not exist (on '{target.Name}').");
            }
        }
        catch (Exception e) when (Engine.CurrentOrNull is not { RethrowComponentExceptions: true })
        {
            Engine.ReportComponentException(target, Operation, e);
        }
    }

    public override string ToString() => $"{Target?.GetType().Name ?? "(none)"}.{Operation}";
}
