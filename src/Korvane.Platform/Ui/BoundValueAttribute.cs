namespace Korvane.Platform.Ui;

/// <summary>
/// On a list of bindings: the type of the value its control hands to bindings with the
/// <see cref="ActionArgument.Value"/> argument (a slider's number, a toggle's state).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BoundValueAttribute(Type valueType) : Attribute
{
    public Type ValueType { get; } = valueType;
}
