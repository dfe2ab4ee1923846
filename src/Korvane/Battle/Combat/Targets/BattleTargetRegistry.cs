using System.Collections.ObjectModel;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// Everything that can be hit in one battle, per side and in registration order, plus every unit of
/// both sides. Dead or destroyed targets stay listed (and every query skips them) until the
/// clean-up at the end of the unit simulation step.
/// </summary>
public sealed class BattleTargetRegistry
{
    private readonly SidePair<List<ICombatTarget>> targets;
    private readonly List<ICombatUnit> units;

    // Views of the live lists, made once: the queries read them many times a frame.
    private readonly SidePair<ReadOnlyCollection<ICombatTarget>> views;
    private readonly ReadOnlyCollection<ICombatUnit> unitsView;

    // Both sides sorted along x, so queries visit only the stretch they reach.
    private readonly TargetFrontIndex leftFront = new();
    private readonly TargetFrontIndex rightFront = new();
    private bool indexedStep;
    private float stepMargin;
    private long step;

    // Set on every registered target's transform: while it holds still, an index outlives its step
    // (the shots of the animation phase land between steps).
    private readonly TransformWatch watch = new();

    // Targets whose moves the watch cannot see; while there are any, queries between steps walk the lists.
    private int unwatchedCount;

    public BattleTargetRegistry()
    {
        targets = new(new List<ICombatTarget>(), new List<ICombatTarget>());
        units = new List<ICombatUnit>();
        views = new(targets.Left.AsReadOnly(), targets.Right.AsReadOnly());
        unitsView = units.AsReadOnly();
    }

    /// <summary>Changes whenever an entry is added or removed, so an index over the lists knows it is out of date.</summary>
    internal int Version { get; private set; }

    /// <summary>Every registered unit of both sides, in registration order (a live view).</summary>
    public IReadOnlyList<ICombatUnit> Units => unitsView;

    public void Register(ICombatTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var list = GetMutableTargets(target.Side);
        if (list.Contains(target))
        {
            throw new InvalidOperationException("Combat target is already registered.");
        }

        list.Add(target);
        Version++;
        Watch(target);
        if (target is ICombatUnit unit)
        {
            units.Add(unit);
        }
    }

    /// <summary>Removes the target if it is registered; anything else is not an error.</summary>
    public void Unregister(ICombatTarget? target)
    {
        if (target is null)
        {
            return;
        }

        if (GetMutableTargets(target.Side).Remove(target))
        {
            Unwatch(target);
        }

        Version++;
        if (target is ICombatUnit unit)
        {
            units.Remove(unit);
        }
    }

    /// <summary>A live view of one side's targets, not a copy.</summary>
    public IReadOnlyList<ICombatTarget> GetTargets(BattleSide side) => views[side];

    /// <summary>The same list as <see cref="GetTargets"/>, for the combat systems that prune it.</summary>
    internal List<ICombatTarget> GetMutableTargets(BattleSide side) => targets[side];

    /// <summary>Drops every entry that is no longer available, keeping the order of the rest.</summary>
    public void RemoveUnavailableTargets()
    {
        RemoveUnavailable(targets.Left, unwatch: true);
        RemoveUnavailable(targets.Right, unwatch: true);
        RemoveUnavailable(units, unwatch: false);
    }

    /// <summary>
    /// Holds both sides sorted along x until <see cref="EndIndexedStep"/>, and after it while no
    /// target moves. <paramref name="margin"/> is the farthest any target may move along x during
    /// the step. An index goes out of date when a target is added or removed and is rebuilt at its
    /// next use; otherwise each step only re-sorts last step's order.
    /// </summary>
    public void BeginIndexedStep(float margin)
    {
        if (!(margin >= 0f) || float.IsPositiveInfinity(margin))
        {
            throw new ArgumentOutOfRangeException(nameof(margin), margin, "Index margin must be finite and not negative.");
        }

        stepMargin = margin;
        indexedStep = true;
        step++;
    }

    public void EndIndexedStep()
    {
        indexedStep = false;
        KeepBetweenSteps(leftFront);
        KeepBetweenSteps(rightFront);
    }

    /// <summary>
    /// One side sorted along x; null where queries walk the lists instead: between steps while a
    /// target whose moves the registry cannot see is registered.
    /// </summary>
    internal TargetFrontIndex? GetFront(BattleSide side)
    {
        var front = side == BattleSide.LeftPlayer ? leftFront : rightFront;
        if (indexedStep)
        {
            if (front.Version != Version || front.Step != step)
            {
                BringUpToDate(front, side, stepMargin);
                front.Step = step;
            }

            return front;
        }

        if (unwatchedCount > 0)
        {
            return null;
        }

        if (front.Version != Version || !front.HoldsBetweenSteps || front.WatchRevision != watch.Revision)
        {
            // Nothing moves between steps unless the watch says so: the keys are exact.
            BringUpToDate(front, side, 0f);
            front.Step = -1;
            front.HoldsBetweenSteps = true;
            front.WatchRevision = watch.Revision;
        }

        return front;
    }

    /// <summary>
    /// Fills <paramref name="indices"/> with the indices, in registration order, of the side's
    /// targets that may stand between the two x values: where the side's sorted front holds, only
    /// its window, otherwise all of them. Returns the side's list the indices point into.
    /// </summary>
    internal IReadOnlyList<ICombatTarget> CollectCandidates(BattleSide side, float minimumX, float maximumX, List<int> indices)
    {
        indices.Clear();
        var candidates = GetTargets(side);
        var front = GetFront(side);
        if (front is null)
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                indices.Add(i);
            }

            return candidates;
        }

        var (start, stop) = front.Window(minimumX, maximumX);
        for (var position = start; position < stop; position++)
        {
            indices.Add(front.IndexAt(position));
        }

        indices.Sort();
        return candidates;
    }

    public void Clear()
    {
        Version++;
        foreach (var target in targets.Left)
        {
            Unwatch(target);
        }

        foreach (var target in targets.Right)
        {
            Unwatch(target);
        }

        targets.Left.Clear();
        targets.Right.Clear();
        units.Clear();
        unwatchedCount = 0;
    }

    private void RemoveUnavailable<T>(List<T> list, bool unwatch)
        where T : ICombatTarget
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!CombatTargetUtility.IsAvailable(list[i]))
            {
                if (unwatch)
                {
                    Unwatch(list[i]);
                }

                list.RemoveAt(i);
                Version++;
            }
        }
    }

    private void BringUpToDate(TargetFrontIndex front, BattleSide side, float margin)
    {
        if (front.Version == Version)
        {
            front.Refresh(GetTargets(side), margin);
        }
        else
        {
            front.Build(GetTargets(side), Version, margin);
        }
    }

    /// <summary>An index used in the step that just ended stays good while nothing moves; any other was not kept up and is out of date.</summary>
    private void KeepBetweenSteps(TargetFrontIndex front)
    {
        front.HoldsBetweenSteps = front.Step == step && front.Version == Version;
        front.WatchRevision = watch.Revision;
    }

    private void Watch(ICombatTarget target)
    {
        if (target.PositionTransform is { } transform && transform.Watch is null)
        {
            transform.Watch = watch;
        }
        else
        {
            unwatchedCount++;
        }
    }

    private void Unwatch(ICombatTarget target)
    {
        if (target.PositionTransform is { } transform && ReferenceEquals(transform.Watch, watch))
        {
            transform.Watch = null;
        }
        else
        {
            unwatchedCount--;
        }
    }
}
