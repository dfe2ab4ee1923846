using Korvane.Battle.Deck;
using Korvane.Battle.Skills;

namespace Korvane.Meta.Cards;

/// <summary>One unit card of a battle loadout with the level it plays at.</summary>
public readonly struct UnitCardLoadoutEntry
{
    public UnitCardLoadoutEntry(UnitDeploymentCardConfig config, int level)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(level);
        Config = config;
        Level = level;
    }

    public UnitDeploymentCardConfig Config { get; }

    public int Level { get; }
}

/// <summary>One skill card of a battle loadout with the level it plays at.</summary>
public readonly struct SkillCardLoadoutEntry
{
    public SkillCardLoadoutEntry(ArtillerySkillConfig config, int level)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(level);
        Config = config;
        Level = level;
    }

    public ArtillerySkillConfig Config { get; }

    public int Level { get; }
}

/// <summary>
/// One side's battle loadout, in deck order. Empty lists are accepted here: the battle checks the
/// sizes it needs when it builds the decks.
/// </summary>
public sealed class BattleSideLoadout
{
    public BattleSideLoadout(IReadOnlyList<UnitCardLoadoutEntry> units, IReadOnlyList<SkillCardLoadoutEntry> skills)
    {
        ArgumentNullException.ThrowIfNull(units);
        ArgumentNullException.ThrowIfNull(skills);
        Units = units.ToArray();
        Skills = skills.ToArray();
    }

    public IReadOnlyList<UnitCardLoadoutEntry> Units { get; }

    public IReadOnlyList<SkillCardLoadoutEntry> Skills { get; }
}
