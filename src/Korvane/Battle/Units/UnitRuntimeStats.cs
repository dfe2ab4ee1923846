namespace Korvane.Battle.Units;

/// <summary>
/// The numbers a unit fights with: its asset's base stats, scaled by card level or auto-spawn
/// upgrades. Every value must be positive except the cooldown, which may be 0.
/// </summary>
public readonly struct UnitRuntimeStats : IEquatable<UnitRuntimeStats>
{
    public const string InvalidStatsMessage = "All unit runtime stats must be greater than zero.";

    public UnitRuntimeStats(
        float maxHealth,
        float damage,
        float attackRange,
        int shotsBeforeReload,
        float attackCooldown,
        float movementSpeed,
        float targetRefreshInterval)
    {
        // Written as "not greater than" so NaN fails too. One parameter name for every stat, so
        // callers see one message whichever value an asset got wrong.
        if (!(movementSpeed > 0f) || shotsBeforeReload <= 0 || !(maxHealth > 0f) || !(damage > 0f)
            || !(attackRange > 0f) || !(targetRefreshInterval > 0f) || !(attackCooldown >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(maxHealth), InvalidStatsMessage);
        }

        MaxHealth = maxHealth;
        Damage = damage;
        AttackRange = attackRange;
        ShotsBeforeReload = shotsBeforeReload;
        AttackCooldown = attackCooldown;
        MovementSpeed = movementSpeed;
        TargetRefreshInterval = targetRefreshInterval;
    }

    public float MaxHealth { get; }

    public float Damage { get; }

    public float AttackRange { get; }

    public int ShotsBeforeReload { get; }

    /// <summary>Seconds the view waits after each sequence's reload.</summary>
    public float AttackCooldown { get; }

    public float MovementSpeed { get; }

    /// <summary>Seconds between forced target re-selections.</summary>
    public float TargetRefreshInterval { get; }

    public bool Equals(UnitRuntimeStats other) =>
        MaxHealth.Equals(other.MaxHealth) && Damage.Equals(other.Damage) && AttackRange.Equals(other.AttackRange)
        && ShotsBeforeReload == other.ShotsBeforeReload && AttackCooldown.Equals(other.AttackCooldown)
        && MovementSpeed.Equals(other.MovementSpeed) && TargetRefreshInterval.Equals(other.TargetRefreshInterval);

    public override bool Equals(object? obj) => obj is UnitRuntimeStats other && Equals(other);

    public override int GetHashCode() =>
        HashCode.Combine(MaxHealth, Damage, AttackRange, ShotsBeforeReload, AttackCooldown, MovementSpeed, TargetRefreshInterval);

    public override string ToString() =>
        $"(health {MaxHealth}, damage {Damage}, range {AttackRange}, magazine {ShotsBeforeReload}, cooldown {AttackCooldown}, speed {MovementSpeed}, refresh {TargetRefreshInterval})";

    public static bool operator ==(UnitRuntimeStats left, UnitRuntimeStats right) => left.Equals(right);

    public static bool operator !=(UnitRuntimeStats left, UnitRuntimeStats right) => !left.Equals(right);
}
