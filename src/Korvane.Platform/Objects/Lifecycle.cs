/*
 * Turns adding, toggling, pooling and destroying objects and components into their Awake,
 * OnEnable, OnDisable and OnDestroy calls. Activation changes go through RefreshActivation, which
 * compares the wanted state with ActiveInHierarchy and walks the subtree with Activate or
 * Deactivate only when they differ. Destruction is normally queued on the engine for the end of
 * the frame, and DestroyNow then deactivates, runs the destroy steps and unlinks. The state is
 * held in flags on the objects themselves; ActiveInHierarchy and the component flags are written
 * before the component code they cover runs, so a call made from inside that code sees the new
 * state.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Objects;

/// <summary>
/// The engine's side of the component lifecycle: activation, enabling, creation and destruction.
/// Every step guards against the state changing under it, because any step may activate,
/// deactivate or destroy objects, including the one being walked.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// The component must already be attached to its object. On an inactive object or a template it
    /// is not woken here; Activate does that when the object first becomes active.
    /// </summary>
    public static void ComponentAdded(Component component)
    {
        GameObject owner = component.GameObject;
        owner.IndexedIn?.AddComponent(component);
        if (owner.ActiveInHierarchy)
        {
            Wake(component, Engine.CurrentOrNull);
        }
    }

    /// <summary>Recomputes whether an object (and so its subtree) is active in the hierarchy and runs the steps that follow.</summary>
    public static void RefreshActivation(GameObject obj) => RefreshActivation(obj, Engine.CurrentOrNull);

    // The engine is looked up once per change and handed down: an activation walks many components.
    private static void RefreshActivation(GameObject obj, Engine? engine)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Switching on a child under an inactive parent gives false here, equal to its current
        // state, so nothing runs until the parent's own activation reaches it.
        bool shouldBeActive = ShouldBeActive(obj);
        if (shouldBeActive == obj.ActiveInHierarchy)
        {
            return;
        }

        if (shouldBeActive)
        {
            Activate(obj, engine);
        }
        else
        {
            Deactivate(obj, engine);
        }
    }

    /// <summary>
    /// Deactivates an object going back to its pool, cancelling the scheduled calls of its whole
    /// subtree in the same walk (a pooled object's next use must not inherit them).
    /// </summary>
    public static void DeactivateForPool(GameObject obj)
    {
        bool wasActive = obj.ActiveInHierarchy;
        // SetActive would run Deactivate without cancelling scheduled calls. The silent setter
        // leaves ActiveInHierarchy as it is, so the walk below can still be run with cancelling
        // on.
        obj.SetActiveSelfSilently(false);
        if (wasActive)
        {
            Deactivate(obj, Engine.CurrentOrNull, cancelScheduled: true);
        }
        else
        {
            CancelScheduled(obj);
        }
    }

    public static void EnabledChanged(Component component)
    {
        GameObject? owner = component.GameObjectOrNull;
        // A change made before Awake needs no step now, because Wake reads Enabled when the object
        // activates.
        if (owner is null || !owner.ActiveInHierarchy || !component.Awoken || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            CallEnable(component, Engine.CurrentOrNull);
        }
        else
        {
            CallDisable(component, Engine.CurrentOrNull);
        }
    }

    public static void Destroy(GameObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed || obj.IsDestroying)
        {
            return;
        }

        Engine? engine = Engine.CurrentOrNull;
        if (obj.IsTemplate || engine is null)
        {
            // Nothing runs on a template: it can go at once.
            DestroyNow(obj);
            return;
        }

        // Zero or a negative delay means the end of this frame. A delayed object is not marked
        // here, so a later Destroy without delay still takes effect.
        if (delaySeconds > 0f)
        {
            engine.DestroyLater(obj, delaySeconds);
            return;
        }

        MarkDestroying(obj);
        engine.DestroyAtEndOfFrame(obj);
    }

    public static void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Engine? engine = Engine.CurrentOrNull;
        if (engine is null || component.GameObjectOrNull is null || component.GameObject.IsTemplate)
        {
            DestroyComponentNow(component);
            return;
        }

        // Components have no destroying mark, so a second request in the same frame gets here too;
        // DestroyComponentNow ignores a component already destroyed.
        engine.DestroyAtEndOfFrame(component);
    }

    /// <summary>Runs the disable and destroy steps and unlinks the object; called at the end of the frame.</summary>
    public static void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // The whole subtree is disabled before any destroy step, so each OnDisable in effect comes
        // before the first OnDestroy. Afterwards only the top object is unlinked; its descendants
        // stay attached to it.
        if (obj.ActiveInHierarchy)
        {
            Deactivate(obj, Engine.CurrentOrNull);
        }

        RunDestroySteps(obj);
        obj.Transform.DetachSilently();
        obj.Scene?.RemoveRoot(obj);
    }

    public static void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Tests EnableInEffect rather than Enabled: a component can be Enabled on an inactive
        // object, where no OnEnable is in effect to be undone.
        if (component.EnableInEffect)
        {
            CallDisable(component, Engine.CurrentOrNull);
        }

        FinishComponent(component);
        component.GameObjectOrNull?.ComponentList.Remove(component);
    }

    private static bool ShouldBeActive(GameObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return false;
        }

        Transform? parent = obj.Transform.Parent;
        // A root needs a live scene, so a template root is never active. A child looks only at its
        // parent's flag, which is why Activate and Deactivate set that flag before they walk the
        // children.
        return parent is null ? obj.Scene is { IsLive: true } : parent.GameObject.ActiveInHierarchy;
    }

    private static void Activate(GameObject obj, Engine? engine)
    {
        obj.ActiveInHierarchy = true;
        // Indexed before any component wakes, so a lookup made in Awake can already find this
        // object.
        obj.Scene!.Index.Add(obj);
        List<Component> components = obj.ComponentList;
        // Count is read again on each pass because Awake may add components. One added that way is
        // woken by ComponentAdded and then met again here, where Wake's flag checks make the
        // second visit do nothing.
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                // A creation step deactivated its own object: the rest waits for the next activation.
                return;
            }

            Wake(components[i], engine);
        }

        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            RefreshActivation(children[i].GameObject, engine);
        }
    }

    private static void Deactivate(GameObject obj, Engine? engine, bool cancelScheduled = false)
    {
        obj.ActiveInHierarchy = false;
        obj.IndexedIn?.Remove(obj);
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.EnableInEffect)
            {
                CallDisable(c, engine);
            }

            if (c.HostedSequences is { Count: > 0 })
            {
                c.StopAllSequences();
            }

            // Sequences end with any deactivation, but scheduled calls outlive an ordinary one and
            // are dropped only on the way to a pool.
            if (cancelScheduled && c.ScheduledCount > 0)
            {
                c.CancelAllScheduled();
            }
        }

        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.ActiveInHierarchy)
            {
                Deactivate(child, engine, cancelScheduled);
            }
            else if (cancelScheduled)
            {
                CancelScheduled(child);
            }
        }
    }

    private static void CancelScheduled(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].ScheduledCount > 0)
            {
                components[i].CancelAllScheduled();
            }
        }

        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CancelScheduled(children[i].GameObject);
        }
    }

    private static void Wake(Component c, Engine? engine)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the call, so an Awake that switches its object off and on again does not
            // run twice. An Awake that throws is not retried.
            c.Awoken = true;
            Guard(c, static x => x.InvokeAwake(), "Awake");
        }

        // Everything is checked again because Awake may have disabled, deactivated or destroyed
        // the component, or already caused its OnEnable.
        if (c.Enabled && !c.EnableInEffect && c.GameObjectOrNull is { ActiveInHierarchy: true } && !c.IsDestroyed)
        {
            CallEnable(c, engine);
        }
    }

    // The steps every activation runs call the component directly rather than through Guard's delegate.
    private static void CallEnable(Component c, Engine? engine)
    {
        // The flag and the engine's registration come first and stay if OnEnable throws, so the
        // matching OnDisable still runs later.
        c.EnableInEffect = true;
        engine?.Components.Enabled(c);
        try
        {
            c.InvokeOnEnable();
        }
        catch (Exception e) when (engine is not { RethrowComponentExceptions: true })
        {
            Engine.ReportComponentException(c, "OnEnable", e);
        }
    }

    private static void CallDisable(Component c, Engine? engine)
    {
        c.EnableInEffect = false;
        engine?.Components.Disabled(c);
        try
        {
            c.InvokeOnDisable();
        }
        catch (Exception e) when (engine is not { RethrowComponentExceptions: true })
        {
            Engine.ReportComponentException(c, "OnDisable", e);
        }
    }

    private static void MarkDestroying(GameObject obj)
    {
        obj.IsDestroying = true;
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroying(children[i].GameObject);
        }
    }

    private static void RunDestroySteps(GameObject obj)
    {
        obj.IsDestroying = true;
        List<Transform> children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // A destroy step may remove siblings. With three children, if the step for index 2
            // leaves one, index 1 is skipped and index 0 still runs.
            if (i < children.Count)
            {
                RunDestroySteps(children[i].GameObject);
            }
        }

        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            FinishComponent(components[i]);
        }

        // Set last, so while OnDestroy runs the object is marked as destroying but not yet as
        // destroyed, unlike the component itself.
        obj.IsDestroyed = true;
    }

    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.StopAllSequences();
        if (c.ScheduledCount > 0)
        {
            // Cancelling looks through every pending call: only worth it for a component that has some.
            c.CancelAllScheduled();
        }

        bool awoken = c.Awoken;
        // Set before OnDestroy, so destroying the component again from inside that step returns
        // early.
        c.IsDestroyed = true;
        SceneIndex.RemoveComponent(c);
        Engine.CurrentOrNull?.Components.Disabled(c);
        // A component that was never woken, such as one on a template, gets no OnDestroy.
        if (awoken)
        {
            Guard(c, static x => x.InvokeOnDestroy(), "OnDestroy");
        }
    }

    internal static void Guard(Component c, Action<Component> step, string stepName)
    {
        try
        {
            step(c);
        }
        catch (Exception e) when (Engine.CurrentOrNull is not { RethrowComponentExceptions: true })
        {
            Engine.ReportComponentException(c, stepName, e);
        }
    }

    /// <summary>
    /// A component without an object is logged with an empty name.
    /// </summary>
    internal static void LogStepFailure(Component c, string step, Exception e)
        => Log.Error($"{c.GetType().Name} on '{c.GameObjectOrNull?.Name}' failed in {step}", e);
}
