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

    public BattleTargetRegistry()
    {
        leftTargets = new List<ICombatTarget>();
        rightTargets = new List<ICombatTarget>();
        units = new List<ICombatUnit>();
        leftView = leftTargets.AsReadOnly();
        rightView = rightTargets.AsReadOnly();
        unitsView = units.AsReadOnly();
    }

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

    public void Clear()
    {
        leftTargets.Clear();
        rightTargets.Clear();
        units.Clear();
    }

    private static void RemoveUnavailable<T>(List<T> list)
        where T : ICombatTarget
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!CombatTargetUtility.IsAvailable(list[i]))
            {
                list.RemoveAt(i);
            }
        }
    }
}
