using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// One side's available targets sorted by their x when the index was built, as indices into the
/// side's registry list (so also in registration order). Targets keep moving afterwards, by at most
/// <see cref="Margin"/> along x while the index is in use, so every walk over it is widened by the
/// margin and its entries must be judged at their current positions.
/// </summary>
internal sealed class TargetFrontIndex
{
    private float[] keys = new float[16];
    private int[] order = new int[16];
    private int count;

    /// <summary>The registry version the index was built for; another version means it is out of date.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>The farthest any target may have moved along x since the index was built.</summary>
    public float Margin { get; private set; }

    /// <summary>The largest range bonus of the side's bunkers: how much farther a unit may reach into this side.</summary>
    public float MaximumBunkerBonus { get; private set; }

    public void Build(IReadOnlyList<ICombatTarget> targets, int version, float margin)
    {
        if (keys.Length < targets.Count)
        {
            var size = Math.Max(targets.Count, keys.Length * 2);
            keys = new float[size];
            order = new int[size];
        }

        count = 0;
        MaximumBunkerBonus = 0f;
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];

            // Nothing becomes available again while the index is in use.
            if (!CombatTargetUtility.IsAvailable(target))
            {
                continue;
            }

            if (target is ICombatBunker bunker)
            {
                MaximumBunkerBonus = MathF.Max(MaximumBunkerBonus, bunker.UnitAttackRangeBonus);
            }

            keys[count] = target.TargetPosition.X;
            order[count] = i;
            count++;
        }

        Array.Sort(keys, order, 0, count);
        Version = version;
        Margin = margin;
    }

    public void Release()
    {
        count = 0;
        Version = -1;
    }

    public bool Contains(int position) => position >= 0 && position < count;

    /// <summary>The index in the side's registry list of the entry at a sorted position.</summary>
    public int IndexAt(int position) => order[position];

    /// <summary>
    /// The sorted position to walk from in the <paramref name="forward"/> direction, nearest first:
    /// the first entry that may stand at or ahead of <paramref name="originX"/> once the margin is allowed for.
    /// </summary>
    public int Start(float originX, float forward) =>
        forward > 0f ? LowerBound(originX - Margin) : LowerBound(MathF.BitIncrement(originX + Margin)) - 1;

    /// <summary>
    /// Whether the entry at <paramref name="position"/>, and so every later one of a walk from
    /// <see cref="Start"/>, stands farther ahead than <paramref name="distance"/> wherever it moved.
    /// </summary>
    public bool IsBeyond(int position, float originX, float forward, float distance)
    {
        if (float.IsPositiveInfinity(distance))
        {
            return false;
        }

        // Covers the approximate equality with which equally distant targets are compared.
        var slack = 1e-3f + (distance * 1e-5f);
        return (forward * (keys[position] - originX)) - Margin > distance + slack;
    }

    /// <summary>
    /// The sorted positions [start, end) of every entry that may now stand between
    /// <paramref name="minimumX"/> and <paramref name="maximumX"/>, for area queries.
    /// </summary>
    public (int Start, int End) Window(float minimumX, float maximumX) =>
        (LowerBound(minimumX - Margin), LowerBound(MathF.BitIncrement(maximumX + Margin)));

    private int LowerBound(float value)
    {
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (keys[middle] < value)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }
}
