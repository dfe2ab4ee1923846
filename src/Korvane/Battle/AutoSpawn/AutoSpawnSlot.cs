using Korvane.Battle.Deck;
using Korvane.Battle.Units;
using Korvane.Meta.Cards;

namespace Korvane.Battle.AutoSpawn;

/// <summary>
/// One loadout unit card of an auto-spawn side: whether it is recruited, its upgrades and how far
/// its next squad is produced. Progress is kept as a fraction of an interval, so a frequency
/// upgrade also shortens the squad already under way.
/// </summary>
public sealed class AutoSpawnSlot
{
    private readonly AutoSpawnModeConfig rules;
    private readonly UnitRuntimeStats baseStats;
    private readonly float baseInterval;

    public AutoSpawnSlot(UnitCardLoadoutEntry entry, AutoSpawnModeConfig rules)
    {
        this.rules = rules ?? throw new ArgumentNullException(nameof(rules));
        Card = entry.Config ?? throw new ArgumentException("A slot needs a unit card.", nameof(entry));
        Level = entry.Level;
        baseStats = Card.BuildRuntimeStats(Level);
        baseInterval = rules.GetSpawnInterval(Card);
    }

    public UnitDeploymentCardConfig Card { get; }

    public int Level { get; }

    public bool IsRecruited { get; private set; }

    public int DamageUpgrades { get; private set; }

    public int HealthUpgrades { get; private set; }

    public int FrequencyUpgrades { get; private set; }

    /// <summary>The fraction of the next squad already produced, in [0, 1) between frames.</summary>
    public float ProductionProgress { get; private set; }

    public float DamageMultiplier => 1f + (rules.DamageBonus * DamageUpgrades);

    public float HealthMultiplier => 1f + (rules.HealthBonus * HealthUpgrades);

    public float FrequencyMultiplier => 1f + (rules.SpawnFrequencyBonus * FrequencyUpgrades);

    /// <summary>Battle seconds per squad with the frequency upgrades.</summary>
    public float SpawnInterval => baseInterval / FrequencyMultiplier;

    public float RemainingSpawnTime => (1f - ProductionProgress) * SpawnInterval;

    public void Apply(DraftOfferKind kind)
    {
        if (kind == DraftOfferKind.Recruit)
        {
            if (IsRecruited)
            {
                throw new InvalidOperationException("A unit card can occupy only one slot.");
            }

            IsRecruited = true;
            ProductionProgress = rules.SpawnImmediatelyOnRecruit ? 1f : 0f;
            return;
        }

        if (kind is not (DraftOfferKind.Damage or DraftOfferKind.Health or DraftOfferKind.SpawnFrequency))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown draft offer kind.");
        }

        if (!IsRecruited)
        {
            throw new InvalidOperationException("Only recruited units can be upgraded.");
        }

        switch (kind)
        {
            case DraftOfferKind.Damage:
                DamageUpgrades++;
                break;
            case DraftOfferKind.Health:
                HealthUpgrades++;
                break;
            default:
                FrequencyUpgrades++;
                break;
        }
    }

    /// <summary>Produces for <paramref name="deltaTime"/> battle seconds; returns the squads now due, several when the step spans several intervals.</summary>
    public int AdvanceProduction(float deltaTime)
    {
        if (!(deltaTime >= 0f) || !float.IsFinite(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Production time must be finite and not negative.");
        }

        if (!IsRecruited)
        {
            return 0;
        }

        var progress = ProductionProgress + (deltaTime / SpawnInterval);
        var due = (int)MathF.Floor(progress);
        ProductionProgress = progress - due;
        return due;
    }

    /// <summary>The card's stats at its level with the damage and health upgrades.</summary>
    public UnitRuntimeStats BuildStats() => new(
        baseStats.MaxHealth * HealthMultiplier,
        baseStats.Damage * DamageMultiplier,
        baseStats.AttackRange,
        baseStats.ShotsBeforeReload,
        baseStats.AttackCooldown,
        baseStats.MovementSpeed,
        baseStats.TargetRefreshInterval);
}
