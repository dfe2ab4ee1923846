/*
 * Runs the Start, Update and LateUpdate hooks of components, called in that order by Simulate once
 * per frame. A component passes from pendingStarts through newUpdaters into updaters, lateUpdaters
 * or both, depending on its type's traits. It stays there while disabled, and the stage check
 * before each call skips it until it is Started again. RunLateUpdates relies on RunUpdates having
 * merged the lists first.
 */
namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> newUpdaters = new();
    /// <summary>
    /// While set, the next merge sweeps Destroyed components out, so neither update loop loses
    /// entries under its index.
    /// </summary>
    private bool updatersDirty;

    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Copied and cleared before any hook runs, so a component queued by another's Start waits
        // for the next call.
        var batch = pendingStarts.ToList();
        pendingStarts.Clear();
        SortByOrder(batch);
        foreach (var component in batch)
        {
            // Disabled, marked or re-queued since it was queued; or its object goes this frame.
            if (component.Stage != LifeStage.StartPending || IsBeingDestroyed(component.GameObject))
            {
                continue;
            }

            // The stage moves before Start runs, so a component whose Start throws is logged by
            // Invoke and still gets updates.
            Advance(component, LifeStage.Started);
            var traits = TraitsOf(component.GetType());
            if (traits.HasUpdate || traits.HasLateUpdate)
            {
                newUpdaters.Add(component);
            }

            Invoke(component.Start, component);
        }
    }

    private void RunUpdates()
    {
        // Merging first gives a component started this frame its first Update in the same frame.
        MergeNewUpdaters();
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var component = updaters[i];
            if (component.Stage == LifeStage.Started)
            {
                // Called directly, not through Invoke: a delegate per component per frame adds up.
                try
                {
                    component.Update();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, component);
                }
            }
        }
    }

    private void RunLateUpdates()
    {
        var count = lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var component = lateUpdaters[i];
            if (component.Stage == LifeStage.Started)
            {
                try
                {
                    component.LateUpdate();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, component);
                }
            }
        }
    }

    private void MergeNewUpdaters()
    {
        if (updatersDirty)
        {
            updaters.RemoveAll(static c => c.Stage == LifeStage.Destroyed);
            lateUpdaters.RemoveAll(static c => c.Stage == LifeStage.Destroyed);
            updatersDirty = false;
        }

        if (newUpdaters.Count == 0)
        {
            return;
        }

        var addedUpdate = false;
        var addedLate = false;
        foreach (var component in newUpdaters)
        {
            // A component disabled right after its Start still updates once enabled again.
            if (component.Stage is not (LifeStage.Started or LifeStage.Disabled))
            {
                // Dropped for good, since newUpdaters is cleared below; a component marked for
                // destruction in its own Start ends here.
                continue;
            }

            var traits = TraitsOf(component.GetType());
            if (traits.HasUpdate)
            {
                updaters.Add(component);
                addedUpdate = true;
            }

            if (traits.HasLateUpdate)
            {
                lateUpdaters.Add(component);
                addedLate = true;
            }
        }

        newUpdaters.Clear();
        // Only a list that grew needs sorting, because removals keep the order.
        if (addedUpdate)
        {
            SortByOrder(updaters);
        }

        if (addedLate)
        {
            SortByOrder(lateUpdaters);
        }
    }
}
