namespace Korvane.Platform.Objects;

/// <summary>A field the cloner leaves at its default on the clone (runtime state, handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute
{
}

/// <summary>
/// A class whose instances the cloner copies field by field (remapping references into the cloned
/// hierarchy) instead of sharing them, such as bindings and records held by components.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CloneByValueAttribute : Attribute
{
}
