using System.Reflection;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Objects;

/// <summary>
/// Trigger and collision handlers. The physics world calls them after each fixed step, once the
/// step is complete, in a stable order: every end before every start, pairs in the order their
/// colliders first entered the world. They go to the components of the collider's object and of
/// its body's object, disabled components included (so a handler can enable one), but never to an
/// inactive or destroyed object. A handler may move, spawn, deactivate or destroy objects and query
/// the world; the <see cref="Collision"/> it receives is reused after the call.
/// </summary>
public abstract partial class Component
{
    [Flags]
    internal enum ContactHandlers : byte
    {
        None = 0,
        TriggerEnter = 1,
        TriggerExit = 2,
        CollisionEnter = 4,
        CollisionExit = 8,
    }

    /// <summary>A solid or trigger collider began to overlap this object's trigger, or this object's collider entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Two solid colliders began to touch; <paramref name="collision"/> describes the other side.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Which contact handlers this component's class overrides (worked out with the class's other steps, when its first instance is made).</summary>
    internal ContactHandlers ContactHandlerMask => TypeInfo.ContactHandlers;

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);

    /// <summary>The contact handlers <paramref name="type"/> overrides.</summary>
    internal static ContactHandlers FindHandlers(Type type)
    {
        ContactHandlers found = ContactHandlers.None;
        if (Overrides(type, nameof(OnTriggerEnter), typeof(Collider)))
        {
            found |= ContactHandlers.TriggerEnter;
        }

        if (Overrides(type, nameof(OnTriggerExit), typeof(Collider)))
        {
            found |= ContactHandlers.TriggerExit;
        }

        if (Overrides(type, nameof(OnCollisionEnter), typeof(Collision)))
        {
            found |= ContactHandlers.CollisionEnter;
        }

        if (Overrides(type, nameof(OnCollisionExit), typeof(Collision)))
        {
            found |= ContactHandlers.CollisionExit;
        }

        return found;
    }

    private static bool Overrides(Type type, string name, Type argument)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument]);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
