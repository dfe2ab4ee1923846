namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    private readonly List<Component> wakeQueue = new();
    private long nextSequence;
    private int buildDepth;

    /// <summary>
    /// Opens a build: components added until the matching <see cref="EndBuild"/> wake together at
    /// its end, in execution order, after every reference of the build is assigned. Builds nest.
    /// </summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }

        buildDepth--;
        if (buildDepth > 0)
        {
            return;
        }

        var batch = wakeQueue.ToList();
        wakeQueue.Clear();
        SortByOrder(batch);
        foreach (var component in batch)
        {
            // After a failed start-up the rest would only fail for want of what it should have built.
            if (StartupFailure is not null)
            {
                break;
            }

            // Queued components may since have been deactivated, destroyed or woken by activation.
            if (component.Stage == LifeStage.Created && component.GameObject.ActiveInHierarchy && !IsBeingDestroyed(component.GameObject))
            {
                Wake(component);
            }
        }
    }

    internal void RegisterComponent(Component component)
    {
        var traits = TraitsOf(component.GetType());
        component.ExecutionOrder = traits.Order;
        component.Sequence = nextSequence++;
        if (buildDepth > 0)
        {
            wakeQueue.Add(component);
            return;
        }

        if (component.GameObject.ActiveInHierarchy && !IsBeingDestroyed(component.GameObject))
        {
            Wake(component);
        }
    }

    /// <summary>Queues a component of an object that just became active for the open build's wake.</summary>
    private void QueueWake(Component component)
    {
        if (!wakeQueue.Contains(component))
        {
            wakeQueue.Add(component);
        }
    }

    private void Wake(Component component)
    {
        Advance(component, LifeStage.Waking);
        try
        {
            component.Awake();
        }
        catch (Exception exception)
        {
            // A component that failed to wake would only fail again in every later hook.
            component.DisableSilently();
            if (component.Stage == LifeStage.Waking)
            {
                Advance(component, LifeStage.Awake);
            }

            if (TraitsOf(component.GetType()).StartupCritical)
            {
                // Reported once, by the host that stops on it.
                StartupFailure ??= exception;
            }
            else
            {
                Log.Exception(exception, component);
            }

            return;
        }

        // Its own Awake may have enabled, marked or destroyed it; then that move stands.
        if (component.Stage != LifeStage.Waking)
        {
            return;
        }

        Advance(component, LifeStage.Awake);
        if (component.Enabled && component.GameObject.ActiveInHierarchy)
        {
            Enable(component);
        }
    }
}
