/*
 * Carries out the destruction of objects and components, either at once or when ProcessDestroys
 * runs. Scheduling moves the target to a destroying stage and queues it; ProcessDestroys first
 * moves due delayed entries into the object queue, then empties both queues. Objects go through
 * DestroyTrees, and single components go straight to FinishComponent, which DestroyTrees also uses
 * for the components of its nodes. Stage changes go through Advance, whose result decides whether
 * a target is queued or finished.
 */
namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(double DueTime, GameObject Target)> delayedDestroys = new();

    internal void ScheduleDestroy(GameObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // Until it is due the target is not advanced, so it carries on as normal. The due time
            // is absolute: a delay of 2 requested at time 10 is stored as 12.
            delayedDestroys.Add((Time.TimeAsDouble + delaySeconds, target));
            return;
        }

        if (Advance(target, ObjectStage.Destroying))
        {
            destroyQueue.Add(target);
        }
    }

    /// <summary>Marks a component for the end of the frame; what it is owed then follows from where it was.</summary>
    internal void ScheduleDestroy(Component target)
    {
        // The new stage must preserve whether the component woke, because FinishComponent decides
        // on OnDestroy from it. A Created component becomes DestroyingUnwoken and gets no
        // OnDestroy; an active one becomes Destroying and still counts as active and enabled until
        // it is disabled.
        var to = target.Stage switch
        {
            LifeStage.Created or LifeStage.DestroyingUnwoken => LifeStage.DestroyingUnwoken,
            LifeStage.StartPending or LifeStage.Started or LifeStage.Destroying => LifeStage.Destroying,
            _ => LifeStage.DestroyingInactive,
        };
        if (Advance(target, to))
        {
            componentDestroyQueue.Add(target);
        }
    }

    internal void DestroyNow(GameObject target) => DestroyTrees(new List<GameObject> { target });

    /// <summary>Disables every component of every tree, then destroys them all; the old scene goes this way.</summary>
    internal void DestroyTrees(List<GameObject> targets)
    {
        var nodes = new List<GameObject>();
        foreach (var target in targets)
        {
            if (!target.IsDestroyed)
            {
                Advance(target, ObjectStage.Destroying);
                CollectTree(target, nodes);
            }
        }

        // This is a separate pass over the trees of all targets, so that disabling is done
        // everywhere before the first OnDestroy below. The copy is needed because hooks may change
        // the component list.
        foreach (var node in nodes)
        {
            foreach (var component in node.Components.ToArray())
            {
                Disable(component);
            }
        }

        // CollectTree lists parents before their children, so walking backwards destroys children
        // first: a parent A with child B and grandchild C is collected as A, B, C and destroyed as
        // C, B, A.
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];

            // A hook of this pass may have destroyed it outright already.
            if (node.IsDestroyed)
            {
                continue;
            }

            foreach (var component in node.Components.ToArray())
            {
                FinishComponent(component);
            }

            // Only the targets were advanced to Destroying above; this takes their descendants
            // through the same stage before Destroyed.
            Advance(node, ObjectStage.Destroying);
            Advance(node, ObjectStage.Destroyed);
        }

        foreach (var target in targets)
        {
            // Keep the last world placement readable after leaving the hierarchy.
            var transform = target.Transform;
            // World values must be read before detaching, while the parents still contribute to
            // them. Without a parent, the local values written below are the world values.
            var position = transform.Position;
            var rotation = transform.Rotation;
            var scale = transform.LossyScale;
            transform.DetachFromParentForDestroy();
            transform.LocalPosition = position;
            transform.LocalRotation = rotation;
            transform.LocalScale = scale;
            if (target.IsRegisteredRoot)
            {
                target.IsRegisteredRoot = false;
                roots.Remove(target);
            }
        }
    }

    private static void CollectTree(GameObject gameObject, List<GameObject> into)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        into.Add(gameObject);
        foreach (var child in gameObject.Transform.Children)
        {
            CollectTree(child.GameObject, into);
        }
    }

    /// <summary>
    /// Checks the ancestors as well, since scheduling an object advances only that object and not
    /// its descendants.
    /// </summary>
    private static bool IsBeingDestroyed(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Disables, then destroys: OnDestroy only for a component that woke. A component already destroyed stays so.</summary>
    private void FinishComponent(Component component)
    {
        Disable(component);
        // Read before Advance, which overwrites the stage that holds the answer.
        var woke = component.Stage is not (LifeStage.Created or LifeStage.DestroyingUnwoken);
        if (!Advance(component, LifeStage.Destroyed))
        {
            return;
        }

        if (woke)
        {
            Invoke(component.OnDestroy, component);
        }

        updatersDirty = true;
        // Comes after OnDestroy, so the hook can still reach its object and sibling components.
        component.GameObject.RemoveComponent(component);
    }

    private void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, target) = delayedDestroys[i];
            if (target.IsDestroyed)
            {
                // The target was destroyed some other way before its time came, so the entry is
                // dropped.
                delayedDestroys.RemoveAt(i);
            }
            else if (Time.TimeAsDouble + 1e-7 >= due)
            {
                delayedDestroys.RemoveAt(i);
                ScheduleDestroy(target, 0f);
            }
        }

        // Destruction hooks may destroy more; keep going until nothing is left.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            // Each round works on a copy and clears the queue first, so whatever a hook schedules
            // lands in the emptied queue and is handled in the next round of the same call. A
            // destroy scheduled with a positive delay waits for a later call.
            var components = componentDestroyQueue.ToList();
            componentDestroyQueue.Clear();
            foreach (var component in components)
            {
                FinishComponent(component);
            }

            var objects = destroyQueue.ToList();
            destroyQueue.Clear();
            foreach (var target in objects)
            {
                // An earlier target in this batch may have been its ancestor and taken it along.
                if (!target.IsDestroyed)
                {
                    DestroyNow(target);
                }
            }
        }
    }
}
