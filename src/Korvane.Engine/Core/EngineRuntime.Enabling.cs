/*
 * Switches components on and off when their own Enabled flag changes or when an object in their
 * parent chain becomes active or inactive. Both routes end in Enable or Disable, which first move
 * the component's stage through Advance, then update the draw lists, and call the hook last.
 * Activity is stored per object, so a change is pushed down the tree by ApplyActive, parents
 * before children.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    internal void OnComponentEnabledChanged(Component component)
    {
        switch (component.Stage)
        {
            // Read when it wakes.
            case LifeStage.Created:
            // Marked components only have their end-of-frame hooks left.
            case LifeStage.Destroying or LifeStage.DestroyingInactive or LifeStage.DestroyingUnwoken:
                return;
        }

        if (component.Enabled && component.GameObject.ActiveInHierarchy)
        {
            Enable(component);
        }
        else
        {
            Disable(component);
        }
    }

    internal void ChangeActiveInHierarchy(GameObject gameObject, bool active)
    {
        // The result comes from ActiveSelf and the parent's state, not from the argument, so
        // ActiveSelf must hold its new value before this call. A root counts as having an active
        // parent.
        var parentActive = gameObject.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        ApplyActive(gameObject, parentActive);
        _ = active;
    }

    private void ApplyActive(GameObject node, bool parentActive)
    {
        var now = node.ActiveSelf && parentActive;
        if (now != node.ActiveInHierarchy)
        {
            // The flag changes before any hook runs, so hooks already read the new state. The
            // loops walk copies because hooks may add or remove components and children.
            node.SetActiveInHierarchyFlag(now);
            foreach (var component in node.Components.ToArray())
            {
                if (!now)
                {
                    Disable(component);
                }
                else if (component.Stage == LifeStage.Created)
                {
                    if (buildDepth > 0)
                    {
                        QueueWake(component);
                    }
                    else if (!IsBeingDestroyed(node))
                    {
                        Wake(component);
                    }
                }
                else if (component.Enabled && component.Stage is (LifeStage.Waking or LifeStage.Awake or LifeStage.Disabled) && node.ActiveInHierarchy)
                {
                    Enable(component);
                }
            }
        }

        foreach (var child in node.Transform.Children.ToArray())
        {
            ApplyActive(child.GameObject, node.ActiveInHierarchy);
        }
    }

    /// <summary>Enables a woken component: its Start is queued unless it already ran.</summary>
    private void Enable(Component component)
    {
        // Only Waking, Awake and Disabled can be enabled; Advance throws from any other stage.
        // Disabled means Start has run, so the component returns straight to Started.
        var to = component.Stage == LifeStage.Disabled ? LifeStage.Started : LifeStage.StartPending;
        Advance(component, to);
        if (to == LifeStage.StartPending)
        {
            pendingStarts.Add(component);
        }

        switch (component)
        {
            case WorldDrawable world:
                worldDrawables.Add(world);
                break;
            case ScreenDrawable screen:
                screenDrawables.Add(screen);
                break;
        }

        Invoke(component.OnEnable, component);
    }

    /// <summary>
    /// Disables a component that is enabled and active; any other stays where it is, since
    /// deactivation and destruction disable whole trees.
    /// </summary>
    private void Disable(Component component)
    {
        var to = component.Stage switch
        {
            LifeStage.StartPending => LifeStage.Awake,
            LifeStage.Started => LifeStage.Disabled,
            LifeStage.Destroying => LifeStage.DestroyingInactive,
            var stay => stay,
        };
        // StartPending falls back to Awake, so Start is still owed after the next enable.
        if (!Advance(component, to))
        {
            return;
        }

        component.StopAllRoutines();
        switch (component)
        {
            case WorldDrawable world:
                worldDrawables.Remove(world);
                break;
            case ScreenDrawable screen:
                screenDrawables.Remove(screen);
                break;
        }

        Invoke(component.OnDisable, component);
    }
}
