namespace Korvane.Battle.Trenches;

/// <summary>
/// One Attack order for a side's most forward owned trench. Every other trench the side owns is
/// kept in skip mode and emptied forwards, so the side's units gather in the frontline; the
/// arrangement is recomputed whenever any trench changes owner.
/// </summary>
public sealed class FrontlineTrenchCommands : IDisposable
{
    private readonly IReadOnlyList<TrenchActor> trenches;
    private bool disposed;

    public FrontlineTrenchCommands(IReadOnlyList<TrenchActor> trenches, BattleSide side)
    {
        this.trenches = trenches ?? throw new ArgumentNullException(nameof(trenches));
        Side = side;
        foreach (var trench in trenches)
        {
            trench.OwnerChanged += OnOwnerChanged;
            trench.OccupancyChanged += OnOccupancyChanged;
        }

        RefreshOrders();
    }

    /// <summary>The frontline or its occupancy may have changed.</summary>
    public event Action? Changed;

    /// <summary>An attack order was carried out.</summary>
    public event Action? AttackOrdered;

    public BattleSide Side { get; }

    /// <summary>The side's most forward owned trench, or none.</summary>
    public TrenchActor? Frontline { get; private set; }

    public bool CanAttack => Frontline is { OccupantCount: > 0 };

    public bool TryOrderAttack()
    {
        if (!CanAttack)
        {
            return false;
        }

        Frontline!.ReleaseAllForAttack(Side);
        AttackOrdered?.Invoke();
        return true;
    }

    /// <summary>Stops following the trenches; skip modes set so far stay as they are.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var trench in trenches)
        {
            trench.OwnerChanged -= OnOwnerChanged;
            trench.OccupancyChanged -= OnOccupancyChanged;
        }
    }

    private void RefreshOrders()
    {
        var forward = Side.GetForwardDirection();
        Frontline = null;
        foreach (var trench in trenches)
        {
            // Strictly ahead only, so of two trenches at one x the earlier in the list stays.
            if (trench.IsOwnedBy(Side) && (Frontline is null || forward * trench.HorizontalCenter > forward * Frontline.HorizontalCenter))
            {
                Frontline = trench;
            }
        }

        foreach (var trench in trenches)
        {
            if (!trench.IsOwnedBy(Side))
            {
                continue;
            }

            var rear = !ReferenceEquals(trench, Frontline);
            trench.SetSkipMode(Side, rear);
            if (rear && trench.OccupantCount > 0)
            {
                trench.ReleaseAllForAttack(Side);
            }
        }

        Changed?.Invoke();
    }

    private void OnOwnerChanged(TrenchActor trench, TrenchOwner previous, TrenchOwner current) => RefreshOrders();

    private void OnOccupancyChanged(TrenchActor trench, int count)
    {
        if (ReferenceEquals(trench, Frontline))
        {
            Changed?.Invoke();
        }
    }
}
