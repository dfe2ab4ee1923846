using System.Collections.ObjectModel;
using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// Everything that can be hit in one battle, per side and in registration order, plus every unit of
/// both sides. Dead or destroyed targets stay listed (and every query skips them) until the
/// clean-up at the end of the unit simulation step.
/// </summary>
public sealed class BattleTargetRegistry
{
    private readonly List<ICombatTarget> leftTargets;
    private readonly List<ICombatTarget> rightTargets;
    private readonly List<ICombatUnit> units;

    // Views of the live lists, made once: the queries read them many times a frame.
    private readonly ReadOnlyCollection<ICombatTarget> leftView;
    private readonly ReadOnlyCollection<ICombatTarget> rightView;
    private readonly ReadOnlyCollection<ICombatUnit> unitsView;

    // Both sides sorted along x while a combat step runs, so queries visit only the stretch they reach.
    private readonly TargetFrontIndex leftFront = new();
    private readonly TargetFrontIndex rightFront = new();
    private bool indexedStep;
    private float stepMargin;

    public BattleTargetRegistry()
    {
        leftTargets = new List<ICombatTarget>();
        rightTargets = new List<ICombatTarget>();
        units = new List<ICombatUnit>();
        leftView = leftTargets.AsReadOnly();
        rightView = rightTargets.AsReadOnly();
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

        GetMutableTargets(target.Side).Remove(target);
        Version++;
        if (target is ICombatUnit unit)
        {
            units.Remove(unit);
        }
    }

    /// <summary>A live view of one side's targets, not a copy.</summary>
    public IReadOnlyList<ICombatTarget> GetTargets(BattleSide side) => side switch
    {
        BattleSide.LeftPlayer => leftView,
        BattleSide.RightPlayer => rightView,
        _ => throw BattleSideExtensions.UnknownSide(side),
    };

    /// <summary>The same list as <see cref="GetTargets"/>, for the combat systems that prune it.</summary>
    internal List<ICombatTarget> GetMutableTargets(BattleSide side) => side switch
    {
        BattleSide.LeftPlayer => leftTargets,
        BattleSide.RightPlayer => rightTargets,
        _ => throw BattleSideExtensions.UnknownSide(side),
    };

    /// <summary>Drops every entry that is no longer available, keeping the order of the rest.</summary>
    public void RemoveUnavailableTargets()
    {
        RemoveUnavailable(leftTargets);
        RemoveUnavailable(rightTargets);
        RemoveUnavailable(units);
    }

    /// <summary>
    /// Holds both sides sorted along x until <see cref="EndIndexedStep"/>. <paramref name="margin"/>
    /// is the farthest any target may move along x meanwhile. An index goes out of date when a
    /// target is added or removed and is rebuilt at its next use.
    /// </summary>
    public void BeginIndexedStep(float margin)
    {
        if (!(margin >= 0f) || float.IsPositiveInfinity(margin))
        {
            throw new ArgumentOutOfRangeException(nameof(margin), margin, "Index margin must be finite and not negative.");
        }

        stepMargin = margin;
        indexedStep = true;
        leftFront.Release();
        rightFront.Release();
    }

    public void EndIndexedStep()
    {
        indexedStep = false;
        leftFront.Release();
        rightFront.Release();
    }

    /// <summary>One side sorted along x during an indexed step; null outside one, where queries walk the lists.</summary>
    internal TargetFrontIndex? GetFront(BattleSide side)
    {
        if (!indexedStep)
        {
            return null;
        }

        var front = side == BattleSide.LeftPlayer ? leftFront : rightFront;
        if (front.Version != Version)
        {
            front.Build(GetTargets(side), Version, stepMargin);
        }

        return front;
    }

    public void Clear()
    {
        Version++;
        leftTargets.Clear();
        rightTargets.Clear();
        units.Clear();
    }

    private void RemoveUnavailable<T>(List<T> list)
        where T : ICombatTarget
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!CombatTargetUtility.IsAvailable(list[i]))
            {
                list.RemoveAt(i);
                Version++;
            }
        }
    }
}
