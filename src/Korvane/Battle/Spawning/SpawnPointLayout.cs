using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Battle.Spawning;

/// <summary>
/// One side's spawn points: an evenly spaced row along the layout's local z axis, turned into world
/// space by the layout object's transform. Squads take distinct points so their members stand side
/// by side.
/// </summary>
public sealed class SpawnPointLayout : Component
{
    /// <summary>Radius of the editor's point markers.</summary>
    public const float GizmoRadius = 0.12f;

    private const string OutsideLayoutMessage = "Spawn point index is outside the layout.";

    private int lastRandomPointIndex = -1;

    /// <summary>Template data: number of points; must be positive.</summary>
    public int PointCount { get; set; } = 5;

    /// <summary>Template data: distance between neighbouring points; must be positive.</summary>
    public float Spacing { get; set; } = 1f;

    /// <summary>Template data: centre of the row in local space; x is local x, y is local z.</summary>
    public Vector2 LocalCenter { get; set; }

    public SpawnPointSelectionMode SelectionMode { get; set; } = SpawnPointSelectionMode.Sequential;

    /// <summary>The point most recently handed out in random mode; -1 for none. Shared by everything spawning for this side.</summary>
    public int LastRandomPointIndex => lastRandomPointIndex;

    private string Prefix => "SpawnPointLayout '" + GameObject.Name;

    public void Validate()
    {
        // Written as the ranges that work, so a spacing that is not a number fails too.
        if (PointCount <= 0 || !(Spacing > 0f))
        {
            throw new InvalidOperationException(Prefix + "' requires a positive point count and spacing.");
        }

        if (SelectionMode == SpawnPointSelectionMode.Random && PointCount < 2)
        {
            throw RandomModeNeedsTwoPoints();
        }
    }

    /// <summary>
    /// One point: point <paramref name="sequentialIndex"/> in sequential mode, a point other than the
    /// last random one in random mode, drawn from <paramref name="random"/> (the battle's stream).
    /// </summary>
    public Vector3 GetSpawnPosition(int sequentialIndex, SeededRandom random) => SelectionMode switch
    {
        SpawnPointSelectionMode.Sequential => GetWorldPosition(sequentialIndex),
        SpawnPointSelectionMode.Random => GetWorldPosition(NextRandomPoint(random)),
        _ => throw new ArgumentOutOfRangeException(nameof(SelectionMode), SelectionMode, "Unknown spawn point selection mode."),
    };

    /// <summary><paramref name="count"/> distinct points for one squad; random mode draws its order from <paramref name="random"/>.</summary>
    public Vector3[] GetDistinctSpawnPositions(int sequentialStartIndex, int count, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (sequentialStartIndex < 0 || sequentialStartIndex >= PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(sequentialStartIndex), sequentialStartIndex, OutsideLayoutMessage);
        }

        if (count < 1 || count > PointCount)
        {
            throw new ArgumentOutOfRangeException(
                nameof(count),
                count,
                $"Distinct spawn count must be between 1 and {PointCount} for layout '{GameObject.Name}'.");
        }

        var positions = new Vector3[count];
        switch (SelectionMode)
        {
            case SpawnPointSelectionMode.Sequential:
                for (var k = 0; k < count; k++)
                {
                    positions[k] = GetWorldPosition((sequentialStartIndex + k) % PointCount);
                }

                break;
            case SpawnPointSelectionMode.Random:
                var order = RandomPermutation(random);
                for (var k = 0; k < count; k++)
                {
                    positions[k] = GetWorldPosition(order[k]);
                }

                lastRandomPointIndex = order[count - 1];
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(SelectionMode), SelectionMode, "Unknown spawn point selection mode.");
        }

        return positions;
    }

    internal Vector3 GetWorldPosition(int index)
    {
        if (index < 0 || index >= PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, OutsideLayoutMessage);
        }

        var local = new Vector3(LocalCenter.X, 0f, LocalCenter.Y + ((index - ((PointCount - 1) * 0.5f)) * Spacing));
        return Transform.TransformPoint(local);
    }

    private int NextRandomPoint(SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (PointCount < 2)
        {
            throw RandomModeNeedsTwoPoints();
        }

        int next;
        if (lastRandomPointIndex < 0 || lastRandomPointIndex >= PointCount)
        {
            next = random.Range(0, PointCount);
        }
        else
        {
            // Draw among the other points only, so the previous one never comes twice in a row.
            next = random.Range(0, PointCount - 1);
            if (next >= lastRandomPointIndex)
            {
                next++;
            }
        }

        lastRandomPointIndex = next;
        return next;
    }

    private int[] RandomPermutation(SeededRandom random)
    {
        if (PointCount < 2)
        {
            throw RandomModeNeedsTwoPoints();
        }

        var order = new int[PointCount];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        for (var i = 0; i < order.Length - 1; i++)
        {
            var j = random.Range(i, order.Length);
            (order[i], order[j]) = (order[j], order[i]);
        }

        // A squad never starts on the point that ended the previous random squad.
        if (order[0] == lastRandomPointIndex)
        {
            (order[0], order[1]) = (order[1], order[0]);
        }

        return order;
    }

    private InvalidOperationException RandomModeNeedsTwoPoints() =>
        new(Prefix + "' requires at least two points in random mode.");
}
