namespace Korvane.Battle.Skills;

/// <summary>What a side pays for a cast besides the cooldown every skill has.</summary>
public interface ISkillCostPolicy
{
    /// <summary>Whether casting spends battle energy (the skill buttons show the cost only then).</summary>
    bool UsesEnergy { get; }

    /// <summary>Whether a skill of this cost may enter a loadout at all.</summary>
    bool IsValidCost(int cost);

    bool CanSpend(BattleSide side, int cost);

    /// <summary>Spends on success; on failure changes nothing.</summary>
    bool TrySpend(BattleSide side, int cost);
}
