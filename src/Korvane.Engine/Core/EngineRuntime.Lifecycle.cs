/*
 * Carries components from registration to destruction. RegisterComponent wakes a component at once
 * or, inside a build, leaves it for EndBuild; Wake leads to Enable, which queues the Start that
 * RunStarts later performs. Started components that override Update or LateUpdate pass through
 * newUpdaters into sorted lists, merged at the head of RunUpdates, so RunLateUpdates relies on
 * RunUpdates having run before it. Destruction is only marked by ScheduleDestroy and carried out
 * by ProcessDestroys, while DestroyNow and DestroyTrees act immediately. Hooks can call back into
 * this code, so state is set before a hook runs and queues are copied before they are walked.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    private static readonly ConcurrentDictionary<Type, TypeTraits> traitsByType = new();

    private readonly List<GameObject> roots = new();
    private readonly List<Component> wakeQueue = new();
    /// <summary>
    /// Enabled components whose Start has not run; the StartPending flag keeps a component from
    /// being queued twice.
    /// </summary>
    private readonly List<Component> pendingStarts = new();
    /// <summary>
    /// Sorted by execution order. Disabled components stay listed and are skipped, and destroyed
    /// ones leave at the next merge.
    /// </summary>
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    /// <summary>
    /// Started components wait here until the next merge, so the update lists never change while
    /// they are being walked.
    /// </summary>
    private readonly List<Component> newUpdaters = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// DueTime is measured on the Time.TimeAsDouble clock.
    /// </summary>
    private readonly List<(double DueTime, GameObject Target)> delayedDestroys = new();
    private long nextSequence;
    private int buildDepth;
    private bool updatersDirty;

    /// <summary>Root objects of every loaded scene and the persistent ones, in sibling order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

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

        // With two nested builds the depth goes from 2 to 1 and nothing wakes; only the step to 0
        // continues. As the depth is already 0 when the batch wakes, components that an Awake hook
        // adds outside a new build wake immediately.
        buildDepth--;
        if (buildDepth > 0)
        {
            return;
        }

        // The queue is emptied first because an Awake hook may open and close a build of its own,
        // which uses the same queue.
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

            // Checked for each component at its turn, since an earlier Awake may have deactivated
            // or destroyed it. An inactive one stays Created and wakes when ApplyActive activates
            // its object.
            if (component.Stage == LifeStage.Created && component.GameObject.ActiveInHierarchy && !IsBeingDestroyed(component.GameObject))
            {
                Wake(component);
            }
        }
    }

    /// <summary>Every live component of type T in every loaded object, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var root in roots.ToArray())
        {
            if (!root.IsDestroyed)
            {
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return result;
    }

    internal void RegisterObject(GameObject gameObject)
    {
        gameObject.SceneName = Scenes.ActiveSceneName;
        gameObject.IsRegisteredRoot = true;
        roots.Add(gameObject);
    }

    internal void OnParentChanged(GameObject gameObject, Transform? oldParent)
    {
        var isRoot = gameObject.Transform.Parent is null;
        if (isRoot && !gameObject.IsRegisteredRoot && !gameObject.IsDestroyed)
        {
            gameObject.IsRegisteredRoot = true;
            roots.Add(gameObject);
        }
        else if (!isRoot && gameObject.IsRegisteredRoot)
        {
            gameObject.IsRegisteredRoot = false;
            roots.Remove(gameObject);
        }

        _ = oldParent;
    }

    internal int GetRootIndex(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void SetRootIndex(GameObject gameObject, int index)
    {
        if (roots.Remove(gameObject))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
    }

    internal void RegisterComponent(Component component)
    {
        var traits = TraitsOf(component.GetType());
        // Order and sequence must be set before the component is queued, because EndBuild sorts by
        // them.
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

    internal void OnComponentEnabledChanged(Component component)
    {
        // A Created component needs nothing here, as Wake reads Enabled itself. A marked one is
        // disabled when FinishComponent reaches it.
        if (component.Stage is LifeStage.Created or LifeStage.Destroying or LifeStage.Destroyed)
        {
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
        var parentActive = gameObject.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        ApplyActive(gameObject, parentActive);
        _ = active;
    }

    internal void ScheduleDestroy(GameObject target, float delaySeconds)
    {
        // A delayed target is not marked until it falls due, so it behaves normally until then.
        // Zero or negative delays queue it at once.
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((Time.TimeAsDouble + delaySeconds, target));
            return;
        }

        // The mark keeps the object from being queued twice and stops components in its tree from
        // waking, but those already running go on until the queue is processed.
        if (!target.IsDestroying)
        {
            target.IsDestroying = true;
            destroyQueue.Add(target);
        }
    }

    internal void ScheduleDestroy(Component target)
    {
        // Relies on the declared order of LifeStage, where Destroying and all later values mean
        // the component is already on its way out.
        if (target.Stage >= LifeStage.Destroying)
        {
            return;
        }

        // Leaving Started ends its updates at once, while IsActiveAndEnabled stays set so that
        // FinishComponent still runs OnDisable.
        target.Stage = LifeStage.Destroying;
        componentDestroyQueue.Add(target);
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
                target.IsDestroying = true;
                CollectTree(target, nodes);
            }
        }

        // A separate pass, so every component collected here is disabled before the first
        // OnDestroy of these trees runs.
        foreach (var node in nodes)
        {
            foreach (var component in node.Components.ToArray())
            {
                Disable(component);
            }
        }

        // CollectTree lists parents before children, so walking backwards finishes children first.
        // For R with children A and B, and C under A, the list is R, A, C, B and the order of
        // finishing is B, C, A, R.
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            foreach (var component in node.Components.ToArray())
            {
                FinishComponent(component);
            }

            node.IsDestroying = true;
            node.IsDestroyed = true;
        }

        foreach (var target in targets)
        {
            // Keep the last world placement readable after leaving the hierarchy.
            var transform = target.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            var scale = transform.LossyScale;
            // Only the targets are detached; objects below them keep their parents. World values
            // are read before the detach, since afterwards the parent's contribution is gone.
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

    private static bool IsBeingDestroyed(GameObject gameObject)
    {
        // Looks at the object and all its ancestors, because scheduling marks only the target and
        // not the children that will go with it.
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lower ExecutionOrder runs first and ties go to the earlier registration. List.Sort is not
    /// stable, so without Sequence equal orders could swap. Order and sequence pairs (0, 5), (-10,
    /// 7), (0, 2) sort to (-10, 7), (0, 2), (0, 5).
    /// </summary>
    private static void SortByOrder(List<Component> list) =>
        list.Sort(static (a, b) => a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.Sequence.CompareTo(b.Sequence));

    private static TypeTraits TraitsOf(Type type)
    {
        if (traitsByType.TryGetValue(type, out var traits))
        {
            return traits;
        }

        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        traits = new TypeTraits(
            order,
            Overrides(type, nameof(Component.Update)),
            Overrides(type, nameof(Component.LateUpdate)),
            type.IsDefined(typeof(StartupCriticalAttribute), inherit: true));
        traitsByType[type] = traits;
        return traits;
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method still declared by Component was not overridden by any class in between, so the
        // type can be left out of the per-frame lists.
        return info is not null && info.DeclaringType != typeof(Component);
    }

    private void ApplyActive(GameObject node, bool parentActive)
    {
        var now = node.ActiveSelf && parentActive;
        if (now != node.ActiveInHierarchy)
        {
            node.SetActiveInHierarchyFlag(now);
            foreach (var component in node.Components.ToArray())
            {
                if (now)
                {
                    if (component.Stage == LifeStage.Created)
                    {
                        if (buildDepth > 0)
                        {
                            // A component added during this build is already queued by
                            // RegisterComponent, and a second entry would be redundant.
                            if (!wakeQueue.Contains(component))
                            {
                                wakeQueue.Add(component);
                            }
                        }
                        else if (!IsBeingDestroyed(node))
                        {
                            Wake(component);
                        }
                    }
                    else if (component.Enabled && component.Stage is LifeStage.Awake or LifeStage.Started && node.ActiveInHierarchy)
                    {
                        Enable(component);
                    }
                }
                else
                {
                    Disable(component);
                }
            }
        }

        // Children are visited even when this node did not change. The flag is read again for each
        // child because hooks may have switched the node meanwhile.
        foreach (var child in node.Transform.Children.ToArray())
        {
            ApplyActive(child.GameObject, node.ActiveInHierarchy);
        }
    }

    private void Wake(Component component)
    {
        if (component.Stage != LifeStage.Created)
        {
            return;
        }

        // Set before the hook so that a nested call to Wake returns at once and Awake runs only
        // one time.
        component.Stage = LifeStage.Awake;
        component.Woke = true;
        try
        {
            component.Awake();
        }
        catch (Exception exception)
        {
            // A component that failed to wake would only fail again in every later hook.
            component.DisableSilently();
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

        // Awake may have disabled the component, deactivated its object or marked it for
        // destruction, so everything is checked again.
        if (component.Stage == LifeStage.Awake && component.Enabled && component.GameObject.ActiveInHierarchy)
        {
            Enable(component);
        }
    }

    private void Enable(Component component)
    {
        if (component.IsActiveAndEnabled)
        {
            return;
        }

        // Set before OnEnable, so a nested Enable does nothing and a nested Disable takes full
        // effect.
        component.IsActiveAndEnabled = true;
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
        // Stage Awake means Start has not run; a component enabled again after Start is Started
        // and is not queued. If OnEnable disabled the component it is still queued here, and
        // RunStarts passes over it.
        if (component.Stage == LifeStage.Awake && !component.StartPending)
        {
            component.StartPending = true;
            pendingStarts.Add(component);
        }
    }

    private void Disable(Component component)
    {
        if (!component.IsActiveAndEnabled)
        {
            return;
        }

        component.IsActiveAndEnabled = false;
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

    private void FinishComponent(Component component)
    {
        if (component.Stage == LifeStage.Destroyed)
        {
            return;
        }

        Disable(component);
        var woke = component.Woke;
        // The stage changes before OnDestroy so that finishing again from within the hook returns
        // early. Components that never woke get no OnDestroy.
        component.Stage = LifeStage.Destroyed;
        if (woke)
        {
            Invoke(component.OnDestroy, component);
        }

        // The update lists may be in the middle of a walk, so the entry is only flagged here and
        // removed by MergeNewUpdaters.
        updatersDirty = true;
        component.GameObject.RemoveComponent(component);
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        var batch = pendingStarts.ToList();
        // Components enabled by a Start hook land in the emptied list and start on the next call.
        pendingStarts.Clear();
        SortByOrder(batch);
        foreach (var component in batch)
        {
            // Cleared even when the component is skipped, so that enabling it later can queue it
            // again.
            component.StartPending = false;
            if (component.Stage != LifeStage.Awake || IsBeingDestroyed(component.GameObject) || !component.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before Start, so switching the component off and on inside its own Start does
            // not queue a second one.
            component.Stage = LifeStage.Started;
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
        MergeNewUpdaters();
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var component = updaters[i];
            // Tested at each turn, so a component disabled or destroyed by an earlier Update in
            // this pass is not called.
            if (component.IsActiveAndEnabled && component.Stage == LifeStage.Started)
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
            if (component.IsActiveAndEnabled && component.Stage == LifeStage.Started)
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
            // A component destroyed between its Start and this merge is dropped. One that is
            // merely disabled is still Started and is added.
            if (component.Stage != LifeStage.Started)
            {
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
        // Removal keeps the order intact, so a list is sorted only after it has grown.
        if (addedUpdate)
        {
            SortByOrder(updaters);
        }

        if (addedLate)
        {
            SortByOrder(lateUpdaters);
        }
    }

    private void ProcessDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, target) = delayedDestroys[i];
            if (target.IsDestroyed)
            {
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
                // A target may already be gone, for example a child queued in the same batch after
                // its parent.
                if (!target.IsDestroyed)
                {
                    DestroyNow(target);
                }
            }
        }
    }

    private readonly record struct TypeTraits(int Order, bool HasUpdate, bool HasLateUpdate, bool StartupCritical);

}
