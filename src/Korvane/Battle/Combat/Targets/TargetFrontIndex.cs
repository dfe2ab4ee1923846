using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// One side's targets sorted by their x when the index was last brought up to date (equal x in
/// registration order), as indices into the side's registry list. Targets keep moving afterwards, by
/// at most <see cref="Margin"/> along x while the index is in use, so every walk over it is widened
/// by the margin and its entries must be judged at their current positions. Unavailable targets stay
/// listed (the queries skip them), so one that becomes available later needs no rebuild.
/// </summary>
internal sealed class TargetFrontIndex
{
    private float[] keys = new float[16];
    private int[] order = new int[16];
    private int count;

    /// <summary>The registry version the entries were listed for; another version means they are out of date.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>The farthest any target may have moved along x since the keys were taken.</summary>
    public float Margin { get; private set; }

    /// <summary>The largest range bonus of the side's bunkers: how much farther a unit may reach into this side.</summary>
    public float MaximumBunkerBonus { get; private set; }

    /// <summary>The combat step the keys were taken in, or -1 when they were taken outside a step.</summary>
    public long Step { get; set; } = -1;

    /// <summary>The registry's transform watch revision at which the keys still held, for use between steps.</summary>
    public int WatchRevision { get; set; }

    /// <summary>Whether the keys may be used outside a step while <see cref="WatchRevision"/> holds.</summary>
    public bool HoldsBetweenSteps { get; set; }

    /// <summary>Lists every target of the side afresh and sorts them.</summary>
    public void Build(IReadOnlyList<ICombatTarget> targets, int version, float margin)
    {
        if (keys.Length < targets.Count)
        {
            var size = Math.Max(targets.Count, keys.Length * 2);
            keys = new float[size];
            order = new int[size];
        }

        count = targets.Count;
        for (var i = 0; i < count; i++)
        {
            keys[i] = targets[i].TargetPosition.X;
            order[i] = i;
        }

        Array.Sort(keys, order, 0, count);
        OrderTiesByRegistration();
        Version = version;
        Refresh(targets, margin, takeKeys: false);
    }

    /// <summary>
    /// Takes the current x of the same entries and sorts them again. Between two steps units move
    /// little, so the order of the last step is nearly right and an insertion sort costs about one
    /// pass, where sorting afresh would cost n log n every step.
    /// </summary>
    public void Refresh(IReadOnlyList<ICombatTarget> targets, float margin) => Refresh(targets, margin, takeKeys: true);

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

        return (forward * (keys[position] - originX)) - Margin > distance + RoundingSlack(distance);
    }

    /// <summary>
    /// The sorted positions [start, end) of every entry that may now stand between
    /// <paramref name="minimumX"/> and <paramref name="maximumX"/>, for area queries; a little
    /// wider, so a target the caller's own test keeps on an edge is never left out by rounding.
    /// </summary>
    public (int Start, int End) Window(float minimumX, float maximumX) =>
        (LowerBound(minimumX - Margin - RoundingSlack(minimumX)), LowerBound(MathF.BitIncrement(maximumX + Margin + RoundingSlack(maximumX))));

    /// <summary>Covers the rounding of the keys and of the distances and bounds they are compared with.</summary>
    private static float RoundingSlack(float value) => 1e-3f + (MathF.Abs(value) * 1e-5f);

    private void Refresh(IReadOnlyList<ICombatTarget> targets, float margin, bool takeKeys)
    {
        var bonus = 0f;
        for (var p = 0; p < count; p++)
        {
            var target = targets[order[p]];
            if (takeKeys)
            {
                keys[p] = target.TargetPosition.X;
            }

            // A bunker not yet available may become so while the index is in use; a wider walk is never wrong.
            if (target is ICombatBunker bunker)
            {
                bonus = MathF.Max(bonus, bunker.UnitAttackRangeBonus);
            }
        }

        if (takeKeys)
        {
            InsertionSort();
        }

        MaximumBunkerBonus = bonus;
        Margin = margin;
    }

    private void InsertionSort()
    {
        for (var i = 1; i < count; i++)
        {
            var key = keys[i];
            var index = order[i];
            var j = i - 1;
            while (j >= 0 && (keys[j] > key || (keys[j] == key && order[j] > index)))
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
            }

            keys[j + 1] = key;
            order[j + 1] = index;
        }
    }

    /// <summary>Array.Sort leaves equal keys in any order; registration order makes the index depend on positions alone.</summary>
    private void OrderTiesByRegistration()
    {
        var start = 0;
        for (var i = 1; i <= count; i++)
        {
            if (i == count || keys[i] != keys[start])
            {
                if (i - start > 1)
                {
                    Array.Sort(order, start, i - start);
                }

                start = i;
            }
        }
    }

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
